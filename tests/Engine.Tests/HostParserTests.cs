/*
 * Feeds argument arrays to HostOptions.Parse and text lines to InputReplay.Parse, and checks the
 * values read or the message given. Both return null together with an error text on a mistake, and
 * a result with a null error otherwise; the helpers Parses and Script assert success and hand back
 * the result. The remaining tests cover options supplied by the program itself, the help text, the
 * handing out of due steps and the mapping of script points to the screen.
 */
using TinyGarage.Engine.Raylib;

namespace TinyGarage.Engine.Tests;

/// <summary>The desktop host's command line and replay scripts, read without opening a window.</summary>
public sealed class HostParserTests
{
    private static HostOptions Parses(params string[] args)
    {
        var o = HostOptions.Parse(args, out var error);
        Assert.True(o != null, $"expected {string.Join(' ', args)} to parse, got: {error}");
        Assert.Null(error);
        return o!;
    }

    [Fact]
    public void No_options_give_the_defaults()
    {
        var o = Parses();
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Null(o.ScreenshotFile);
        Assert.Null(o.Replay);
        Assert.Equal(0, o.FramesReport);
        Assert.False(o.NoAudio || o.NoBrowser || o.ShowHelp || o.ShowVersion || o.Fullscreen);
        Assert.Empty(o.More);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // The capital X in the size and the capital PNG ending show that letter case does not
        // matter in either.
        var o = Parses("--size", "800X600", "--screenshot", "out.PNG", "--after", "1.5", "--frames-report", "30",
            "--no-audio", "--no-browser", "-h", "--fullscreen", "--version");
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.True(o.Fullscreen && o.ShowVersion);
        Assert.Equal("out.PNG", o.ScreenshotFile);
        Assert.Equal(1.5, o.ScreenshotAfter);
        Assert.Equal(30, o.FramesReport);
        Assert.True(o.NoAudio && o.NoBrowser && o.ShowHelp);
    }

    /// <summary>
    /// The second value is text the message must contain. The size rows cover a missing value,
    /// sides too small, negative or too large, a third side, and a number beyond the range of int.
    /// The /dev/zero and /tmp rows need a system where these are a device and a folder.
    /// </summary>
    [Theory]
    [InlineData("--size", "--size")]
    [InlineData("--size 100x720", "--size")]
    [InlineData("--size 1280x720x2", "--size")]
    [InlineData("--size -1280x720", "--size")]
    [InlineData("--size 16384x16384", "--size")]
    [InlineData("--size 8193x600", "--size")]
    [InlineData("--size 8192x8192", "--size")]
    [InlineData("--size 99999999999x720", "--size")]
    [InlineData("--replay /dev/zero", "cannot read the replay script: it is not a regular file")]
    [InlineData("--replay /tmp", "cannot read the replay script: it is a folder")]
    [InlineData("--screenshot shot.jpg", "--screenshot")]
    [InlineData("--screenshot --no-audio", "--screenshot")]
    [InlineData("--screenshot a.png --after -1", "--after")]
    [InlineData("--screenshot a.png --after NaN", "--after")]
    [InlineData("--screenshot a.png --after", "--after")]
    [InlineData("--after 3", "--after needs --screenshot")]
    [InlineData("--frames-report 0", "--frames-report")]
    [InlineData("--frames-report 1e3", "--frames-report")]
    [InlineData("--replay", "--replay")]
    [InlineData("--replay /nonexistent/script.txt", "cannot read")]
    [InlineData("--size 16385x720", "--size")]
    [InlineData("--kiosk", "unknown option \"--kiosk\"")]
    [InlineData("play", "unknown option \"play\"")]
    public void A_mistake_is_refused_with_a_message_naming_it(string line, string named)
    {
        // Splitting at single blanks means that no argument in the rows above can contain one.
        var o = HostOptions.Parse(line.Split(' '), out var error);
        Assert.Null(o);
        Assert.NotNull(error);
        Assert.Contains(named, error);
    }

    /// <summary>
    /// The check returns null for a good value, or the part of the message that follows the
    /// option's name. An option whose value name is null is a flag and takes no value.
    /// </summary>
    private static readonly IReadOnlyList<CommandOption> Game =
    [
        new("--car", "CAR_n", "a car", v => v is "CAR_1" or "CAR_2" ? null : "needs CAR_1 or CAR_2"),
        new("--kiosk", null, "no door"),
    ];

    [Fact]
    public void The_programs_own_options_are_read_after_the_hosts_and_given_back_by_name()
    {
        var o = HostOptions.Parse(["--no-audio", "--car", "CAR_2", "--kiosk"], out var error, Game);
        Assert.True(o != null, error);
        Assert.True(o!.NoAudio);
        // More holds the program's own options only; --no-audio goes to its own property and must
        // not turn up here.
        Assert.Equal(new Dictionary<string, string> { ["--car"] = "CAR_2", ["--kiosk"] = "" }, o.More);
    }

    /// <summary>
    /// In the last row --kiosk is recognised as the next option and is not swallowed as the value
    /// of --car.
    /// </summary>
    [Theory]
    [InlineData("--car CAR_9", "--car needs CAR_1 or CAR_2 (not \"CAR_9\")")]
    [InlineData("--car car_1", "--car needs CAR_1 or CAR_2 (not \"car_1\")")]
    [InlineData("--car", "--car needs a value: --car CAR_n")]
    [InlineData("--car --kiosk", "--car needs a value: --car CAR_n")]
    public void A_bad_value_of_the_programs_own_option_gives_one_line_naming_it(string line, string message)
    {
        Assert.Null(HostOptions.Parse(line.Split(' '), out var error, Game));
        Assert.Equal(message, error);
    }

