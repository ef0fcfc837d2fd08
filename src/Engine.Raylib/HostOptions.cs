using System.Globalization;

namespace TinyGarage.Engine.Raylib;

/// <summary>The desktop host's command-line options: window size, screenshots, scripted input and a frame-time report.</summary>
public sealed class HostOptions
{
    public const string Usage =
        """
        Options:
          --size WxH              initial window size in screen units (default 1280x720, at least 800x600)
          --screenshot FILE.png   save a picture of the window, then quit
          --after SECONDS         when to take that picture, in real seconds after the first frame is shown
                                  (default 2); the replay's times count the same way
          --replay FILE           play scripted pointer input: lines of "<seconds> down|move|up <x> <y>",
                                  "<seconds> shot FILE.png", "<seconds> layout FILE.txt" (where every
                                  picture shown is on screen) or "<seconds> quit"; x and y are in a 1280x720
                                  picture of the screen, origin top-left; the mouse is ignored meanwhile
                                  (a script of only shot, layout and quit lines leaves the mouse working)
          --frames-report N       run N frames, then print the times of the scene step ("update") and of
                                  building and issuing the draw list ("draw", without the wait for the
                                  screen) as p50/p95/p99/max in ms, and quit
          --no-audio              do not open the sound device; the game runs silently
          --no-browser            write web addresses to the log instead of opening them
          --help                  show this text
        """;

    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;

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

    /// <summary>Reads the options; on a mistake returns null and a message naming it (the caller exits with code 2).</summary>
    public static HostOptions? Parse(string[] args, out string? error)
    {
        error = null;
        int width = 1280, height = 720, frames = 0;
        string? shot = null;
        double? after = null;
        InputReplay? replay = null;
        bool noAudio = false, noBrowser = false, help = false;

        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string? Value()
            {
                if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (arg)
            {
                case "--size":
                    if (Value() is not { } size || !TryParseSize(size, out width, out height))
                        return Fail(out error, "--size needs a size such as 1280x720 (each side 160 to 16384)");
                    break;
                case "--screenshot":
                    shot = Value();
                    if (shot == null || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, "--screenshot needs a file name ending in .png");
                    break;
                case "--after":
                    if (Value() is not { } s || !TryParseSeconds(s, out var a))
                        return Fail(out error, "--after needs a number of seconds, 0 or more");
                    after = a;
                    break;
                case "--replay":
                    if (Value() is not { } file) return Fail(out error, "--replay needs a file");
                    replay = InputReplay.Load(file, out var replayError);
                    if (replay == null) return Fail(out error, replayError!);
                    break;
                case "--frames-report":
                    if (Value() is not { } n || !int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames <= 0)
                        return Fail(out error, "--frames-report needs a number of frames, 1 or more");
                    break;
                case "--no-browser":
                    noBrowser = true;
                    break;
                case "--no-audio":
                    noAudio = true;
                    break;
                case "--help" or "-h":
                    help = true;
                    break;
                default:
                    return Fail(out error, $"unknown option \"{arg}\"\n{Usage}");
            }
        }
        if (after != null && shot == null) return Fail(out error, "--after needs --screenshot");

        return new HostOptions
        {
            Width = width,
            Height = height,
            ScreenshotFile = shot,
            ScreenshotAfter = after ?? 2,
            Replay = replay,
            FramesReport = frames,
            NoAudio = noAudio,
            NoBrowser = noBrowser,
            ShowHelp = help,
        };
    }

    private static HostOptions? Fail(out string? error, string message)
    {
        error = message;
        return null;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x', 'X');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 16384 && height is >= 160 and <= 16384;
    }

    internal static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds >= 0 && double.IsFinite(seconds);
}
