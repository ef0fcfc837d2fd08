using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>
/// Where the game cannot open its window (no display, or OpenGL older than 3.3), the built program says so in one line
/// on the console and in its log, and ends with its own exit code, before the window library is ever asked.
/// </summary>
public class CannotRunWindowTests
{
    private const int CannotRun = 3;

    public static TheoryData<string, string> Machines => new()
    {
        // what the machine lacks, and the words the line must carry
        { "display", "No display to open a window on (DISPLAY is not set)" },
        { "gl33", "needs OpenGL 3.3 or newer" },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Without_what_the_window_needs_the_game_says_what_is_missing_and_exits(string lack, string words)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (lack == "gl33" && GameWindow.Missing() != null) return;
        var home = Directory.CreateTempSubdirectory("tinygarage-cannot-run-");
        try
        {
            var environment = new Dictionary<string, string?> { ["HOME"] = home.FullName, ["WAYLAND_DISPLAY"] = null };
            foreach (var v in new[] { "XDG_DATA_HOME", "XDG_CONFIG_HOME", "XDG_CACHE_HOME" }) environment[v] = Path.Combine(home.FullName, v);
            if (lack == "gl33") environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
            using var p = GameWindow.Start(new GameStart
            {
                Options = ["--no-audio"],
                Environment = environment,
                Screen = lack == "gl33" ? (1280, 720) : null,
                WorkingDirectory = home.FullName,
                FirstFrame = false,
            });
            Assert.True(p.Exited(TimeSpan.FromMinutes(1)), "the game should end by itself");
            var output = p.Output;

            Assert.True(p.ExitCode == CannotRun, $"exit code {p.ExitCode}, expected {CannotRun}:\n{output}");
            var said = output.Split('\n').Where(l => l.Contains(words, StringComparison.Ordinal)).ToList();
            Assert.True(said.Count == 1, $"one line with \"{words}\" on the console:\n{output}");
            Assert.Contains(": ", said[0][said[0].IndexOf(words, StringComparison.Ordinal)..]);
            var log = File.ReadAllLines(Path.Combine(home.FullName, "XDG_DATA_HOME", "TinyGarage", "tinygarage.log"));
            Assert.True(log.Length == 1 && log[0].Contains(words, StringComparison.Ordinal), "the log should hold that one line:\n" + string.Join("\n", log));
        }
        finally
        {
            home.Delete(true);
        }
    }
}
