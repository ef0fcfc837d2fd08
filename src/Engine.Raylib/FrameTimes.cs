using System.Globalization;

namespace TinyGarage.Engine.Raylib;

/// <summary>Collects per-frame durations and reports their percentiles in milliseconds.</summary>
/// <remarks>
/// Storage is set aside once for the frames that will be reported; later frames are not kept, so a long run (the game
/// played without a report asks for capacity 0) holds no growing list.
/// </remarks>
internal sealed class FrameTimes
{
    /// <summary>About 4.6 hours at 60 frames a second (8 MB); a longer report covers its first so many frames.</summary>
    private const int MaxFrames = 1 << 20;

    private readonly double[] _ms;
    private readonly string _name;
    private int _count;

    public FrameTimes(string name, int capacity)
    {
        _name = name;
        _ms = new double[Math.Clamp(capacity, 0, MaxFrames)];
    }

    /// <summary>The first frame builds the game's screens; it is kept apart so the figures show the running game.</summary>
    public double? FirstMs { get; private set; }

    public void Add(long startTimestamp, long endTimestamp) => AddMs((endTimestamp - startTimestamp) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);

    public void AddMs(double ms)
    {
        if (FirstMs == null) FirstMs = ms;
        else if (_count < _ms.Length) _ms[_count++] = ms;
    }

    public string FirstReport() => $"{_name} of the first frame {(FirstMs ?? 0).ToString("0.000", CultureInfo.InvariantCulture)} ms (start-up, not counted)";

    /// <summary>"update p50 0.123 p95 0.456 p99 0.789 max 1.234 ms" (nearest-rank percentiles).</summary>
    public string Report()
    {
        if (_count == 0) return $"{_name} no frames";
        var sorted = _ms.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        string P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)].ToString("0.000", CultureInfo.InvariantCulture);
        return $"{_name} p50 {P(0.50)} p95 {P(0.95)} p99 {P(0.99)} max {P(1.0)} ms";
    }
}
