namespace TinyGarage.Engine;

/// <summary>Decoded sound: interleaved samples at a sample rate, as floats or as the 16-bit values of a WAV file (half
/// the memory; the game's clips, the music above all, stay in memory for the whole run).</summary>
public sealed class AudioClip
{
    private const float FromPcm = 1f / 32768f;

    private readonly float[]? _floats;
    private readonly short[]? _pcm;

    public AudioClip(string name, float[] samples, int sampleRate, int channels) : this(name, sampleRate, channels)
    {
        _floats = samples;
    }

    /// <summary>A clip of 16-bit samples, each standing for the sample's value over 32768.</summary>
    public AudioClip(string name, short[] pcm, int sampleRate, int channels) : this(name, sampleRate, channels)
    {
        _pcm = pcm;
    }

    private AudioClip(string name, int sampleRate, int channels)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), $"clip {name}: only mono and stereo are played");
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"clip {name}: sample rate must be positive");
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>The samples as floats: the clip's own array, or for a 16-bit clip a new array each time.</summary>
    public float[] Samples
    {
        get
        {
            if (_floats != null) return _floats;
            var floats = new float[_pcm!.Length];
            for (var i = 0; i < floats.Length; i++) floats[i] = Sample(i);
            return floats;
        }
    }

    /// <summary>The sample at an interleaved index, as a float.</summary>
    public float Sample(int index) => _floats != null ? _floats[index] : _pcm![index] * FromPcm;

    /// <summary>How many interleaved samples the clip holds.</summary>
    public int SampleCount => _floats?.Length ?? _pcm!.Length;

    public int SampleRate { get; }
    public int Channels { get; }
    public int Frames => SampleCount / Channels;
    public double Length => (double)Frames / SampleRate;
}
