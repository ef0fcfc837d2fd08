namespace VantorProject;

/// <summary>The analytics service as the back-end uses it.</summary>
public interface ITallyonService
{
    /// <summary>Checks (and, where it can, repairs) what the service needs; completes with a status, maybe on a worker thread.</summary>
    Task<TallyonStatus> CheckAndFixDependenciesAsync();

    /// <summary>Obtains the service's default application instance, which initialises the service.</summary>
    void InitializeDefaultInstance();

    void LogEvent(string eventName);

    void LogEvent(string eventName, TallyonParameter[] parameters);

    /// <summary>Sends what is pending and shuts down, waiting at most <paramref name="budget"/>; true when all went out.</summary>
    bool Shutdown(TimeSpan budget);
}
