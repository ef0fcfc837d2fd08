using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The back-end that sends events to the analytics service (OTLP to a collector a parent configured). It is not ready
/// until the service's dependency check has passed; a failed check is reported by one error line and leaves it off
/// for the rest of the run. With no collector configured it stays off without a word.
/// </summary>
public class TallyonController : AnalyticsEvents, IApplicationQuitListener
{
    public const string ErrorFormat = "Could not resolve all Tallyon dependencies: {0}";
    public const string InfoPrefix = "Analytics event sent: ";

    /// <summary>How long quitting waits for the collector to take the events still pending.</summary>
    internal static readonly TimeSpan QuitFlushBudget = TimeSpan.FromSeconds(1);

    /// <summary>Reads the endpoint setting; tests give their own.</summary>
    internal static Func<string?> ReadEndpointSetting { get; set; } = DefaultEndpointSetting;

    // Written once, false to true, by the check's completion handler on a worker thread; read by the frame loop.
    private volatile bool init;

    /// <summary>The service; made from the endpoint setting when the component starts, unless a test set one.</summary>
    internal ITallyonService? Service { get; set; }

    /// <summary>The dependency check with its completion handler, once started.</summary>
    internal Task? DependencyCheck { get; private set; }

    internal static string? DefaultEndpointSetting() => Environment.GetEnvironmentVariable(OtlpTallyonService.EndpointSetting);

    public override bool Ready() => init;

    public override void Initialize() => init = false;

    protected override void Start()
    {
        var service = Service ??= new OtlpTallyonService(ReadEndpointSetting());
        DependencyCheck = service.CheckAndFixDependenciesAsync()
            .ContinueWith(check => OnDependenciesChecked(service, check), TaskScheduler.Default);
    }

    private void OnDependenciesChecked(ITallyonService service, Task<TallyonStatus> check)
    {
        var status = check.IsCompletedSuccessfully ? check.Result : TallyonStatus.SetupFailed;
        var detail = check.Exception?.GetBaseException().Message;
        if (status == TallyonStatus.Available)
        {
            try
            {
                service.InitializeDefaultInstance();
                init = true;
                return;
            }
            catch (Exception e)
            {
                // Nothing on a worker thread may escape; the game goes on without this back-end.
                status = TallyonStatus.SetupFailed;
                detail = e.Message;
            }
        }
        if (status == TallyonStatus.NotConfigured) return;
        if (status == TallyonStatus.InvalidEndpoint) detail = $"{OtlpTallyonService.EndpointSetting} must be an http or https address";
        var line = string.Format(System.Globalization.CultureInfo.InvariantCulture, ErrorFormat, status);
        PostLog(LogLevel.Error, detail == null ? line : $"{line} ({detail})");
    }

    public override void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        var service = Service;
        if (service == null) return;
        if (parameters != null)
        {
            var list = new TallyonParameter[parameters.Count];
            var i = 0;
            foreach (var (key, value) in parameters) list[i++] = new TallyonParameter(key, TextOf(value));
            service.LogEvent(eventName, list);
        }
        else service.LogEvent(eventName);
        Scene.Log.Info(InfoPrefix + eventName);
    }

    public void OnApplicationQuit()
    {
        DrainLog();
        if (!init || Service == null) return;
        if (!Service.Shutdown(QuitFlushBudget)) Scene.Log.Warning("Analytics: the collector did not take every event before quit");
    }
}