    [Fact]
    public void The_help_lists_every_option_the_parser_takes_each_once()
    {
        // Drops the first line of the help, keeps the lines that start with an option, and takes
        // the text up to the first blank as its name. The comparison also fixes the order: the
        // host's table first, then the program's options.
        var usage = HostOptions.Usage(Game);
        var listed = usage.Split('\n').Skip(1).Select(l => l.Trim()).Where(l => l.StartsWith("--", StringComparison.Ordinal))
            .Select(l => l.Split(' ')[0]).ToList();
        Assert.Equal(HostOptions.Table.Concat(Game).Select(o => o.Name), listed);
        foreach (var o in HostOptions.Table.Concat(Game))
        {
            // Builds the shortest valid arguments for each option. --after needs --screenshot
            // beside it, or it is refused. The fallback value CAR_1 suits --car, so a new option
            // with a value needs its own case here unless it accepts that text.
            var args = o.Name switch
            {
                "--after" => ["--screenshot", "a.png", "--after", "1"],
                "--replay" => ["--help"], // needs a real file; read in the script tests
                _ when o.IsFlag => new[] { o.Name },
                _ => [o.Name, o.Name switch { "--size" => "1024x768", "--screenshot" => "a.png", "--frames-report" => "3", _ => "CAR_1" }],
            };
            Assert.True(HostOptions.Parse(args, out var error, Game) != null, $"{o.Name}: {error}");
        }
    }

    private static InputReplay Script(params string[] lines)
    {
        var r = InputReplay.Parse("script.txt", lines, out var error);
        Assert.True(r != null, error);
        return r!;
    }

    [Fact]
    public void A_script_is_read_in_time_order_keeping_the_order_of_equal_times()
    {
        var r = Script("# a comment", "", "2 up 10 20", "0.5 DOWN 10 20", "0.5 move 11.5 20", "3 shot /tmp/a.png", "  4 quit  ");
        Assert.Equal(
            new[] { (0.5, ReplayKind.Down, 4), (0.5, ReplayKind.Move, 5), (2.0, ReplayKind.Up, 3), (3.0, ReplayKind.Shot, 6), (4.0, ReplayKind.Quit, 7) },
            r.Steps.Select(s => (s.Time, s.Kind, s.Line)));
        Assert.Equal(new Vector2(11.5f, 20), r.Steps[1].Point);
        Assert.Equal("/tmp/a.png", r.Steps[3].File);
    }

    [Theory]
    [InlineData("soon down 1 2", "line 1: \"soon\" is not a time")]
    [InlineData("-1 down 1 2", "is not a time")]
    [InlineData("1 down 1", "expected \"<seconds> down <x> <y>\"")]
    [InlineData("1 move 1 Infinity", "expected \"<seconds> move <x> <y>\"")]
    [InlineData("1 shot a.bmp", "expected \"<seconds> shot FILE.png\"")]
    [InlineData("1 quit now", "expected \"<seconds> quit\"")]
    [InlineData("1 tap 3 4", "unknown action \"tap\"")]
    [InlineData("1", "unknown action \"\"")]
    public void A_bad_line_is_refused_naming_the_file_and_line(string line, string problem)
    {
        var r = InputReplay.Parse("script.txt", new[] { "0 down 1 1", line }, out var error);
        Assert.Null(r);
        Assert.StartsWith("script.txt, line 2: ", error);
        Assert.Contains(problem.Replace("line 1: ", ""), error);
    }

    [Fact]
    public void Due_steps_are_handed_out_once_each()
    {
        // A step is due when its time is reached, equality included: 0.5 releases the first step
        // and 1.0 the other two. Nothing is left for 9, and the replay is finished.
        var r = Script("0 down 1 1", "1 up 1 1", "1 quit");
        Assert.Single(r.TakeDue(0.5));
        Assert.Equal(2, r.TakeDue(1.0).Count());
        Assert.Empty(r.TakeDue(9));
        Assert.True(r.Finished);
    }

    /// <summary>
    /// Script points count y downwards from the top of the 1280x720 play area, and screen points
    /// count it upwards, so (0, 0) becomes (0, 720). At 1920x720 the scale is 1 and the side margin
    /// 320, so x 640 becomes 960. At 1280x1440 the margin below is 360, which is where y 720 lands.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0, 0, 0, 720)]
    [InlineData(1280, 720, 640, 360, 640, 360)]
    [InlineData(2560, 1440, 1280, 720, 2560, 0)]
    // A wider or a taller window keeps the picture's centre in the middle and fits the whole picture inside.
    [InlineData(1920, 720, 640, 0, 960, 720)]
    [InlineData(1280, 1440, 0, 720, 0, 360)]
    public void Script_points_map_to_the_screen_through_the_fitted_play_area(int w, int h, float x, float y, float sx, float sy)
    {
        Assert.Equal(new Vector2(sx, sy), InputReplay.ToScreen(new Vector2(x, y), w, h));
    }
}
