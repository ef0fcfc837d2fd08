namespace SoundSynth.Dsp;

/// <summary>A waveform: phase in turns [0, 1) and the phase step per sample, to a sample.</summary>
public delegate double Wave(double phase, double step);

/// <summary>Basic waveforms; saw and square are band-limited with polyBLEP so high notes don't alias.</summary>
public static class Waves
{
    public static readonly Wave Sine = (p, _) => Maths.SinTurns(p);

    public static readonly Wave Triangle = (p, _) => p < 0.5 ? 4 * p - 1 : 3 - 4 * p;

    public static readonly Wave Saw = (p, dt) => 2 * p - 1 - Blep(p, dt);

    public static readonly Wave Square = (p, dt) =>
    {
        double q = p + 0.5;
        q -= Math.Floor(q);
        return (p < 0.5 ? 1 : -1) + Blep(p, dt) - Blep(q, dt);
    };

    /// <summary>The residual that smooths a unit step at phase 0.</summary>
    private static double Blep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }

        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }

        return 0;
    }
}

/// <summary>A running oscillator: keeps its phase so the frequency can change every sample.</summary>
public sealed class Osc
{
    private readonly Wave _wave;
    private double _phase;

    public Osc(Wave wave, double phase = 0)
    {
        _wave = wave;
        _phase = phase;
    }

    public double Next(double hz)
    {
        double step = hz / Sound.Rate;
        double y = _wave(_phase, step);
        _phase += step;
        _phase -= Math.Floor(_phase);
        return y;
    }
}
