using System.Runtime.CompilerServices;

namespace TinyGarage.Game.Tests.Photos;

/// <summary>
/// Every level played to its finish in these tests takes a photo: before any test runs, the pictures folder points at
/// a temporary folder of this test run, so no test ever writes into the user's pictures. Tests that look at the photos
/// point it at a folder of their own (<see cref="PhotoFolder"/>).
/// </summary>
internal static class TestPictures
{
    public static readonly string Folder = Path.Combine(Path.GetTempPath(), $"tinygarage-test-pictures-{Environment.ProcessId}");

#pragma warning disable CA2255 // the test assembly's own start-up: it must run before any test can take a photo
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
