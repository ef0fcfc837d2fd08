using System.Collections.Concurrent;
using System.Globalization;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// An analytics back-end: the controller asks <see cref="Ready"/> before each event and forwards the event only then.
/// </summary>
/// <remarks>
/// Back-ends do their slow work (disk, network) off the main thread. Lines for the log that come from there wait in a
/// queue and are written by the back-end's own frame step, because the engine log belongs to the main thread.
/// </remarks>
public abstract class AnalyticsEvents : Component
{
    private readonly ConcurrentQueue<(LogLevel Level, string Text)> _pendingLog = new();

    /// <summary>Whether the back-end can send now.</summary>
    public abstract bool Ready();

    /// <summary>Prepares the back-end; the controller calls it once, when it is created.</summary>
    public abstract void Initialize();

    /// <summary>Sends one event; <paramref name="parameters"/> may be absent.</summary>
    public abstract void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters);

    /// <summary>The text form in which a parameter value is sent: the number 3 is "3" on every machine.</summary>
    public static string TextOf(object? value) => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";

    /// <summary>Queues a line for the engine log; safe from any thread.</summary>
    protected void PostLog(LogLevel level, string text) => _pendingLog.Enqueue((level, text));

    protected override void Update() => DrainLog();

    /// <summary>Writes the queued lines into the engine log; main thread only.</summary>
    internal void DrainLog()
    {
        while (_pendingLog.TryDequeue(out var line)) Scene.Log.Write(line.Level, line.Text);
    }
}
