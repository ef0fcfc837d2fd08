/*
 * Tests TallyonController and the endpoint rules of OtlpTallyonService without a collector.
 * StartWith takes a controller through its dependency check; a FakeTallyonService supplies a
 * chosen check result and records what is sent, while the real service is used to see how endpoint
 * texts are judged. Events may reach the service only after the check has passed, and a failed
 * check must leave exactly one error line.
 */
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests.Analytics;

public class TallyonControllerTests
{
    /// <summary>Runs the first frame (which starts the back-end), waits for the check and lets its log lines out.</summary>
    private static AnalyticsRig StartWith(TallyonController tallyon)
    {
        var rig = new AnalyticsRig(tallyon);
        rig.Host.Step();
        // The check runs as a task outside the frame loop. Its outcome is logged by a later frame,
        // so the step after this wait is needed before a test looks at the log.
        Assert.True(tallyon.DependencyCheck!.Wait(TimeSpan.FromSeconds(30)), "the dependency check never completed");
        rig.Host.Step();
        return rig;
    }

    [Theory]
    [InlineData(TallyonStatus.SetupFailed)]
    [InlineData(TallyonStatus.InvalidEndpoint)]
    public void A_failing_dependency_check_logs_one_error_line_and_no_event_reaches_the_service(TallyonStatus failure)
    {
        var service = new FakeTallyonService(failure);
        var tallyon = new TallyonController { Service = service };
        var rig = StartWith(tallyon);

        // Running past all five thresholds shows that later events neither reach the service nor
        // add further error lines.
        rig.RunToMinute(31);
        rig.Host.Step();

        var error = Assert.Single(rig.Errors);
        Assert.StartsWith($"Could not resolve all Tallyon dependencies: {failure}", error);
        Assert.False(tallyon.Ready());
        // After a failed check the service is not even initialised.
        Assert.Equal(0, service.Initialized);
        Assert.Empty(service.Sent);
    }

    [Theory]
    [InlineData("ftp://collector.local:4318")]
    [InlineData("file:///tmp/collector")]
    [InlineData("collector:4318")]
    [InlineData("http://")]
    public void An_endpoint_that_is_not_an_http_or_https_address_fails_the_check_with_one_error_line(string endpoint)
    {
        // "collector:4318" looks like a host and port, but as a URI its scheme is "collector", so
        // it is refused like ftp and file.
        var tallyon = new TallyonController { Service = new OtlpTallyonService(endpoint) };
        var rig = StartWith(tallyon);

        var error = Assert.Single(rig.Errors);
        Assert.StartsWith("Could not resolve all Tallyon dependencies: InvalidEndpoint", error);
        Assert.Contains(OtlpTallyonService.EndpointSetting, error);
        // The message names the setting to correct but must not repeat its value.
        Assert.DoesNotContain(endpoint, error);
        Assert.False(tallyon.Ready());
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    public void With_no_endpoint_the_back_end_is_not_ready_and_says_nothing(string? endpoint)
    {
        var tallyon = new TallyonController { Service = new OtlpTallyonService(endpoint) };
        var rig = StartWith(tallyon);

        Assert.False(tallyon.Ready());
        // Null, empty and blank all mean that the back-end is switched off, which is not an error,
        // so the log must stay empty.
        Assert.Empty(rig.Scene.Log.Lines);
    }

    [Fact]
    public void The_endpoint_comes_from_the_games_own_setting_only()
    {
        // The name is written out here so that changing the constant, which would break existing
        // setups, fails a test.
        Assert.Equal("TINYGARAGE_OTLP_ENDPOINT", OtlpTallyonService.EndpointSetting);
        var saved = (Environment.GetEnvironmentVariable("TINYGARAGE_OTLP_ENDPOINT"), Environment.GetEnvironmentVariable("OTEL_EXPORTER_OTLP_ENDPOINT"));
        try
        {
            Environment.SetEnvironmentVariable("TINYGARAGE_OTLP_ENDPOINT", null);
            Environment.SetEnvironmentVariable("OTEL_EXPORTER_OTLP_ENDPOINT", "http://127.0.0.1:4318");
            // Null although the standard variable is set, so there is no fallback to it.
            Assert.Null(TallyonController.DefaultEndpointSetting());
            Environment.SetEnvironmentVariable("TINYGARAGE_OTLP_ENDPOINT", "http://127.0.0.1:4318");
            Assert.Equal("http://127.0.0.1:4318", TallyonController.DefaultEndpointSetting());
        }
        finally
        {
            Environment.SetEnvironmentVariable("TINYGARAGE_OTLP_ENDPOINT", saved.Item1);
            Environment.SetEnvironmentVariable("OTEL_EXPORTER_OTLP_ENDPOINT", saved.Item2);
        }
    }

    [Theory]
    [InlineData("http://127.0.0.1:4318", "http://127.0.0.1:4318/v1/logs")]
    [InlineData("https://collector.example/", "https://collector.example/v1/logs")]
    [InlineData("http://collector.example/otlp", "http://collector.example/otlp/v1/logs")]
    [InlineData("http://collector.example/otlp/v1/logs", "http://collector.example/otlp/v1/logs")]
    public void The_setting_is_the_collectors_base_address_and_records_go_to_its_logs_path(string setting, string expected)
    {
        // The logs path is appended without doubling a trailing slash, an existing path such as
        // /otlp is kept, and an address already ending in /v1/logs is left alone.
        Assert.True(OtlpTallyonService.TryLogsEndpoint(setting, out var endpoint));
        Assert.Equal(expected, endpoint.AbsoluteUri);
    }

    [Fact]
    public void LogEvent_with_two_entries_sends_one_event_with_two_text_parameters_in_the_maps_order()
    {
        var service = new FakeTallyonService(TallyonStatus.Available);
        var tallyon = new TallyonController { Service = service };
        var rig = StartWith(tallyon);
        Assert.True(tallyon.Ready());

        rig.Controller.LogEvent("car_finished", new Dictionary<string, object?> { ["stage"] = 3, ["car"] = "CAR_7" });

        var sent = Assert.Single(service.Sent);
        Assert.Equal("car_finished", sent.Name);
        // Values become text, so 3 is sent as "3", and the parameters keep the order in which the
        // map was filled: stage, then car.
        Assert.Equal([new TallyonParameter("stage", "3"), new TallyonParameter("car", "CAR_7")], sent.Parameters!);
        Assert.Contains(rig.Scene.Log.Lines, l => l is { Level: LogLevel.Info, Text: "Analytics event sent: car_finished" });
    }

    [Fact]
    public void Session_events_go_to_the_service_with_the_name_only_once_the_check_has_passed()
    {
        var service = new FakeTallyonService(TallyonStatus.Available);
        var rig = StartWith(new TallyonController { Service = service });

        rig.RunToMinute(31);
        rig.Host.Step();

        Assert.Equal(1, service.Initialized);
        // One event for each of the thresholds 5, 10, 15, 20 and 30, all passed by minute 31.
        Assert.Equal(5, service.Sent.Count);
        // An event logged without parameters reaches the service with null, not with an empty
        // list.
        Assert.All(service.Sent, s => Assert.Null(s.Parameters));
        Assert.Empty(rig.Errors);
    }
}
