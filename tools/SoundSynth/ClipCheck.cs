/*
 * Checks a folder of WAV clips against the synthesiser's clip list and prints a line per clip and
 * a verdict. Run decodes each file, mixes it down with Mono and compares what Measure returns with
 * the limits below. Failures gather in one flag, so a bad clip does not keep the later ones from
 * being reported. A second pass compares the non-music clips' RMS levels with one another.
 */
using SoundSynth.Dsp;

namespace SoundSynth;

/// <summary>Measures written clips: length, peak, loudness, and for loops how smoothly the end meets the start.</summary>
public static class ClipCheck
{
    /// <summary>
    /// Decibels here are relative to a sample value of 1.0, so -1 dB is a peak of about 0.89 and
    /// -40 dB an RMS of 0.01.
    /// </summary>
    public const double MaxPeakDb = -1.0;
    public const double MinRmsDb = -40.0;
    public const double MinMusicSeconds = 16.0;
    public const double MaxEffectSpreadDb = 3.0;

    public static bool Run(string folder, TextWriter output)
    {
        bool ok = true;
        var files = Directory.GetFiles(folder, "*.wav").Select(Path.GetFileNameWithoutExtension).OfType<string>()
            .OrderBy(n => n, StringComparer.Ordinal).ToList();
        var expected = Synth.Clips.Select(c => c.Name).ToList();
        // The comparison is by position: Synth.Clips has to be in ordinal name order, and a
        // missing or an extra file fails it.
        if (!files.SequenceEqual(expected))
        {
            output.WriteLine($"FAIL folder holds {files.Count} clips; expected exactly {expected.Count} in game order");
            ok = false;
        }

        output.WriteLine($"{"clip",-26} {"sec",6} {"peak dB",8} {"rms dB",7}  loop seam");
        foreach (var clip in Synth.Clips)
        {
            string path = Path.Combine(folder, clip.Name + ".wav");
            if (!File.Exists(path))
            {
                output.WriteLine($"{clip.Name,-26} MISSING");
                ok = false;
                continue;
            }

            var m = Measure(Mono(TinyGarage.Engine.WavReader.Read(clip.Name, File.ReadAllBytes(path), path)));
            var problems = new List<string>();
            if (m.PeakDb > MaxPeakDb)
            {
                problems.Add("too loud");
            }

            // A silent clip measures negative infinity and so fails here too.
            if (m.RmsDb < MinRmsDb)
            {
                problems.Add("too quiet");
            }

            if (clip.Name.Contains("BACKGROUND", StringComparison.Ordinal) && m.Seconds < MinMusicSeconds)
            {
                problems.Add("music too short");
            }

            string seam = "";
            // A loop is judged at its joint; any other clip must start and end within 0.01 of
            // zero, because a jump from or to silence clicks.
            if (clip.Loops)
            {
                seam = $"step {m.SeamStep:0.0000} (inner p99.9 {m.StepP999:0.0000}), bend {m.SeamBend:0.0000} (p99.9 {m.BendP999:0.0000})";
                if (!m.SeamIsSmooth)
                {
                    problems.Add("click at loop point");
                }
            }
            else if (Math.Abs(m.First) > 0.01 || Math.Abs(m.Last) > 0.01)
            {
                problems.Add("edges not faded");
            }

            ok &= problems.Count == 0;
            string verdict = problems.Count == 0 ? "ok" : "FAIL " + string.Join(", ", problems);
            output.WriteLine($"{clip.Name,-26} {m.Seconds,6:0.000} {m.PeakDb,8:0.00} {m.RmsDb,7:0.0}  {seam} {verdict}");
        }

        // The effects must sound about as loud as each other, whatever clips are added.
        var levels = Synth.Clips.Where(c => !Synth.IsMusic(c.Name) && File.Exists(Path.Combine(folder, c.Name + ".wav")))
            .Select(c => Measure(Mono(TinyGarage.Engine.WavReader.Read(c.Name, File.ReadAllBytes(Path.Combine(folder, c.Name + ".wav")), c.Name))).RmsDb)
            .ToList();
        // Max and Min throw on an empty list. One silent effect among audible ones makes the
        // spread infinite, which fails.
        if (levels.Count > 0)
        {
            double spread = levels.Max() - levels.Min();
            output.WriteLine($"effects' RMS levels from {levels.Min():0.0} to {levels.Max():0.0} dBFS (spread {spread:0.0} dB, at most {MaxEffectSpreadDb:0.0})");
            if (spread > MaxEffectSpreadDb)
            {
                output.WriteLine("FAIL the effects differ too much in loudness");
                ok = false;
            }
        }

        output.WriteLine(ok ? "All clips pass." : "Some clips FAIL.");
        return ok;
    }

