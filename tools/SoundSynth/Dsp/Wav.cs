using System.Text;

namespace SoundSynth.Dsp;

/// <summary>Writes mono 16-bit PCM RIFF WAV files (the game's engine reads them, checks included).</summary>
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

}
