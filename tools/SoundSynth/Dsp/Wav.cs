using System.Text;

namespace SoundSynth.Dsp;

/// <summary>Reads and writes mono 16-bit PCM RIFF WAV files.</summary>
public static class Wav
{
    public static byte[] Encode(Sound sound)
    {
        int dataBytes = sound.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using (var w = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            w.Write(36 + dataBytes);
            w.Write("WAVE"u8);
            w.Write("fmt "u8);
            w.Write(16);
            w.Write((short)1); // PCM
            w.Write((short)1); // mono
            w.Write(Sound.Rate);
            w.Write(Sound.Rate * 2); // bytes per second
            w.Write((short)2); // bytes per frame
            w.Write((short)16); // bits per sample
            w.Write("data"u8);
            w.Write(dataBytes);
            foreach (double s in sound.Samples)
            {
                w.Write(ToPcm16(s));
            }
        }

        return stream.ToArray();
    }

    public static short ToPcm16(double s) => (short)Math.Clamp(Math.Round(s * 32767), -32767, 32767);

    /// <summary>Reads a mono 16-bit PCM file back to samples in [-1, 1].</summary>
    public static double[] Decode(byte[] bytes)
    {
        using var r = new BinaryReader(new MemoryStream(bytes));
        if (Encoding.ASCII.GetString(r.ReadBytes(4)) != "RIFF")
        {
            throw new InvalidDataException("not a RIFF file");
        }

        r.ReadInt32();
        if (Encoding.ASCII.GetString(r.ReadBytes(4)) != "WAVE")
        {
            throw new InvalidDataException("not a WAVE file");
        }

        short format = 0, channels = 0, bits = 0;
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            string id = Encoding.ASCII.GetString(r.ReadBytes(4));
            int size = r.ReadInt32();
            long next = r.BaseStream.Position + size + (size & 1);
            if (id == "fmt ")
            {
                format = r.ReadInt16();
                channels = r.ReadInt16();
                r.ReadInt32();
                r.ReadInt32();
                r.ReadInt16();
                bits = r.ReadInt16();
            }
            else if (id == "data")
            {
                if (format != 1 || channels != 1 || bits != 16)
                {
                    throw new InvalidDataException($"expected mono 16-bit PCM, got format {format}, {channels} ch, {bits} bit");
                }

                var samples = new double[size / 2];
                for (int i = 0; i < samples.Length; i++)
                {
                    samples[i] = r.ReadInt16() / 32768.0;
                }

                return samples;
            }

            r.BaseStream.Position = next;
        }

        throw new InvalidDataException("no data chunk");
    }
}
