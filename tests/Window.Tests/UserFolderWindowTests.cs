/*
 * Runs the game once and uses the screenshot's path as the mark of that run: it must turn up in a
 * log under the test run's data folder and not in the real one.
 */
using TinyGarage.Testing;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>The games the tests start write their log into the temporary folders of the test run, never the user's.</summary>
public sealed class UserFolderWindowTests
{
    [WindowFact]
    public void A_game_started_by_the_tests_logs_into_the_temporary_data_folder_and_not_the_real_one()
    {
        var real = Path.Combine(TestFolders.RealDataHome, "TinyGarage", "tinygarage.log");
        // Noted before the run, since a log that is already there must not be blamed on this test.
        var existed = File.Exists(real);
        var shot = GameWindow.TempFile("user-folders.png");

        var (code, output) = GameWindow.Run("--screenshot", shot, "--after", "0.5", "--no-audio");

        Assert.True(code == 0, output);
        var data = Path.Combine(TestFolders.Root, "data", "TinyGarage");
        var logs = Directory.GetFiles(data, "tinygarage*.log");
        // One matching log is enough, so other logs in the folder do no harm.
        Assert.Contains(logs, log => File.ReadAllText(log).Contains(shot, StringComparison.Ordinal));
        Assert.False(File.Exists(real) && File.ReadAllText(real).Contains(shot, StringComparison.Ordinal), $"{real} got this run's log");
        if (!existed) Assert.False(File.Exists(real), $"{real} was created by the tests");
        File.Delete(shot);
    }
}
