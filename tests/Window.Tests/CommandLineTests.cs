/*
 * Starts the built program afresh for each case, waits for it to end, and holds its exit code,
 * standard output and standard error against fixed expectations. The tests all go through Run and
 * share no state. The help text is also compared with the README, so a change to the options must
 * be made in both.
 */
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>The real program's command line: what it prints and its exit code. None of these open a window.</summary>
public class CommandLineTests
{
    /// <summary>
    /// Throws if the program is still running after a minute, so the exit code and both streams are
    /// read only once it has ended.
    /// </summary>
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        using var program = GameWindow.Start(new GameStart { Options = args, Screen = null, FirstFrame = false });
        if (!program.Exited(TimeSpan.FromMinutes(1))) throw new TimeoutException("the program did not answer within a minute");
        return (program.ExitCode, program.StandardOutput, program.StandardError);
    }

    [Fact]
    public void The_readme_shows_exactly_what_help_prints()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        var readme = File.ReadAllText(Path.Combine(GameWindow.RepoRoot, "README.md"));
        // Takes in the opening fence and its newline, so the block starts at the first character
        // of the help text. The README needs plain \n line endings to match, as only the program's
        // output is normalised.
        const string Marker = "<!-- options: the output of --help, checked by a test -->\n```\n";
        var start = readme.IndexOf(Marker, StringComparison.Ordinal);
        Assert.True(start >= 0, "README.md has no options block");
        start += Marker.Length;
        var block = readme[start..readme.IndexOf("```", start, StringComparison.Ordinal)];
        Assert.Equal(output.ReplaceLineEndings("\n"), block);
        // The comparison above would still pass if an option vanished from both texts; this list
        // catches that.
        foreach (var option in new[] { "--design", "--kiosk", "--no-audio", "--no-browser", "--version", "--fullscreen" })
            Assert.Contains("  " + option, block);
    }

    [Fact]
    public void Version_prints_one_line_and_quits()
    {
        var (code, output, _) = Run("--version");
        Assert.Equal(0, code);
        // The version starts with a digit: 1.2.0-beta passes, while 1.2.0+5 fails on the plus
        // sign.
        Assert.Matches(@"^Tiny Garage [0-9][0-9A-Za-z.\-]*\n$", output.ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("--design CAR_9", "--design needs a car, CAR_1 to CAR_7 (not \"CAR_9\")")]
    [InlineData("--design car_3", "--design needs a car, CAR_1 to CAR_7 (not \"car_3\")")]
    [InlineData("--design 99", "--design needs a car, CAR_1 to CAR_7 (not \"99\")")]
    [InlineData("--design", "--design needs a value: --design CAR_n")]
    [InlineData("--size 100x100000", "--size needs a size such as 1280x720")]
    [InlineData("--kiosk --frames-report x", "--frames-report needs a number of frames, 1 or more (not \"x\")")]
    [InlineData("--play", "unknown option \"--play\" (--help lists the options)")]
    public void A_bad_command_line_gives_one_line_and_exit_code_2(string line, string says)
    {
        // Splitting at spaces turns "--design CAR_9" into two arguments, so no single argument
        // here can contain a space.
        var (code, output, error) = Run(line.Split(' '));
        Assert.Equal(2, code);
        Assert.Equal("", output);
        // Without the trim, the final newline would yield an empty second entry and fail the
        // single-line check.
        var lines = error.ReplaceLineEndings("\n").TrimEnd('\n').Split('\n');
        Assert.Single(lines);
        Assert.StartsWith(says, lines[0]);
        Assert.DoesNotContain("Exception", error);
    }
}
