namespace VantorProject;

/// <summary>
/// Where the photos of finished cars go, and where their thumbnails are cached. The photos live in the user's pictures
/// folder, under "Tiny Garage": on Linux the XDG pictures folder ($XDG_PICTURES_DIR, else the XDG_PICTURES_DIR line of
/// $XDG_CONFIG_HOME/user-dirs.dirs, else ~/Pictures); elsewhere the system's Pictures folder.
/// </summary>
public static class PhotoFolders
{
    public const string SubFolder = "Tiny Garage";

    /// <summary>The thumbnails' folder inside the raster cache.</summary>
    public const string ThumbnailSubFolder = "photo-thumbnails";

    /// <summary>The game's photo folder, or null when the user has no pictures folder at all.</summary>
    public static string? Photos() => Pictures(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) is { } p
        ? Path.Combine(p, SubFolder)
        : null;

    /// <summary>The user's pictures folder, looked up through <paramref name="env"/>; null when there is none.</summary>
    public static string? Pictures(Func<string, string?> env, bool xdg)
    {
        var home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!xdg)
        {
            var known = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
            if (known.Length > 0) return known;
            return home.Length > 0 ? Path.Combine(home, "Pictures") : null;
        }
        if (env("XDG_PICTURES_DIR") is { Length: > 0 } direct && Path.IsPathFullyQualified(direct)) return direct;
        var config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathFullyQualified(c) ? c : home.Length > 0 ? Path.Combine(home, ".config") : null;
        if (config != null && FromUserDirs(Path.Combine(config, "user-dirs.dirs"), home) is { } listed) return listed;
        return home.Length > 0 ? Path.Combine(home, "Pictures") : null;
    }

    /// <summary>
    /// The XDG_PICTURES_DIR entry of a user-dirs.dirs file: a quoted path that is absolute or starts with $HOME/.
    /// Anything else (no file, no such line, a relative path) gives null, and the default is used.
    /// </summary>
    public static string? FromUserDirs(string file, string home)
    {
        string[] lines;
        try
        {
            if (!File.Exists(file)) return null;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (var raw in lines)
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim();
            if (value.Length < 2 || value[0] != '"' || value[^1] != '"') return null;
            value = value[1..^1];
            if (value.StartsWith("$HOME/", StringComparison.Ordinal) && home.Length > 0) value = Path.Combine(home, value["$HOME/".Length..]);
            else if (value == "$HOME") return null; // the home folder itself: the user turned the folder off
            return Path.IsPathFullyQualified(value) && !value.Contains('$') ? value : null;
        }
        return null;
    }

    /// <summary>The thumbnail cache: a folder inside the raster cache, so it moves with it; null without a cache.</summary>
    public static string? Thumbnails() =>
        World.HasScene && World.Resources.RasterCacheFolder is { Length: > 0 } cache ? Path.Combine(cache, ThumbnailSubFolder) : null;
}
