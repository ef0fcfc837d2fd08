using System.Text;

namespace Content.Tests;

/// <summary>
/// A WAV file as the game would load it, parsed here independently of the synthesiser
/// so the tests check the files rather than the code that wrote them.
/// </summary>
public sealed record WavClip(int Format, int Channels, int SampleRate, int BitsPerSample, double[] Samples)
{
    public double Seconds => (double)Samples.Length / SampleRate;

    public double Peak => Samples.Max(Math.Abs);

    public double PeakDb => ToDb(Peak);

    public double RmsDb => ToDb(Math.Sqrt(Samples.Average(s => s * s)));

    public static double ToDb(double level) => level > 0 ? 20 * Math.Log10(level) : double.NegativeInfinity;

    public static WavClip Load(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        Assert.Equal("RIFF", Encoding.ASCII.GetString(r.ReadBytes(4)));
        r.ReadInt32();
        Assert.Equal("WAVE", Encoding.ASCII.GetString(r.ReadBytes(4)));
        int format = 0, channels = 0, rate = 0, bits = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = Encoding.ASCII.GetString(r.ReadBytes(4));
            int size = r.ReadInt32();
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = r.ReadInt16();
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
            }
            else if (id == "data")
            {
                Assert.True(bits == 16, $"{Path.GetFileName(path)} has {bits}-bit samples");
                var samples = new double[size / 2 / Math.Max(1, channels)];
                for (int i = 0; i < samples.Length; i++)
                {
                    double sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        sum += r.ReadInt16() / 32768.0;
                    }

                    samples[i] = sum / channels;
                }

                return new WavClip(format, channels, rate, bits, samples);
            }

            r.BaseStream.Position = next;
        }

        throw new InvalidDataException($"{path} has no data chunk");
    }
}
