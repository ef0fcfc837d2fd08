namespace TinyGarage.Engine;

/// <summary>The scene's clock: scaled and real frame steps, the fixed step and a global time scale.</summary>
/// <remarks>The host owns the clock and advances it once per frame; nothing here reads the system time.</remarks>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (the fixed step while fixed steps run).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : ScaledFrameDelta;

    /// <summary>Scaled seconds of the current frame, whatever step is running.</summary>
    public float ScaledFrameDelta { get; private set; }

    /// <summary>Real seconds of the current frame, after the stall cap.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the start.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the start.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>The longest frame step counted; a longer stall is cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>At most this many fixed steps run in one frame.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Multiplies the scaled time; 0 stops everything that runs on it.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    internal float FixedAccumulator { get; private set; }

    internal void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        RealtimeSinceStartup += realDelta;
        UnscaledDeltaTime = MathF.Min(realDelta, MaximumDeltaTime);
        ScaledFrameDelta = UnscaledDeltaTime * _timeScale;
        Time += ScaledFrameDelta;
        FixedAccumulator += ScaledFrameDelta;
    }

    /// <summary>How many fixed steps this frame runs; the accumulator keeps the rest, capped so a stall cannot spiral.</summary>
    internal int TakeFixedSteps()
    {
        var n = 0;
        while (FixedAccumulator >= FixedDeltaTime && n < MaxFixedStepsPerFrame)
        {
            FixedAccumulator -= FixedDeltaTime;
            n++;
        }
        if (FixedAccumulator > FixedDeltaTime) FixedAccumulator = FixedDeltaTime;
        return n;
    }

    internal void EndFrame() => FrameCount++;
}
