/*
 * Runs the game's analytics through OtlpTallyonService over real HTTP to a LoopbackCollector that
 * answers, withholds its answers or is already gone. StartAgainst brings a rig to the ready state,
 * the tests log events and quit, and then they compare what the collector received or what the
 * game logged. RunFramesMeanwhile drives frames on another thread, so that a blocked frame becomes
 * a failed assertion instead of a hung test.
 */
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests.Analytics;

/// <summary>The collector back-end against a listener on 127.0.0.1 that the test starts, holds or stops.</summary>
public class OtlpExportTests
{
    // Short batches so records go out soon; a request timeout far beyond the test, so a frame that waited for the
    // collector would stay stuck instead of quietly catching up.
    private static readonly OtlpTallyonOptions Quick = new() { ExportDelayMilliseconds = 50, RequestTimeoutMilliseconds = 600_000 };
    /// <summary>
    /// Far shorter than the 600-second request timeout, so a frame blocked on a request fails here
    /// before that timeout could free it.
    /// </summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(60);

    /// <summary>
    /// The first step starts the back-end and with it the dependency check. The check finishes
    /// outside the frame loop, so a second step follows before Ready is asserted.
    /// </summary>
    private static (AnalyticsRig Rig, TallyonController Tallyon) StartAgainst(string endpoint)
    {
        var tallyon = new TallyonController { Service = new OtlpTallyonService(endpoint, Quick) };
        var rig = new AnalyticsRig(tallyon);
        rig.Host.Step();
        Assert.True(tallyon.DependencyCheck!.Wait(Bound), "the dependency check never completed");
        rig.Host.Step();
        Assert.True(tallyon.Ready());
        return (rig, tallyon);
    }

    /// <summary>Runs frames on another thread and waits for them; a frame stuck on the network fails the test.</summary>
    private static int RunFramesMeanwhile(AnalyticsRig rig, int frames, Action<int> eachFrame)
    {
        var ran = 0;
        var loop = Task.Run(() =>
        {
            for (var i = 0; i < frames; i++)
            {
                eachFrame(i);
                rig.Host.Step();
                ran++;
            }
        });
        // The message is built after the wait ends, so it shows how many frames had run by then.
        Assert.True(loop.Wait(Bound), $"frames stopped after {ran} while the collector was not answering");
        return ran;
    }

    [Fact]
    public void Session_events_and_parameters_arrive_at_the_collector_with_their_names()
    {
        using var collector = new LoopbackCollector();
        var (rig, _) = StartAgainst(collector.BaseAddress);

        rig.RunToMinute(31);
        rig.Host.Step();
        rig.Controller.LogEvent("car_finished", new Dictionary<string, object?> { ["stage"] = 3, ["car"] = "CAR_5" });
        // The records are read straight after this with no wait of their own, so the test relies
        // on Quit sending what is still batched.
        rig.Quit();

        var records = collector.Records;
        string[] expected =
            ["game_session_duration_5", "game_session_duration_10", "game_session_duration_15", "game_session_duration_20", "game_session_duration_30", "car_finished"];
        Assert.Equal(expected, records.Select(r => r.EventName));
        Assert.Equal(expected, records.Select(r => r.Body));
        // The filter lets the record carry further attributes. The number 3 arrives as the text
        // "3".
        Assert.Equal([("stage", "3"), ("car", "CAR_5")], records[^1].Attributes.Where(a => a.Key is "stage" or "car"));
        Assert.All(collector.Paths, p => Assert.Equal("/v1/logs", p));
        Assert.Empty(rig.Errors);
    }

    [Fact]
    public void While_the_collector_holds_its_reply_frames_keep_running_and_quitting_waits_only_briefly()
    {
        using var collector = new LoopbackCollector(holdReplies: true);
        var (rig, _) = StartAgainst(collector.BaseAddress);
        rig.Controller.LogEvent("first");
        // Waiting here makes sure a request is already in flight and unanswered before the frames
        // start; otherwise they might finish before the exporter had anything to wait for.
        Assert.True(collector.WaitForRequest(Bound), "the first record never reached the collector");

        var frames = RunFramesMeanwhile(rig, 600, i => rig.Controller.LogEvent("frame_" + i));

        Assert.Equal(600, frames);
        Assert.Equal(0, collector.Replies);
        rig.Quit();
        // Still zero after Quit, which shows that quitting returned without an answer. The warning
        // checked next is how the game reports the undelivered events.
        Assert.Equal(0, collector.Replies);
        Assert.Contains(rig.Scene.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("collector did not take every event"));
        collector.ReleaseReplies();
    }

