/*
 * Runs FrameLoop against a recording host and reads the order of events from the scene's journal.
 * The host's hooks, the tapped box and an updating component all write to that one journal, so its
 * entries show how input, step, sound and presenting interleave. stage.Take returns the entries
 * since the last call, which lets a test check frame by frame. The last test follows the same path
 * through the headless host.
 */
namespace TinyGarage.Engine.Tests;

/// <summary>One frame path: what a frame does and in what order, for any host, and the one cap on a long frame.</summary>
public sealed class FrameLoopTests
{
    /// <summary>A host that writes each hook into the journal and queues one tap on the box in the first frame.</summary>
    private sealed class RecordingHost : IFrameHost
    {
        private readonly Scene _scene;
        public RecordingHost(Scene scene) { _scene = scene; }

        public Vector2? TapAt { get; set; }
        public bool WantsDrawList { get; set; } = true;
        public TimeSpan IdleBudget => TimeSpan.Zero;
        public List<float> AudioSeconds { get; } = new();

        /// <summary>
        /// Writes its entry before queuing, so "input" precedes whatever the tap causes. The point
        /// is cleared after use, which limits the tap to a single frame.
        /// </summary>
        public void QueueInput(Scene scene)
        {
            Journal.Write(scene, "input");
            if (TapAt is not { } p) return;
            scene.Events.Enqueue(new PointerInput(PointerAction.Down, p));
            scene.Events.Enqueue(new PointerInput(PointerAction.Up, p));
            TapAt = null;
        }

        public void PlayAudio(AudioSystem mixer, float frameSeconds)
        {
            AudioSeconds.Add(frameSeconds);
            Journal.Write(_scene, "audio");
        }

        public void Present(DrawList? list) => Journal.Write(_scene, list == null ? "present nothing" : "present list");
    }

    /// <summary>
    /// Box records taps, and Ticker writes "update" from its component update, marking where the
    /// step happens. Both the loop and the host must be given the same scene, or the journal would
    /// miss entries.
    /// </summary>
    private static (Stage Stage, RecordingHost Host, FrameLoop Loop) Setup()
    {
        var stage = new Stage();
        var canvas = stage.Canvas();
        stage.Box("Box", canvas).AddComponent<TapRecorder>();
        stage.Box("Ticker", canvas, image: false).AddComponent<OnUpdate>().Body = u => Journal.Write(u.Scene, "update");
        var host = new RecordingHost(stage.Scene);
        return (stage, host, new FrameLoop(stage.Scene, host));
    }

    [Fact]
    public void A_frame_takes_input_routes_it_steps_plays_sound_then_presents_the_draw_list()
    {
        var (stage, host, loop) = Setup();
        host.TapAt = Stage.Center;

        loop.RunFrame(1f / 60f);
        Assert.Equal(new[] { "input", "Box.down", "Box.up", "Box.click", "update", "audio", "present list" }, stage.Take());

        // Without a wanted list, input, step and sound still run and Present is still called, but
        // with null.
        host.WantsDrawList = false; // a minimised window
        loop.RunFrame(1f / 60f);
        Assert.Equal(new[] { "input", "update", "audio", "present nothing" }, stage.Take());
        Assert.Equal(2, loop.Frames);
    }

    /// <summary>
    /// The leading "update" is the step made ahead, before any input. Without StepAgain the first
    /// frame skips its own step, so the tap queued there waits for the second frame. With it, the
    /// first frame steps and routes the tap at once.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "update", "input", "audio", "present list", "input", "Box.down", "Box.up", "Box.click", "update", "audio", "present list" })]
    [InlineData(true, new[] { "update", "input", "Box.down", "Box.up", "Box.click", "update", "audio", "present list", "input", "update", "audio", "present list" })]
    public void A_first_frame_stepped_ahead_on_another_thread_is_not_stepped_again_unless_asked_and_its_input_is_routed_in_the_next_step(bool again, string[] expected)
    {
        var (stage, host, loop) = Setup();
        var worker = new Thread(loop.StepAhead);
        worker.Start();
        // Waiting for the worker ends its step before RunFrame touches the scene, which also fixes
        // the journal's order.
        worker.Join();
        if (again) loop.StepAgain();
        host.TapAt = Stage.Center;

        loop.RunFrame(0f);
        loop.RunFrame(1f / 60f);

        Assert.Equal(expected, stage.Take());
        // Only RunFrame calls count: the step ahead adds neither a frame nor any time, so the
        // clock stands at 1/60 second.
        Assert.Equal(2, loop.Frames);
        Assert.Equal(1f / 60f, (float)stage.Scene.Time.Time, 5);
        // Stepping ahead is allowed only before the first frame.
        Assert.Throws<InvalidOperationException>(loop.StepAhead);
    }

    /// <summary>
    /// Up to the cap of a third of a second the time passes unchanged. Five seconds count as 1/3,
    /// and a negative time counts as 0.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 1f / 60f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(5f, 1f / 3f)]
    [InlineData(-1f, 0f)]
    public void A_long_frame_is_cut_once_by_the_engine_and_sound_moves_by_the_same_counted_time(float real, float counted)
    {
        var (stage, host, loop) = Setup();
        var t = loop.RunFrame(real);
        Assert.Equal(counted, t, 5);
        Assert.Equal(counted, stage.Scene.Time.UnscaledDeltaTime, 5);
        // Single also proves that sound was advanced once, not in several pieces.
        Assert.Equal(counted, Assert.Single(host.AudioSeconds), 5);
        Assert.Equal(counted, (float)stage.Scene.Time.Time, 5);
    }

    [Fact]
    public void The_headless_host_runs_its_frames_through_the_frame_loop_with_silent_sound_of_the_counted_length()
    {
        var stage = new Stage();
        var canvas = stage.Canvas();
        stage.Box("Box", canvas);
        var speaker = stage.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
        // Four seconds of mono silence at 44100 samples a second, long enough that the clip cannot
        // end during the 2 second stall. The play position then shows how much time was counted.
        speaker.Clip = new AudioClip("tone", new float[44100 * 4], 44100, 1);
        speaker.Play();
        stage.Host.FrameStep = 2f; // a stall longer than the cap
        // Step has to fill DrawList by itself here, as the test never calls Draw.
        stage.Host.DrawEveryFrame = true;

        stage.Host.Step();

        Assert.Equal(1, stage.Host.Frames);
        Assert.Equal(stage.Scene.Time.MaximumDeltaTime, speaker.Time, 3);
        Assert.NotEmpty(stage.Host.DrawList.From(stage.Host.FindByPath("Canvas/Box")!));
    }
}
