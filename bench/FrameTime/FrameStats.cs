using System.Diagnostics;
using System.Globalization;

namespace TinyGarage.FrameTime;

/// <summary>Frame times of one kind, in milliseconds, reported as nearest-rank percentiles (as the desktop host does).</summary>
internal sealed class FrameStats
{
    private readonly List<double> _ms = new();

    public FrameStats(string name) { Name = name; }

    public string Name { get; }
    public int Count => _ms.Count;

    public void Add(long startTimestamp, long endTimestamp) =>
        _ms.Add((endTimestamp - startTimestamp) * 1000.0 / Stopwatch.Frequency);

    public double Percentile(double q)
    {
        if (_ms.Count == 0) return double.NaN;
        var sorted = _ms.Order().ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>The slowest of the frames from index <paramref name="from"/> (inclusive) to <paramref name="to"/>.</summary>
    public double Max(int from, int to) => _ms.Skip(from).Take(to - from).DefaultIfEmpty(double.NaN).Max();

    /// <summary>How many frames took longer than <paramref name="ms"/>.</summary>
    public int Over(double ms) => _ms.Count(v => v > ms);

    /// <summary>Index of the slowest frame.</summary>
    public int SlowestFrame => _ms.Count == 0 ? -1 : _ms.IndexOf(_ms.Max());

    public string Line() => Line(Name, Percentile(0.50), Percentile(0.95), Percentile(0.99), Percentile(1.0));

    /// <summary>"update  p50 0.210 ms  p95 0.300 ms  p99 0.410 ms  max 0.900 ms".</summary>
    public static string Line(string name, double p50, double p95, double p99, double max) =>
        string.Create(CultureInfo.InvariantCulture,
            $"{name,-7} p50 {p50:0.000} ms  p95 {p95:0.000} ms  p99 {p99:0.000} ms  max {max:0.000} ms");
}
