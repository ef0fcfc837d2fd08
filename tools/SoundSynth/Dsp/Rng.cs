namespace SoundSynth.Dsp;

/// <summary>
/// A small xorshift64* generator. Each clip seeds its own, so changing one clip never
/// changes the noise of another.
/// </summary>
public sealed class Rng
{
    private ulong _state;

    public Rng(ulong seed)
    {
        // Spread the seed so that small seeds (1, 2, 3...) start far apart.
        _state = (seed + 1) * 0x9E3779B97F4A7C15UL;
        if (_state == 0)
        {
            _state = 0x2545F4914F6CDD1DUL;
        }

        for (int i = 0; i < 4; i++)
        {
            NextULong();
        }
    }

    public ulong NextULong()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public double Signed() => 2 * Next() - 1;

    public double Range(double min, double max) => min + (max - min) * Next();

    /// <summary>True with the given probability.</summary>
    public bool Chance(double probability) => Next() < probability;
}
