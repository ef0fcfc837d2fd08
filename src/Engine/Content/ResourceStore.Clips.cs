/*
 * Loads .wav clips by content path and keeps each one it reads, so a later load of the same path
 * returns the same object.
 */
namespace TinyGarage.Engine;

public sealed partial class ResourceStore
{
    private readonly Dictionary<string, AudioClip> _clips = new();

    public AudioClip? LoadClip(string path)
    {
        JoinPreload();
        return ReadClip(path);
    }

    /// <summary>
    /// The preload worker calls this directly, since joining the preload from inside it could wait
    /// on itself.
    /// </summary>
    private AudioClip? ReadClip(string path)
    {
        if (_clips.TryGetValue(path, out var c)) return c;
        var file = FileFor(path, ".wav");
        if (file == null || !File.Exists(file)) return null;
        c = WavReader.Read(Path.GetFileNameWithoutExtension(file), ReadContent(file, SafeFile.MaxClipBytes), RelativeName(file));
        _clips[path] = c;
        return c;
    }

    /// <summary>Every clip of a folder in file-name order.</summary>
    public List<AudioClip> LoadAllClips(string folder) => ListFolder(folder, ".wav").Select(p => LoadClip(p)!).ToList();
}
