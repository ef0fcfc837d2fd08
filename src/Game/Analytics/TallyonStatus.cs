namespace VantorProject;

/// <summary>How the analytics service's dependency check ended.</summary>
public enum TallyonStatus
{
    /// <summary>The service can send.</summary>
    Available,

    /// <summary>No collector is configured: the service stays off and says nothing.</summary>
    NotConfigured,

    /// <summary>The configured collector is not an http or https address.</summary>
    InvalidEndpoint,

    /// <summary>The exporter could not be set up.</summary>
    SetupFailed,
}
