namespace TinyGarage.Game.Tests.Photos;

/// <summary>
/// A pictures folder of a test's own: XDG_PICTURES_DIR points at a fresh temporary folder (and HOME and the XDG
/// configuration at others) for as long as the object lives, so no test ever writes to the user's pictures.
/// </summary>
public sealed class PhotoFolder : IDisposable
{
    private static readonly string[] Variables = { "XDG_PICTURES_DIR", "XDG_CONFIG_HOME", "HOME" };
    private readonly Dictionary<string, string?> _saved = new();

    public PhotoFolder()
    {
        Root = Directory.CreateTempSubdirectory("tinygarage-photos-").FullName;
        foreach (var v in Variables) _saved[v] = Environment.GetEnvironmentVariable(v);
        Pictures = Path.Combine(Root, "pictures");
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", Pictures);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Path.Combine(Root, "config"));
        Environment.SetEnvironmentVariable("HOME", Path.Combine(Root, "home"));
    }

    public string Root { get; }

    /// <summary>The user's pictures folder as the game sees it (not made yet).</summary>
    public string Pictures { get; }

    /// <summary>The game's own folder of photos in it.</summary>
    public string Photos => Path.Combine(Pictures, VantorProject.PhotoFolders.SubFolder);

    public string[] Files() => Directory.Exists(Photos) ? Directory.GetFiles(Photos).Select(Path.GetFileName).OfType<string>().Order().ToArray() : [];

    public void Dispose()
    {
        foreach (var (k, v) in _saved) Environment.SetEnvironmentVariable(k, v);
        try
        {
            MakeWritable(Root);
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static void MakeWritable(string dir)
    {
        if (!OperatingSystem.IsWindows())
            foreach (var d in Directory.GetDirectories(dir, "*", SearchOption.AllDirectories).Append(dir))
                File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
