/*
 * Runs the built game as a separate process and checks its exit code, its output and the log files
 * it leaves. Every run is pointed at user folders from OwnFolders through environment variables,
 * so a log or profile found there comes from that test's own runs. GameWindow.Run serves the runs
 * that end by themselves, and GameWindow.Start those that must be alive while a signal is sent,
 * the display is stopped or a second copy runs. Logs are read after the process that wrote them
 * has ended.
 */
using System.Diagnostics;
using TinyGarage.Testing;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>
/// The built game as a process, as whoever started it sees it: its log file (the earlier run's kept, a second copy's
/// apart, never through a link); and how it ends: a failure exits non-zero with its line in the log, and a signal to
/// end (a shutdown, a logout, Ctrl+C) or the X server going away ends it by the quit path, with a line in the log file.
/// </summary>
public sealed class ProcessWindowTests
{
    /// <summary>Fresh user folders for one run, inside this test run's temporary folder.</summary>
    private static Dictionary<string, string> OwnFolders(string name)
    {
        // The random suffix keeps calls with the same name apart, as when the failure cases all
        // ask for "fail".
        var root = Path.Combine(TestFolders.Root, "endings", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        var folders = new Dictionary<string, string>();
        // The returned map serves twice: it is the game's environment, and the tests look up paths
        // in it by variable name.
        foreach (var (variable, folder) in TestFolders.Variables)
        {
            folders[variable] = Path.Combine(root, folder);
            Directory.CreateDirectory(folders[variable]);
        }
        return folders;
    }

    private static string LogOf(Dictionary<string, string> folders) =>
        File.ReadAllText(Path.Combine(folders["XDG_DATA_HOME"], "TinyGarage", "tinygarage.log"));

    /// <summary>A copy of the game's content with one part of it broken.</summary>
    private static string BrokenCopy(Action<string> breakIt)
    {
        var source = Path.Combine(GameWindow.RepoRoot, "Resources");
        var copy = Path.Combine(TestFolders.Root, "content-" + Guid.NewGuid().ToString("N")[..8], "Resources");
        // The folder tree comes first because File.Copy does not create missing parent folders.
        foreach (var dir in Directory.GetDirectories(source, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(source, copy, StringComparison.Ordinal));
        // The recursive listing leaves out the source folder itself, so the top folder is created
        // here even if it has no subfolders.
        Directory.CreateDirectory(copy);
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(source, copy, StringComparison.Ordinal));
        // Damage is done only after copying and only through the copy's path, so the repository's
        // content stays whole.
        breakIt(copy);
        return copy;
    }

    [WindowFact("xdotool")]
    public void A_game_that_cannot_run_or_cannot_save_the_screenshot_asked_for_exits_with_code_1_and_says_why()
    {
        // A plain file stands where a folder is expected, so no shot.png can be created beneath
        // it.
        var notAFolder = Path.Combine(TestFolders.Root, "not-a-folder-" + Guid.NewGuid().ToString("N")[..8]);
        File.WriteAllText(notAFolder, "a file");
        // Each case names the damage, if any, the extra options and a piece of text that its log
        // must contain. A null Break means the game runs on its normal content.
        var cases = new (string Name, Action<string>? Break, string[] Options, string Line)[]
        {
            ("a broken main menu", r => File.WriteAllText(Path.Combine(r, "UI", "Page", "MainMenu.json"), "{ \"name\": "), [],
                "cannot run without its"),
            ("every car broken", r => { foreach (var f in Directory.GetFiles(Path.Combine(r, "Object", "Car"), "CAR_*.json")) File.WriteAllText(f, "{"); }, [],
                "no car of the garage can be played"),
            ("a broken game scene", r => File.WriteAllText(Path.Combine(r, "Scenes", "Game.json"), "{"), [],
                "could not start"),
            ("a screenshot into a file's place", null, ["--screenshot", Path.Combine(notAFolder, "shot.png"), "--after", "0.2"],
                "not saved"),
        };
        foreach (var (name, breakIt, options, line) in cases)
        {
            // New folders for each case, so the line searched for cannot come from the log of an
            // earlier case.
            var folders = OwnFolders("fail");
            if (breakIt != null) folders["TINYGARAGE_RESOURCES"] = BrokenCopy(breakIt);
            var watch = Stopwatch.StartNew();
            var (code, output) = GameWindow.Run(folders, [.. options, "--no-audio"]);

            // Exactly 1 is required, so being killed or crashing with another code does not pass
            // as a reported failure.
            Assert.True(code == 1, $"{name}: exit code {code}, not 1:\n{output}");
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(60), $"{name}: took {watch.Elapsed}");
            Assert.Contains(line, LogOf(folders));
        }
        // And a screenshot that could be saved is a success.
        var fine = OwnFolders("fine");
        var shot = Path.Combine(fine["XDG_PICTURES_DIR"], "shot.png");
        var (okCode, okOutput) = GameWindow.Run(fine, "--screenshot", shot, "--after", "0.2", "--no-audio");
        Assert.True(okCode == 0 && File.Exists(shot), okOutput);
    }

