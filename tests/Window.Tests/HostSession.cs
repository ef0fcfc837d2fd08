using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>A test that sends real X input: needs Xvfb (its own virtual screen per test) and xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        if (HostSession.Missing() is { } tool) Skip = $"{tool} is not installed: the real-input window tests need Xvfb and xdotool";
    }
}

/// <summary>
/// The game in a virtual X screen of a chosen size, driven by real X input through xdotool, as a mouse and a keyboard
/// would drive it: the window library and the raw X input both see the same events a person's would make.
/// </summary>
public sealed class HostSession : IDisposable
{
    private readonly Process _xvfb;
    private readonly Process _game;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _output = new();
    private readonly Stopwatch _sinceFirstFrame = new();

    private HostSession(Process xvfb, string display, Process game)
    {
        _xvfb = xvfb;
        Display = display;
        _game = game;
        game.OutputDataReceived += (_, e) => Take(e.Data);
        game.ErrorDataReceived += (_, e) => Take(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
    }

    public string Display { get; }

    /// <summary>The X window of the game, found once the game has shown its first frame.</summary>
    public string WindowId { get; private set; } = "";

    /// <summary>Everything the game printed so far.</summary>
    public string Output
    {
        get { lock (_output) return string.Join("\n", _output); }
    }

    /// <summary>The first of the tools this needs that is not installed, or null.</summary>
    public static string? Missing()
    {
        foreach (var tool in new[] { "Xvfb", "xdotool" })
            if (!OnPath(tool)) return tool;
        return null;
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>
    /// Starts a virtual screen of the given size and the game in it with the given options, and waits until the game
    /// has shown its first frame (the clock of --after and of the replay's times starts there).
    /// </summary>
    public static HostSession Start(int screenWidth, int screenHeight, params string[] options) => Start(screenWidth, screenHeight, null, options);

    /// <summary>As <see cref="Start(int, int, string[])"/>, with more environment variables for the game.</summary>
    public static HostSession Start(int screenWidth, int screenHeight, IReadOnlyDictionary<string, string>? environment, params string[] options) =>
        StartProgram(GameWindow.AppDll, screenWidth, screenHeight, environment, options);

    /// <summary>As <see cref="Start(int, int, IReadOnlyDictionary{string, string}?, string[])"/> for another program over the
    /// game's desktop host (such as the frame-time runner), given by its dll.</summary>
    public static HostSession StartProgram(string dll, int screenWidth, int screenHeight, IReadOnlyDictionary<string, string>? environment, params string[] options)
    {
        var (xvfb, display) = VirtualScreen.Start(screenWidth, screenHeight);

        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        psi.Environment["DISPLAY"] = display;
        foreach (var (key, value) in environment ?? new Dictionary<string, string>()) psi.Environment[key] = value;
        psi.ArgumentList.Add(dll);
        foreach (var o in options) psi.ArgumentList.Add(o);
        GameWindow.KeepOutOfUserFolders(psi);
        var session = new HostSession(xvfb, display, Process.Start(psi)!);
        session.WaitFor("First frame shown", TimeSpan.FromSeconds(60));
        session._sinceFirstFrame.Start();
        session.WindowId = session.Xdo("search", "--name", "^Tiny Garage$").Split('\n')[0].Trim();
        return session;
    }

    private void Take(string? line)
    {
        if (line == null) return;
        lock (_output) _output.Add(line);
        _lines.Add(line);
    }

    /// <summary>Waits for a line of the game's output containing the text; fails the test with the output if none came.</summary>
    public string WaitFor(string fragment, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (_lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)) && line.Contains(fragment, StringComparison.Ordinal)) return line;
            if (_game.HasExited && _lines.Count == 0) break;
        }
        throw new Xunit.Sdk.XunitException($"the game never printed \"{fragment}\"; it printed:\n{Output}");
    }

    /// <summary>Waits until this many seconds have passed since the first frame was shown.</summary>
    public void At(double seconds)
    {
        var wait = TimeSpan.FromSeconds(seconds) - _sinceFirstFrame.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }

    /// <summary>Runs xdotool against this screen and returns what it printed.</summary>
    public string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEnd();
        var stderr = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {stderr}");
        return stdout;
    }

    /// <summary>Moves the mouse to a point of the window (pixels, origin top-left).</summary>
    public void MoveTo(int x, int y) => Xdo("mousemove", "--window", WindowId, x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));

    /// <summary>A click as a hand makes it: the button held for a tenth of a second, over several frames.</summary>
    public void Click(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(100);
        Xdo("mousedown", "1", "sleep", "0.1", "mouseup", "1");
    }

    /// <summary>A click whose press and release go out together, so both fall between two frames.</summary>
    public void QuickClick(int x, int y)
    {
        MoveTo(x, y);
        Thread.Sleep(100);
        Xdo("mousedown", "1", "mouseup", "1");
    }

    /// <summary>A key pressed and released at once.</summary>
    public void QuickKey(string key) => Xdo("keydown", key, "keyup", key);

    /// <summary>The game's process number (the game runs in the process started).</summary>
    public int ProcessId => _game.Id;

    /// <summary>Ends the virtual screen under the game, as a stopped X server or an ended session does.</summary>
    public void StopScreen()
    {
        _xvfb.Kill();
        _xvfb.WaitForExit();
    }

    /// <summary>Whether the game has ended.</summary>
    public bool HasExited => _game.HasExited;

    /// <summary>Waits for the game to end and returns its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_game.WaitForExit(timeout))
        {
            _game.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish in time:\n" + Output);
        }
        _game.WaitForExit();
        return _game.ExitCode;
    }

    public void Dispose()
    {
        try { if (!_game.HasExited) _game.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        try { if (!_xvfb.HasExited) _xvfb.Kill(); }
        catch (InvalidOperationException) { }
        _game.Dispose();
        _xvfb.Dispose();
    }
}

/// <summary>A layout file written by the game's replay ("layout" line): the screen rectangles of the pictures shown.</summary>
public sealed record ScreenLayout(int Width, int Height, IReadOnlyList<(string Path, int Left, int Top, int Right, int Bottom)> Items)
{
    public static ScreenLayout Read(string file)
    {
        var lines = File.ReadAllLines(file);
        var head = lines[0].Split(' ');
        var items = new List<(string, int, int, int, int)>();
        foreach (var line in lines.Skip(1))
        {
            var p = line.Split(' ', 6);
            items.Add((p[5], Int(p[0]), Int(p[1]), Int(p[2]), Int(p[3])));
        }
        return new ScreenLayout(Int(head[1]), Int(head[2]), items);
    }

    private static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);

    public bool Has(string pathPart) => Items.Any(i => i.Path.Contains(pathPart, StringComparison.Ordinal));

    /// <summary>Whether the rectangle lies wholly on the screen.</summary>
    public bool OnScreen((string Path, int Left, int Top, int Right, int Bottom) item) =>
        item.Left >= 0 && item.Top >= 0 && item.Right <= Width && item.Bottom <= Height && item.Right > item.Left && item.Bottom > item.Top;
}
