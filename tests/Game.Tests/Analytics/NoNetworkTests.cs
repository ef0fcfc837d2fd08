/*
 * Checks that a full game session without the game's own endpoint setting makes no network
 * connection, even when the standard OTLP variable points at a live listener. Two observers look
 * for traffic: SocketConnectListener counts runtime events across the process, and a TcpListener
 * would show a pending connection. The test changes process-wide environment variables, which
 * Dispose puts back.
 */
using System.Diagnostics.Tracing;
using System.Net;
using System.Net.Sockets;
using VantorProject;

namespace TinyGarage.Game.Tests.Analytics;

/// <summary>Counts the connections the runtime's sockets start in this process.</summary>
internal sealed class SocketConnectListener : EventListener
{
    private int _connects;

    public int Connects => Volatile.Read(ref _connects);

    protected override void OnEventSourceCreated(EventSource source)
    {
        // The runtime reports sources that already exist as well as later ones, so the match works
        // whichever comes first.
        if (source.Name is "System.Net.Sockets" or "System.Net.Http") EnableEvents(source, EventLevel.Verbose);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Events arrive on the connecting threads, hence the interlocked add. One HTTP request may
        // count twice, as a request and as a connect, so compare the total with zero only.
        if (e.EventName is "ConnectStart" or "RequestStart") Interlocked.Increment(ref _connects);
    }
}

public sealed class NoNetworkTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tinygarage-analytics-" + Guid.NewGuid().ToString("N"));
    private readonly (string? Ours, string? Standard) _saved =
        (Environment.GetEnvironmentVariable(OtlpTallyonService.EndpointSetting), Environment.GetEnvironmentVariable("OTEL_EXPORTER_OTLP_ENDPOINT"));

    public void Dispose()
    {
        Environment.SetEnvironmentVariable(OtlpTallyonService.EndpointSetting, _saved.Ours);
        Environment.SetEnvironmentVariable("OTEL_EXPORTER_OTLP_ENDPOINT", _saved.Standard);
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    [Fact]
    public async Task Without_the_games_setting_a_whole_session_opens_no_connection_even_with_the_standard_otlp_setting_present()
    {
        var collector = new TcpListener(IPAddress.Loopback, 0);
        collector.Start();
        try
        {
            Environment.SetEnvironmentVariable(OtlpTallyonService.EndpointSetting, null);
            // The port really listens, so a client that followed this variable would connect and
            // be noticed.
            Environment.SetEnvironmentVariable("OTEL_EXPORTER_OTLP_ENDPOINT", $"http://127.0.0.1:{((IPEndPoint)collector.LocalEndpoint).Port}");
            using var sockets = new SocketConnectListener();

            var run = GameRun.Load(frameStep: 0.5f);
            var file = Path.Combine(_folder, LocalAnalytics.FileName);
            var analytics = run.Host.FindByPath("Analytics")!.GetComponent<AnalyticsController>()!;
            ((LocalAnalytics)analytics.analyticsEvents[0]).FilePath = file;
            var tallyon = (TallyonController)analytics.analyticsEvents[1];
            run.Step();
            await tallyon.DependencyCheck!.WaitAsync(TimeSpan.FromSeconds(60));
            // Thirty-one minutes pass the last threshold, at 30, which accounts for the five lines
            // expected in the file.
            run.Host.Run(31 * 60);
            // Quitting comes before the checks, so a connection opened while shutting down would
            // count too.
            run.Scene.Application.NotifyQuitting(run.Scene);

            Assert.Equal(0, sockets.Connects);
            Assert.False(collector.Pending());
            Assert.False(tallyon.Ready());
            Assert.Equal(5, File.ReadAllLines(file).Length);
            Assert.DoesNotContain(run.Scene.Log.Lines, l => l.Text.Contains("Tallyon"));

            // The listener does see a connection when one is made.
            using (var probe = new TcpClient()) await probe.ConnectAsync(IPAddress.Loopback, ((IPEndPoint)collector.LocalEndpoint).Port);
            Assert.True(sockets.Connects > 0);
        }
        finally
        {
            collector.Stop();
        }
    }
}
