using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>
/// Runs a scene without a window: fixed frame steps, a simulated pointer and silent audio with correct lengths.
/// Deterministic to the frame, for tests and benchmarks. Frames run through the same <see cref="FrameLoop"/> as the
/// desktop window's.
/// </summary>
public sealed class HeadlessHost : IFrameHost
{
    private readonly FrameLoop _loop;

    public HeadlessHost(Scene scene, int width = 1280, int height = 720, float frameStep = 1f / 60f)
    {
        Scene = scene;
        Scene.Screen.Width = width;
        Scene.Screen.Height = height;
        FrameStep = frameStep;
        _loop = new FrameLoop(scene, this);
    }

    public Scene Scene { get; }

    /// <summary>Real seconds per frame.</summary>
    public float FrameStep { get; set; }

    /// <summary>Throw after a frame in which a component threw.</summary>
    public bool FailOnError { get; set; } = true;

    /// <summary>Build the draw list in every frame, as a window does (off by default: tests ask for it with <see cref="Draw"/>).</summary>
    public bool DrawEveryFrame { get; set; }

    /// <summary>Idle time per frame for drawing queued pictures ahead of use; zero (the default) leaves them to first use.</summary>
    public TimeSpan IdleBudget { get; set; }

    /// <summary>The frame loop's draw list, built by <see cref="Draw"/> or in every frame with <see cref="DrawEveryFrame"/>.</summary>
    public DrawList DrawList => _loop.DrawList;
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Frames run so far through the frame loop.</summary>
    public long Frames => _loop.Frames;

    /// <summary>Runs frames of <see cref="FrameStep"/>.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            _loop.RunFrame(FrameStep);
            if (FailOnError && Scene.Errors.Count > 0)
            {
                var errors = Scene.Errors.ToArray();
                Scene.ClearErrors();
                throw new AggregateException("a component failed during a headless frame", errors);
            }
        }
    }

    /// <summary>Runs as many frames as fit in real seconds (rounded to the nearest frame).</summary>
    public void Run(double seconds) => Step(Math.Max(0, (int)Math.Round(seconds / FrameStep)));

    /// <summary>Steps frames until the condition holds; false if it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 30)
    {
        var frames = (int)Math.Ceiling(maxSeconds / FrameStep);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public DrawList Draw()
    {
        DrawBuilder.Build(Scene, DrawList);
        return DrawList;
    }

    // ----- the frame loop's hooks: input is queued by the pointer methods below, sound is silence of the right length -----

    void IFrameHost.QueueInput(Scene scene) { }
    void IFrameHost.PlayAudio(AudioSystem mixer, float frameSeconds) => mixer.AdvanceSilently(frameSeconds);
    bool IFrameHost.WantsDrawList => DrawEveryFrame;
    void IFrameHost.Present(DrawList? list) { }

    // ----- the simulated pointer; each action is routed in the next frame, which this runs -----

    public void PressAt(Vector2 screen)
    {
        PointerPosition = screen;
        Scene.Events.Enqueue(new PointerInput(PointerAction.Down, screen));
        Step();
    }

    public void MoveTo(Vector2 screen)
    {
        PointerPosition = screen;
        Scene.Events.Enqueue(new PointerInput(PointerAction.Move, screen));
        Step();
    }

    public void MoveTo(string path) => MoveTo(CenterOf(path));

    public void Release()
    {
        Scene.Events.Enqueue(new PointerInput(PointerAction.Up, PointerPosition));
        Step();
    }

    public void Tap(Vector2 screen)
    {
        PressAt(screen);
        Release();
    }

    public void Tap(string path) => Tap(CenterOf(path));
    public void Tap(SceneObject obj) => Tap(CenterOf(obj));

    /// <summary>Presses at one point, moves to another over real seconds (one move a frame), and releases there.</summary>
    public void Drag(Vector2 from, Vector2 to, double seconds = 0.3, bool release = true)
    {
        PressAt(from);
        var frames = Math.Max(1, (int)Math.Round(seconds / FrameStep));
        for (var i = 1; i <= frames; i++) MoveTo(Vector2.Lerp(from, to, (float)i / frames));
        if (release) Release();
    }

    public void Drag(string from, string to, double seconds = 0.3, bool release = true) => Drag(CenterOf(from), CenterOf(to), seconds, release);

    /// <summary>Screen centre of an object found by path from a root ("Canvas/Page/Button").</summary>
    public Vector2 CenterOf(string path)
    {
        var o = FindByPath(path) ?? throw new InvalidOperationException($"no object at \"{path}\"");
        return CenterOf(o);
    }

    public Vector2 CenterOf(SceneObject o)
    {
        if (o.Rect is { } rt) return rt.LocalToScreen(rt.Rect.Center);
        var p = o.Transform.Position;
        return Scene.MainCamera?.WorldToScreen(p) ?? new Vector2(p.X, p.Y);
    }

    /// <summary>An object by full path from a root, inactive ones included.</summary>
    public SceneObject? FindByPath(string path) => Scene.FindByPath(path);
}
