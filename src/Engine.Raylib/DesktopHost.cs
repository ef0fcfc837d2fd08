using System.Diagnostics;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Runs a scene in a desktop window with raylib: the only code that calls raylib, always on the main thread.
/// </summary>
/// <remarks>
/// A frame: raylib's log lines are moved into the scene log; a closed window or a quit request ends the run (the quit
/// notice goes out once); F11 switches fullscreen; focus and minimising become pause notices; the screen size is set
/// to the render size in pixels; scripted or live pointer input is queued; without a sound device the playing clips
/// move on silently; the scene steps by the real frame time; the audio stream is refilled; the draw list is built and
/// drawn; due screenshots are saved before the buffers swap. Escape does nothing: children press keys.
/// </remarks>
public sealed class DesktopHost
{
    public const string Title = "Tiny Garage";

    // A longer stall (loading, a dragged window) counts as this much, so the game does not jump ahead.
    private const float MaxFrameSeconds = 0.25f;

    private readonly Scene _scene;
    private readonly HostOptions _options;
    private readonly DrawList _list = new();
    private readonly RlPointer _pointer = new();
    private readonly FrameTimes _updateTimes = new("update");
    private readonly FrameTimes _drawTimes = new("draw");
    private readonly List<string> _dueShots = new();
    private HostLog _log = null!;
    private RlRenderer? _renderer;
    private RlAudio? _audio;
    private double _clock;
    private float _shotSeconds;
    private long _frames;
    private bool _screenshotQueued;
    private bool _quitNotified;

    private DesktopHost(Scene scene, HostOptions options)
    {
        _scene = scene;
        _options = options;
    }

    /// <summary>Reads the command line and runs; a bad command line prints why and returns 2 before any window opens.</summary>
    public static int Run(Scene scene, string[] args, Action<Scene>? onStart = null)
    {
        var options = HostOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        return Run(scene, options, onStart);
    }

    /// <summary>
    /// Opens the window, calls <paramref name="onStart"/> (after the window and the raster scale are set, so the game
    /// loads its content there), runs frames until the window closes or the game quits, and returns the exit code:
    /// 0 after a normal quit, 1 if the window could not open or the game failed to start.
    /// </summary>
    public static int Run(Scene scene, HostOptions options, Action<Scene>? onStart = null)
    {
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        return new DesktopHost(scene, options).RunWindow(onStart);
    }

    private int RunWindow(Action<Scene>? onStart)
    {
        using var log = HostLog.Attach(_scene.Log, HostLog.DefaultFile);
        _log = log;
        HostLog.CaptureRaylib();
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.HighDpiWindow | Raylib_cs.ConfigFlags.VSyncHint
            | Raylib_cs.ConfigFlags.Msaa4xHint);
        RL.InitWindow(_options.Width, _options.Height, Title);
        log.DrainRaylib();
        if (!RL.IsWindowReady())
        {
            _scene.Log.Error("The window could not be opened");
            return 1;
        }
        try
        {
            RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
            RL.SetWindowMinSize(320, 180);
            var refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
            RL.SetTargetFPS(refresh > 0 ? refresh : 60);
            var (width, height) = UpdateScreen();
            _scene.Resources.RasterScale = MathF.Max(1f, height / 720f);
            _scene.Resources.RasterCacheFolder ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "TinyGarage", "raster-cache");
            if (_options.NoBrowser) _scene.Application.UrlLauncher = uri => { _scene.Log.Info($"Would open {uri.AbsoluteUri}"); return true; };
            _scene.Application.UrlLauncher ??= ApplicationServices.LaunchWithSystemOpener;
            _scene.Log.Info($"Window {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, drawing {width}x{height} pixels; log in {log.FilePath ?? "the console only"}");
            _renderer = new RlRenderer(_scene.Log);
            _audio = RlAudio.Open(_scene.Log, !_options.NoAudio);

            if (onStart != null)
            {
                try { onStart(_scene); }
                catch (Exception e)
                {
                    _scene.Log.Error($"The game could not start: {e}");
                    return 1;
                }
            }

