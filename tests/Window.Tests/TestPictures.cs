using System.Runtime.CompilerServices;

namespace TinyGarage.Window.Tests;

/// <summary>
/// The games these tests start play levels to their finish, which takes a photo: before any test runs, the pictures
/// folder (inherited by every game started) points at a temporary folder of this test run, never the user's pictures.
/// </summary>
internal static class TestPictures
{
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), $"tinygarage-window-pictures-{Environment.ProcessId}");

#pragma warning disable CA2255 // the test assembly's own start-up: it must run before any game is started
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void PointAway()
    {
        Environment.SetEnvironmentVariable("XDG_PICTURES_DIR", Folder);
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { if (Directory.Exists(Folder)) Directory.Delete(Folder, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        };
    }
}
