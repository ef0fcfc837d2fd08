using System.Diagnostics;
using System.Globalization;

namespace TinyGarage.Window.Tests;

/// <summary>
/// The steps of a child on the design stage, written down first and then played with real X pointer input from
/// xdotool into a <see cref="GameWindow"/> started with --design (straight to a car's design stage); screenshots of
/// the whole screen go into <see cref="Folder"/>.
/// </summary>
public sealed class DesignWindow
{
    private readonly List<Action<GameWindow>> _steps = new();
    private readonly Dictionary<string, string?> _environment;
    private readonly string _car;
    private readonly Dictionary<string, double> _grabSeconds = new();

    public DesignWindow(string car, string folder, IReadOnlyDictionary<string, string>? environment = null)
    {
        _car = car;
        Folder = folder;
        Directory.CreateDirectory(folder);
        // Each window keeps its photos in a folder of its own, so a test can wait for its own photo.
        _environment = (environment ?? new Dictionary<string, string>()).ToDictionary(e => e.Key, e => (string?)e.Value);
        _environment.TryAdd("XDG_PICTURES_DIR", Path.Combine(folder, "pictures"));
        Photos = Path.Combine(_environment["XDG_PICTURES_DIR"]!, "Tiny Garage");
    }

    public string Folder { get; }

    /// <summary>Where the game run by this window saves the photos of finished cars.</summary>
    public string Photos { get; }

    private DesignWindow Then(Action<GameWindow> step)
    {
        _steps.Add(step);
        return this;
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Waits at most the time, in steps of <paramref name="every"/> seconds, until a file of the pattern is in the folder.</summary>
    private static void WaitForFile(string folder, string pattern, double seconds, double every)
    {
        for (var i = 0; i < (int)(seconds / every); i++)
        {
            if (Directory.Exists(folder) && Directory.GetFiles(folder, pattern).Length > 0) return;
            Thread.Sleep(TimeSpan.FromSeconds(every));
        }
    }

    /// <summary>Waits until the finished car's photo is saved (at most <paramref name="seconds"/>) and its flash over
    /// the finish page has faded, so that a screenshot shows the page itself.</summary>
    public DesignWindow AfterPhoto(double seconds = 15)
    {
        Then(_ => WaitForFile(Photos, "*.png", seconds, 0.05));
        return Wait(1.2);
    }

    public DesignWindow Wait(double seconds) => Then(_ => Thread.Sleep(TimeSpan.FromSeconds(seconds)));

    public DesignWindow Tap(int x, int y) => Then(w => w.Xdo("mousemove", N(x), N(y), "sleep", "0.05", "mousedown", "1", "sleep", "0.08", "mouseup", "1"));

    /// <summary>Presses at the first point, moves through the line in steps a finger's pace apart, and lets go.</summary>
    public DesignWindow Rub(int x0, int y0, int x1, int y1, int steps = 20) => Then(w =>
    {
        w.Xdo("mousemove", N(x0), N(y0), "sleep", "0.05", "mousedown", "1");
        for (var i = 1; i <= steps; i++)
            w.Xdo("mousemove", N(x0 + (x1 - x0) * i / steps), N(y0 + (y1 - y0) * i / steps), "sleep", "0.03");
        w.Xdo("mouseup", "1");
    });

    /// <summary>Waits (at most <paramref name="seconds"/>) until a file matching the pattern exists, then after
    /// <paramref name="after"/> seconds takes a screenshot: for what shows only for a moment after something is written.</summary>
    public DesignWindow ShotWhenFile(string folder, string pattern, string name, double seconds, double after = 0) => Then(w =>
    {
        WaitForFile(folder, pattern, seconds, 0.02);
        if (after > 0) Thread.Sleep(TimeSpan.FromSeconds(after));
        // From the file seen to the screenshot done, for judging what the screenshot could show.
        var watch = Stopwatch.StartNew();
        w.Grab(Png(name));
        _grabSeconds[name] = watch.Elapsed.TotalSeconds;
    });

    /// <summary>Seconds from seeing the file to the end of the screenshot taken by <see cref="ShotWhenFile"/>.</summary>
    public double GrabSeconds(string name) => _grabSeconds[name];

    public DesignWindow Shot(string name) => Then(w => w.Grab(Png(name)));

    public string Png(string name) => Path.Combine(Folder, name);

    /// <summary>Starts the game, plays the steps from the moment its first frame is shown, ends it and returns its output.</summary>
    public string Run()
    {
        using var window = GameWindow.Start(new GameStart
        {
            Options = ["--no-audio", "--design", _car],
            Environment = _environment,
            WorkingDirectory = Folder,
        });
        foreach (var step in _steps) step(window);
        if (!window.HasExited) window.Quit(TimeSpan.FromSeconds(30));
        return window.Output;
    }
}
