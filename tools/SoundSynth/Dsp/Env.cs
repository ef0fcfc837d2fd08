namespace SoundSynth.Dsp;

/// <summary>Envelope shapes as plain functions of time in seconds.</summary>
public static class Env
{
    /// <summary>Linear rise over <paramref name="attack"/>, then exponential fall with time constant <paramref name="decay"/>.</summary>
    public static double Perc(double t, double attack, double decay)
    {
        if (t < 0)
        {
            return 0;
        }

        return t < attack ? t / attack : Maths.Exp(-(t - attack) / decay);
    }

    /// <summary>Rise, hold, release: a note of known length.</summary>
    public static double Ahr(double t, double attack, double hold, double release)
    {
        if (t < 0)
        {
            return 0;
        }

        if (t < attack)
        {
            return t / attack;
        }

        if (t < attack + hold)
        {
            return 1;
        }

        double r = (t - attack - hold) / release;
        return r >= 1 ? 0 : 1 - r;
    }

    /// <summary>Half a sine over [0, 1]: the up-and-down of a single stroke.</summary>
    public static double Hump(double x) => x <= 0 || x >= 1 ? 0 : Maths.Sin(Maths.Pi * x);

    /// <summary>Piecewise linear through (time, value) points; flat before the first and after the last.</summary>
    public static double Line(double t, params (double T, double V)[] points)
    {
        if (t <= points[0].T)
        {
            return points[0].V;
        }

        for (int i = 1; i < points.Length; i++)
        {
            if (t < points[i].T)
            {
                var (t0, v0) = points[i - 1];
                var (t1, v1) = points[i];
                return v0 + (v1 - v0) * (t - t0) / (t1 - t0);
            }
        }

        return points[^1].V;
    }

    /// <summary>Exponential glide from one value to another over the given time, then held.</summary>
    public static double Glide(double t, double from, double to, double seconds) =>
        from * Maths.Pow(to / from, Maths.Clamp01(t / seconds));

    /// <summary>Smoothstep of x clamped to [0, 1].</summary>
    public static double Smooth(double x)
    {
        x = Maths.Clamp01(x);
        return x * x * (3 - 2 * x);
    }
}
