/*
 * Drives a scene with chosen frame lengths and checks the clock that results: scaled and real
 * time, the cut for long frames, and the fixed steps paid out of accumulated time. FixedCounter
 * sits in the scene and counts the fixed steps a frame caused. xUnit builds a new instance for
 * each test case, so every case starts with a fresh scene and a clock at zero.
 */
namespace TinyGarage.Engine.Tests;

public sealed class TimeTests
{
    /// <summary>Counts fixed steps and remembers the delta seen inside them.</summary>
    private sealed class FixedCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        /// <summary>
        /// The delta is read inside the step because DeltaTime shows the fixed step length there,
        /// not the frame's.
        /// </summary>
        protected internal override void FixedUpdate() { Steps++; SeenDelta = Scene.Time.DeltaTime; }
    }

    private readonly Scene _scene = new();

    [Theory]
    [InlineData(1f, 0.1f, 0.1f)]
    [InlineData(0.5f, 0.1f, 0.05f)]
    [InlineData(2f, 0.1f, 0.2f)]
    [InlineData(0f, 0.1f, 0f)]
    public void Scaled_time_follows_the_time_scale_and_real_time_does_not(float scale, float frame, float scaled)
    {
        _scene.Time.TimeScale = scale;
        // At scale 0.5, three frames of 0.1 s give a scaled delta of 0.05 and a scaled time of
        // 0.15, while real time reaches 0.3.
        for (var i = 0; i < 3; i++) _scene.Step(frame);

        Assert.Equal(scaled, _scene.Time.DeltaTime, 5);
        Assert.Equal(frame, _scene.Time.UnscaledDeltaTime, 5);
        Assert.Equal(3 * scaled, _scene.Time.Time, 5);
        Assert.Equal(3 * frame, _scene.Time.RealtimeSinceStartup, 5);
        Assert.Equal(3, _scene.Time.FrameCount);
    }

    [Fact]
    public void A_negative_time_scale_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _scene.Time.TimeScale = -1);
        // Comparisons with NaN are false, so a bare "less than zero" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => _scene.Time.TimeScale = float.NaN);
    }

    [Fact]
    public void A_stall_is_cut_to_the_maximum_frame_step()
    {
        _scene.Step(5f);
        Assert.Equal(_scene.Time.MaximumDeltaTime, _scene.Time.UnscaledDeltaTime, 5);
        Assert.Equal(_scene.Time.MaximumDeltaTime, _scene.Time.DeltaTime, 5);
        Assert.Equal(1f / 3f, _scene.Time.Time, 4);
        // Only the frame deltas and scaled time are cut to a third of a second;
        // RealtimeSinceStartup keeps the full five seconds.
        Assert.Equal(5.0, _scene.Time.RealtimeSinceStartup, 4);
    }

    [Theory]
    // Steps of 1/32 s keep the sums exact in floats.
    [InlineData(0.03125f, 1)]
    [InlineData(0.0625f, 2)]
    [InlineData(0.15625f, 5)]
    [InlineData(0.3f, 8)]  // 9 steps are due, the cap allows 8
    [InlineData(10f, 8)]   // cut to a third of a second first, then capped
    public void Fixed_steps_come_from_a_capped_accumulator(float frame, int expected)
    {
        // With this step 0.3 s holds 9.6 steps and the cut third of a second 10.6, so both cases
        // reach the cap of 8.
        _scene.Time.FixedDeltaTime = 0.03125f;
        var counter = _scene.CreateObject("Physics").AddComponent<FixedCounter>();
        _scene.Step(0); // the start step
        _scene.Step(frame);
        Assert.Equal(expected, counter.Steps);
        Assert.Equal(_scene.Time.FixedDeltaTime, counter.SeenDelta);
        Assert.False(_scene.Time.InFixedStep);
    }

    [Fact]
    public void A_long_stall_does_not_spiral_into_a_backlog()
    {
        var counter = _scene.CreateObject("Physics").AddComponent<FixedCounter>();
        _scene.Step(0);
        _scene.Step(3f);
        Assert.Equal(_scene.Time.MaxFixedStepsPerFrame, counter.Steps);

        // The next ordinary frames catch up at most one step beyond their own, never the dropped backlog.
        counter.Steps = 0;
        _scene.Step(1f / 60f);
        // One frame of 1/60 s is shorter than a fixed step, so it yields at most one of its own
        // plus one from the remainder.
        Assert.InRange(counter.Steps, 0, 2);
        // Steps is not reset here, so the count covers 60 frames, one second in all. The range
        // leaves a step either way for the remainder and float rounding.
        for (var i = 0; i < 59; i++) _scene.Step(1f / 60f);
        Assert.InRange(counter.Steps, 49, 51);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps()
    {
        var counter = _scene.CreateObject("Physics").AddComponent<FixedCounter>();
        _scene.Time.TimeScale = 0;
        // Thirty frames of 1/60 s make the half second of real time checked below.
        for (var i = 0; i < 30; i++) _scene.Step(1f / 60f);
        Assert.Equal(0, counter.Steps);
        Assert.Equal(0.0, _scene.Time.Time);
        Assert.Equal(0.5, _scene.Time.RealtimeSinceStartup, 4);
    }

    [Fact]
    public void The_headless_host_advances_one_fixed_frame_step_at_a_time()
    {
        var host = new HeadlessHost(_scene, frameStep: 0.25f);
        host.Run(1.0);
        Assert.Equal(4, _scene.Time.FrameCount);
        Assert.Equal(1.0, _scene.Time.RealtimeSinceStartup, 5);

        var frames = 0;
        // The condition turns true on its fourth call, well within the eight frames that two
        // seconds allow. The next call never succeeds and returns false once its time is used up.
        Assert.True(host.RunUntil(() => ++frames > 3, maxSeconds: 2));
        Assert.False(host.RunUntil(() => false, maxSeconds: 0.5));
    }
}
