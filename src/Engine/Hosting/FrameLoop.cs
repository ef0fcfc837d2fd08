namespace TinyGarage.Engine;

/// <summary>
/// Runs one frame of a scene for a host, the same way for every host (the desktop window and the headless host).
/// </summary>
/// <remarks>
/// A frame, in this order: the host queues its pointer input; the scene steps by the frame's real seconds (the clock
/// advances, capped at <see cref="GameTime.MaximumDeltaTime"/>, the one cap on a long frame; fixed steps run; the
/// queued input is routed; the frame step runs, and with it the game's timers; routines, animators and particles
/// advance); the host plays or silently advances the sound by the same capped seconds; the draw list is built when
/// the host wants one and handed to the host; queued pictures are drawn in the idle time the host allows.
/// </remarks>
public sealed class FrameLoop
{
    private readonly Scene _scene;
    private readonly IFrameHost _host;

    public FrameLoop(Scene scene, IFrameHost host)
    {
        _scene = scene;
        _host = host;
    }

    /// <summary>The list the last drawn frame was built into; reused from frame to frame.</summary>
    public DrawList DrawList { get; } = new();

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    private bool _steppedAhead;

    /// <summary>
    /// Steps the scene for the first frame (zero seconds, no input yet) before it is run, on whatever thread the host
    /// chooses while it gets ready (the host touches the scene nowhere else meanwhile); the first
    /// <see cref="RunFrame"/> then queues the input, draws and plays as usual without stepping again. The input queued
    /// in that frame is routed in the next one's step.
    /// </summary>
    public void StepAhead()
    {
        if (Frames > 0 || _steppedAhead) throw new InvalidOperationException("Only the first frame is stepped ahead, once");
        _scene.Step(0f);
        _steppedAhead = true;
    }

    /// <summary>The first frame steps after all (for a step ahead made for a screen that came out otherwise).</summary>
    public void StepAgain() => _steppedAhead = false;

    /// <summary>Runs one frame of <paramref name="realSeconds"/> real seconds and returns the seconds counted (after the cap).</summary>
    public float RunFrame(float realSeconds)
    {
        _host.QueueInput(_scene);
        if (_steppedAhead) _steppedAhead = false;
        else _scene.Step(realSeconds);
        var counted = _scene.Time.UnscaledDeltaTime;
        _host.PlayAudio(_scene.Audio, counted);
        if (_host.WantsDrawList)
        {
            DrawBuilder.Build(_scene, DrawList);
            _host.Present(DrawList);
        }
        else _host.Present(null);
        var idle = _host.IdleBudget;
        if (idle > TimeSpan.Zero && _scene.Resources.WarmUpPending > 0) _scene.Resources.WarmUpStep(idle);
        Frames++;
        return counted;
    }
}
