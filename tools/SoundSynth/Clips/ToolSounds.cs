using SoundSynth.Dsp;

namespace SoundSynth.Clips;

/// <summary>What each repair tool sounds like while it works.</summary>
internal static class ToolSounds
{
    /// <summary>Hammer: a short metallic "tonk" with a wooden thud under it.</summary>
    public static Sound Hammer()
    {
        var rng = new Rng(10);
        var ring = Voices.Struck(620, 0.4, 0.0005,
            new Partial(1, 1, 0.11),
            new Partial(2.32, 0.55, 0.06),
            new Partial(4.25, 0.3, 0.035),
            new Partial(6.63, 0.15, 0.02));
        return Sound.Silence(0.4)
            .Mix(ring, 0, 0.8)
            .Mix(Voices.Thud(0.15, 210, 120, 0.015, 0.035), 0, 0.7)
            .Mix(Voices.Tick(rng, 0.002, 2500), 0, 0.4);
    }

    /// <summary>Grease gun: a wet gurgling squelch that sputters out with a little splat.</summary>
    public static Sound GreaseSquirt()
    {
        const double length = 0.55;
        var rng = new Rng(11);
        var buzz = new Osc(Waves.Saw);
        var filter = new Svf();
        var wobble = new OnePole(30);
        var squelch = Sound.Render(length, t =>
        {
            double jitter = wobble.Low(rng.Signed()) * 12; // slow random wander of the gurgle
            double centre = 350 + 1300 * Env.Hump(t / 0.45) + 500 * jitter;
            double source = 0.7 * buzz.Next(70 + 25 * jitter) + 0.5 * rng.Signed();
            double sputter = 0.65 + 0.35 * Maths.SinTurns(21 * t);
            return filter.Band(source, centre, 5) * Env.Ahr(t, 0.015, 0.3, 0.15) * sputter;
        });
        var sound = Sound.Silence(length).Mix(squelch);
        double[] bloops = [0.06, 0.17, 0.29];
        foreach (double at in bloops)
        {
            sound.Mix(Voices.Bubble(0.08, rng.Range(220, 300), rng.Range(600, 800), 0.03, 0.02), at, 0.35);
        }

        sound.Mix(Voices.LowNoise(rng, 0.12, _ => 1200, 1, t => Env.Perc(t, 0.003, 0.03)), 0.4, 0.6);
        return sound;
    }

    /// <summary>Rag: two filtered-noise swishes, back and forth.</summary>
    public static Sound RagSwish()
    {
        var rng = new Rng(12);
        return Sound.Silence(0.62)
            .Mix(Swish(rng, 0.28, 700, 3200, 1400), 0, 1)
            .Mix(Swish(rng, 0.27, 600, 2600, 1100), 0.31, 0.8);
    }

    /// <summary>Wrench: a ratchet's run of fast bright clicks.</summary>
    public static Sound WrenchRatchet()
    {
        var rng = new Rng(13);
        var sound = Sound.Silence(0.45);
        for (int i = 0; i < 9; i++)
        {
            double at = 0.005 + i * 0.038 + rng.Range(-0.003, 0.003);
            var ping = Voices.Struck(rng.Range(2800, 3100), 0.05, 0.0003,
                new Partial(1, 1, 0.008),
                new Partial(1.63, 0.6, 0.006),
                new Partial(2.2, 0.35, 0.004));
            var click = ping.Mix(Voices.Tick(rng, 0.0012, 3000), 0, 0.6);
            sound.Mix(click, at, (i % 2 == 0 ? 1 : 0.8) * rng.Range(0.85, 1));
        }

        // Each tooth pushes the handle: a faint low knock under every click.
        for (int i = 0; i < 9; i += 3)
        {
            sound.Mix(Voices.Thud(0.05, 300, 180, 0.01, 0.012), 0.005 + i * 0.038, 0.2);
        }

        return sound;
    }

    /// <summary>Oil spray: a valve tick and a steady hiss that fades away.</summary>
    public static Sound SprayHiss()
    {
        const double length = 1.05;
        var rng = new Rng(14);
        var high = new Svf();
        var top = new Svf();
        var hiss = new Svf();
        var flutter = new OnePole(8);
        var spray = Sound.Render(length, t =>
        {
            double n = rng.Signed();
            double air = top.Low(high.High(n, 2800), 9500);
            double whistle = 0.4 * hiss.Band(n, 5200, 3);
            double wobble = 1 + 6 * flutter.Low(rng.Signed());
            double env = Env.Line(t, (0, 0), (0.03, 1), (0.75, 0.8), (length, 0));
            return (air + whistle) * env * wobble;
        });
        return spray.Mix(Voices.Tick(rng, 0.002, 1500), 0, 0.3);
    }

    /// <summary>Metal brush: four scratchy back-and-forth strokes of bristles on metal.</summary>
    public static Sound BrushScrub()
    {
        const double stroke = 0.25;
        var rng = new Rng(15);
        var sound = Sound.Silence(4 * stroke);
        for (int i = 0; i < 4; i++)
        {
            double centre = i % 2 == 0 ? 3200 : 4300;
            sound.Mix(Scratch(rng, stroke + 0.02, centre), i * stroke, i % 2 == 0 ? 1 : 0.85);
        }

        return sound;
    }

