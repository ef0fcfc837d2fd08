using System.Reflection;
using System.Runtime;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Has the runtime compile the start-up's code on spare cores: each run records which methods the start-up compiled
/// (a small file in the game's folder, one per program), and the next run compiles them ahead on background threads
/// while the window opens and the pages are built. A missing or unwritable folder only costs that head start.
/// </summary>
internal static class StartUpCompilation
{
    private static bool _begun;

    public static void Begin(string? folder)
    {
        if (_begun || folder == null) return;
        _begun = true;
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            var program = Assembly.GetEntryAssembly()?.GetName().Name ?? "game";
            ProfileOptimization.StartProfile($"startup-{program}.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