    /// <summary>
    /// Steps and bends are in sample units. With StepP999 at 0.02 a seam step of up to 0.03 passes;
    /// the 0.002 floor spares very smooth clips, and a step of 0.1 or more fails whatever the clip
    /// is like.
    /// </summary>
    public sealed record Measurement(
        double Seconds, double PeakDb, double RmsDb, double First, double Last,
        double SeamStep, double StepP999, double SeamBend, double BendP999)
    {
        /// <summary>
        /// A loop joins cleanly when the jump from the last sample to the first, and the change of
        /// slope there, look like any other moment of the clip rather than an outlier.
        /// </summary>
        public bool SeamIsSmooth => SeamStep <= Math.Max(0.002, 1.5 * StepP999) && SeamStep < 0.1
            && SeamBend <= Math.Max(0.002, 1.5 * BendP999);
    }

    /// <summary>A clip's samples mixed down to one channel.</summary>
    public static double[] Mono(TinyGarage.Engine.AudioClip clip)
    {
        var mono = new double[clip.Frames];
        for (var i = 0; i < mono.Length; i++)
        {
            double sum = 0;
            for (var c = 0; c < clip.Channels; c++)
            {
                // Samples are interleaved by frame: in stereo, frame 3 is samples 6 and 7.
                sum += clip.Sample(i * clip.Channels + c);
            }

            mono[i] = sum / clip.Channels;
        }

        return mono;
    }

    /// <summary>
    /// Needs at least three samples; with fewer, an array size or the percentile index goes
    /// negative and throws.
    /// </summary>
    public static Measurement Measure(double[] x)
    {
        int n = x.Length;
        double peak = 0, sumSquares = 0;
        foreach (double s in x)
        {
            peak = Math.Max(peak, Math.Abs(s));
            sumSquares += s * s;
        }

        var steps = new double[n - 1];
        var bends = new double[n - 2];
        for (int i = 1; i < n; i++)
        {
            steps[i - 1] = Math.Abs(x[i] - x[i - 1]);
            if (i > 1)
            {
                // The second difference is the change of slope: 0.1, 0.2, 0.3 gives 0, while 0.1,
                // 0.2, 0.1 gives 0.2.
                bends[i - 2] = Math.Abs(x[i] - 2 * x[i - 1] + x[i - 2]);
            }
        }

        double seamStep = Math.Abs(x[0] - x[n - 1]);
        // Two runs of three samples straddle the joint, one centred on the last sample and one on
        // the first; the worse counts.
        double seamBend = Math.Max(Math.Abs(x[0] - 2 * x[n - 1] + x[n - 2]), Math.Abs(x[1] - 2 * x[0] + x[n - 1]));
        return new Measurement(
            (double)n / Sound.Rate, ToDb(peak), ToDb(Math.Sqrt(sumSquares / n)), x[0], x[n - 1],
            seamStep, Percentile(steps, 0.999), seamBend, Percentile(bends, 0.999));
    }

    /// <summary>
    /// Half of full scale gives about -6 dB; zero has no logarithm.
    /// </summary>
    private static double ToDb(double level) => level > 0 ? 20 * Math.Log10(level) : double.NegativeInfinity;

    private static double Percentile(double[] values, double p)
    {
        // Sorting a copy leaves the caller's array in order.
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        // The index is cut to a whole number: 2500 values give 2497, leaving two larger ones above
        // it.
        return sorted[(int)Math.Min(sorted.Length - 1, p * sorted.Length)];
    }
}