    /// <summary>Paint roller: a soft, wet, low swoosh with a couple of squishes.</summary>
    public static Sound PaintSwoosh()
    {
        const double length = 0.8;
        var rng = new Rng(16);
        var sound = Sound.Silence(length).Mix(Voices.LowNoise(rng, length,
            t => Env.Line(t, (0, 350), (0.35, 1400), (length, 500)), 1.8,
            t => Env.Line(t, (0, 0), (0.15, 1), (0.45, 0.85), (length, 0))));
        double[] squishes = [0.12, 0.33, 0.52];
        foreach (double at in squishes)
        {
            var squish = Voices.Bubble(0.06, rng.Range(250, 320), rng.Range(450, 550), 0.025, 0.015);
            sound.Mix(squish, at, 0.25);
        }

        return sound;
    }

    /// <summary>Sticker: a round little pop and then a short rubbery squeak.</summary>
    public static Sound StickerPop()
    {
        var rng = new Rng(17);
        var pop = Voices.Sweep(0.08, Waves.Sine,
            t => Env.Glide(t, 700, 170, 0.025),
            t => Env.Perc(t, 0.001, 0.025));
        var squeak = Voices.Sweep(0.16, Waves.Triangle,
            t => Env.Glide(t, 1600, 2500, 0.12) + 70 * Maths.SinTurns(32 * t),
            t => Env.Hump(t / 0.15));
        return Sound.Silence(0.32)
            .Mix(pop)
            .Mix(Voices.LowNoise(rng, 0.02, _ => 3000, 0.7, t => Env.Perc(t, 0.0005, 0.003)), 0, 0.5)
            .Mix(squeak, 0.1, 0.3);
    }

    /// <summary>Swapping a disc: a rising "whoop" as the old one comes off, then a "clack" as the new one lands.</summary>
    public static Sound DiscSwap()
    {
        var rng = new Rng(18);
        var filter = new Svf();
        var osc = new Osc(Waves.Saw);
        var whoop = Sound.Render(0.26, t =>
        {
            double hz = Env.Glide(t, 230, 950, 0.22);
            return filter.Low(osc.Next(hz), 2.5 * hz, 2) * Env.Line(t, (0, 0), (0.04, 1), (0.2, 0.8), (0.26, 0));
        });
        var clack = Voices.Struck(880, 0.15, 0.0005,
            new Partial(1, 1, 0.03),
            new Partial(2.16, 0.6, 0.02),
            new Partial(3.52, 0.4, 0.012));
        return Sound.Silence(0.55)
            .Mix(whoop, 0, 0.55)
            .Mix(clack, 0.29, 0.7)
            .Mix(Voices.BandNoise(rng, 0.08, _ => 2200, 2, t => Env.Perc(t, 0.0005, 0.012)), 0.29, 0.7)
            .Mix(Voices.Thud(0.12, 200, 110, 0.015, 0.04), 0.29, 0.6);
    }

    /// <summary>Wire snapping into place: a falling electric "zzap" and a crisp click.</summary>
    public static Sound WireSnap()
    {
        const double snapAt = 0.2;
        var rng = new Rng(22);
        var buzz = new Osc(Waves.Square);
        var filter = new Svf();
        var zap = Sound.Render(snapAt + 0.02, t =>
        {
            double hz = Env.Glide(t, 1700, 220, snapAt);
            double crackle = rng.Chance(0.04) ? rng.Signed() * 2 : 0;
            double hum = 0.8 + 0.2 * Maths.SinTurns(60 * t);
            double x = buzz.Next(hz) * hum + crackle + 0.3 * rng.Signed();
            return filter.Band(x, 2 * hz + 600, 1.5) * Env.Line(t, (0, 0), (0.01, 1), (snapAt, 0.7), (snapAt + 0.02, 0));
        });
        var ping = Voices.Struck(3200, 0.08, 0.0003,
            new Partial(1, 1, 0.012),
            new Partial(1.6, 0.5, 0.008));
        return Sound.Silence(0.45)
            .Mix(zap, 0, 0.6)
            .Mix(Voices.Tick(rng, 0.0015, 2500), snapAt, 0.9)
            .Mix(ping, snapAt, 0.45)
            .Mix(Voices.Thud(0.1, 260, 140, 0.01, 0.03), snapAt, 0.6);
    }

    /// <summary>One swish: noise through a band-pass that sweeps up and back down while it swells and fades.</summary>
    private static Sound Swish(Rng rng, double seconds, double hzStart, double hzPeak, double hzEnd) =>
        Voices.BandNoise(rng, seconds,
            t => Env.Line(t / seconds, (0, hzStart), (0.55, hzPeak), (1, hzEnd)), 0.9,
            t => Maths.Pow(Env.Hump(t / seconds), 1.5));

    /// <summary>One brush stroke: a hiss of fine bristles plus random sharp scratches.</summary>
    private static Sound Scratch(Rng rng, double seconds, double centre)
    {
        var bristles = new Svf();
        var grit = new Svf();
        double scratch = 0;
        return Sound.Render(seconds, t =>
        {
            if (rng.Chance(0.004))
            {
                scratch = rng.Range(0.5, 1.5); // a bristle catches and lets go
            }

            scratch *= 0.993;
            double n = rng.Signed();
            double hiss = bristles.Band(n, centre, 0.8);
            double catches = grit.High(n, 2500) * scratch;
            return (0.5 * hiss + 0.8 * catches) * Env.Hump(t / seconds);
        });
    }
}
