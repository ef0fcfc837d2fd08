using System.Globalization;

namespace TinyGarage.Engine.Raylib;

/// <summary>Collects per-frame durations and reports their percentiles in milliseconds.</summary>
internal sealed class FrameTimes
{
    private readonly List<double> _ms = new();
    private readonly string _name;

    public FrameTimes(string name) { _name = name; }

    public int Count => _ms.Count;

    /// <summary>The first frame builds the game's screens; it is kept apart so the figures show the running game.</summary>
    public double? FirstMs { get; private set; }

    public void Add(long startTimestamp, long endTimestamp)
    {
        var ms = (endTimestamp - startTimestamp) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        if (FirstMs == null) FirstMs = ms;
        else _ms.Add(ms);
    }

    public string FirstReport() => $"{_name} of the first frame {(FirstMs ?? 0).ToString("0.000", CultureInfo.InvariantCulture)} ms (start-up, not counted)";

    /// <summary>"update p50 0.123 p95 0.456 p99 0.789 max 1.234 ms" (nearest-rank percentiles).</summary>
    public string Report()
    {
        if (_ms.Count == 0) return $"{_name} no frames";
        var sorted = _ms.OrderBy(v => v).ToArray();
        string P(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)].ToString("0.000", CultureInfo.InvariantCulture);
        return $"{_name} p50 {P(0.50)} p95 {P(0.95)} p99 {P(0.99)} max {P(1.0)} ms";
    }
}
