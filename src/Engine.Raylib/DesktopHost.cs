using System.Diagnostics;
using System.Runtime.ExceptionServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Runs a scene in a desktop window with raylib: the only code that calls raylib, always on the main thread.
/// </summary>
/// <remarks>
/// <para>Start: the log goes to the console and to a file in the user's data folder (<see cref="HostLog"/>,
/// <see cref="LogFiles"/>: the previous run's log kept, a second copy's log apart); SIGTERM, SIGHUP and SIGINT become
/// a quit at the next frame (<see cref="QuitSignals"/>); the start-up's code is compiled ahead on spare cores
/// (<see cref="StartUpCompilation"/>), the content store starts reading the content folder and the game starts and
/// steps its first frame on workers while the window opens (which is spared the X input method's table of composed
/// characters, <see cref="ComposeTable"/>);
/// without an X display or OpenGL 3.3 the run ends with <see cref="CannotRunExitCode"/> and one line saying what is
/// missing (<see cref="DisplayCheck"/>), and an X server that goes away later is logged and sends the quit notice
/// (<see cref="DisplayLoss"/>); the window's icon is drawn on a worker (<see cref="WindowIcon"/>).</para>
/// <para>A frame: raylib's log lines are moved into the scene log; a closed window, a quit request or a quit signal
/// ends the run (the quit notice goes out once); F11 switches borderless fullscreen (read from the queue of key
/// presses, so a quick tap counts); focus and minimising become pause notices and pause the mixer; then the engine's
/// <see cref="FrameLoop"/> runs the frame with this host's hooks. Input: the screen size is set to the render size in
/// pixels, and a <c>--replay</c> script's pointer steps (which then own the pointer), or the live mouse and touch, are
/// queued; live clicks include those that went down and up between two frames, read as X raw button events
/// (<see cref="XRawButtons"/>, merged by <see cref="RawClickMerge"/>). The scene steps; the audio stream is refilled,
/// or without a sound device the playing clips move on silently. Drawing is partial: the renderer compares the draw
/// list with the last one and draws only the parts of the screen that changed into a kept frame
/// (<see cref="ScreenDamage"/>, <see cref="RlFrame"/>); under software OpenGL on X only those parts are copied into the
/// back buffer and put on screen, and the back buffer is never swapped (<see cref="GlxScreenCopy"/>); a frame that
/// changes nothing is neither drawn nor swapped (the host waits out the frame and reads the input itself), except every
/// 250 ms in case the window system lost the picture. Screenshots (<c>--screenshot</c> after <c>--after</c> seconds,
/// which then quits, and a replay's shot lines) are saved before the buffers swap, a replay's layout lines
/// (<see cref="ScreenLayout"/>) after it; queued pictures are drawn in idle time, and those the game expects to show soon
/// (<see cref="ResourceStore.ExpectSoon"/>) are made ahead in frames with time to spare. After the first frame the raster
/// cache is tidied on a worker; <c>--frames-report</c> logs frame times and processor time at the end. Escape does
/// nothing: children press keys.
/// </para>
/// </remarks>
public sealed class DesktopHost : IFrameHost
{
    public const string Title = "Tiny Garage";

    /// <summary>The picture the window's icon is drawn from (a content path of an SVG).</summary>
    public const string IconPicture = "Sprites/Icon/TinyGarage";

    /// <summary>The exit code when the machine lacks what the window needs (a display, OpenGL 3.3).</summary>
    public const int CannotRunExitCode = 3;

    /// <summary>The smallest window, in screen units; the play area is fitted into whatever the window is.</summary>
    public const int MinWidth = 800, MinHeight = 600;

