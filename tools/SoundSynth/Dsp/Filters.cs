namespace SoundSynth.Dsp;

/// <summary>
/// State-variable filter (topology-preserving form). Stable at any cutoff, so the cutoff
/// and resonance may change every sample: that is what makes swishes and squelches.
/// Use one instance per signal and one output per call.
/// </summary>
public sealed class Svf
{
    private double _ic1;
    private double _ic2;

    public double Low(double x, double hz, double q = 0.707) => Step(x, hz, q).Low;

    public double High(double x, double hz, double q = 0.707) => Step(x, hz, q).High;

    /// <summary>Band-pass with unity gain at the centre frequency.</summary>
    public double Band(double x, double hz, double q = 1) => Step(x, hz, q).Band / q;

    private (double Low, double Band, double High) Step(double x, double hz, double q)
    {
        hz = Math.Clamp(hz, 10, 0.45 * Sound.Rate);
        double g = Maths.Tan(Maths.Pi * hz / Sound.Rate);
        double k = 1 / q;
        double a1 = 1 / (1 + g * (g + k));
        double a2 = g * a1;
        double a3 = g * a2;
        double v3 = x - _ic2;
        double v1 = a1 * _ic1 + a2 * v3;
        double v2 = _ic2 + a2 * _ic1 + a3 * v3;
        _ic1 = 2 * v1 - _ic1;
        _ic2 = 2 * v2 - _ic2;
        return (v2, v1, x - k * v1 - v2);
    }
}

/// <summary>One-pole low-pass: a gentle fixed smoothing, cheap enough for reverb damping.</summary>
public sealed class OnePole
{
    private readonly double _a;
    private double _y;

    public OnePole(double hz)
    {
        _a = Maths.Exp(-Maths.TwoPi * hz / Sound.Rate);
    }

    public double Low(double x) => _y = x + _a * (_y - x);

    public double High(double x) => x - Low(x);
}