    [Fact]
    public void With_the_collector_stopped_frames_keep_running_and_the_game_reports_no_error()
    {
        var collector = new LoopbackCollector();
        var endpoint = collector.BaseAddress;
        // Disposing frees a port that was in use a moment ago, so the endpoint is well formed but
        // nothing listens there.
        collector.Dispose();
        // StartAgainst asserts Ready, so this also shows that the dependency check passes without
        // a reachable collector.
        var (rig, _) = StartAgainst(endpoint);

        var frames = RunFramesMeanwhile(rig, 600, i => rig.Controller.LogEvent("frame_" + i));
        rig.Quit();

        Assert.Equal(600, frames);
        Assert.Empty(rig.Errors);
    }

    /// <summary>Machine-wide OpenTelemetry settings, as another program on the machine might have them.</summary>
    private static readonly (string Name, string Value)[] MachineWide =
    [
        ("OTEL_EXPORTER_OTLP_HEADERS", "x-api-key=machine-secret-1"),
        ("OTEL_EXPORTER_OTLP_LOGS_HEADERS", "authorization=Bearer machine-secret-2"),
        ("OTEL_RESOURCE_ATTRIBUTES", "host.owner=alice,deployment.environment=machine-secret-3"),
        ("OTEL_SERVICE_NAME", "machine-secret-4"),
        ("OTEL_EXPORTER_OTLP_ENDPOINT", "http://127.0.0.1:9"),
        ("OTEL_EXPORTER_OTLP_LOGS_ENDPOINT", "http://127.0.0.1:9/v1/logs"),
        ("OTEL_EXPORTER_OTLP_PROTOCOL", "grpc"),
        ("OTEL_EXPORTER_OTLP_LOGS_PROTOCOL", "grpc"),
        ("OTEL_EXPORTER_OTLP_COMPRESSION", "gzip"),
        ("OTEL_LOGRECORD_ATTRIBUTE_COUNT_LIMIT", "0"),
        ("OTEL_BLRP_SCHEDULE_DELAY", "600000"),
        ("OTEL_BLRP_MAX_EXPORT_BATCH_SIZE", "0"),
        ("OTEL_SDK_DISABLED", "true"),
    ];

    /// <summary>The secrets alone (headers and resource), then with every other option set against the game's own.</summary>
    [Theory]
    [InlineData(4)]
    [InlineData(13)]
    public void Machine_wide_opentelemetry_settings_are_not_taken_neither_headers_nor_resource_nor_any_other_option(int settings)
    {
        using var collector = new LoopbackCollector();
        // The order of MachineWide matters: the first 4 entries are the headers and resource
        // settings, and 13 takes the whole list. They are set before the service is built, so it
        // has every chance to pick them up.
        foreach (var (name, value) in MachineWide.Take(settings)) Environment.SetEnvironmentVariable(name, value);
        try
        {
            var (rig, _) = StartAgainst(collector.BaseAddress);
            rig.Controller.LogEvent("car_finished", new Dictionary<string, object?> { ["car"] = "CAR_4" });
            rig.Quit();
            Assert.Empty(rig.Errors);
        }
        finally
        {
            // Removes all thirteen whichever case ran, since environment variables are shared by
            // the whole process.
            foreach (var (name, _) in MachineWide) Environment.SetEnvironmentVariable(name, null);
        }

        // One record here means that the endpoint, batching and disabling variables had no effect:
        // the event reached this collector, not port 9.
        var record = Assert.Single(collector.Records);
        Assert.Equal("car_finished", record.EventName);
        // The attribute survives although the machine-wide attribute limit is 0.
        Assert.Contains(("car", "CAR_4"), record.Attributes);
        Assert.All(collector.Paths, p => Assert.Equal("/v1/logs", p));
        Assert.Contains(collector.Headers, h => h.StartsWith("Content-Type: application/x-protobuf", StringComparison.OrdinalIgnoreCase));
        // Headers holds raw lines, so a prefix match tests the header's name. No Content-Encoding
        // line means the gzip setting was ignored.
        Assert.DoesNotContain(collector.Headers, h => h.Contains("machine-secret", StringComparison.Ordinal) || h.StartsWith("x-api-key", StringComparison.OrdinalIgnoreCase) || h.StartsWith("Content-Encoding", StringComparison.OrdinalIgnoreCase));
        var resource = collector.ResourceAttributes;
        Assert.Contains(("service.name", "TinyGarage"), resource);
        Assert.DoesNotContain(resource, a => a.Key == "host.owner" || a.Value.Contains("machine-secret", StringComparison.Ordinal) || a.Value.Contains("alice", StringComparison.Ordinal));
    }
}
