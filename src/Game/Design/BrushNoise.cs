using System.Numerics;
using System.Runtime.CompilerServices;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The random strength of a dab's pixels, a whole vector of pixels at a time: one xorshift generator per vector lane,
/// seeded from the engine's random source, so a run with a seeded source paints the same strokes again.
/// </summary>
public sealed class BrushNoise
{
    private Vector<uint> _state;

    public BrushNoise(int seed = 1) => Seed(new RandomSource(seed));

    /// <summary>Takes one number per lane from <paramref name="random"/>; allocates nothing.</summary>
    public void Seed(RandomSource random)
    {
        Span<uint> lanes = stackalloc uint[Vector<uint>.Count];
        for (var i = 0; i < lanes.Length; i++)
        {
            var s = (uint)random.Range(1, int.MaxValue);
            lanes[i] = s == 0 ? 0x9E3779B9u : s;
        }
        _state = new Vector<uint>(lanes);
    }

    /// <summary>
    /// The next strength per lane: clamp(R, 0, 1) for R uniform over 0.5 … 1.5, so 1 half of the time and otherwise
    /// uniform over 0.5 … 1.
    /// </summary>
    public Vector<float> NextStrength()
    {
        _state = Step(_state);
        return StrengthOf(_state);
    }

    /// <summary>The generators' state, for a loop that keeps it in a local and steps it with <see cref="Step"/>.</summary>
    internal Vector<uint> State
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>One step of the generators (xorshift 13, 17, 5).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector<uint> Step(Vector<uint> x)
    {
        x ^= Vector.ShiftLeft(x, 13);
        x ^= Vector.ShiftRightLogical(x, 17);
        return x ^ Vector.ShiftLeft(x, 5);
    }

    /// <summary>The strengths <see cref="NextStrength"/> gives for the state <paramref name="x"/> just stepped to.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector<float> StrengthOf(Vector<uint> x)
    {
        // The top 23 bits as the mantissa of a float in [1, 2); less a half, that is R in [0.5, 1.5).
        var oneToTwo = Vector.AsVectorSingle(Vector.ShiftRightLogical(x, 9) | new Vector<uint>(0x3F800000u));
        return Vector.Min(oneToTwo - new Vector<float>(0.5f), Vector<float>.One);
    }
}
