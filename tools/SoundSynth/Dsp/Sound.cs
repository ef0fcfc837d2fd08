namespace SoundSynth.Dsp;

/// <summary>A mono buffer of samples at 44.1 kHz, nominally within [-1, 1].</summary>
public sealed class Sound
{
    public const int Rate = 44100;
    public const double Dt = 1.0 / Rate;

    public Sound(int length)
    {
        Samples = new double[length];
    }

    public double[] Samples { get; }

    public int Length => Samples.Length;

    public double Seconds => (double)Length / Rate;

    public static int ToSamples(double seconds) => (int)Math.Round(seconds * Rate);

    public static Sound Silence(double seconds) => new(ToSamples(seconds));

    /// <summary>
    /// Fills a new buffer from f(t). f is called once per sample in time order, so it may
    /// carry state: oscillator phases, filters, a noise source.
    /// </summary>
    public static Sound Render(double seconds, Func<double, double> f)
    {
        var sound = Silence(seconds);
        for (int i = 0; i < sound.Length; i++)
        {
            sound.Samples[i] = f(i * Dt);
        }

        return sound;
    }

    /// <summary>Adds another sound starting at the given time; whatever runs past the end is dropped.</summary>
    public Sound Mix(Sound other, double atSeconds = 0, double gain = 1)
    {
        int start = ToSamples(atSeconds);
        for (int i = Math.Max(0, -start); i < other.Length && start + i < Length; i++)
        {
            Samples[start + i] += gain * other.Samples[i];
        }

        return this;
    }

    public Sound Scale(double gain)
    {
        for (int i = 0; i < Length; i++)
        {
            Samples[i] *= gain;
        }

        return this;
    }

    /// <summary>Multiplies by a function of time, e.g. an envelope.</summary>
    public Sound Shape(Func<double, double> gainAt)
    {
        for (int i = 0; i < Length; i++)
        {
            Samples[i] *= gainAt(i * Dt);
        }

        return this;
    }

    /// <summary>Runs every sample through a (stateful) process, in order.</summary>
    public Sound Process(Func<double, double> process)
    {
        for (int i = 0; i < Length; i++)
        {
            Samples[i] = process(Samples[i]);
        }

        return this;
    }

    /// <summary>
    /// Runs a loop through a process as if it had been playing forever: one pass to fill the
    /// process's memory (delay lines, filter state) with the end of the loop, then the pass
    /// that is kept. A filter or reverb on a loop thus wraps its tail into the start.
    /// </summary>
    public Sound ProcessLooped(Func<double, double> process)
    {
        for (int i = 0; i < Length; i++)
        {
            process(Samples[i]);
        }

        return Process(process);
    }

    /// <summary>Folds everything past the loop length back onto the start, as repeated playback would hear it.</summary>
    public Sound Wrap(int loopLength)
    {
        var loop = new Sound(loopLength);
        for (int i = 0; i < Length; i++)
        {
            loop.Samples[i % loopLength] += Samples[i];
        }

        return loop;
    }

    /// <summary>Raised-cosine fade-in and fade-out so a one-shot never starts or stops with a click.</summary>
    public Sound FadeEdges(double inSeconds, double outSeconds)
    {
        int fadeIn = Math.Min(ToSamples(inSeconds), Length);
        int fadeOut = Math.Min(ToSamples(outSeconds), Length);
        for (int i = 0; i < fadeIn; i++)
        {
            Samples[i] *= 0.5 - 0.5 * Maths.Cos(Maths.Pi * i / fadeIn);
        }

        for (int i = 0; i < fadeOut; i++)
        {
            Samples[Length - 1 - i] *= 0.5 - 0.5 * Maths.Cos(Maths.Pi * i / fadeOut);
        }

        return this;
    }

    public double Peak()
    {
        double peak = 0;
        foreach (double s in Samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }

    /// <summary>Removes any constant offset, so a loop or a fade never steps against silence.</summary>
    public Sound RemoveDc()
    {
        double sum = 0;
        foreach (double s in Samples)
        {
            sum += s;
        }

        double mean = sum / Length;
        for (int i = 0; i < Length; i++)
        {
            Samples[i] -= mean;
        }

        return this;
    }

    /// <summary>Scales so the loudest sample sits at the given level in dB below full scale.</summary>
    public Sound Normalize(double peakDb)
    {
        double peak = Peak();
        if (peak > 0)
        {
            Scale(Maths.DbToGain(peakDb) / peak);
        }

        return this;
    }

    /// <summary>The root-mean-square level over the whole clip, as a linear gain (1 is a full-scale square wave).</summary>
    public double Rms()
    {
        double sum = 0;
        foreach (double s in Samples)
        {
            sum += s * s;
        }

        return Length > 0 ? Math.Sqrt(sum / Length) : 0;
    }

    /// <summary>
    /// Holds every sample at or below the ceiling with a smooth gain: where a sample would pass it, the gain dips just
    /// enough, eased in and out over a few milliseconds either side so the dip does not crackle. A loop is treated as
    /// playing round, so the gain at its end runs on into its start.
    /// </summary>
    public Sound Limit(double ceiling, bool looped, double easeSeconds = 0.004)
    {
        int n = Length;
        int reach = Math.Max(1, ToSamples(easeSeconds));
        var need = new double[n];
        bool any = false;
        for (int i = 0; i < n; i++)
        {
            double a = Math.Abs(Samples[i]);
            need[i] = a > ceiling ? ceiling / a : 1;
            any |= need[i] < 1;
        }

        if (!any)
        {
            return this;
        }

        // Each dip spreads to its neighbours as a raised-cosine bowl, and the lowest bowl wins at every sample, so
        // the gain is never above what any sample within reach needs.
        var gain = new double[n];
        Array.Fill(gain, 1.0);
        var bowl = new double[reach + 1];
        for (int k = 0; k <= reach; k++)
        {
            bowl[k] = 0.5 - 0.5 * Maths.Cos(Maths.Pi * k / (reach + 1));
        }

        for (int i = 0; i < n; i++)
        {
            if (need[i] >= 1)
            {
                continue;
            }

            for (int k = -reach; k <= reach; k++)
            {
                int j = i + k;
                if (looped)
                {
                    j = ((j % n) + n) % n;
                }
                else if (j < 0 || j >= n)
                {
                    continue;
                }

                double g = need[i] + (1 - need[i]) * bowl[Math.Abs(k)];
                if (g < gain[j])
                {
                    gain[j] = g;
                }
            }
        }

        for (int i = 0; i < n; i++)
        {
            Samples[i] *= gain[i];
        }

        return this;
    }
}
