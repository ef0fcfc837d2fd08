/*
 * Runs LocalAnalytics behind a real AnalyticsController on a simulated clock and inspects what
 * ends up on disk. Each test points FilePath into its own temp folder, lets one-second frames pass
 * so the controller logs its session milestones, then quits or flushes before reading the file or
 * the scene's log. The failure cases put a link or a directory where the file should be.
 */
using System.Text.Json;
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests.Analytics;

public sealed class LocalAnalyticsTests : IDisposable
{
    /// <summary>
    /// Only the name is made here; a test that needs the folder beforehand creates it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tinygarage-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and the default path test never creates
        // one.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, true);
    }

    /// <summary>
    /// Each line must parse as a complete JSON value by itself, or the read throws. Clone detaches
    /// the element from its document.
    /// </summary>
    private static List<JsonElement> ReadLines(string file) =>
        File.ReadAllLines(file).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void After_a_session_the_file_holds_one_json_line_per_event_with_time_name_and_parameters()
    {
        // Nothing creates "sub" beforehand, so the back-end has to make the missing folders
        // itself.
        var file = Path.Combine(_folder, "sub", LocalAnalytics.FileName);
        var local = new LocalAnalytics { FilePath = file };
        var rig = new AnalyticsRig(local);

        rig.RunToMinute(12);
        // Logged at minute 12, this event must land between the milestones for 10 and 15, which
        // shows that the file keeps call order.
        rig.Controller.LogEvent("car_finished", new Dictionary<string, object?> { ["stage"] = 3, ["car"] = "CAR_2" });
        rig.RunToMinute(31);
        rig.Host.Step();
        // The file is read right after quitting, so every event has to be on disk by the time this
        // returns.
        rig.Quit();

        var lines = ReadLines(file);
        Assert.Equal(
            ["game_session_duration_5", "game_session_duration_10", "car_finished", "game_session_duration_15", "game_session_duration_20", "game_session_duration_30"],
            lines.Select(l => l.GetProperty("event").GetString()));
        Assert.All(lines, l => Assert.True(DateTimeOffset.TryParse(l.GetProperty("time").GetString(), out _)));
        // An event without parameters still carries the property, as JSON null; GetProperty would
        // throw if it were left out.
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("parameters").ValueKind);
        // The integer 3 comes back as the string "3": parameter values are written as text, in the
        // dictionary's order.
        Assert.Equal([("stage", "3"), ("car", "CAR_2")], lines[2].GetProperty("parameters").EnumerateObject().Select(p => (p.Name, p.Value.GetString())));
    }

    [Fact]
    public void A_second_session_appends_to_the_same_file()
    {
        var file = Path.Combine(_folder, LocalAnalytics.FileName);
        for (var session = 0; session < 2; session++)
        {
            // A new rig starts its clock at zero, so each session logs the five-minute event once.
            // Two such lines prove the first session's text survived.
            var rig = new AnalyticsRig(new LocalAnalytics { FilePath = file });
            rig.RunToMinute(5);
            rig.Quit();
        }

        Assert.Equal(2, ReadLines(file).Count(l => l.GetProperty("event").GetString() == "game_session_duration_5"));
    }

    [Fact]
    public void A_link_in_the_place_of_the_file_is_not_followed_its_target_is_untouched_and_one_warning_names_it()
    {
        Directory.CreateDirectory(_folder);
        var outside = Path.Combine(_folder, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        var file = Path.Combine(_folder, LocalAnalytics.FileName);
        File.CreateSymbolicLink(file, outside);
        var local = new LocalAnalytics { FilePath = file };
        var rig = new AnalyticsRig(local);

        // Running to minute 31 produces several milestones, so a single warning shows it is not
        // repeated per event.
        rig.RunToMinute(31);
        // Flush reports true although nothing could be stored: it means no work is left waiting,
        // not that the events were saved.
        Assert.True(local.Flush(TimeSpan.FromSeconds(30)));
        rig.Host.Step(2);

        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Single(rig.Scene.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(file + " is a link to " + outside, StringComparison.Ordinal));
        Assert.False(local.Ready());
    }

    [Fact]
    public void A_file_that_cannot_be_written_gives_one_warning_and_the_game_goes_on()
    {
        // A directory occupies the file's path, so opening it for writing fails.
        Directory.CreateDirectory(Path.Combine(_folder, "taken"));
        var local = new LocalAnalytics { FilePath = Path.Combine(_folder, "taken") };
        var rig = new AnalyticsRig(local);

        rig.RunToMinute(31);
        Assert.True(local.Flush(TimeSpan.FromSeconds(30)));
        rig.Host.Step(2);

        Assert.Single(rig.Scene.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cannot be written"));
        Assert.False(local.Ready());
    }

    [Fact]
    public void The_file_lies_in_the_games_data_folder_beside_the_log()
    {
        var file = LocalAnalytics.DefaultFile;
        Assert.NotNull(file);
        // Only the last two parts of the path are compared, since what precedes them depends on
        // the machine and user.
        Assert.Equal("TinyGarage", Path.GetFileName(Path.GetDirectoryName(file)));
        Assert.Equal("analytics.jsonl", Path.GetFileName(file));
    }
}
