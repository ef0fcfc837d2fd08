using VantorProject;

namespace TinyGarage.Game.Tests.Analytics;

/// <summary>The analytics service as a fake: its check ends with a chosen status, and it writes down what it is sent.</summary>
public sealed class FakeTallyonService(TallyonStatus status) : ITallyonService
{
    public List<(string Name, TallyonParameter[]? Parameters)> Sent { get; } = new();
    public int Initialized { get; private set; }

    public Task<TallyonStatus> CheckAndFixDependenciesAsync() => Task.Run(() => status);
    public void InitializeDefaultInstance() => Initialized++;
    public void LogEvent(string eventName) => Sent.Add((eventName, null));
    public void LogEvent(string eventName, TallyonParameter[] parameters) => Sent.Add((eventName, parameters));
    public bool Shutdown(TimeSpan budget) => true;
}
