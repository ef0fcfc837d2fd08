namespace TinyGarage.Engine;

/// <summary>Plays a clip, once or looping, at a volume.</summary>
public sealed class AudioSource : Component
{
    private double _cursor; // frames into the clip

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;
    public bool PlayOnAwake { get; set; }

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
    internal void MixInto(Span<float> stereo, int frames, int outputRate)
    {
        var clip = Clip;
        if (!IsPlaying || clip == null) return;
        var step = (double)clip.SampleRate / outputRate;
        var vol = Math.Clamp(Volume, 0f, 1f);
        var total = clip.Frames;
        if (total == 0) { IsPlaying = false; return; }
        var s = clip.Samples;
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
                l = r = s[i0] + (s[i1] - s[i0]) * frac;
            }
            else
            {
                l = s[i0 * 2] + (s[i1 * 2] - s[i0 * 2]) * frac;
                r = s[i0 * 2 + 1] + (s[i1 * 2 + 1] - s[i0 * 2 + 1]) * frac;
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

/// <summary>Mixes every playing source; the host pulls sound (or silence) from it.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _playing = new();

    public float MasterVolume { get; set; } = 1f;

    internal void Register(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
    }

    /// <summary>The sources currently playing, in the order they started.</summary>
    public IReadOnlyList<AudioSource> Playing
    {
        get { Prune(); return _playing; }
    }

    private readonly List<AudioSource> _snapshot = new();

    /// <summary>The playing sources copied into reused storage, so a source may stop or start while they are stepped.</summary>
    private List<AudioSource> Snapshot()
    {
        _snapshot.Clear();
        _snapshot.AddRange(_playing);
        return _snapshot;
    }

    private void Prune() => _playing.RemoveAll(s => !s.IsPlaying || s.Destroyed || s.SceneObject.IsDestroyed || !s.IsActiveAndEnabled);

    /// <summary>Fills an interleaved stereo buffer with the mix of the playing sources and advances them.</summary>
    public void Render(Span<float> stereo, int outputRate)
    {
        stereo.Clear();
        Prune();
        var frames = stereo.Length / 2;
        foreach (var s in Snapshot()) s.MixInto(stereo, frames, outputRate);
        var mv = MasterVolume;
        for (var i = 0; i < stereo.Length; i++)
        {
            var v = stereo[i] * mv;
            // Soft limit so overlapping sounds never wrap around.
            stereo[i] = v > 1f ? 1f : v < -1f ? -1f : v;
        }
    }

    /// <summary>Advances every playing source by real seconds without producing sound.</summary>
    public void AdvanceSilently(double seconds)
    {
        Prune();
        foreach (var s in Snapshot()) s.Advance(seconds);
    }
}
