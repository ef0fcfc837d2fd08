using System.Globalization;
using System.Text.RegularExpressions;
using TinyGarage.Engine;
using TinyGarage.Engine.Raylib;
using VantorProject;

namespace TinyGarage.FrameTime;

/// <summary>
/// The real app loop in a desktop window: the desktop host's own --frames-report times the frames (the scene step as
/// "update"; building and issuing the draw list as "draw", without the wait for the screen) and logs its figures. Those
/// lines are picked out of the log and printed again in this tool's layout.
/// </summary>
internal static partial class Window
{
    [GeneratedRegex(@"^(update|draw|work|own) p50 ([0-9.]+) p95 ([0-9.]+) p99 ([0-9.]+) max ([0-9.]+) ms$")]
    internal static partial Regex ReportLine();

    public static int Run(string resourcesRoot, int frames, IEnumerable<string> hostArgs)
    {
        var args = new List<string> { "--frames-report", frames.ToString(CultureInfo.InvariantCulture) };
        args.AddRange(hostArgs);
        var options = HostOptions.Parse(args.ToArray(), out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        var store = GameComponents.CreateStore(resourcesRoot);
        var scene = new Scene(store);
        var reported = new List<string>();
        scene.Log.AddSink((level, text) =>
        {
            if (level == LogLevel.Info && ReportLine().Match(text) is { Success: true } m)
            {
                double V(int g) => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
                reported.Add(FrameStats.Line(m.Groups[1].Value, V(2), V(3), V(4), V(5)));
            }
            else if (level == LogLevel.Info && text.StartsWith("cpu ", StringComparison.Ordinal)) reported.Add(text);
        });

        var code = DesktopHost.Run(scene, options, s =>
        {
            var template = s.Resources.LoadTemplate("Scenes/Game")
                ?? throw new InvalidOperationException("Resources/Scenes/Game.json is missing");
            s.LoadScene(template);
        });
        if (code != 0) return code;
        if (reported.Count == 0)
        {
            Console.Error.WriteLine("the desktop host printed no frame-time report (see its lines above)");
            return 1;
        }
        Console.WriteLine($"main menu, window {scene.Screen.Width}x{scene.Screen.Height}, {frames} frames " +
            "(the first runs the game's start-up)");
        foreach (var line in reported) Console.WriteLine(line);
        return 0;
    }
}
