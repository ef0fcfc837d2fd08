using System.Reflection;
using System.Runtime;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Has the runtime compile the start-up's code on spare cores: each run records which methods the start-up compiled
/// (a small file in the game's cache folder, one per program), and the next run compiles them ahead on background threads
/// while the window opens and the pages are built. A missing or unwritable folder only costs that head start.
/// A start with pictures in the raster cache and one without compile different code (only the second draws pictures,
/// with the picture library), so each kind keeps a profile of its own: a start without the cache after warm ones
/// still finds the picture library's code in its profile, and a warm start does not compile it for nothing.
/// </summary>
internal static class StartUpCompilation
{
    private static bool _begun;

    /// <summary>Whether a folder holds at least one file; false when it is missing or cannot be read.</summary>
    public static bool HasFiles(string folder)
    {
        try { return Directory.Exists(folder) && Directory.EnumerateFiles(folder).Any(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    public static void Begin(string? folder, bool picturesCached = false)
    {
        if (_begun || folder == null) return;
        _begun = true;
        try
        {
            Directory.CreateDirectory(folder);
            var program = Assembly.GetEntryAssembly()?.GetName().Name ?? "game";
            var name = picturesCached ? $"startup-{program}-cached.jitprofile" : $"startup-{program}.jitprofile";
            // The runtime opens the profile itself, without asking what it is: a pipe there would hold the start up
            // (and the quit) for good, and a link would be written through. Only a regular file of its own is used;
            // anything else in its place goes, and if it cannot go the start goes without the profile.
            var profile = Path.Combine(folder, name);
            static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;
            var kind = SafeFile.KindOf(profile);
            if (IsLink(profile) || kind == SafeFile.Kind.Special) File.Delete(profile);
            else if (kind == SafeFile.Kind.Directory) Directory.Delete(profile, recursive: true);
            if (IsLink(profile) || SafeFile.KindOf(profile) is SafeFile.Kind.Special or SafeFile.Kind.Directory) return;
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