    private readonly Scene _scene;
    private readonly HostOptions _options;
    private RlPointer _pointer = null!;
    private readonly FrameTimes _updateTimes;
    private readonly FrameTimes _drawTimes;
    private readonly FrameTimes _workTimes;
    private readonly FrameTimes _ownTimes;
    private readonly List<string> _dueShots = new();
    private readonly List<string> _dueLayouts = new();
    private HostLog _log = null!;
    private WindowIcon? _icon;
    private RlRenderer? _renderer;
    private RlAudio? _audio;
    private readonly Stopwatch _sinceFirstFrame = new();
    private long _stepStart, _drawStart, _drawEnd, _drawListTicks;
    private bool _minimized;
    private float _shotSeconds;
    private long _frames;
    private double _frameSeconds = 1.0 / 60;
    private long _frameStart, _lastPresent;
    private bool _presentSkipped;
    private TimeSpan _cpuAtHalf;
    private long _wallAtHalf;
    private bool _screenshotQueued;
    private bool _quitNotified;
    private bool _shotFailed;
    private Task<RasterCache.TidyResult>? _tidy;
    private FrameLoop? _loop;

    private DesktopHost(Scene scene, HostOptions options)
    {
        _scene = scene;
        _options = options;
        // Frame times are kept only for a report, and only as many as it covers.
        _updateTimes = new FrameTimes("update", options.FramesReport);
        _drawTimes = new FrameTimes("draw", options.FramesReport);
        _workTimes = new FrameTimes("work", options.FramesReport);
        _ownTimes = new FrameTimes("own", options.FramesReport);
    }

    /// <summary>Reads the command line and runs; a bad command line prints why and returns 2 before any window opens.</summary>
    public static int Run(Scene scene, string[] args, Action<Scene>? onStart = null) => Run(scene, args, [], (s, _) => onStart?.Invoke(s));

    /// <summary>
    /// As <see cref="Run(Scene, string[], Action{Scene}?)"/> with the program's own options <paramref name="more"/>
    /// read by the same parser and listed by --help; <paramref name="onStart"/> is given what was read.
    /// </summary>
    public static int Run(Scene scene, string[] args, IReadOnlyList<CommandOption> more, Action<Scene, HostOptions> onStart)
    {
        var options = HostOptions.Parse(args, out var error, more);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        return Run(scene, options, s => onStart(s, options));
    }

    /// <summary>The program's version, as the build gave it.</summary>
    public static string Version =>
        (System.Reflection.Assembly.GetEntryAssembly() ?? typeof(DesktopHost).Assembly)
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .Cast<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion.Split('+')[0] ?? "0";

