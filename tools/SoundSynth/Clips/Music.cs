using SoundSynth.Dsp;

namespace SoundSynth.Clips;

/// <summary>
/// The garage tune: 16 bars at 120 bpm in C major. Marimba melody, a plucky bass,
/// soft off-beat chords, kick, claps and shaker; a glockenspiel joins in the second half.
/// </summary>
internal static class Music
{
    private const double Eighth = 0.25; // 120 bpm
    private const int EighthsPerBar = 8;

    private static readonly string[] Chords =
    [
        "C", "F", "G", "C",
        "C", "Am", "F", "G",
        "F", "C", "F", "G",
        "C", "Am", "Dm", "G",
    ];

    // One bar per line, "note:eighths"; "r" is a rest.
    private static readonly string[] Melody =
    [
        "C5:1 E5:1 G5:2 E5:2 C5:2",
        "F5:1 A5:1 C6:2 A5:2 F5:2",
        "G5:1 F5:1 E5:1 D5:1 B4:2 D5:2",
        "C5:2 E5:2 C5:2 r:2",
        "E5:1 E5:1 G5:2 E5:1 E5:1 G5:2",
        "A5:2 G5:2 E5:2 C5:2",
        "F5:1 G5:1 A5:2 C6:2 A5:2",
        "G5:3 F5:1 D5:2 B4:2",
        "A5:1 A5:1 A5:1 G5:1 F5:2 A5:2",
        "G5:1 G5:1 G5:1 F5:1 E5:2 G5:2",
        "F5:1 E5:1 F5:1 A5:1 C6:2 A5:2",
        "B5:2 A5:2 G5:2 D5:2",
        "C5:1 E5:1 G5:2 C6:2 G5:2",
        "A5:1 G5:1 E5:2 A5:2 E5:2",
        "F5:1 E5:1 D5:1 F5:1 A5:2 F5:2",
        "G5:2 B4:1 D5:1 G5:2 r:2",
    ];

    // Bass root and the off-beat chord voicing for each chord.
    private static readonly Dictionary<string, (int Root, int[] Voicing)> ChordNotes = new()
    {
        ["C"] = (48, [60, 64, 67]),
        ["Dm"] = (50, [62, 65, 69]),
        ["F"] = (41, [60, 65, 69]),
        ["G"] = (43, [59, 62, 67]),
        ["Am"] = (45, [60, 64, 69]),
    };

    public static Sound Background()
    {
        int bars = Chords.Length;
        int loop = bars * EighthsPerBar * Sound.ToSamples(Eighth);
        double loopSeconds = (double)loop / Sound.Rate;
        var rng = new Rng(0);

        // Everything renders with room to ring past the end; Wrap folds that tail onto the start.
        var dry = Sound.Silence(loopSeconds + 2);
        var send = Sound.Silence(loopSeconds + 2); // what feeds the reverb

        for (int bar = 0; bar < bars; bar++)
        {
            double barStart = bar * EighthsPerBar * Eighth;
            var (root, voicing) = ChordNotes[Chords[bar]];

            foreach (var (at, midi) in ParseBar(Melody[bar]))
            {
                double time = barStart + at * Eighth;
                var note = Voices.Marimba(Maths.MidiToHz(midi));
                dry.Mix(note, time, 0.5);
                send.Mix(note, time, 0.5);
                if (bar >= 8)
                {
                    var glock = Voices.Glock(Maths.MidiToHz(midi + 12));
                    dry.Mix(glock, time, 0.09);
                    send.Mix(glock, time, 0.12);
                }
            }

            int[] bassLine = bar == bars - 1
                ? [root, root + 2, root + 4, root + 7] // walk up into the loop's first bar
                : [root, root + 7, root + 12, root + 7];
            for (int beat = 0; beat < 4; beat++)
            {
                dry.Mix(Bass(Maths.MidiToHz(bassLine[beat])), barStart + beat * 2 * Eighth, 0.42);
            }

            for (int beat = 0; beat < 4; beat++)
            {
                double time = barStart + (beat * 2 + 1) * Eighth;
                foreach (int midi in voicing)
                {
                    var pluck = Pluck(Maths.MidiToHz(midi));
                    dry.Mix(pluck, time, 0.07);
                    send.Mix(pluck, time, 0.05);
                }
            }

            Drums(rng, dry, send, barStart, fill: bar % 8 == 7);
        }

        var music = dry.Wrap(loop);
        var reverb = new Reverb(feedback: 0.8, damping: 0.35);
        var room = send.Wrap(loop).ProcessLooped(reverb.Process);
        return music.Mix(room, 0, 0.3);
    }

