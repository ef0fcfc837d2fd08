using SoundSynth.Dsp;

namespace SoundSynth.Clips;

/// <summary>
/// Sounds the game loops for as long as a tool is held. Each is built so its end runs
/// straight into its start: events that ring past the end are wrapped onto the beginning,
/// steady tones complete a whole number of cycles, and filters run as if already playing.
/// </summary>
internal static class LoopSounds
{
    /// <summary>Tyre pump: "pff... pff..." with the plunger's knock; three identical-length strokes.</summary>
    public static Sound TyrePump()
    {
        const double cycle = 0.5;
        const int cycles = 3;
        int loop = cycles * Sound.ToSamples(cycle);
        var rng = new Rng(19);
        var sound = Sound.Silence(cycles * cycle + 0.6);
        for (int i = 0; i < cycles; i++)
        {
            double at = i * cycle;
            double push = rng.Range(0.95, 1.05);

            // Down-stroke: air forced through the valve, rising a little in pitch.
            sound.Mix(Voices.BandNoise(rng, 0.32,
                t => Env.Line(t, (0, 1100), (0.25, 2300)) * push, 1.3,
                t => Env.Line(t, (0, 0), (0.04, 1), (0.1, 0.8), (0.3, 0))), at, 1);
            sound.Mix(Voices.HighNoise(rng, 0.2, _ => 4000, t => Env.Line(t, (0, 0), (0.03, 1), (0.18, 0))), at, 0.25);

            // Bottom of the stroke: a soft knock.
            sound.Mix(Voices.Thud(0.12, 150, 85, 0.02, 0.03), at + 0.28, 0.45);

            // Up-stroke: the pump draws air back in, quieter and lower.
            sound.Mix(Voices.BandNoise(rng, 0.15, _ => 750, 1.2, t => Maths.Pow(Env.Hump(t / 0.15), 2)), at + 0.33, 0.3);
        }

        return sound.Wrap(loop);
    }

    /// <summary>Fuel can: "glug-glug" bubbles over a gentle pour; six glugs of equal spacing.</summary>
    public static Sound FuelGlug()
    {
        const double spacing = 0.3;
        const int glugs = 6;
        int loop = glugs * Sound.ToSamples(spacing);
        double loopSeconds = (double)loop / Sound.Rate;
        var rng = new Rng(20);
        var sound = Sound.Silence(loopSeconds + 0.3);
        for (int i = 0; i < glugs; i++)
        {
            double at = i * spacing;
            double pitch = rng.Range(0.9, 1.1);
            sound.Mix(Voices.Bubble(0.2, 170 * pitch, 420 * pitch, 0.07, 0.05), at, 1);
            sound.Mix(Voices.Bubble(0.15, 250 * pitch, 600 * pitch, 0.05, 0.035), at + 0.06, 0.55);
        }

        for (int i = 0; i < 12; i++)
        {
            var small = Voices.Bubble(0.06, rng.Range(600, 900), rng.Range(1100, 1600), 0.02, 0.012);
            sound.Mix(small, rng.Range(0, loopSeconds), rng.Range(0.08, 0.18));
        }

        var wrapped = sound.Wrap(loop);

        // The pour: low rumbling noise that swells with each glug (the glug rate divides the loop).
        var pourFilter = new Svf();
        var pour = Sound.Render(loopSeconds, _ => rng.Signed()).ProcessLooped(x => pourFilter.Low(x, 450, 0.9));
        pour.Shape(t => 0.7 + 0.3 * Maths.SinTurns(t / spacing));
        return wrapped.Mix(pour, 0, 0.12);
    }

    /// <summary>Wire: a gentle electric hum with a slow wobble of pitch and level and a faint fizz.</summary>
    public static Sound WireBuzz()
    {
        // Every rate below makes a whole number of cycles in the loop: 200 hum cycles,
        // 6 vibrato cycles, 2 and 7 swell cycles.
        const double seconds = 2;
        const double hum = 100;
        const double vibratoRate = 3;
        const double vibratoHz = 0.6;
        var rng = new Rng(21);
        var tone = Sound.Render(seconds, t =>
        {
            double phase = hum * t + vibratoHz / (Maths.TwoPi * vibratoRate) * Maths.Sin(Maths.TwoPi * vibratoRate * t);
            double sum = 0;
            for (int n = 1; n <= 20; n++)
            {
                double gain = (n % 2 == 1 ? 1.0 : 0.5) / (n * Math.Sqrt(n));
                sum += gain * Maths.SinTurns(n * phase);
            }

            return sum;
        });
        var fizzFilter = new Svf();
        var fizz = Sound.Render(seconds, _ => rng.Signed()).ProcessLooped(x => fizzFilter.High(x, 3500));
        fizz.Shape(t =>
        {
            double s = Maths.SinTurns(hum * t);
            return s * s;
        });
        return tone.Mix(fizz, 0, 0.06)
            .Shape(t => 1 + 0.15 * Maths.SinTurns(1 * t) + 0.07 * Maths.SinTurns(3.5 * t));
    }
}
