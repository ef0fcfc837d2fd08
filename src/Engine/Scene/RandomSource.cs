namespace TinyGarage.Engine;

/// <summary>The one random source of a scene; seed it to make a run repeatable.</summary>
public sealed class RandomSource
{
    private Random _random;

    public RandomSource(int? seed = null) { _random = seed is { } s ? new Random(s) : new Random(); }

    public void Reseed(int seed) => _random = new Random(seed);

    /// <summary>A uniform integer in [min, maxExclusive).</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : _random.Next(min, maxExclusive);

    /// <summary>A uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
