using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests.Analytics;

/// <summary>A back-end that writes down every event it gets; its readiness is set by the test.</summary>
public sealed class RecordingBackEnd : AnalyticsEvents
{
    public bool IsReady { get; set; } = true;
    public int Initialized { get; private set; }
    public List<(string Name, IReadOnlyDictionary<string, object?>? Parameters, long Frame)> Events { get; } = new();

    public override bool Ready() => IsReady;
    public override void Initialize() => Initialized++;

    public override void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters) =>
        Events.Add((eventName, parameters, Scene.Time.FrameCount));

    public List<string> Names => Events.Select(e => e.Name).ToList();
}

/// <summary>
/// A scene holding only the analytics object, run on the headless host's clock: each frame is a chosen number of real
/// seconds, so half an hour passes in a few thousand frames.
/// </summary>
public sealed class AnalyticsRig
{
    public AnalyticsRig(params AnalyticsEvents[] backEnds)
    {
        AnalyticsController.Instance = null;
        Scene = new Scene(GameComponents.CreateStore(null));
        Host = new HeadlessHost(Scene, frameStep: 1f);
        Root = Scene.CreateObject("Analytics");
        for (var i = 0; i < backEnds.Length; i++) Scene.CreateObject("BackEnd" + i, Root.Transform).AddComponent(backEnds[i]);
        Controller = (AnalyticsController)Root.AddComponent(new AnalyticsController { analyticsEvents = backEnds });
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public SceneObject Root { get; }
    public AnalyticsController Controller { get; }

    public double Minutes => Scene.Time.RealtimeSinceStartup / 60.0;

    /// <summary>Runs one-second frames until the clock shows the given minutes.</summary>
    public void RunToMinute(double minutes)
    {
        while (Minutes < minutes - 1e-9) Host.Step();
    }

    /// <summary>One frame that lasts as long as the given real seconds (the frame loop was suspended meanwhile).</summary>
    public void Stall(double seconds) => Scene.Step((float)seconds);

    public void Quit() => Scene.Application.NotifyQuitting(Scene);

    public List<string> Errors => Scene.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
}
