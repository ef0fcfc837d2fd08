/*
 * Runs the asked cars one after another in a single desktop window and prints what was measured.
 * Run keeps its own options, forwards the rest to the host and attaches log sinks; the host's
 * set-up callback then loads the game and adds a FramePlay component whose script is Play. Play
 * takes the list through one PlaythroughDriver and throws when a car fails. Frame figures arrive
 * as log lines during the run and are printed after the window loop returns. Bad arguments give
 * exit code 2, a failed playthrough or logged errors 1, and a nonzero code of the host is passed
 * on.
 */
using System.Diagnostics;
using System.Globalization;
using TinyGarage.Engine;
using TinyGarage.Engine.Raylib;
using TinyGarage.Playthrough;
using VantorProject;

namespace TinyGarage.FrameTime;

/// <summary>
/// Whole playthroughs in the desktop window, by the playthrough driver: from the main menu through the three stages to
/// the drive-off and back, for each car and layout asked. The desktop host times every frame (--frames-report); the
/// figures cover the whole run, painting included, the start-up frame apart. The pointer is the scene's event queue or,
/// with --pointer xdotool, real X input into the window; --shots DIR saves a screenshot at each stage.
/// </summary>
internal static class PlaythroughRun
{
    public static int Run(string resourcesRoot, IReadOnlyList<string> args)
    {
        var plays = new List<(Enumerators.Level Level, int Layout)>();
        var finger = FingerKind.Queued;
        string? shots = null;
        var hostArgs = new List<string> { "--frames-report", int.MaxValue.ToString(CultureInfo.InvariantCulture) };
        // An option that takes a value matches only if something follows it; a trailing --cars
        // falls to the default case and is left to the host's parser.
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--cars" when i + 1 < args.Count:
                    foreach (var item in args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries))
                    {
                        // An item without a colon gets layout 1, so CAR_4 is read as CAR_4:1.
                        if (!SecondStageShortcut.TryParse(item.Contains(':') ? item : item + ":1", out var level, out var layout))
                            return Fail($"--cars takes a list such as CAR_1:1,CAR_4:2; \"{item}\" is not a car and a layout");
                        plays.Add((level, layout));
                    }
                    break;
                case "--pointer" when i + 1 < args.Count:
                    if (args[++i] is not ("queued" or "xdotool")) return Fail("--pointer is queued or xdotool");
                    finger = args[i] == "xdotool" ? FingerKind.XdoTool : FingerKind.Queued;
                    break;
                case "--shots" when i + 1 < args.Count:
                    shots = args[++i];
                    Directory.CreateDirectory(shots);
                    break;
                default:
                    hostArgs.Add(args[i]);
                    break;
            }
        }
        if (plays.Count == 0) plays.Add((Enumerators.Level.CAR_1, 1));

        var options = HostOptions.Parse(hostArgs.ToArray(), out var error);
        if (options == null) return Fail(error ?? "bad host options");
        var store = GameComponents.CreateStore(resourcesRoot);
        var scene = new Scene(store);
        var reported = new List<string>();
        scene.Log.AddSink((level, text) =>
        {
            // The host's frame times come as log text: group 1 is the name, groups 2 to 5 the four
            // figures. They are reformatted by FrameStats.Line and held back, to be printed below
            // the summary line.
            if (level == LogLevel.Info && Window.ReportLine().Match(text) is { Success: true } m)
            {
                double V(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                reported.Add(FrameStats.Line(m.Groups[1].Value, V(2), V(3), V(4), V(5)));
            }
        });
        var errors = 0;
        // Counted with Interlocked so that errors logged from several threads at once are not
        // lost; a single one makes the exit code 1.
        scene.Log.AddSink((level, _) => { if (level == LogLevel.Error) Interlocked.Increment(ref errors); });

        FramePlay? host = null;
        var code = DesktopHost.Run(scene, options, s =>
        {
            GameComponents.LoadGame(s);
            host = s.CreateObject("Playthrough").AddComponent<FramePlay>();
            host.Finger = finger;
            // The window host maps window units (origin top-left) to render pixels (origin bottom-left); this is the reverse.
            host.ToWindow = p =>
            {
                float w = Raylib_cs.Raylib.GetScreenWidth(), h = Raylib_cs.Raylib.GetScreenHeight();
                float rw = s.Screen.Width, rh = s.Screen.Height;
                // In a 1280x720 window rendering at 2560x1440, the point (640, 1080) becomes x =
                // 640 * 1280 / 2560 = 320 and y = (1440 - 1080) * 720 / 1440 = 180.
                return new System.Numerics.Vector2(p.X * w / rw, (rh - p.Y) * h / rh);
            };
            host.Script = h => Play(h, plays, shots);
        });
        // Printed before the host's code is looked at, so the cause is shown whichever code is
        // returned.
        if (host?.Failure is { } failure) Console.Error.WriteLine($"the playthrough failed: {failure.Message}\n{failure.StackTrace}");
        if (code != 0) return code;
        if (host is not { Done: true, Failure: null }) return 1;
        Console.WriteLine($"{plays.Count} playthrough(s), window {scene.Screen.Width}x{scene.Screen.Height}, pointer {finger}, {errors} errors logged");
        foreach (var line in reported) Console.WriteLine(line);
        // Sorted so that percentiles can be picked by index: with 50 samples p50 is element 25 and
        // p99 is element 49 (49.5 cut down), the largest.
        var script = host.ScriptMs.Order().ToArray();
        if (script.Length > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"of update, the driver's own share: p50 {script[script.Length / 2]:0.000} ms  p99 {script[Math.Min(script.Length - 1, (int)(script.Length * 0.99))]:0.000} ms  max {script[^1]:0.000} ms"));
        foreach (var (frame, ms, label) in host.LongFrames)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"long frame {frame}: {ms:0} ms from the one before, after \"{label}\""));
        return errors == 0 ? 0 : 1;
    }

    private static void Play(IPlayHost host, List<(Enumerators.Level Level, int Layout)> plays, string? shots)
    {
        var play = new PlaythroughDriver(host);
        foreach (var (level, layout) in plays)
        {
            // Restarts for each car, so its first screenshot is numbered 01; the handler is set
            // anew each time to capture this car's level, layout and counter.
            var shot = 0;
            play.OnStage = stage =>
            {
                if (host is FramePlay frames) frames.Label = $"{Enumerators.Name(level)} {stage}";
                if (shots != null)
                {
                    var file = Path.Combine(shots, $"{Enumerators.Name(level)}_{layout}_{++shot:00}_{stage}.png");
                    if (!host.Shot(file)) Console.Error.WriteLine($"no screenshot {file}");
                }
            };
            var started = play.Seconds;
            var wall = Stopwatch.StartNew();
            PlaythroughResult result;
            try { result = play.Play(level, layout); }
            catch (PlaythroughException) when (shots != null)
            {
                // Reached only with --shots: the failing screen is saved and the same exception
                // goes on. Without a folder the filter lets it pass uncaught.
                host.Shot(Path.Combine(shots, $"{Enumerators.Name(level)}_{layout}_failed.png"));
                throw;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{Enumerators.Name(level)} layout {layout}: back in the garage after {play.Seconds - started:0.0} s of game time ({wall.Elapsed.TotalSeconds:0.0} s), " +
                $"the driving car {(result.DroveAsDesigned ? "wore the design" : "did NOT wear the design")}, {result.PaintedPixels} body pixels painted; RSS {Levels.StatusMb("VmRSS"):0} MB"));
            // Tested after the line is printed, so a failing car's figures are seen too. 300
            // painted pixels still fail, 301 pass; the throw skips the remaining cars.
            if (!result.DroveAsDesigned || result.PaintedPixels <= 300) throw new PlaythroughException($"{level}: the driving car did not show the paint");
        }
        play.Wait(0.5);
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine(message);
        return 2;
    }
}
