using System.Collections;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Logs;
using OpenTelemetry.Resources;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The analytics service over OpenTelemetry: events become log records exported with OTLP over HTTP/protobuf to the
/// collector a parent configured in <see cref="EndpointSetting"/>. The SDK's batch processor sends from its own thread,
/// so logging an event only queues it; a slow or absent collector never holds up the caller.
/// </summary>
public sealed class OtlpTallyonService : ITallyonService
{
    /// <summary>The game's own setting that turns export on: the collector's address, for example http://localhost:4318.</summary>
    public const string EndpointSetting = "TINYGARAGE_OTLP_ENDPOINT";

    private const string LogsPath = "v1/logs";

    private readonly string? _endpointText;
    private readonly OtlpTallyonOptions _options;
    private Uri? _endpoint;
    private OpenTelemetrySdk? _sdk;
    private ILogger? _logger;

    public OtlpTallyonService(string? endpointText, OtlpTallyonOptions? options = null)
    {
        _endpointText = endpointText;
        _options = options ?? new OtlpTallyonOptions();
    }

    /// <summary>The address the records are posted to, once the check has passed.</summary>

    public Task<TallyonStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        if (string.IsNullOrWhiteSpace(_endpointText)) return TallyonStatus.NotConfigured;
        if (!TryLogsEndpoint(_endpointText, out var uri)) return TallyonStatus.InvalidEndpoint;
        _endpoint = uri;
        return TallyonStatus.Available;
    });

    /// <summary>
    /// The collector's base address with the logs path added, as the standard OTLP setting is read; an address that
    /// already ends in the logs path is kept. Only http and https addresses are accepted.
    /// </summary>
    public static bool TryLogsEndpoint(string text, out Uri endpoint)
    {
        endpoint = null!;
        if (!ApplicationServices.TryParseWebAddress(text, out var uri)) return false;
        if (uri.AbsolutePath.TrimEnd('/').EndsWith("/" + LogsPath, StringComparison.Ordinal))
        {
            endpoint = uri;
            return true;
        }
        var builder = new UriBuilder(uri) { Query = "", Fragment = "" };
        builder.Path = builder.Path.TrimEnd('/') + "/" + LogsPath;
        endpoint = builder.Uri;
        return true;
    }

    public void InitializeDefaultInstance()
    {
        if (_sdk != null) return;
        var endpoint = _endpoint ?? throw new InvalidOperationException("the dependency check has not passed");
        var sdk = OpenTelemetrySdk.Create(builder =>
        {
            // The SDK reads its options (headers, resource attributes, limits, batch timings, endpoints) from a
            // configuration made of the machine's environment variables; given an empty one instead, nothing set
            // machine-wide (an API key in OTEL_EXPORTER_OTLP_HEADERS, a user name in OTEL_RESOURCE_ATTRIBUTES) goes
            // to the parent's collector, and every option is the game's own.
            builder.Services.AddSingleton<IConfiguration>(new ConfigurationBuilder().Build());
            builder
                .ConfigureResource(r => r.Clear().AddService("TinyGarage", autoGenerateServiceInstanceId: false))
                .WithLogging(logging => logging.AddOtlpExporter((exporter, processor) =>
                {
                    exporter.Endpoint = endpoint;
                    exporter.Protocol = OtlpExportProtocol.HttpProtobuf;
                    exporter.Headers = null;
                    exporter.TimeoutMilliseconds = _options.RequestTimeoutMilliseconds;
                    processor.ExportProcessorType = ExportProcessorType.Batch;
                    processor.BatchExportProcessorOptions.ScheduledDelayMilliseconds = _options.ExportDelayMilliseconds;
                }));
        });
        _logger = sdk.GetLoggerFactory().CreateLogger("TinyGarage.Analytics");
        _sdk = sdk;
    }

    public void LogEvent(string eventName) => LogEvent(eventName, []);

    public void LogEvent(string eventName, TallyonParameter[] parameters) =>
        _logger?.Log(Microsoft.Extensions.Logging.LogLevel.Information, new EventId(0, eventName), new EventState(eventName, parameters), null, static (s, _) => s.Name);

    public bool Shutdown(TimeSpan budget)
    {
        var sdk = _sdk;
        if (sdk == null) return true;
        _sdk = null;
        _logger = null;
        var done = sdk.LoggerProvider.Shutdown((int)Math.Max(0, budget.TotalMilliseconds));
        sdk.Dispose();
        return done;
    }

    /// <summary>The record's attributes: the parameters in their order, then the event name as the message.</summary>
    private sealed class EventState(string name, TallyonParameter[] parameters) : IReadOnlyList<KeyValuePair<string, object?>>
    {
        public string Name { get; } = name;

        public int Count => parameters.Length + 1;

        public KeyValuePair<string, object?> this[int index] => index < parameters.Length
            ? new(parameters[index].Name, parameters[index].Value)
            : new("{OriginalFormat}", Name);

        public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
