namespace Content.Tests;

/// <summary>
/// A WAV file as the game loads it: read by the engine's own reader, so the tests check the files through the code that
/// plays them rather than through the code that wrote them.
/// </summary>
public sealed record WavClip(int Format, int Channels, int SampleRate, int BitsPerSample, double[] Samples)
{
    public double Seconds => (double)Samples.Length / SampleRate;

    public double Peak => Samples.Max(Math.Abs);

    public double PeakDb => ToDb(Peak);

    public double RmsDb => ToDb(Math.Sqrt(Samples.Average(s => s * s)));

    public static double ToDb(double level) => level > 0 ? 20 * Math.Log10(level) : double.NegativeInfinity;

    /// <summary>Reads a clip with the game's own WAV reader, mixed down to one channel.</summary>
    public static WavClip Load(string path)
    {
        var clip = TinyGarage.Engine.WavReader.Read(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path), path);
        // The reader takes only 16-bit PCM (format 1) and refuses anything else with an error naming the file.
        return new WavClip(1, clip.Channels, clip.SampleRate, 16, SoundSynth.ClipCheck.Mono(clip));
    }
}
