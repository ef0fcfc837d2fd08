using System.Collections;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// Reports how long the application has been running: five events at 5, 10, 15, 20 and 30 minutes of real time,
/// forwarded to every back-end that is ready. A component of the game scene, independent of the game's services.
/// </summary>
public class AnalyticsController : Component
{
    /// <summary>The session thresholds in the order they are passed: minutes since start, then the event sent.</summary>
    public static readonly IReadOnlyList<(float Minutes, string EventName)> SessionThresholds =
    [
        (5f, "game_session_duration_5"),
        (10f, "game_session_duration_10"),
        (15f, "game_session_duration_15"),
        (20f, "game_session_duration_20"),
        (30f, "game_session_duration_30"),
    ];

    /// <summary>The registered controller.</summary>
    public static AnalyticsController? Instance { get; set; }

    /// <summary>The back-ends, in the order they are consulted; set in the game scene.</summary>
    public AnalyticsEvents[] analyticsEvents = [];

    /// <summary>The running session routine, if any.</summary>
    internal Routine? SessionRoutine { get; private set; }

    protected override void Awake()
    {
        // A controller left over from a scene that is gone does not count: each scene run has its own.
        if (Instance is { } other && other != this && other.SceneObject is { IsAlive: true } && other.Scene == Scene)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        Instance = this;
        foreach (var backEnd in analyticsEvents) backEnd?.Initialize();
        SessionRoutine = Scene.StartRoutine(this, LogGameSessionDuration());
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Minutes of real (unscaled) time since the application started.</summary>
    public float MinutesSinceStart => (float)(Scene.Time.RealtimeSinceStartup / 60.0);

    /// <summary>Sends an event to every back-end that is ready now; the others miss it (nothing is queued).</summary>
    public void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters = null)
    {
        foreach (var backEnd in analyticsEvents)
            if (backEnd != null && backEnd.Ready()) backEnd.LogEvent(eventName, parameters);
    }

    /// <summary>
    /// The session routine, resumed once per frame: for each threshold in order it waits while the minutes since start
    /// are below it and sends its event in the first frame they are not. The next wait is first tested in the following
    /// frame, so thresholds passed all at once (after the frame loop was suspended) give one event per frame, in order.
    /// </summary>
    public IEnumerator LogGameSessionDuration()
    {
        foreach (var (minutes, eventName) in SessionThresholds)
        {
            while (MinutesSinceStart < minutes) yield return null;
            LogEvent(eventName);
            yield return null;
        }
    }
}