    [WindowFact("xdotool")]
    public void A_shutdown_a_logout_or_ctrl_c_is_taken_as_a_quit_and_the_start_up_profile_is_written()
    {
        foreach (var signal in new[] { "TERM", "HUP", "INT" })
        {
            var folders = OwnFolders("signal-" + signal);
            using var session = GameWindow.Start(1280, 720, folders, "--no-audio");
            session.At(0.5);
            // The kill command is used because Process.Kill cannot choose the signal. Waiting for
            // it only means that the signal was sent; the game's end is awaited separately.
            using (var kill = Process.Start("kill", ["-" + signal, session.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
                kill.WaitForExit();

            var code = session.WaitForExit(TimeSpan.FromSeconds(20));

            // A process ended by a signal's default action would not report 0, so this shows that
            // the game handled the signal and left by itself.
            Assert.True(code == 0, $"SIG{signal}: exit code {code}:\n{session.Output}");
            var log = LogOf(folders);
            Assert.Contains($"SIG{signal} received: the game quits", log);
            Assert.Contains("The game quits after", log);
            // The search starts one level above the data folder and goes down, so a profile
            // written in a folder beside it is found too.
            var profiles = Directory.GetFiles(Path.GetDirectoryName(folders["XDG_DATA_HOME"])!, "startup-*.jitprofile", SearchOption.AllDirectories);
            Assert.True(profiles.Length > 0, $"SIG{signal}: no start-up profile was written");
        }
    }

    [WindowFact("xdotool")]
    public void When_the_x_server_goes_away_the_log_file_says_so_and_the_game_ends_non_zero()
    {
        var folders = OwnFolders("display-gone");
        using var session = GameWindow.Start(1280, 720, folders, "--no-audio");
        session.At(0.5);

        session.StopScreen();
        var code = session.WaitForExit(TimeSpan.FromSeconds(20));

        // Any non-zero code will do here, unlike the failures above, which must give 1.
        Assert.True(code != 0, $"exit code {code}:\n{session.Output}");
        Assert.Contains("went away (the X server stopped or the session ended)", LogOf(folders));
    }

    [WindowFact("xdotool")]
    public void Two_copies_on_one_data_folder_keep_both_logs_the_earlier_run_is_kept_and_a_link_at_the_log_is_not_followed()
    {
        var folders = OwnFolders("two-copies");
        var data = Path.Combine(folders["XDG_DATA_HOME"], "TinyGarage");
        // A format pattern: the name put in for {0} also marks which run wrote which log, since
        // the checks below look for that file name.
        var shot = Path.Combine(folders["XDG_PICTURES_DIR"], "{0}.png");
        // This run has to finish before the next starts: its log is the one expected later under
        // tinygarage.1.log.
        Assert.Equal(0, GameWindow.Run(folders, "--screenshot", string.Format(shot, "earlier"), "--after", "0.1", "--no-audio").Code);

        using (var first = GameWindow.Start(1280, 720, folders, "--no-audio"))
        {
            // Runs to its end while the first copy is still alive, which is what makes it the
            // second copy on the same data folder.
            var (code, output) = GameWindow.Run(folders, "--screenshot", string.Format(shot, "second"), "--after", "0.1", "--no-audio");
            Assert.True(code == 0, output);
            // The first copy is ended by a signal so that its log gains a line the second copy's
            // log has no cause to hold.
            using (var kill = Process.Start("kill", ["-TERM", first.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(20)));
        }

        var current = File.ReadAllText(Path.Combine(data, "tinygarage.log"));
        Assert.Contains("SIGTERM received", current);
        Assert.DoesNotContain("second.png", current);
        Assert.Contains("earlier.png", File.ReadAllText(Path.Combine(data, "tinygarage.1.log")));
        // The hyphen in the pattern leaves out tinygarage.log and tinygarage.1.log, so exactly one
        // separate log must exist.
        var own = Assert.Single(Directory.GetFiles(data, "tinygarage-*.log"));
        var second = File.ReadAllText(own);
        Assert.Contains("second.png", second);
        Assert.Contains("Another copy of the game is running", second);

        // A link in the place of the log: its target outside the data folder is neither emptied nor written.
        var outside = Path.Combine(TestFolders.Root, "outside-" + Guid.NewGuid().ToString("N")[..8] + ".txt");
        File.WriteAllText(outside, "a file of the user's");
        // The old log must go first, because a symbolic link cannot be created at a path that is
        // taken.
        File.Delete(Path.Combine(data, "tinygarage.log"));
        File.CreateSymbolicLink(Path.Combine(data, "tinygarage.log"), outside);
        var (linkCode, linkOutput) = GameWindow.Run(folders, "--screenshot", string.Format(shot, "linked"), "--after", "0.1", "--no-audio");
        Assert.True(linkCode == 0, linkOutput);
        // Comparing the whole text catches both emptying and appending.
        Assert.Equal("a file of the user's", File.ReadAllText(outside));
        Assert.Contains("is a link to " + outside, linkOutput);
        // Searches all the separate logs instead of expecting a single one, since the second
        // copy's log may still lie in the same folder.
        Assert.Contains(Directory.GetFiles(data, "tinygarage-*.log"), f => File.ReadAllText(f).Contains("linked.png", StringComparison.Ordinal));
    }
}
