using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>A test that sends real X input: needs Xvfb (its own virtual screen per test) and xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    /// <param name="alsoNeeded">More programs the test needs (such as "import" to photograph the window).</param>
    public XInputFactAttribute(params string[] alsoNeeded)
    {
        if (HostSession.Missing(alsoNeeded) is { } tool) Skip = $"{tool} is not installed: the real-input window tests need Xvfb and xdotool{string.Concat(alsoNeeded.Select(t => ", " + t))}";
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
    public static string? Missing(params string[] alsoNeeded)
    {
        foreach (var tool in new[] { "Xvfb", "xdotool" }.Concat(alsoNeeded))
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

    /// <summary>
    /// A replay script that only looks, so the real mouse and keyboard stay in charge: a layout every half second into
    /// <paramref name="folder"/> (each announced by a "Layout FILE" line, which <see cref="WaitForLayout"/> reads), the
    /// given lines, and a quit after a minute in case the test never ends the game itself.
    /// </summary>
    public static string LookingScript(string folder, params string[] more)
    {
        Directory.CreateDirectory(folder);
        var lines = new List<string> { "# only looks: the real mouse and keyboard stay in charge" };
        for (var i = 1; i <= 2 * LookingSeconds; i++)
            lines.Add(string.Create(CultureInfo.InvariantCulture, $"{i * 0.5:0.0} layout {Path.Combine(folder, $"layout-{i:000}.txt")}"));
        lines.AddRange(more);
        lines.Add(string.Create(CultureInfo.InvariantCulture, $"{LookingSeconds + 1} quit"));
        var script = Path.Combine(folder, "look.replay");
        File.WriteAllLines(script, lines);
        return script;
    }

    /// <summary>How long a <see cref="LookingScript"/> keeps writing layouts, in seconds after the first frame.</summary>
    public const int LookingSeconds = 60;

    /// <summary>The file of the layout <see cref="WaitForLayout"/> read last, or null.</summary>
    public string? LastLayoutFile { get; private set; }

    /// <summary>
    /// Waits for the next layout the replay writes that satisfies the check (the game prints a line for each one it
    /// writes) and returns it; null if none did in time or the game ended. Lines read on the way are not waited for again.
    /// </summary>
    public ScreenLayout? WaitForLayout(Func<ScreenLayout, bool> check, TimeSpan timeout)
    {
        const string Announced = "Layout ";
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (_lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)))
            {
                if (!line.StartsWith(Announced, StringComparison.Ordinal)) continue;
                LastLayoutFile = line[Announced.Length..];
                var layout = ScreenLayout.Read(LastLayoutFile);
                if (check(layout)) return layout;
                continue;
            }
            if (_game.HasExited && _lines.Count == 0) break;
        }
        return null;
    }

    /// <summary>As <see cref="WaitForLayout"/>, for a layout that satisfies the check and in which the pictures whose path
    /// holds <paramref name="pathPart"/> stand where they stood in the layout before (they have stopped sliding in).</summary>
    public ScreenLayout? WaitForSettledLayout(string pathPart, Func<ScreenLayout, bool> check, TimeSpan timeout)
    {
        string? before = null;
        return WaitForLayout(l =>
        {
            var now = string.Join(";", l.Items.Where(i => i.Path.Contains(pathPart, StringComparison.Ordinal)).Select(i => $"{i.Left},{i.Top},{i.Right},{i.Bottom} {i.Path}"));
            var settled = now == before;
            before = now;
            return settled && check(l);
        }, timeout);
    }

    /// <summary>Whether a page takes taps in this layout: its pictures are shown and no tap guard covers them.</summary>
    public static bool TakesTaps(ScreenLayout layout, string page) => layout.Has(page) && !layout.Has("/InputGuard");

    /// <summary>Photographs the game's window with ImageMagick's import; false (and no file) if import is not installed
    /// or failed.</summary>
    public bool Shot(string file)
    {
        if (!OnPath("import")) return false;
        var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in new[] { "-window", WindowId, file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        return p.WaitForExit(30_000) && p.ExitCode == 0 && File.Exists(file);
    }

    /// <summary>Ends the game as a shutdown does (SIGTERM: the usual quit path) and returns its exit code.</summary>
    public int Quit(TimeSpan timeout)
    {
        using (var kill = Process.Start("kill", ["-TERM", ProcessId.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        return WaitForExit(timeout);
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
