namespace TinyGarage.Engine;

/// <summary>Plays a clip, once or looping, at a volume.</summary>
public sealed class AudioSource : Component
{
    private double _cursor; // frames into the clip

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool PlayOnAwake { get; set; }

    /// <summary>Which of the mixer's volumes applies to this source besides its own and the master volume.</summary>
    public AudioBus Bus { get; set; }

    /// <summary>True from <see cref="Play"/> until <see cref="Stop"/> or, without looping, the end of the clip.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double Time => Clip == null ? 0 : _cursor / Clip.SampleRate;

    /// <summary>Starts from the beginning; a source without a clip plays silence of no length.</summary>
    public void Play()
    {
        _cursor = 0;
        IsPlaying = Clip != null;
        if (IsPlaying) Scene.Audio.Register(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        _cursor = 0;
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop();

    /// <summary>Mixes up to <paramref name="frames"/> frames into an interleaved stereo buffer and advances.</summary>
    internal void MixInto(Span<float> stereo, int frames, int outputRate, float busVolume)
    {
        var clip = Clip;
        if (!IsPlaying || clip == null) return;
        var step = (double)clip.SampleRate / outputRate;
        var vol = Math.Clamp(Volume, 0f, 1f) * Math.Clamp(busVolume, 0f, 1f);
        var total = clip.Frames;
        if (total == 0) { IsPlaying = false; return; }
        var ch = clip.Channels;
        for (var i = 0; i < frames; i++)
        {
            if (_cursor >= total)
            {
                if (!Loop) { IsPlaying = false; _cursor = 0; return; }
                _cursor -= total;
            }
            var i0 = (int)_cursor;
            var frac = (float)(_cursor - i0);
            var i1 = i0 + 1 >= total ? (Loop ? 0 : i0) : i0 + 1;
            float l, r;
            if (ch == 1)
            {
                var (a, b) = (clip.Sample(i0), clip.Sample(i1));
                l = r = a + (b - a) * frac;
            }
            else
            {
                var (a, b) = (clip.Sample(i0 * 2), clip.Sample(i1 * 2));
                var (c, d) = (clip.Sample(i0 * 2 + 1), clip.Sample(i1 * 2 + 1));
                l = a + (b - a) * frac;
                r = c + (d - c) * frac;
            }
            stereo[i * 2] += l * vol;
            stereo[i * 2 + 1] += r * vol;
            _cursor += step;
        }
    }

    /// <summary>Advances without producing sound, for hosts without an audio device.</summary>
    internal void Advance(double seconds)
    {
        var clip = Clip;
        if (!IsPlaying || clip == null) return;
        _cursor += seconds * clip.SampleRate;
        if (_cursor < clip.Frames) return;
        if (Loop) _cursor %= Math.Max(1, clip.Frames);
        else { IsPlaying = false; _cursor = 0; }
    }
}
