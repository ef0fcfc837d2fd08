namespace VantorProject;

/// <summary>Timings of the OTLP export; the defaults suit the game, tests shorten them.</summary>
public sealed record OtlpTallyonOptions
{
    /// <summary>How long the exporter waits between batches.</summary>
    public int ExportDelayMilliseconds { get; init; } = 2000;

    /// <summary>How long one request to the collector may take.</summary>
    public int RequestTimeoutMilliseconds { get; init; } = 5000;
}
