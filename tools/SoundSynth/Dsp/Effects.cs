/*
 * Effects that work one sample at a time, built on circular delay buffers: each call reads the
 * oldest slot, overwrites it with new input plus feedback, then advances the index. Buffers and
 * filter state persist between calls, so samples must arrive in order and each signal needs its
 * own instance.
 */
namespace SoundSynth.Dsp;

/// <summary>
/// A small room: four damped feedback combs in parallel into two all-passes
/// (the classic Schroeder layout). Returns only the wet signal.
/// </summary>
public sealed class Reverb
{
    private readonly Comb[] _combs;
    private readonly AllPass[] _allPasses;

    public Reverb(double feedback = 0.78, double damping = 0.3, double size = 1)
    {
        // Unequal lengths keep the combs' echoes from piling up together. Lengths truncate to
        // whole samples, and size must leave each at least 1, or Process would index an empty
        // buffer.
        _combs = [.. new[] { 1116, 1188, 1277, 1356 }.Select(n => new Comb((int)(n * size), feedback, damping))];
        _allPasses = [new AllPass((int)(556 * size)), new AllPass((int)(441 * size))];
    }

    public double Process(double x)
    {
        double sum = 0;
        foreach (var comb in _combs)
        {
            sum += comb.Process(x);
        }

        // Averages the four combs.
        sum *= 0.25;
        foreach (var allPass in _allPasses)
        {
            sum = allPass.Process(sum);
        }

        return sum;
    }

    private sealed class Comb(int length, double feedback, double damping)
    {
        private readonly double[] _buffer = new double[length];
        private int _index;
        private double _store;

        public double Process(double x)
        {
            double y = _buffer[_index];
            // Low-passes the feedback, so highs fade faster; damping 0 leaves it unfiltered.
            _store = y * (1 - damping) + _store * damping;
            _buffer[_index] = x + _store * feedback;
            _index = (_index + 1) % _buffer.Length;
            return y;
        }
    }

    private sealed class AllPass(int length)
    {
        private readonly double[] _buffer = new double[length];
        private int _index;

        public double Process(double x)
        {
            double delayed = _buffer[_index];
            _buffer[_index] = x + delayed * 0.5;
            _index = (_index + 1) % _buffer.Length;
            // An input of 1 gives -1 at once, then 1, 0.5, 0.25 at intervals of the buffer length.
            return delayed - x;
        }
    }
}

/// <summary>A feedback echo whose repeats get duller each time round. Returns only the repeats.</summary>
public sealed class Echo
{
    private readonly double[] _buffer;
    private readonly double _feedback;
    private readonly OnePole _tone;
    private int _index;

    public Echo(double seconds, double feedback, double toneHz = 3000)
    {
        // At least one slot, so a zero delay still has a valid index and modulus.
        _buffer = new double[Math.Max(1, Sound.ToSamples(seconds))];
        _feedback = feedback;
        _tone = new OnePole(toneHz);
    }

    public double Process(double x)
    {
        double y = _buffer[_index];
        // Filtering only what is fed back leaves the first repeat at full level and brightness.
        _buffer[_index] = x + _tone.Low(y) * _feedback;
        _index = (_index + 1) % _buffer.Length;
        return y;
    }
}
