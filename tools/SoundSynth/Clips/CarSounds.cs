using SoundSynth.Dsp;

namespace SoundSynth.Clips;

/// <summary>The car itself: its bumpy arrival and its horns.</summary>
internal static class CarSounds
{
    /// <summary>A cartoon bump followed by a clatter of loose metal bits bouncing to rest.</summary>
    public static Sound Crash()
    {
        const double length = 1.25;
        var rng = new Rng(3);
        var sound = Sound.Silence(length);

        // The bump: a round low thud with a short dull crunch on top.
        sound.Mix(Voices.Thud(0.5, 170, 52, 0.05, 0.16));
        sound.Mix(Voices.LowNoise(rng, 0.2, t => 900 - 2500 * t, 0.8, t => Env.Perc(t, 0.002, 0.045)), 0, 0.7);
        sound.Mix(Voices.BandNoise(rng, 0.12, _ => 1800, 1.2, t => Env.Perc(t, 0.001, 0.02)), 0.005, 0.4);

        // A springy "boing" keeps it comic rather than scary.
        var boing = Voices.Sweep(0.45, Waves.Sine,
            t => 210 * (1 + 0.12 * Maths.SinTurns(13 * t) * Maths.Exp(-t / 0.15)),
            t => Env.Perc(t, 0.01, 0.12));
        sound.Mix(boing, 0.04, 0.3);

        // Clatter: small metal pieces hitting the floor, closer together as they settle.
        double at = 0.09;
        double gap = 0.11;
        double level = 0.55;
        for (int hit = 0; hit < 12 && at < 0.95; hit++)
        {
            sound.Mix(MetalBit(rng), at, level);
            if (rng.Chance(0.5))
            {
                sound.Mix(MetalBit(rng), at + rng.Range(0.01, 0.03), level * 0.5);
            }

            at += gap * rng.Range(0.75, 1.25);
            gap = Math.Max(0.03, gap * 0.85);
            level *= 0.86;
        }

        return sound.Shape(t => 1 - Env.Smooth((t - 1.0) / 0.25));
    }

    /// <summary>Friendly "beep beep": two short blasts of a two-tone horn.</summary>
    public static Sound HornBeepBeep()
    {
        var sound = Sound.Silence(0.52);
        sound.Mix(Horn(440, 554, 0.13));
        sound.Mix(Horn(440, 554, 0.16), 0.24);
        return sound;
    }

    /// <summary>A lower, longer "honk" with a cheeky bend at the start and end.</summary>
    public static Sound HornHonk()
    {
        var lowA = new Osc(Waves.Saw);
        var lowB = new Osc(Waves.Square);
        var body = new Svf();
        var nose = new Svf();
        const double hold = 0.38;
        return Sound.Render(0.55, t =>
        {
            double bend = 1 - 0.07 * Maths.Exp(-t / 0.03) - 0.05 * Env.Smooth((t - 0.33) / 0.1);
            double x = lowA.Next(196 * bend) + 0.6 * lowB.Next(247 * bend);
            double env = Env.Ahr(t, 0.02, hold, 0.06);
            double y = body.Low(x, 1700, 0.9) + 0.6 * nose.Band(x, 900, 2.5);
            return y * env;
        });
    }

    /// <summary>One horn blast: two saws a major third apart, warmed by a low-pass and a nasal band.</summary>
    private static Sound Horn(double hzLow, double hzHigh, double hold)
    {
        var a = new Osc(Waves.Saw);
        var b = new Osc(Waves.Saw);
        var body = new Svf();
        var nose = new Svf();
        return Sound.Render(hold + 0.07, t =>
        {
            double scoop = 1 - 0.03 * Maths.Exp(-t / 0.015);
            double x = a.Next(hzLow * scoop) + b.Next(hzHigh * scoop);
            double y = body.Low(x, 2600, 0.8) + 0.5 * nose.Band(x, 1300, 2);
            return y * Env.Ahr(t, 0.012, hold, 0.04);
        });
    }

    /// <summary>A small loose metal piece: a few random inharmonic partials and a tick.</summary>
    private static Sound MetalBit(Rng rng)
    {
        double hz = rng.Range(700, 1600);
        var bit = Voices.Struck(hz, 0.3, 0.0008,
            new Partial(1, 1, rng.Range(0.04, 0.09)),
            new Partial(rng.Range(1.4, 1.7), 0.6, rng.Range(0.03, 0.06)),
            new Partial(rng.Range(2.3, 2.9), 0.4, rng.Range(0.02, 0.04)),
            new Partial(rng.Range(3.6, 4.4), 0.25, 0.015));
        return bit.Mix(Voices.Tick(rng, 0.002, 3000), 0, 0.4);
    }
}