            try { RunFrames(); }
            catch (Exception e)
            {
                _scene.Log.Error($"The game stopped: {e}");
                return 1;
            }
            NotifyQuitting();
            if (_options.FramesReport > 0)
            {
                _scene.Log.Info(_updateTimes.FirstReport());
                _scene.Log.Info(_updateTimes.Report());
                _scene.Log.Info(_drawTimes.Report());
            }
            return 0;
        }
        finally
        {
            _audio?.Dispose();
            _renderer?.Dispose();
            RL.CloseWindow();
        }
    }

    private static readonly TimeSpan WarmUpBudget = TimeSpan.FromMilliseconds(6);

    private void RunFrames()
    {
        while (true)
        {
            _log.DrainRaylib();
            if (RL.WindowShouldClose() || _scene.Application.QuitRequested) return;
            if (RL.IsKeyPressed(Raylib_cs.KeyboardKey.F11)) ToggleFullscreen();

            var minimized = RL.IsWindowMinimized();
            _scene.Application.NotifyPause(_scene, minimized || !RL.IsWindowFocused());

            // Saving a screenshot is slow; the game should not see that time pass.
            var dt = Math.Clamp(RL.GetFrameTime() - _shotSeconds, 0f, MaxFrameSeconds);
            _shotSeconds = 0;
            _clock += dt;
            var (width, height) = UpdateScreen();
            // A running script owns the pointer, so a stray mouse cannot spoil it.
            if (_options.Replay is { Finished: false } replay) PlayScript(replay, width, height);
            else _pointer.Poll(_scene.Events, width, height);
            if (_options.ScreenshotFile is { } shot && !_screenshotQueued && _clock >= _options.ScreenshotAfter)
            {
                _screenshotQueued = true;
                _dueShots.Add(shot);
                _scene.Application.Quit();
            }

            _audio!.AdvanceIfSilent(_scene.Audio, dt);
            var t0 = Stopwatch.GetTimestamp();
            _scene.Step(dt);
            var t1 = Stopwatch.GetTimestamp();
            _updateTimes.Add(t0, t1);
            // Component errors are in the log already; the list would only grow.
            if (_scene.Errors.Count > 0) _scene.ClearErrors();
            _audio.Refill(_scene.Audio);

            RL.BeginDrawing();
            var t2 = Stopwatch.GetTimestamp();
            if (!minimized)
            {
                DrawBuilder.Build(_scene, _list);
                _renderer!.Draw(_list, width, height, _clock);
            }
            _drawTimes.Add(t2, Stopwatch.GetTimestamp());
            SaveDueShots();
            RL.EndDrawing();
            // Pictures queued for later are drawn in what is left of the frame, so a first use does not stall.
            if (_scene.Resources.WarmUpPending > 0) _scene.Resources.WarmUpStep(WarmUpBudget);

            _frames++;
            if (_options.FramesReport > 0 && _frames >= _options.FramesReport) _scene.Application.Quit();
        }
    }

    /// <summary>Borderless fullscreen keeps the desktop's resolution, so switching is quick and the render size follows.</summary>
    private void ToggleFullscreen()
    {
        RL.ToggleBorderlessWindowed();
        var on = RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode);
        _scene.Log.Info(on ? "Fullscreen (F11 returns to the window)" : "Windowed");
    }

    /// <summary>Sets the scene's screen to the render size in pixels (kept while minimised to nothing).</summary>
    private (int Width, int Height) UpdateScreen()
    {
        var w = RL.GetRenderWidth();
        var h = RL.GetRenderHeight();
        if (w > 0 && h > 0)
        {
            _scene.Screen.Width = w;
            _scene.Screen.Height = h;
        }
        var dpi = RL.GetWindowScaleDPI().Y;
        _scene.Screen.Dpi = 96f * (dpi > 0 ? dpi : 1f);
        return (_scene.Screen.Width, _scene.Screen.Height);
    }

    private void PlayScript(InputReplay replay, int width, int height)
    {
        foreach (var step in replay.TakeDue(_clock))
        {
            switch (step.Kind)
            {
                case ReplayKind.Down or ReplayKind.Move or ReplayKind.Up:
                    var action = step.Kind == ReplayKind.Down ? PointerAction.Down : step.Kind == ReplayKind.Move ? PointerAction.Move : PointerAction.Up;
                    _scene.Events.Enqueue(new PointerInput(action, InputReplay.ToScreen(step.Point, width, height)));
                    break;
                case ReplayKind.Shot:
                    _dueShots.Add(step.File!);
                    break;
                case ReplayKind.Quit:
                    _scene.Application.Quit();
                    break;
            }
        }
    }

    /// <summary>Saves the frame just drawn; must run before EndDrawing swaps the buffers.</summary>
    private void SaveDueShots()
    {
        if (_dueShots.Count == 0) return;
        var start = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            foreach (var file in _dueShots)
            {
                string full;
                try
                {
                    full = Path.GetFullPath(file);
                    Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    _scene.Log.Error($"Screenshot {file} not saved: {e.Message}");
                    continue;
                }
                if (RL.ExportImage(image, full)) _scene.Log.Info($"Screenshot {full} ({image.Width}x{image.Height}) at {_clock:0.00} s");
                else _scene.Log.Error($"Screenshot {full} could not be written");
            }
        }
        finally
        {
            RL.UnloadImage(image);
            _dueShots.Clear();
            _shotSeconds = (float)Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
    }

    private void NotifyQuitting()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        _scene.Application.NotifyQuitting(_scene);
    }
}
