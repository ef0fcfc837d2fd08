namespace SoundSynth.Dsp;

/// <summary>One partial of a struck sound: frequency ratio to the fundamental, gain, decay time constant.</summary>
public readonly record struct Partial(double Ratio, double Gain, double Decay);

/// <summary>Reusable sound makers that many clips share.</summary>
public static class Voices
{
    /// <summary>
    /// Sum of exponentially decaying sines: marimba, bells, metal knocks and chimes
    /// differ only in their partials.
    /// </summary>
    public static Sound Struck(double hz, double seconds, double attack, params Partial[] partials) =>
        Sound.Render(seconds, t =>
        {
            double a = t < attack ? t / attack : 1;
            double sum = 0;
            foreach (var p in partials)
            {
                double f = hz * p.Ratio;
                if (f < 0.45 * Sound.Rate)
                {
                    sum += p.Gain * Maths.Exp(-t / p.Decay) * Maths.SinTurns(f * t);
                }
            }

            return a * sum;
        });

    /// <summary>An oscillator whose pitch and level follow functions of time.</summary>
    public static Sound Sweep(double seconds, Wave wave, Func<double, double> hzAt, Func<double, double> envAt)
    {
        var osc = new Osc(wave);
        return Sound.Render(seconds, t => osc.Next(hzAt(t)) * envAt(t));
    }

    /// <summary>A sine that drops in pitch: kick drums, bumps and thuds.</summary>
    public static Sound Thud(double seconds, double hzStart, double hzEnd, double pitchDecay, double ampDecay) =>
        Sweep(seconds, Waves.Sine,
            t => hzEnd + (hzStart - hzEnd) * Maths.Exp(-t / pitchDecay),
            t => Env.Perc(t, 0.002, ampDecay));

    /// <summary>A rising-pitch sine blob: the sound of a bubble (or a bubbly button).</summary>
    public static Sound Bubble(double seconds, double hzStart, double hzEnd, double rise, double decay) =>
        Sweep(seconds, Waves.Sine,
            t => Env.Glide(t, hzStart, hzEnd, rise),
            t => Env.Perc(t, 0.003, decay));

    /// <summary>Band-passed noise whose centre and level follow functions of time.</summary>
    public static Sound BandNoise(Rng rng, double seconds, Func<double, double> hzAt, double q, Func<double, double> envAt)
    {
        var filter = new Svf();
        return Sound.Render(seconds, t => filter.Band(rng.Signed(), hzAt(t), q) * envAt(t));
    }

    /// <summary>Low-passed noise whose cutoff and level follow functions of time.</summary>
    public static Sound LowNoise(Rng rng, double seconds, Func<double, double> hzAt, double q, Func<double, double> envAt)
    {
        var filter = new Svf();
        return Sound.Render(seconds, t => filter.Low(rng.Signed(), hzAt(t), q) * envAt(t));
    }

    /// <summary>High-passed noise whose cutoff and level follow functions of time.</summary>
    public static Sound HighNoise(Rng rng, double seconds, Func<double, double> hzAt, Func<double, double> envAt)
    {
        var filter = new Svf();
        return Sound.Render(seconds, t => filter.High(rng.Signed(), hzAt(t)) * envAt(t));
    }

    /// <summary>A very short bright noise tick: the attack of any hard contact.</summary>
    public static Sound Tick(Rng rng, double decay, double highPassHz = 2000) =>
        HighNoise(rng, decay * 8, _ => highPassHz, t => Env.Perc(t, 0.0003, decay));

    /// <summary>Marimba-like bar: strong fundamental, the bar's 4th and 10th modes, a soft mallet.</summary>
    public static Sound Marimba(double hz, double seconds = 1.2) =>
        Struck(hz, seconds, 0.002,
            new Partial(1, 1, 0.32),
            new Partial(3.93, 0.22, 0.05),
            new Partial(9.8, 0.06, 0.015));

    /// <summary>Glockenspiel-like bar: brighter, longer ringing, inharmonic overtones.</summary>
    public static Sound Glock(double hz, double seconds = 1.4) =>
        Struck(hz, seconds, 0.001,
            new Partial(1, 1, 0.5),
            new Partial(2.76, 0.3, 0.15),
            new Partial(5.4, 0.12, 0.06),
            new Partial(8.93, 0.05, 0.03));

    /// <summary>A small bright bell for chimes.</summary>
    public static Sound Bell(double hz, double seconds = 0.8) =>
        Struck(hz, seconds, 0.0015,
            new Partial(1, 1, 0.3),
            new Partial(2, 0.35, 0.14),
            new Partial(3, 0.12, 0.07),
            new Partial(4.17, 0.06, 0.04));
}
