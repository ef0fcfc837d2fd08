using System.Globalization;
using System.Text;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// The desktop host's command-line options: window size, fullscreen, screenshots, scripted input and a frame-time
/// report. One table (<see cref="Table"/>, followed by the program's own options) is what the parser accepts and what
/// <c>--help</c> prints.
/// </summary>
public sealed class HostOptions
{
    /// <summary>The sides a window may be asked for with; a window smaller than the host's smallest is enlarged to it.</summary>
    public const int MinSide = 160, MaxSide = PictureLimits.DefaultMaxSide;

    /// <summary>The host's options, in the order --help lists them.</summary>
    public static readonly IReadOnlyList<CommandOption> Table =
    [
        new("--size", "WxH", $"initial window size in screen units (default 1280x720); a window is\nat least {DesktopHost.MinWidth}x{DesktopHost.MinHeight}, a smaller size is enlarged to that", CheckSize),
        new("--fullscreen", null, "start in fullscreen (F11 switches, as always)"),
        new("--screenshot", "FILE.png", "save a picture of the window, then quit", CheckPng),
        new("--after", "SECONDS", "when to take that picture, in real seconds after the first frame is\nshown (default 2); the replay's times count the same way", CheckSeconds),
        new("--replay", "FILE", "play scripted pointer input: lines of \"<seconds> down|move|up <x> <y>\",\n\"<seconds> shot FILE.png\", \"<seconds> layout FILE.txt\" (where every\npicture shown is on screen) or \"<seconds> quit\"; x and y are in a 1280x720\npicture of the screen, origin top-left; the mouse is ignored meanwhile\n(a script of only shot, layout and quit lines leaves the mouse working)"),
        new("--frames-report", "N", "run N frames, then print the times of the scene step (\"update\") and of\nbuilding and issuing the draw list (\"draw\", without the wait for the\nscreen) as p50/p95/p99/max in ms, and quit", CheckFrames),
        new("--no-audio", null, "do not open the sound device; the game runs silently"),
        new("--no-browser", null, "write web addresses to the log instead of opening them"),
        new("--version", null, "print the version and quit"),
        new("--help", null, "show this text and quit"),
    ];

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

    /// <summary>Start in fullscreen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Where to save a screenshot, or null for none.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Real seconds from the first frame until the screenshot.</summary>
    public double ScreenshotAfter { get; init; } = 2;

    /// <summary>The scripted input to play, already read and checked.</summary>
    public InputReplay? Replay { get; init; }

    /// <summary>Frames to run before printing the frame-time report and quitting; 0 runs normally.</summary>
    public int FramesReport { get; init; }

    public bool NoAudio { get; init; }

    /// <summary>Web addresses the game opens go to the log only (for scripted runs).</summary>
    public bool NoBrowser { get; init; }
    public bool ShowHelp { get; init; }
    public bool ShowVersion { get; init; }

    /// <summary>The program's own options that were given, by name: the value, or "" for a flag.</summary>
    public IReadOnlyDictionary<string, string> More { get; init; } = new Dictionary<string, string>();

    /// <summary>The options the help text was made from: the host's, then the program's own.</summary>
    public IReadOnlyList<CommandOption> Known { get; init; } = Table;

    /// <summary>The --help text for the host's options followed by <paramref name="more"/>.</summary>
    public static string Usage(IReadOnlyList<CommandOption>? more = null)
    {
        var all = Combine(more);
        var heads = all.Select(o => o.IsFlag ? o.Name : o.Name + " " + o.Value).ToList();
        var width = heads.Max(h => h.Length) + 2;
        var text = new StringBuilder("Options:\n");
        for (var i = 0; i < all.Count; i++)
        {
            var lines = all[i].Help.Split('\n');
            text.Append("  ").Append(heads[i].PadRight(width)).Append(lines[0]).Append('\n');
            foreach (var line in lines.Skip(1)) text.Append(' ', width + 2).Append(line).Append('\n');
        }
        return text.ToString().TrimEnd('\n');
    }

    private static List<CommandOption> Combine(IReadOnlyList<CommandOption>? more) => Table.Concat(more ?? []).ToList();

    /// <summary>
    /// Reads the options (the host's and <paramref name="more"/>); on a mistake returns null and one line naming it
    /// (the caller exits with code 2).
    /// </summary>
    public static HostOptions? Parse(string[] args, out string? error, IReadOnlyList<CommandOption>? more = null)
    {
        error = null;
        var known = Combine(more);
        var given = new Dictionary<string, string>();
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i] == "-h" ? "--help" : args[i];
            if (known.FirstOrDefault(o => o.Name == arg) is not { } option)
                return Fail(out error, $"unknown option \"{args[i]}\" (--help lists the options)");
            var value = "";
            if (!option.IsFlag)
            {
                if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    return Fail(out error, $"{option.Name} needs a value: {option.Name} {option.Value}");
                value = args[++i];
                if (option.Check?.Invoke(value) is { } why) return Fail(out error, $"{option.Name} {why} (not \"{value}\")");
            }
            given[option.Name] = value;
        }

        int width = 1280, height = 720;
        if (given.TryGetValue("--size", out var size)) TryParseSize(size, out width, out height);
        double? after = given.TryGetValue("--after", out var s) ? double.Parse(s, CultureInfo.InvariantCulture) : null;
        given.TryGetValue("--screenshot", out var shot);
        if (after != null && shot == null) return Fail(out error, "--after needs --screenshot");
        InputReplay? replay = null;
        if (given.TryGetValue("--replay", out var file))
        {
            replay = InputReplay.Load(file, out var replayError);
            if (replay == null) return Fail(out error, replayError!);
        }
        var frames = given.TryGetValue("--frames-report", out var n) ? int.Parse(n, CultureInfo.InvariantCulture) : 0;

        return new HostOptions
        {
            Width = width,
            Height = height,
            Fullscreen = given.ContainsKey("--fullscreen"),
            ScreenshotFile = shot,
            ScreenshotAfter = after ?? 2,
            Replay = replay,
            FramesReport = frames,
            NoAudio = given.ContainsKey("--no-audio"),
            NoBrowser = given.ContainsKey("--no-browser"),
            ShowHelp = given.ContainsKey("--help"),
            ShowVersion = given.ContainsKey("--version"),
            More = given.Where(g => Table.All(o => o.Name != g.Key)).ToDictionary(g => g.Key, g => g.Value),
            Known = known,
        };
    }

    private static HostOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    private static string? CheckSize(string text) => TryParseSize(text, out _, out _)
        ? null
        : $"needs a size such as 1280x720, each side {MinSide} to {MaxSide} and at most {PictureLimits.MaxPixels} pixels in all (a window is at least {DesktopHost.MinWidth}x{DesktopHost.MinHeight}: a smaller size is enlarged)";

    private static string? CheckPng(string text) => text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? null : "needs a file name ending in .png";

    private static string? CheckSeconds(string text) => TryParseSeconds(text, out _) ? null : "needs a number of seconds, 0 or more";

    private static string? CheckFrames(string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) && frames > 0 ? null : "needs a number of frames, 1 or more";

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinSide and <= MaxSide && height is >= MinSide and <= MaxSide
            && PictureLimits.Refusal(width, height) == null;
    }

    internal static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && double.IsFinite(seconds);
}