    private static void Drums(Rng rng, Sound dry, Sound send, double barStart, bool fill)
    {
        for (int beat = 0; beat < 4; beat++)
        {
            double time = barStart + beat * 2 * Eighth;
            if (beat % 2 == 0)
            {
                dry.Mix(Kick(), time, 0.55);
            }
            else
            {
                var clap = Clap(rng);
                dry.Mix(clap, time, 0.22);
                send.Mix(clap, time, 0.2);
            }
        }

        if (fill)
        {
            // A pick-up clap on the last off-beat leads into the next phrase.
            dry.Mix(Clap(rng), barStart + 7 * Eighth, 0.14);
        }

        for (int e = 0; e < EighthsPerBar; e++)
        {
            var shaker = Voices.HighNoise(rng, 0.08, _ => 6500, t => Env.Perc(t, 0.004, 0.018));
            dry.Mix(shaker, barStart + e * Eighth, e % 2 == 1 ? 0.07 : 0.04);
        }
    }

    /// <summary>A plucked, rounded bass: marimba-like so it stays audible on small speakers.</summary>
    private static Sound Bass(double hz) =>
        Voices.Struck(hz, 0.6, 0.004,
            new Partial(1, 1, 0.2),
            new Partial(2, 0.5, 0.12),
            new Partial(3, 0.2, 0.07),
            new Partial(4, 0.08, 0.04));

    /// <summary>A short soft chord tone for the bouncy off-beats.</summary>
    private static Sound Pluck(double hz) =>
        Voices.Struck(hz, 0.3, 0.003,
            new Partial(1, 1, 0.07),
            new Partial(2, 0.3, 0.04),
            new Partial(3, 0.1, 0.02));

    private static Sound Kick() => Voices.Thud(0.35, 130, 48, 0.025, 0.12);

    /// <summary>A soft hand clap: three quick noise bursts and a short tail.</summary>
    private static Sound Clap(Rng rng)
    {
        var filter = new Svf();
        return Sound.Render(0.2, t =>
        {
            double bursts = Env.Perc(t, 0.001, 0.004) + Env.Perc(t - 0.01, 0.001, 0.004) + Env.Perc(t - 0.02, 0.001, 0.06);
            return filter.Band(rng.Signed(), 1300, 1.1) * bursts;
        });
    }

    /// <summary>Reads "C5:1 E5:2 r:1" into (start in eighths, MIDI note) pairs; checks the bar is full.</summary>
    private static List<(int At, int Midi)> ParseBar(string bar)
    {
        var notes = new List<(int, int)>();
        int at = 0;
        foreach (string token in bar.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = token.Split(':');
            int length = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            if (parts[0] != "r")
            {
                notes.Add((at, NoteToMidi(parts[0])));
            }

            at += length;
        }

        if (at != EighthsPerBar)
        {
            throw new InvalidOperationException($"Bar \"{bar}\" lasts {at} eighths, not {EighthsPerBar}.");
        }

        return notes;
    }

    private static int NoteToMidi(string name)
    {
        int semitone = "C D EF G A B".IndexOf(name[0], StringComparison.Ordinal);
        int i = 1;
        if (name[i] == '#')
        {
            semitone++;
            i++;
        }
        else if (name[i] == 'b')
        {
            semitone--;
            i++;
        }

        int octave = name[i] - '0';
        return 12 * (octave + 1) + semitone;
    }
}