    /// <summary>
    /// Opens the window and meanwhile calls <paramref name="onStart"/> on a worker thread (with the screen size and raster
    /// scale set for the window asked for, so the game loads its content there; nothing else touches the scene until
    /// it returns), runs frames until the window closes or the game quits, and returns the exit code:
    /// 0 after a normal quit (a SIGTERM, SIGHUP or SIGINT is one), the game's own code when it ended as a failure
    /// (<see cref="ApplicationServices.Fail"/>), and 1 if the window could not open, the game failed to start or
    /// stopped, or a screenshot asked for could not be saved; <see cref="CannotRunExitCode"/> (after one line saying what
    /// is missing) without a display or OpenGL 3.3.
    /// </summary>
    public static int Run(Scene scene, HostOptions options, Action<Scene>? onStart = null)
    {
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage(options.Known.Skip(HostOptions.Table.Count).ToList()));
            return 0;
        }
        if (options.ShowVersion)
        {
            Console.WriteLine($"{Title} {Version}");
            return 0;
        }
        return new DesktopHost(scene, options).RunWindow(onStart);
    }

    private static Task<string?>? _displayCheck;

    /// <summary>
    /// Starts looking for what the window needs (see <see cref="DisplayCheck"/>) on a worker now: for a program to call
    /// first thing, before it creates its content store and scene, so that the look is over sooner; <see cref="Run(Scene, HostOptions, Action{Scene}?)"/>
    /// starts it itself otherwise. Call it before the program starts threads of its own.
    /// </summary>
    public static void BeginDisplayCheck()
    {
        if (_displayCheck != null) return;
        // Both change what native libraries read as they load, so they come before anything else can load them.
        NativeHeap.KeepLargeBlocksApart();
        ComposeTable.LeaveOut();
        // Without a display or with too old an OpenGL the window library would crash in its set-up without a word. The
        // look loads the OpenGL driver (which the window then finds loaded), on a worker while the log opens and the
        // content starts to be read; nothing here touches the display meanwhile.
        _displayCheck = Task.Run(DisplayCheck.Problem);
    }

    private int RunWindow(Action<Scene>? onStart)
    {
        BeginDisplayCheck();
        var display = _displayCheck!;
        _displayCheck = null;
        var cache = CacheFolder.Default;
        StartUpCompilation.Begin(cache, picturesCached: cache != null && StartUpCompilation.HasFiles(Path.Combine(cache, CacheFolder.RasterCacheName)));
        // The content is read on worker threads while the log opens and the window opens, the first frame's pictures at
        // the density the window asked for will need (if the window comes out another size, they are made again at its
        // density). Nothing the preload does writes to the log.
        if (cache != null) _scene.Resources.RasterCacheFolder ??= Path.Combine(cache, CacheFolder.RasterCacheName);
        var (askedWidth, askedHeight) = (Math.Max(_options.Width, MinWidth), Math.Max(_options.Height, MinHeight));
        _scene.Resources.RasterScale = RasterScaleFor(askedWidth, askedHeight);
        _scene.Resources.StartPreload();
        _icon = WindowIcon.Start(_scene.Resources, IconPicture);
        using var log = HostLog.Attach(_scene.Log, HostLog.DataFolder);
        _log = log;
        using var signals = QuitSignals.Listen();
        HostLog.CaptureRaylib();
        if (display.Result is { } missing)
        {
            DisplayCheck.Release();
            _scene.Log.Error(missing);
            return CannotRunExitCode;
        }
        // Opening the window takes a while. Meanwhile the game starts on a worker and steps its first frame for the
        // size and density asked for; the scene and its log are the worker's until it is done (raylib's lines wait in
        // their queue). A window that comes out another size (a desktop that scales windows up, a tiling window
        // manager) has the first frame stepped again for the size it has, at its density.
        _scene.Screen.Width = askedWidth;
        _scene.Screen.Height = askedHeight;
        _scene.Screen.Dpi = 96f;
        if (_options.Fullscreen) _scene.Application.Fullscreen = true;
        if (_options.NoBrowser) _scene.Application.UrlLauncher = uri => { _scene.Log.Info($"Would open {uri.AbsoluteUri}"); return true; };
        _scene.Application.UrlLauncher ??= ApplicationServices.LaunchWithSystemOpener;
        _loop = new FrameLoop(_scene, this);
        var starting = Task.Run(() => StartGame(onStart));
        RL.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.HighDpiWindow | Raylib_cs.ConfigFlags.VSyncHint);
        RL.InitWindow(askedWidth, askedHeight, Title);
        DisplayCheck.Release();
        var (startFailure, stepFailure) = starting.Result;
        log.DrainRaylib();
        DisplayLoss.Watch(_scene, log, NotifyQuitting);
        if (!RL.IsWindowReady())
        {
            _scene.Log.Error("The window could not be opened");
            return 1;
        }
        try
        {
            RL.SetExitKey(Raylib_cs.KeyboardKey.Null);
            if (GlLimits.MaxTextureSize() is { } maxTexture) PictureLimits.MaxSide = maxTexture;
            RL.SetWindowMinSize(MinWidth, MinHeight);
            var refresh = RL.GetMonitorRefreshRate(RL.GetCurrentMonitor());
            RL.SetTargetFPS(refresh > 0 ? refresh : 60);
            _frameSeconds = 1.0 / (refresh > 0 ? refresh : 60);
            if (_options.Width < MinWidth || _options.Height < MinHeight)
                _scene.Log.Info($"A window is at least {MinWidth}x{MinHeight}; {_options.Width}x{_options.Height} was asked for");
            var (width, height) = UpdateScreen();
            var scale = RasterScaleFor(width, height);
            if (width != askedWidth || height != askedHeight || _scene.Screen.Dpi != 96f || scale != _scene.Resources.RasterScale)
            {
                _scene.Resources.RasterScale = scale;
                _loop.StepAgain();
            }
            _scene.Log.Info($"Window {RL.GetScreenWidth()}x{RL.GetScreenHeight()}, drawing {width}x{height} pixels; log in {log.FilePath ?? "the console only"}");
            _renderer = new RlRenderer(_scene.Log) { LoadPixels = _scene.Resources.LoadPixels };
            _pointer = new RlPointer(XRawButtons.TryOpen(_scene.Log));
            _audio = RlAudio.Open(_scene.Log, !_options.NoAudio);

            if (startFailure != null)
            {
                _scene.Log.Error($"The game could not start: {startFailure}");
                NotifyQuittingSafely();
                return 1;
            }

            try
            {
                stepFailure?.Throw();
                RunFrames();
            }
            catch (Exception e)
            {
                _scene.Log.Error($"The game stopped: {e}");
                NotifyQuittingSafely();
                return 1;
            }
            NotifyQuitting();
            _scene.Log.Info($"The game quits after {_frames} frames");
            if (_options.FramesReport > 0)
            {
                _scene.Log.Info(_updateTimes.FirstReport());
                _scene.Log.Info(_updateTimes.Report());
                _scene.Log.Info(_drawTimes.Report());
                _scene.Log.Info(_workTimes.Report());
                _scene.Log.Info(_ownTimes.Report());
                _scene.Log.Info(CpuReport());
            }
            if (_scene.Application.ExitCode != 0) return _scene.Application.ExitCode;
            return _shotFailed ? 1 : 0;
        }
        finally
        {
            _audio?.Dispose();
            _renderer?.Dispose();
            _pointer?.Dispose();
            RL.CloseWindow();
        }
    }

    /// <summary>On a worker while the window opens: the game's start (<paramref name="onStart"/>), then the first frame's
    /// step; what either threw is handed back for the main thread to log.</summary>
    private (Exception? Start, ExceptionDispatchInfo? Step) StartGame(Action<Scene>? onStart)
    {
        try { onStart?.Invoke(_scene); }
        catch (Exception e) { return (e, null); }
        try { _loop!.StepAhead(); }
        catch (Exception e) { return (null, ExceptionDispatchInfo.Capture(e)); }
        return (null, null);
    }

    private static readonly TimeSpan WarmUpBudget = TimeSpan.FromMilliseconds(6);

    private void RunFrames()
    {
        var loop = _loop!;
        while (true)
        {
            _log.DrainRaylib();
            if (QuitSignals.Received is { } signal && !_scene.Application.QuitRequested)
            {
                _scene.Log.Info($"{signal} received: the game quits");
                _scene.Application.Quit();
            }
            if (_icon?.TryApply(_scene.Log) == true) _icon = null;
            if (RL.WindowShouldClose() || _scene.Application.QuitRequested) return;
            // The queue of key presses keeps a key that went down and up between two frames; the key's state does not.
            for (var key = RL.GetKeyPressed(); key != 0; key = RL.GetKeyPressed())
                if (key == (int)Raylib_cs.KeyboardKey.F11) _scene.Application.SwitchFullscreenByKey();
            if (_scene.Application.Fullscreen != RL.IsWindowState(Raylib_cs.ConfigFlags.BorderlessWindowMode)) ToggleFullscreen();

            _minimized = RL.IsWindowMinimized();
            var background = _minimized || !RL.IsWindowFocused();
            // Music and effects stand still while the window is in the background, and go on when it comes back.
            if (background != _scene.Audio.Paused)
                _scene.Log.Info(background ? "Paused: the window is in the background" : "Resumed: the window is in front again");
            _scene.Audio.Paused = background;
            _scene.Application.NotifyPause(_scene, background);

            // Saving a screenshot is slow; the game should not see that time pass. Long frames are capped by the engine.
            // The frame's time is counted here, from frame start to frame start, since a frame that shows nothing new
            // skips raylib's drawing and with it raylib's frame clock.
            var start = Stopwatch.GetTimestamp();
            var seconds = _frameStart == 0 ? 0f : (float)Stopwatch.GetElapsedTime(_frameStart, start).TotalSeconds;
            _frameStart = start;
            var dt = MathF.Max(0f, seconds - _shotSeconds);
            _shotSeconds = 0;
            FrameProbe.Reset();
            loop.RunFrame(dt);
            // A report names the frames whose own work took longer than a frame at 60 Hz, and where the time went.
            if (_options.FramesReport > 0) ReportFrame();
            if (_presentSkipped)
            {
                // What raylib's EndDrawing does after the swap: wait out the frame, then read the input.
                var left = _frameSeconds - Stopwatch.GetElapsedTime(start).TotalSeconds;
                if (left > 0) RL.WaitTime(left);
                RL.PollInputEvents();
                _presentSkipped = false;
            }
            if (_frames == 0)
            {
                _sinceFirstFrame.Start();
                _scene.Log.Info($"First frame shown {ProcessAge.Elapsed.TotalSeconds:0.00} s after start");
                // The cache is tidied once the start is done, so the check of its files takes no time from the start.
                var rasters = _scene.Resources.RasterCacheFolder;
                _tidy = Task.Run(() =>
                {
                    CacheFolder.RemoveOldCaches(HostLog.DataFolder, CacheFolder.Default);
                    return RasterCache.Tidy(rasters);
                });
            }
            if (_tidy is { IsCompleted: true } tidied)
            {
                _tidy = null;
                if (tidied.IsCompletedSuccessfully && tidied.Result is { Removed: > 0 } r)
                    _scene.Log.Info($"Raster cache tidied: {r.Temporaries} leftover temporary files, {r.Damaged} damaged entries and {r.Old} least recently used ones removed; {r.KeptBytes / 1024} KiB kept");
            }
            // Component errors are in the log already; the list would only grow.
            if (_scene.Errors.Count > 0) _scene.ClearErrors();

            _frames++;
            if (_options.FramesReport > 0 && _frames == Math.Max(1, _options.FramesReport / 2))
            {
                _cpuAtHalf = Process.GetCurrentProcess().TotalProcessorTime;
                _wallAtHalf = Stopwatch.GetTimestamp();
            }
            if (_options.FramesReport > 0 && _frames >= _options.FramesReport) _scene.Application.Quit();
        }
    }

    /// <summary>Adds the frame just run to the report: its update and draw together ("work"), and the same without
    /// drawing the list ("own": the update, building the list, comparing it with the last one and making pictures; the
    /// drawing itself is the GL's, under software GL the rasteriser's); a frame over 16.7 ms gets a line saying where
    /// its time went.</summary>
    private void ReportFrame()
    {
        var ms = Stopwatch.GetElapsedTime(_stepStart, _drawEnd).TotalMilliseconds;
        var gl = FrameProbe.Ms(_drawListTicks);
        _workTimes.AddMs(ms);
        _ownTimes.AddMs(ms - gl);
        if (_frames == 0 || ms <= 1000.0 / 60) return;
        var update = Stopwatch.GetElapsedTime(_stepStart, _drawStart).TotalMilliseconds;
        var pictures = FrameProbe.Ms(FrameProbe.PictureTicks);
        _scene.Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"slow frame {_frames} at {Seconds:0.00} s: update and draw {ms:0.0} ms (update {update:0.0}, pictures made {pictures:0.0} for {FrameProbe.Pictures} of {FrameProbe.PicturePixels / 1000} kpx, drawing the list {gl:0.0})"));
    }

    /// <summary>The process's processor time per second of the report's second half, when the screen has settled.</summary>
    private string CpuReport()
    {
        // A run that ends early (its driver quits, or the window is closed) never reached the second half.
        if (_frames <= Math.Max(1, _options.FramesReport / 2))
            return $"cpu not measured: the run ended after {_frames} frames, before the second half of its report";
        var wall = Stopwatch.GetElapsedTime(_wallAtHalf).TotalSeconds;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - _cpuAtHalf).TotalSeconds;
        var frames = _frames - Math.Max(1, _options.FramesReport / 2);
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"cpu {cpu / wall * 1000:0.0} ms per s over the last {frames} frames ({frames / wall:0.0} frames per s)");
    }

    /// <summary>Pictures are rasterised at the canvas's scale on screen, and never below their own size.</summary>
    private static float RasterScaleFor(int width, int height) => MathF.Max(1f, Screen.FitScale(width, height));

    /// <summary>Real seconds since the first frame was shown: what --after and the replay's times count.</summary>
    private double Seconds => _sinceFirstFrame.Elapsed.TotalSeconds;

    // ----- the frame loop's hooks -----

    void IFrameHost.QueueInput(Scene scene)
    {
        var (width, height) = UpdateScreen();
        // A running script owns the pointer, so a stray mouse cannot spoil it.
        if (_options.Replay is { Finished: false } replay && replay.HasPointerSteps)
        {
            PlayScript(replay, width, height);
            _pointer.Ignore();
        }
        else
        {
            if (_options.Replay is { Finished: false } shotsOnly) PlayScript(shotsOnly, width, height);
            _pointer.Poll(scene.Events, width, height);
        }
        if (_options.ScreenshotFile is { } shot && !_screenshotQueued && Seconds >= _options.ScreenshotAfter)
        {
            _screenshotQueued = true;
            _dueShots.Add(shot);
            scene.Application.Quit();
        }
        _stepStart = Stopwatch.GetTimestamp();
    }

    void IFrameHost.PlayAudio(AudioSystem mixer, float frameSeconds)
    {
        _updateTimes.Add(_stepStart, Stopwatch.GetTimestamp());
        _audio!.Play(mixer, frameSeconds);
        _drawStart = Stopwatch.GetTimestamp();
    }

    bool IFrameHost.WantsDrawList => !_minimized;

    /// <summary>A screen that does not change is still shown again this often, in case the window system lost it.</summary>
    private static readonly TimeSpan RefreshEvery = TimeSpan.FromMilliseconds(250);

    void IFrameHost.Present(DrawList? list)
    {
        var (width, height) = (_scene.Screen.Width, _scene.Screen.Height);
        // A frame the same as the one on screen is neither drawn nor swapped: the window keeps showing it.
        var changed = list == null || _renderer!.Update(list, width, height, Seconds);
        MakeAhead(changed);
        if (list == null && _renderer!.PresentsItself)
        {
            // Minimised: nothing to draw, and no swap that would lose the back buffer; shown in full when back.
            _renderer.Invalidate();
            EndUndrawn();
            return;
        }
        if (!changed && _dueShots.Count == 0 && _dueLayouts.Count == 0 && Stopwatch.GetElapsedTime(_lastPresent) < RefreshEvery)
        {
            EndUndrawn();
            return;
        }
        _lastPresent = Stopwatch.GetTimestamp();
        RL.BeginDrawing();
        if (list != null)
        {
            // The list is drawn by the GL (under software GL, the rasteriser's work waited for here); pictures made
            // at their first draw are the game's own work.
            var (drawFrom, picturesBefore) = (Stopwatch.GetTimestamp(), FrameProbe.PictureTicks);
            _renderer!.Draw(width, height, Seconds);
            FrameProbe.DrawTicks += Stopwatch.GetTimestamp() - drawFrom - (FrameProbe.PictureTicks - picturesBefore);
        }
        _drawEnd = Stopwatch.GetTimestamp();
        _drawListTicks = FrameProbe.DrawTicks;
        _drawTimes.Add(_drawStart, _drawEnd);
        if (list != null) _renderer!.Show();
        SaveDueShots();
        // A renderer that put the frame on screen itself keeps the back buffer: the frame ends as an undrawn one does.
        if (_renderer!.PresentsItself)
        {
            Rlgl.DrawRenderBatchActive();
            _presentSkipped = true;
        }
        else RL.EndDrawing();
        // Written after the frame is laid out and drawn, so a layout and a screenshot of the same moment agree.
        foreach (var file in _dueLayouts) ScreenLayout.Write(_scene, file);
        _dueLayouts.Clear();
    }

    /// <summary>Ends a frame that draws nothing: timed as drawn in no time, and neither drawn nor swapped.</summary>
    private void EndUndrawn()
    {
        _drawEnd = Stopwatch.GetTimestamp();
        _drawListTicks = 0;
        _drawTimes.Add(_drawStart, _drawEnd);
        _presentSkipped = true;
    }

    /// <summary>The frame's own work after which no picture is made ahead in it, and how long that may take.</summary>
    private static readonly TimeSpan AheadUntil = TimeSpan.FromMilliseconds(6), AheadBudget = TimeSpan.FromMilliseconds(2);

    private readonly List<Texture2D> _expected = new();

    /// <summary>Pictures the game expects to show soon are made in frames with time to spare, before the frame is drawn
    /// (so the time is the frame's own, not taken from the next one); with none to make, the renderer's warm-up may run.</summary>
    private void MakeAhead(bool drawing)
    {
        if (_scene.Resources.HasExpected)
        {
            _scene.Resources.TakeExpected(_expected);
            _renderer!.Expect(_expected);
            _expected.Clear();
        }
        var spent = Stopwatch.GetElapsedTime(_stepStart);
        if (spent >= AheadUntil) return;
        if (_renderer!.MakingAhead) _renderer.MakeAhead(Seconds, AheadBudget);
        else if (!drawing && spent < WarmUpUntil && _frames >= WarmUpAfterFrames && _scene.Resources.WarmUpPending == 0) _renderer.WarmUp();
    }

    /// <summary>The renderer's warm-up (<see cref="RlRenderer.WarmUp"/>) waits until the start is over and the pictures
    /// left for idle time are drawn (on a first start they keep every core busy, and the GL's build took 60 ms then),
    /// and for a frame that draws nothing (a screen standing still, such as the garage between two cars: in the moving
    /// menu at 1920x1080 the build and the frame's own drawing came to 17.6 ms) and whose own work is this short.</summary>
    private const int WarmUpAfterFrames = 60;
    private static readonly TimeSpan WarmUpUntil = TimeSpan.FromMilliseconds(3);

    // Pictures queued for later are drawn in what is left of the frame, so a first use does not stall.
    TimeSpan IFrameHost.IdleBudget => WarmUpBudget;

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
        foreach (var step in replay.TakeDue(Seconds))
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
                case ReplayKind.Layout:
                    _dueLayouts.Add(step.File!);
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
                    _shotFailed = true;
                    continue;
                }
                if (RL.ExportImage(image, full)) _scene.Log.Info($"Screenshot {full} ({image.Width}x{image.Height}) at {Seconds:0.00} s");
                else
                {
                    _scene.Log.Error($"Screenshot {full} could not be written");
                    _shotFailed = true;
                }
            }
        }
        finally
        {
            RL.UnloadImage(image);
            _dueShots.Clear();
            _shotSeconds = (float)Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
    }

    /// <summary>The quit notice after a failure: whatever the listeners throw is logged, not passed on.</summary>
    private void NotifyQuittingSafely()
    {
        try { NotifyQuitting(); }
        catch (Exception e) { _scene.Log.Error($"The quit notice failed: {e.Message}"); }
    }

    private void NotifyQuitting()
    {
        if (_quitNotified) return;
        _quitNotified = true;
        _scene.Application.NotifyQuitting(_scene);
    }
}
