/*
 * Checks that analytics stay inside the temporary folders of the test run. One test compares the
 * redirected environment variables and the default analytics path with the test root. The other
 * plays a session through LocalAnalytics, flushes it, and looks for a unique marker in the
 * temporary file and in the real one.
 */
using TinyGarage.Engine;
using TinyGarage.Testing;
using VantorProject;

namespace TinyGarage.Game.Tests.Analytics;

/// <summary>The tests write their analytics into temporary folders, never into the real user's data folder.</summary>
public sealed class UserFolderTests
{
    [Fact]
    public void Every_user_folder_points_into_the_temporary_folder_of_this_run()
    {
        // GetTempPath ends with a separator, so one is added to the root before the prefixes are
        // compared.
        Assert.StartsWith(Path.GetTempPath(), TestFolders.Root + Path.DirectorySeparatorChar);
        foreach (var (variable, folder) in TestFolders.Variables)
        {
            Assert.Equal(Path.Combine(TestFolders.Root, folder), Environment.GetEnvironmentVariable(variable));
            Assert.NotEqual(TestFolders.RealFolders[variable], Environment.GetEnvironmentVariable(variable));
        }
        Assert.Equal(Path.Combine(TestFolders.Root, "data", "TinyGarage", LocalAnalytics.FileName), LocalAnalytics.DefaultFile);
    }

    [Fact]
    public void A_whole_session_with_the_default_analytics_file_leaves_the_real_one_untouched()
    {
        var real = Path.Combine(TestFolders.RealDataHome, "TinyGarage", LocalAnalytics.FileName);
        var before = Stamp(real);
        // A fresh GUID ties the event to this run, so a marker left by an earlier run cannot
        // match.
        var marker = "test_marker_" + Guid.NewGuid().ToString("N");
        var local = new LocalAnalytics();
        var rig = new AnalyticsRig(local);

        rig.RunToMinute(12);
        rig.Controller.LogEvent(marker);
        rig.RunToMinute(31);
        rig.Host.Step();
        rig.Quit();
        // The flush must report success before the file is read, or the events might not be on
        // disk yet.
        Assert.True(local.Flush(TimeSpan.FromSeconds(30)));

        var written = File.ReadAllText(LocalAnalytics.DefaultFile!);
        Assert.Contains(marker, written);
        Assert.Contains("game_session_duration_30", written);
        Assert.DoesNotContain(rig.Scene.Log.Lines, l => l.Level >= LogLevel.Warning);
        // Other programs may use the real file meanwhile; this run's own event must not be there.
        Assert.False(File.Exists(real) && File.ReadAllText(real).Contains(marker, StringComparison.Ordinal), $"{real} got this test's event");
        // Only a file that was absent at the start can be held to staying absent.
        if (before == null) Assert.False(File.Exists(real), $"{real} was created by the tests");
    }

    private static DateTime? Stamp(string file) => File.Exists(file) ? File.GetLastWriteTimeUtc(file) : null;
}
