namespace TinyGarage.Engine;

/// <summary>Mixes every playing source; the host pulls sound (or silence) from it.</summary>
public sealed class AudioSystem
{
    private readonly List<AudioSource> _playing = new();

    public float MasterVolume { get; set; } = 1f;

    /// <summary>The volume of the sources on the music bus.</summary>
    public float MusicVolume { get; set; } = 1f;

    /// <summary>The volume of the sources on the effects bus.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>
    /// While paused (the window is in the background) the mix is silence and the playing sources stand still, so that
    /// they go on where they were when it resumes.
    /// </summary>
    public bool Paused { get; set; }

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
        if (Paused) return;
        Prune();
        var frames = stereo.Length / 2;
        foreach (var s in Snapshot()) s.MixInto(stereo, frames, outputRate, s.Bus == AudioBus.Music ? MusicVolume : EffectsVolume);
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
        if (Paused) return;
        Prune();
        foreach (var s in Snapshot()) s.Advance(seconds);
    }
}
