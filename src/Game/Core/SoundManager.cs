using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// Plays every sound by code on a fresh source. A one-shot code cuts off its own previous instance; at most one looping
/// effect lives at a time; the background music has a source of its own, and starting it again destroys the one before.
/// So the sound objects are bounded by the one-shot codes, one looping effect and one piece of music.
/// </summary>
public class SoundManager : ISoundManager, IService
{
    private AudioClip?[] _allAudioClips = Array.Empty<AudioClip?>();
    private readonly List<SoundObject> _loopSoundList = new();
    private readonly List<SoundObject> _soundList = new();
    private readonly Transform _container;
    private AudioSource? _background;

    // The highest code with a clip of its own.
    private const int LastClip = (int)Enumerators.SoundCode.SHUTTER;

    public SoundManager()
    {
        var camera = World.FindRequired("UICamera");
        _container = World.Scene.CreateObject("SoundContainer", camera.Transform).Transform;
    }

    public Transform Container => _container;
    public IReadOnlyList<SoundObject> LoopSounds => _loopSoundList;
    public IReadOnlyList<SoundObject> OneShotSounds => _soundList;
    public AudioSource? Background => _background;
    public int ClipCount => _allAudioClips.Length;

    /// <summary>
    /// Loads the clip of every sound code from the folder "Sounds": the file named after the code, numbered in code
    /// order ("01_CLICK_1.wav"). Each code is matched by its name, never by its place in the folder, so a missing,
    /// broken or extra file changes no other sound: a code without its clip is silent, with one line naming the file.
    /// </summary>
    public void Init()
    {
        var files = new Dictionary<string, string>();
        foreach (var path in World.Resources.ListFolder(SoundsFolder, ".wav"))
        {
            var name = ClipName(path[(path.LastIndexOf('/') + 1)..]);
            if (!files.TryAdd(name, path)) World.Scene.Log.Warning($"Resources/{path}.wav is a second clip for {name}; Resources/{files[name]}.wav is played");
        }
        var codes = Enum.GetValues<Enumerators.SoundCode>().Where(c => c != Enumerators.SoundCode.NONE).ToList();
        var clips = new AudioClip?[codes.Count == 0 ? 0 : codes.Max(c => (int)c) + 1];
        foreach (var code in codes)
        {
            var name = Enumerators.Name(code);
            if (!files.Remove(name, out var path))
            {
                World.Scene.Log.Warning($"Resources/{SoundsFolder}/{(int)code:00}_{name}.wav is missing; {name} is silent");
                continue;
            }
            // A broken clip is logged by the loader and stays silent.
            clips[(int)code] = AppManager.LoaderObject.GetObject<AudioClip>(path);
        }
        foreach (var path in files.Values) World.Scene.Log.Info($"Resources/{path}.wav is the clip of no sound; it is not played");
        _allAudioClips = clips;
    }

    private const string SoundsFolder = "Sounds";

    /// <summary>The sound a clip's file is for: its name without the leading number ("01_CLICK_1" is CLICK_1).</summary>
    private static string ClipName(string file)
    {
        var cut = file.IndexOf('_');
        return cut > 0 && file[..cut].All(char.IsAsciiDigit) ? file[(cut + 1)..] : file;
    }

    /// <summary>The parents' volumes reach the mixer at once, whoever changed them.</summary>
    public void Update()
    {
        var settings = Settings.Current;
        var mixer = World.Scene.Audio;
        mixer.MasterVolume = settings.MasterVolume;
        mixer.MusicVolume = settings.MusicVolume * _musicFade;
        mixer.EffectsVolume = settings.EffectsVolume;
    }

    private float _musicFade = 1f;

    /// <summary>A factor on the music's volume (1 normally), for fading it out.</summary>
    public float MusicFade
    {
        get => _musicFade;
        set => _musicFade = Math.Clamp(value, 0f, 1f);
    }
    public void FixedUpdate() { }

    private AudioClip? GetSound(Enumerators.SoundCode soundCode)
    {
        var i = (int)soundCode;
        return i >= 0 && i < _allAudioClips.Length ? _allAudioClips[i] : null;
    }

    public void PlaySound(Enumerators.SoundCode soundCode, bool isLoop, float volum)
    {
        var obj = World.Scene.CreateObject(Enumerators.Name(soundCode), _container);
        var record = new SoundObject();
        var source = obj.AddComponent<AudioSource>();
        record.Source = source;
        source.Clip = GetSound(soundCode);
        source.Loop = isLoop;
        source.Volume = volum;
        record.SoundCode = soundCode;

        var code = (int)soundCode;
        if (code is >= 1 and <= LastClip && isLoop)
        {
            foreach (var old in _loopSoundList)
                if (old.Source is { } s && !s.SceneObject.IsDestroyed) World.Destroy(s.SceneObject);
            _loopSoundList.Clear();
            _loopSoundList.Add(record);
            if (code <= 18) _background?.Stop();
            source.Play();
        }
        else if (code is >= 1 and <= LastClip)
        {
            foreach (var old in _soundList.Where(r => r.SoundCode == soundCode).ToList())
            {
                if (old.Source is { } s) World.Destroy(s.SceneObject);
                _soundList.Remove(old);
            }
            _soundList.Add(record);
            source.Play();
        }
        else if (code == 0)
        {
            // The music before is stopped and its object destroyed, so returns to the garage leave no trail of them.
            if (_background != null)
            {
                if (_background.IsPlaying) _background.Stop();
                World.Destroy(_background.SceneObject);
            }
            _background = source;
            _background.Bus = AudioBus.Music;
            _background.Volume = volum;
            _background.Play();
        }
        else
        {
            source.Play();
        }
    }

    /// <summary>Whether the first one-shot record of the sound is playing; asked every painted frame, so it allocates nothing.</summary>
    public bool IsPlaySound(Enumerators.SoundCode soundCode)
    {
        foreach (var r in _soundList)
            if (r.SoundCode == soundCode) return r.Source is { } s && s.IsPlaying;
        return false;
    }

    public void StopSound(Enumerators.SoundCode soundCode)
    {
        foreach (var r in _soundList)
            if (r.SoundCode == soundCode && r.Source is { IsPlaying: true } s) s.Stop();
    }

    public void StopLoopSound(Enumerators.SoundCode soundCode)
    {
        foreach (var r in _loopSoundList)
            if (r.SoundCode == soundCode && r.Source is { IsPlaying: true } s) s.Stop();
    }
}
