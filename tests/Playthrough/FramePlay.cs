using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using TinyGarage.Engine;

namespace TinyGarage.Playthrough;

/// <summary>How the player's finger reaches a game in a window.</summary>
public enum FingerKind
{
    /// <summary>Pointer actions go into the scene's event queue, as the host's own pointer puts them.</summary>
    Queued,

    /// <summary>Real X pointer input into the window through xdotool, as a mouse gives it.</summary>
    XdoTool,
}

/// <summary>
/// A player's host inside a running window: a component whose frames hand control to a script on a thread of its own.
/// Only one of the two runs at a time: the frame waits while the script acts, and the script waits while frames run,
/// so the script reads and drives the scene as if it stepped the frames itself. Real X input (xdotool) and screenshots
/// (ImageMagick's import) are sent with the frames running, so the game sees them come as a person's would.
/// </summary>
public sealed class FramePlay : Component, IPlayHost
{
    private readonly SemaphoreSlim _toScript = new(0);
    private readonly SemaphoreSlim _toFrame = new(0);
    private volatile bool _detached;
    private volatile bool _done;
    private Thread? _thread;
    private string? _window;

    /// <summary>The script, given this host; it runs from the first frame on.</summary>
    public Action<IPlayHost>? Script { get; set; }
    public FingerKind Finger { get; set; }
    public bool Done => _done;
    public Exception? Failure { get; private set; }
    public Vector2 PointerPosition { get; private set; }

    /// <summary>For real X input: a scene screen point (render pixels, origin bottom-left) to a window point (the
    /// window's own units, origin top-left), as the window host maps them the other way.</summary>
    public Func<Vector2, Vector2>? ToWindow { get; set; }

    /// <summary>Per frame, the milliseconds the script held the frame (its share of the frame's update time).</summary>
    public List<double> ScriptMs { get; } = new();

    /// <summary>What the script is doing, for the list of long frames.</summary>
    public string Label { get; set; } = "";

    /// <summary>Frames that took over 100 ms from the one before (update, draw and the wait for the screen), with the
    /// label of the moment; the first frame is left out.</summary>
    public List<(int Frame, double Ms, string Label)> LongFrames { get; } = new();

    private long _lastUpdate;
    private int _frame;

    Scene IPlayHost.Scene => Scene;

    protected override void Update()
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastUpdate != 0 && Stopwatch.GetElapsedTime(_lastUpdate, now).TotalMilliseconds is var ms && ms > 100) LongFrames.Add((_frame, ms, Label));
        _lastUpdate = now;
        _frame++;
        if (_done || _detached || Script == null) return;
        if (_thread == null)
        {
            _thread = new Thread(RunScript) { IsBackground = true, Name = "playthrough" };
            _thread.Start();
        }
        var start = Stopwatch.GetTimestamp();
        _toScript.Release();
        _toFrame.Wait();
        ScriptMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        if (_done) Scene.Application.Quit();
    }

    private void RunScript()
    {
        _toScript.Wait();
        try { Script!(this); }
        catch (Exception e) { Failure = e; }
        _done = true;
        _toFrame.Release();
    }

    public void Step()
    {
        _toFrame.Release();
        _toScript.Wait();
    }

    /// <summary>Does something outside the scene while frames run on, then waits for the next frame.</summary>
    private void Detached(Action action)
    {
        _detached = true;
        _toFrame.Release();
        try { action(); }
        finally
        {
            _detached = false;
            _toScript.Wait();
        }
    }

    public void PressAt(Vector2 screen) => Pointer(screen, "mousedown", PointerAction.Down);
    public void MoveTo(Vector2 screen) => Pointer(screen, null, PointerAction.Move);
    public void Release() => Pointer(PointerPosition, "mouseup", PointerAction.Up);

    private void Pointer(Vector2 screen, string? button, PointerAction action)
    {
        PointerPosition = screen;
        if (Finger == FingerKind.Queued)
        {
            Scene.Events.Enqueue(new PointerInput(action, screen));
            Step();
            return;
        }
        var at = (ToWindow ?? throw new InvalidOperationException("real X input needs the window's mapping (ToWindow)"))(screen);
        var x = ((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture);
        var y = ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture);
        // As a mouse does: it gets there first, and a frame later the button goes down or up. The X events reach the
        // game in the next frame's input.
        Detached(() =>
        {
            _window ??= Run("xdotool", "search", "--name", "^Tiny Garage$").Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault()
                ?? throw new InvalidOperationException("xdotool found no window named Tiny Garage");
            Run("xdotool", "mousemove", "--window", _window, x, y);
        });
        Step();
        if (button == null) return;
        Detached(() => Run("xdotool", button, "1"));
        Step();
    }

    public bool Shot(string file)
    {
        var ok = false;
        Detached(() =>
        {
            try
            {
                Run("import", "-window", "root", file);
                ok = File.Exists(file);
            }
            catch (InvalidOperationException) { ok = false; }
        });
        return ok;
    }

    private static string Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{file} did not start");
        var stdout = p.StandardOutput.ReadToEnd();
        var stderr = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new InvalidOperationException($"{file} {string.Join(' ', args)} did not finish"); }
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} {string.Join(' ', args)} failed: {stderr.Trim()}");
        return stdout;
    }
}
