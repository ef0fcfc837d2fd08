using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using SkiaSharp;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>How a window test starts the game (or another program over the game's desktop host).</summary>
public sealed record GameStart
{
    /// <summary>The program's command line after its dll.</summary>
    public IReadOnlyList<string> Options { get; init; } = [];

    /// <summary>More environment variables for the program; a null value removes the variable.</summary>
    public IReadOnlyDictionary<string, string?>? Environment { get; init; }

    /// <summary>The size of the virtual screen the program gets to itself; null for no display at all.</summary>
    public (int Width, int Height)? Screen { get; init; } = (1280, 720);

    /// <summary>The dll run with dotnet: the game unless another is given.</summary>
    public string Program { get; init; } = GameWindow.AppDll;

    /// <summary>A command that runs dotnet for the program (such as setpriv as another user); empty to run it directly.</summary>
    public IReadOnlyList<string> RunAs { get; init; } = [];

    public string? WorkingDirectory { get; init; }

    /// <summary>Whether <see cref="GameWindow.Start(GameStart)"/> waits for the first frame and finds the window (the
    /// clock of --after, of a replay's times and of <see cref="GameWindow.At"/> starts there).</summary>
    public bool FirstFrame { get; init; } = true;
}

/// <summary>
/// The real program started by a window test: on a virtual X screen of its own (Xvfb, of the size asked), so that tests
/// running side by side never see each other's windows; with a settings folder of its own inside the test run's temporary
/// user folders; its output read line by line as it comes; driven by real X input (xdotool) as a mouse and a keyboard
/// would drive it, and photographed with ImageMagick's import. Disposing ends the program and its screen.
/// </summary>
public sealed class GameWindow : IDisposable
{
    private readonly Process? _xvfb;
    private readonly Process _game;
    private readonly BlockingCollection<string> _lines = new();
    private readonly List<string> _output = new();
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly Task _pumps;
    private readonly Stopwatch _sinceFirstFrame = new();

    private GameWindow(Process? xvfb, string? display, Process game)
    {
        _xvfb = xvfb;
        Display = display ?? "";
        _game = game;
        _pumps = Task.WhenAll(Pump(game.StandardOutput, _stdout), Pump(game.StandardError, _stderr));
    }

    // ----- the programs the tests need -----

    /// <summary>The first of the programs that is not installed (Xvfb always, and those given), or null.</summary>
    public static string? Missing(params string[] alsoNeeded)
    {
        if (OperatingSystem.IsWindows()) return "Xvfb";
        foreach (var tool in new[] { "Xvfb" }.Concat(alsoNeeded))
            if (!OnPath(tool)) return tool;
        return null;
    }

    private static bool OnPath(string tool) =>
        (System.Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    // ----- where the programs are -----

    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TinyGarage.slnx"))) return dir.FullName;
            throw new InvalidOperationException("cannot find the repository above " + AppContext.BaseDirectory);
        }
    }

    private static string Configuration => AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";

    public static string AppDll => Path.Combine(RepoRoot, "src", "App", "bin", Configuration, "net10.0", "TinyGarage.dll");

    /// <summary>The frame-time runner, a program over the game's desktop host.</summary>
    public static string FrameTimeDll => Path.Combine(RepoRoot, "bench", "FrameTime", "bin", Configuration, "net10.0", "TinyGarage.FrameTime.dll");

    // ----- starting and ending -----

    /// <summary>Starts the game on a virtual screen of the given size with the options, once its first frame is shown.</summary>
    public static GameWindow Start(int screenWidth, int screenHeight, params string[] options) => Start(screenWidth, screenHeight, null, options);

    /// <summary>As <see cref="Start(int, int, string[])"/>, with more environment variables for the game.</summary>
    public static GameWindow Start(int screenWidth, int screenHeight, IReadOnlyDictionary<string, string>? environment, params string[] options) =>
        Start(new GameStart { Screen = (screenWidth, screenHeight), Environment = Nullable(environment), Options = options });

    public static GameWindow Start(GameStart start)
    {
        Process? xvfb = null;
        string? display = null;
        if (start.Screen is var (width, height)) (xvfb, display) = StartScreen(width, height);
        GameWindow game;
        try { game = new GameWindow(xvfb, display, Process.Start(StartInfo(start, display))!); }
        catch
        {
            if (xvfb != null) StopQuietly(xvfb);
            xvfb?.Dispose();
            throw;
        }
        // Nothing is typed into the program: a read of its input ends at once.
        game._game.StandardInput.Close();
        if (!start.FirstFrame) return game;
        try
        {
            game.WaitFor("First frame shown", TimeSpan.FromSeconds(60));
            game._sinceFirstFrame.Start();
            game.WindowId = game.Xdo("search", "--name", "^Tiny Garage$").Split('\n')[0].Trim();
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private static ProcessStartInfo StartInfo(GameStart start, string? display)
    {
        var psi = new ProcessStartInfo(start.RunAs.Count > 0 ? start.RunAs[0] : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            WorkingDirectory = start.WorkingDirectory ?? Path.GetTempPath(),
        };
        foreach (var a in start.RunAs.Skip(1)) psi.ArgumentList.Add(a);
        if (start.RunAs.Count > 0) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(start.Program);
        foreach (var o in start.Options) psi.ArgumentList.Add(o);
        if (display != null) psi.Environment["DISPLAY"] = display;
        else
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        foreach (var (key, value) in start.Environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(key);
            else psi.Environment[key] = value;
        }
        KeepOutOfUserFolders(psi);
        return psi;
    }

    /// <summary>Runs the game on a 1280x720 virtual screen of its own until it ends (two minutes at the most) and
    /// returns its exit code and everything it printed.</summary>
    public static (int Code, string Output) Run(params string[] options) => Run(new GameStart { Options = options, FirstFrame = false }, TimeSpan.FromMinutes(2));

    /// <summary>As <see cref="Run(string[])"/>, with more environment variables for the game, for at most a minute.</summary>
    public static (int Code, string Output) Run(IReadOnlyDictionary<string, string> environment, params string[] options) =>
        Run(new GameStart { Options = options, Environment = Nullable(environment), FirstFrame = false }, TimeSpan.FromMinutes(1));

    /// <summary>Runs the program until it ends; a <see cref="TimeoutException"/> with its output if it did not in time.</summary>
    public static (int Code, string Output) Run(GameStart start, TimeSpan timeout)
    {
        using var game = Start(start with { FirstFrame = false });
        var code = game.WaitForExit(timeout);
        return (code, game.Output);
    }

    private static Dictionary<string, string?>? Nullable(IReadOnlyDictionary<string, string>? environment) =>
        environment?.ToDictionary(e => e.Key, e => (string?)e.Value);

    /// <summary>
    /// Gives the program a settings folder of its own (unless the test chose one) and no system-wide defaults, so that
    /// a setting one run changes (F11, the panel) never reaches another run.
    /// </summary>
    private static void KeepOutOfUserFolders(ProcessStartInfo psi)
    {
        var inherited = System.Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!psi.Environment.TryGetValue("XDG_CONFIG_HOME", out var chosen) || chosen == inherited)
            psi.Environment["XDG_CONFIG_HOME"] = Directory.CreateDirectory(Path.Combine(TinyGarage.Testing.TestFolders.Root, "game-config", Guid.NewGuid().ToString("N")[..8])).FullName;
        if (!psi.Environment.ContainsKey(SystemSettingsVariable)) psi.Environment[SystemSettingsVariable] = Path.Combine(psi.Environment["XDG_CONFIG_HOME"]!, "no-system-settings.json");
    }

    /// <summary>The environment variable that points the game at another system-wide settings file.</summary>
    public const string SystemSettingsVariable = "TINYGARAGE_SYSTEM_SETTINGS";

    /// <summary>A virtual X screen: Xvfb picks a free display and says which once it takes connections.</summary>
    private static (Process Xvfb, string Display) StartScreen(int width, int height)
    {
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" },
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLine();
        if (number == null || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            StopQuietly(xvfb);
            xvfb.Dispose();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return (xvfb, ":" + number);
    }

    private static void StopQuietly(Process p)
    {
        try
        {
            if (!p.HasExited) p.Kill(entireProcessTree: true);
            p.WaitForExit(5000);
        }
        catch (InvalidOperationException) { }
    }

    /// <summary>Ends the game as a shutdown does (SIGTERM: the usual quit path) and returns its exit code.</summary>
    public int Quit(TimeSpan timeout)
    {
        using (var kill = Process.Start("kill", ["-TERM", ProcessId.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
        return WaitForExit(timeout);
    }

    /// <summary>The game's process number (the game runs in the process started).</summary>
    public int ProcessId => _game.Id;

    /// <summary>Ends the virtual screen under the game, as a stopped X server or an ended session does.</summary>
    public void StopScreen()
    {
        _xvfb?.Kill();
        _xvfb?.WaitForExit();
    }

    /// <summary>Whether the game has ended.</summary>
    public bool HasExited => _game.HasExited;

    /// <summary>Waits up to the timeout for the game to end; whether it did (then <see cref="ExitCode"/> is its code and
    /// all it printed has been read).</summary>
    public bool Exited(TimeSpan timeout)
    {
        if (!_game.WaitForExit(timeout)) return false;
        _game.WaitForExit();
        _pumps.Wait(TimeSpan.FromSeconds(10));
        return true;
    }

    public int ExitCode => _game.ExitCode;

    /// <summary>Waits for the game to end and returns its exit code; stops it and fails with its output if it did not.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!Exited(timeout))
        {
            StopQuietly(_game);
            throw new TimeoutException($"the game did not finish within {timeout.TotalSeconds:0} s:\n" + Output);
        }
        return _game.ExitCode;
    }

    public void Dispose()
    {
        StopQuietly(_game);
        if (_xvfb != null) StopQuietly(_xvfb);
        _pumps.Wait(TimeSpan.FromSeconds(5));
        _game.Dispose();
        _xvfb?.Dispose();
    }

    // ----- what it printed -----

    /// <summary>Reads a stream of the program as it comes: whole, and line by line into the output.</summary>
    private async Task Pump(StreamReader reader, StringBuilder whole)
    {
        var buffer = new char[4096];
        var line = new StringBuilder();
        int n;
        while ((n = await reader.ReadAsync(buffer).ConfigureAwait(false)) > 0)
        {
            lock (whole) whole.Append(buffer, 0, n);
            for (var i = 0; i < n; i++)
            {
                if (buffer[i] == '\n')
                {
                    Take(line.ToString().TrimEnd('\r'));
                    line.Clear();
                }
                else line.Append(buffer[i]);
            }
        }
        if (line.Length > 0) Take(line.ToString());
    }

    private void Take(string line)
    {
        lock (_output) _output.Add(line);
        _lines.Add(line);
    }

    /// <summary>Everything the game printed so far, its output and its errors as they came.</summary>
    public string Output
    {
        get { lock (_output) return string.Join("\n", _output); }
    }

    /// <summary>The game's standard output as it printed it, to the character.</summary>
    public string StandardOutput
    {
        get { lock (_stdout) return _stdout.ToString(); }
    }

    /// <summary>The game's standard error as it printed it, to the character.</summary>
    public string StandardError
    {
        get { lock (_stderr) return _stderr.ToString(); }
    }

    private bool AllRead => _pumps.IsCompleted && _lines.Count == 0;

    /// <summary>Waits for a line of the game's output containing the text; fails the test with the output if none came.</summary>
    public string WaitFor(string fragment, TimeSpan timeout)
    {
        var end = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < end)
        {
            if (_lines.TryTake(out var line, TimeSpan.FromMilliseconds(100)) && line.Contains(fragment, StringComparison.Ordinal)) return line;
            if (AllRead) break;
        }
        throw new Xunit.Sdk.XunitException($"the game never printed \"{fragment}\"; it printed:\n{Output}");
    }

    // ----- layouts the game writes -----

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
            if (AllRead) break;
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

    // ----- the screen -----

    /// <summary>The X display of the game's screen.</summary>
    public string Display { get; }

    /// <summary>The X window of the game, found once the game has shown its first frame.</summary>
    public string WindowId { get; private set; } = "";

    /// <summary>Waits until this many seconds have passed since the first frame was shown.</summary>
    public void At(double seconds)
    {
        var wait = TimeSpan.FromSeconds(seconds) - _sinceFirstFrame.Elapsed;
        if (wait > TimeSpan.Zero) Thread.Sleep(wait);
    }

    /// <summary>Photographs the game's window into the file; false (and no file) if import is not installed or failed.</summary>
    public bool ShotWindow(string file) => Import(file, "-window", WindowId);

    /// <summary>Photographs the whole screen into the file; false (and no file) if import is not installed or failed.</summary>
    public bool Grab(string file) => Import(file, "-window", "root");

    /// <summary>A photograph of the whole screen (the window fills it) in a temporary file, origin top-left.</summary>
    public string Shot(string name)
    {
        var file = TempFile(name);
        Grab(file);
        return file;
    }

    /// <summary>Photographs the screen until the picture satisfies the check; false if it never did in time.</summary>
    public bool WaitFor(Func<string, bool> check, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (_game.HasExited) return false;
            var shot = Shot("wait.png");
            var ok = File.Exists(shot) && check(shot);
            File.Delete(shot);
            if (ok) return true;
            Thread.Sleep(300);
        }
        return false;
    }

    private bool Import(string file, params string[] what)
    {
        if (!OnPath("import")) return false;
        var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in what.Append(file)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        var ended = p.WaitForExit(30_000);
        if (!ended) StopQuietly(p);
        _ = stdout.Result + stderr.Result;
        return ended && p.ExitCode == 0 && File.Exists(file);
    }

    /// <summary>The colour of a pixel of a PNG, origin top-left as a person reads a screenshot.</summary>
    public static SKColor Pixel(string png, int x, int y)
    {
        using var bitmap = SKBitmap.Decode(png) ?? throw new InvalidOperationException($"{png} is not a PNG");
        return bitmap.GetPixel(x, y);
    }

    /// <summary>Mean absolute difference of two screenshots over a rectangle, 0..255.</summary>
    public static double Difference(string a, string b, SKRectI area)
    {
        using var ba = SKBitmap.Decode(a);
        using var bb = SKBitmap.Decode(b);
        double sum = 0;
        var n = 0;
        for (var y = area.Top; y < area.Bottom; y += 4)
            for (var x = area.Left; x < area.Right; x += 4)
            {
                var p = ba.GetPixel(x, y);
                var q = bb.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                n += 3;
            }
        return sum / n;
    }

    public static string TempFile(string name) => Path.Combine(Path.GetTempPath(), "tinygarage-window-" + Guid.NewGuid().ToString("N")[..8] + "-" + name);

    // ----- real X input -----

    /// <summary>Runs xdotool against this screen and returns what it printed.</summary>
    public string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = Display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            StopQuietly(p);
            throw new TimeoutException("xdotool " + string.Join(' ', args));
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {stderr.Result}");
        return stdout.Result;
    }

    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Moves the mouse to a point of the window (pixels, origin top-left).</summary>
    public void MoveTo(int x, int y) => Xdo("mousemove", "--window", WindowId, I(x), I(y));

    public void Down() => Xdo("mousedown", "1");
    public void Up() => Xdo("mouseup", "1");

    /// <summary>A tap: the button pressed where the mouse is moved and let go after 80 ms.</summary>
    public void Tap(int x, int y)
    {
        MoveTo(x, y);
        Down();
        Thread.Sleep(80);
        Up();
    }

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

    /// <summary>Moves with the button held, in small steps over a fraction of a second, as a hand does.</summary>
    public void Glide((int X, int Y) from, (int X, int Y) to, int steps = 12)
    {
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
            Thread.Sleep(25);
        }
    }

    /// <summary>Presses at one point (a tool's slot) and glides to another with the button held.</summary>
    public void Carry((int X, int Y) from, (int X, int Y) to, int steps = 12)
    {
        MoveTo(from.X, from.Y);
        Down();
        Glide(from, to, steps);
    }

    /// <summary>A key pressed and released at once.</summary>
    public void QuickKey(string key) => Xdo("keydown", key, "keyup", key);
}
