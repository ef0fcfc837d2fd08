using SoundSynth.Dsp;

namespace SoundSynth.Clips;

/// <summary>Buttons, choices and rewards: bright, short, musical.</summary>
internal static class UiSounds
{
    /// <summary>A soft bubbly "pop": a sine that shoots up in pitch as it dies away.</summary>
    public static Sound ButtonClick()
    {
        var pop = Voices.Bubble(0.11, 320, 1150, 0.035, 0.022);
        var body = Voices.Thud(0.06, 260, 180, 0.01, 0.012);
        return Sound.Silence(0.11).Mix(pop).Mix(body, 0, 0.35);
    }

    /// <summary>A lighter, higher tick for picking a choice.</summary>
    public static Sound ChoiceClick()
    {
        var rng = new Rng(2);
        var tick = Voices.Struck(2300, 0.06, 0.0008,
            new Partial(1, 1, 0.011),
            new Partial(1.51, 0.45, 0.007),
            new Partial(2.63, 0.2, 0.004));
        return Sound.Silence(0.06).Mix(tick).Mix(Voices.Tick(rng, 0.0015, 4000), 0, 0.25);
    }

    /// <summary>The Next chime: three rising bell notes, a major arpeggio.</summary>
    public static Sound NextChime()
    {
        var sound = Sound.Silence(0.8);
        int[] notes = [79, 84, 88]; // G5 C6 E6
        for (int i = 0; i < notes.Length; i++)
        {
            double length = 0.8 - i * 0.085;
            sound.Mix(Voices.Bell(Maths.MidiToHz(notes[i]), length), i * 0.085, i == 2 ? 1 : 0.8);
        }

        return sound.Shape(t => 1 - Env.Smooth((t - 0.55) / 0.25));
    }

    /// <summary>A short cheerful brass fanfare: ta-ta-ta-taaa on a C major chord.</summary>
    public static Sound SelectCarFanfare()
    {
        const double length = 1.1;
        var sound = Sound.Silence(length);
        (double At, double Hold, int Note)[] pickup = [(0, 0.07, 67), (0.1, 0.07, 72), (0.2, 0.07, 76)];
        foreach (var (at, hold, note) in pickup)
        {
            sound.Mix(Brass(Maths.MidiToHz(note), hold, vibrato: false), at, 0.8);
        }

        // The last note is a chord: the melody on top, a third and a fifth below it.
        const double final = 0.3;
        sound.Mix(Brass(Maths.MidiToHz(79), 0.5, vibrato: true), final, 0.9);
        sound.Mix(Brass(Maths.MidiToHz(76), 0.5, vibrato: true), final, 0.5);
        sound.Mix(Brass(Maths.MidiToHz(72), 0.5, vibrato: true), final, 0.5);
        sound.Mix(Voices.Thud(0.4, 140, 70, 0.03, 0.12), final, 0.5);
        var rng = new Rng(7);
        sound.Mix(Voices.HighNoise(rng, 0.7, _ => 5000, t => Env.Perc(t, 0.004, 0.18)), final, 0.12);
        return sound;
    }

    /// <summary>Success sparkle: a fast rising glockenspiel arpeggio with twinkles and a little echo.</summary>
    public static Sound FixedSparkle()
    {
        const double length = 0.75;
        var rng = new Rng(8);
        var dry = Sound.Silence(length);
        int[] notes = [84, 88, 91, 96, 100, 103]; // C6 E6 G6 C7 E7 G7
        for (int i = 0; i < notes.Length; i++)
        {
            dry.Mix(Voices.Glock(Maths.MidiToHz(notes[i]), 0.6), i * 0.045, 0.55 + 0.06 * i);
        }

        for (int i = 0; i < 14; i++)
        {
            double at = rng.Range(0.12, 0.6);
            var twinkle = Voices.Struck(rng.Range(3200, 7500), 0.1, 0.001, new Partial(1, 1, rng.Range(0.015, 0.035)));
            dry.Mix(twinkle, at, rng.Range(0.1, 0.22));
        }

        var echo = new Echo(0.09, 0.35, 6000);
        var wet = Sound.Silence(length).Mix(dry).Process(echo.Process);
        return dry.Mix(wet, 0, 0.35).Shape(t => 1 - Env.Smooth((t - 0.5) / 0.25));
    }

    /// <summary>Picking a tool up: a quick bright upward blip.</summary>
    public static Sound GetToolBlip()
    {
        var blip = Voices.Sweep(0.14, Waves.Triangle,
            t => Env.Glide(t, 520, 1560, 0.07),
            t => Env.Perc(t, 0.003, 0.045));
        var sparkle = Voices.Sweep(0.14, Waves.Sine,
            t => 2 * Env.Glide(t, 520, 1560, 0.07),
            t => Env.Perc(t, 0.003, 0.03));
        return Sound.Silence(0.14).Mix(blip).Mix(sparkle, 0, 0.25);
    }

    /// <summary>A brassy note: a saw whose low-pass opens with the attack, like a trumpet's "blat".</summary>
    private static Sound Brass(double hz, double hold, bool vibrato)
    {
        var osc = new Osc(Waves.Saw);
        var filter = new Svf();
        double seconds = hold + 0.35;
        return Sound.Render(seconds, t =>
        {
            double env = Env.Ahr(t, 0.02, hold, 0.12);
            double wobble = vibrato ? 1 + 0.006 * Env.Smooth((t - 0.12) / 0.15) * Maths.SinTurns(5.5 * t) : 1;
            double bright = 500 + 3200 * env * Maths.Exp(-t / 0.35) + 900 * env;
            return filter.Low(osc.Next(hz * wobble), bright, 1.1) * env;
        });
    }

    /// <summary>A toy camera taking a picture: the shutter's bright "click-clack" with a small knock under each half,
    /// then a soft whirr as the film winds on.</summary>
    public static Sound CameraShutter()
    {
        var rng = new Rng(23);
        var click = Voices.BandNoise(rng, 0.03, _ => 3400, 2.2, t => Env.Perc(t, 0.0004, 0.005));
        var clack = Voices.BandNoise(rng, 0.04, _ => 2400, 2.2, t => Env.Perc(t, 0.0004, 0.008));
        var whirr = Voices.BandNoise(rng, 0.2, t => 1500 + 900 * t, 5, t => Env.Hump(t / 0.2));
        return Sound.Silence(0.4)
            .Mix(click)
            .Mix(Voices.Thud(0.05, 900, 520, 0.01, 0.008), 0, 0.5)
            .Mix(clack, 0.07)
            .Mix(Voices.Thud(0.06, 700, 380, 0.012, 0.012), 0.07, 0.6)
            .Mix(whirr, 0.15, 0.15);
    }
}
