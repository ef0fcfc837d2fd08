/*
 * Walks the chunks of a WAV file held in memory and builds an AudioClip from its 16-bit samples.
 * Read keeps the fields of the latest "fmt " chunk and checks them when it meets "data", so the
 * format must come first. Other chunks are stepped over, and broken or unsupported input raises a
 * ResourceException that names the place.
 */
namespace TinyGarage.Engine;

/// <summary>Reads 16-bit PCM WAV files.</summary>
public static class WavReader
{
    public static AudioClip Read(string name, byte[] data, string fileForErrors)
    {
        static ResourceException Bad(string file, string where, string what) => new(file, where, what);
        if (data.Length < 12 || System.Text.Encoding.ASCII.GetString(data, 0, 4) != "RIFF" || System.Text.Encoding.ASCII.GetString(data, 8, 4) != "WAVE")
            throw Bad(fileForErrors, "byte 0", "not a RIFF/WAVE file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        short[]? samples = null;
        // The clip takes the format its samples were read with: a later "fmt " chunk does not change them.
        int sampleChannels = 0, sampleRate = 0;
        // Fewer than 8 bytes left cannot hold a chunk header, so the walk ends there without an
        // error.
        while (pos + 8 <= data.Length)
        {
            var id = System.Text.Encoding.ASCII.GetString(data, pos, 4);
            var size = BitConverter.ToInt32(data, pos + 4);
            var body = pos + 8;
            // The sum is taken as a long because a huge size could overflow an int and slip past
            // the test.
            if (size < 0 || (long)body + size > data.Length) throw Bad(fileForErrors, $"byte {pos}", $"chunk '{id}' runs past the end of the file");
            if (id == "fmt ")
            {
                if (size < 16) throw Bad(fileForErrors, $"byte {pos}", "fmt chunk too short");
                format = BitConverter.ToInt16(data, body);
                channels = BitConverter.ToInt16(data, body + 2);
                rate = BitConverter.ToInt32(data, body + 4);
                bits = BitConverter.ToInt16(data, body + 14);
            }
            else if (id == "data")
            {
                if (format != 1 || bits != 16) throw Bad(fileForErrors, $"byte {pos}", $"only 16-bit PCM is read (format {format}, {bits} bits)");
                if (channels is < 1 or > 2) throw Bad(fileForErrors, $"byte {pos}", $"{channels} channels; only mono and stereo are read");
                if (rate <= 0) throw Bad(fileForErrors, $"byte {pos}", $"sample rate {rate}; it must be positive");
                // Rounding down to an even count drops a lone last byte: 7 bytes give 3 samples.
                // If there are several data chunks, the last one is kept.
                samples = ToPcm(data.AsSpan(body, size / 2 * 2));
                (sampleChannels, sampleRate) = (channels, rate);
            }
            // Chunks start at even offsets, so an odd size is followed by a padding byte: a body
            // at 20 of size 5 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }
        if (samples == null) throw Bad(fileForErrors, "end of file", "no data chunk");
        return new AudioClip(name, samples, sampleRate, sampleChannels);
    }

    /// <summary>The 16-bit samples of a data chunk, kept as they are (a float each would take twice the memory).</summary>
    private static short[] ToPcm(ReadOnlySpan<byte> pcm)
    {
        var samples = new short[pcm.Length / 2];
        // WAV samples are little-endian, so the bytes can be copied as they lie only on a machine
        // of the same order.
        if (BitConverter.IsLittleEndian) System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(pcm).CopyTo(samples);
        else
        {
            for (var i = 0; i < samples.Length; i++) samples[i] = System.Buffers.Binary.BinaryPrimitives.ReadInt16LittleEndian(pcm[(i * 2)..]);
        }
        return samples;
    }
}
