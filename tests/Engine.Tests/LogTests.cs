/*
 * Checks that ShowDebug decides only whether debug lines are passed to the sinks, while the log's
 * own list keeps lines of every level in order.
 */
namespace TinyGarage.Engine.Tests;

public sealed class LogTests
{
    [Theory]
    [InlineData(false, new[] { "info", "warning", "error" })]
    [InlineData(true, new[] { "debug", "info", "warning", "error" })]
    public void Debug_lines_reach_the_sinks_only_when_shown_and_are_always_kept(bool showDebug, string[] sunk)
    {
        var log = new Log { ShowDebug = showDebug };
        var seen = new List<(LogLevel, string)>();
        log.AddSink((level, text) => seen.Add((level, text)));

        log.Debug("debug");
        log.Info("info");
        log.Warning("warning");
        log.Error("error");

        Assert.Equal(sunk, seen.Select(l => l.Item2));
        // This holds for both cases, so a hidden debug line can still be found afterwards.
        Assert.Equal([LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error], log.Lines.Select(l => l.Level));
        Assert.True(log.Contains("debug"));
    }
}
