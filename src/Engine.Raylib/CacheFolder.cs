namespace TinyGarage.Engine.Raylib;

/// <summary>
/// The game's cache folder, where it keeps what only makes later starts quicker (the raster cache, the start-up
/// profile); any of it may be deleted. On Linux and other Unix systems <c>$XDG_CACHE_HOME/TinyGarage</c>, else
/// <c>~/.cache/TinyGarage</c>; on macOS <c>~/Library/Caches/TinyGarage</c>; on Windows <c>%LOCALAPPDATA%\TinyGarage</c>.
/// </summary>
internal static class CacheFolder
{
    public const string RasterCacheName = "raster-cache";

    /// <summary>The folder, or null when the user has no home to put it in.</summary>
    public static string? Default
    {
        get
        {
            try
            {
                if (OperatingSystem.IsWindows())
                {
                    var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
                    return local.Length == 0 ? null : Path.Combine(local, "TinyGarage");
                }
                var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
                if (OperatingSystem.IsMacOS()) return home.Length == 0 ? null : Path.Combine(home, "Library", "Caches", "TinyGarage");
                // Only an absolute XDG_CACHE_HOME counts; a relative one is to be ignored.
                var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "TinyGarage");
                return home.Length == 0 ? null : Path.Combine(home, ".cache", "TinyGarage");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { return null; }
        }
    }

    /// <summary>
    /// Removes what earlier versions of the game kept in its data folder (the raster cache, the start-up profile),
    /// now kept in the cache folder; nothing when the two folders are the same.
    /// </summary>
    public static void RemoveOldCaches(string? dataFolder, string? cacheFolder)
    {
        if (dataFolder == null || cacheFolder == null || SamePath(dataFolder, cacheFolder)) return;
        try
        {
            var old = Path.Combine(dataFolder, RasterCacheName);
            if (Directory.Exists(old) && (new DirectoryInfo(old).Attributes & FileAttributes.ReparsePoint) == 0) Directory.Delete(old, recursive: true);
            if (Directory.Exists(dataFolder))
                foreach (var profile in Directory.EnumerateFiles(dataFolder, "startup-*.jitprofile")) File.Delete(profile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.TrimEndingDirectorySeparator(Path.GetFullPath(a)), Path.TrimEndingDirectorySeparator(Path.GetFullPath(b)),
            OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
