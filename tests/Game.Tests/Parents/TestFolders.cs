using System.Runtime.CompilerServices;

namespace TinyGarage.Game.Tests;

/// <summary>Every game these tests start keeps its settings in a temporary folder, never in the user's.</summary>
internal static class TestFolders
{
    public static string Config { get; private set; } = "";

    [ModuleInitializer]
    internal static void PointAwayFromTheUser()
    {
        Config = Path.Combine(Path.GetTempPath(), "tinygarage-game-tests-" + Environment.ProcessId, "config");
        Directory.CreateDirectory(Config);
        Environment.SetEnvironmentVariable("XDG_CONFIG_HOME", Config);
        Environment.SetEnvironmentVariable(VantorProject.SettingsFiles.SystemVariable, Path.Combine(Config, "no-system-settings.json"));
    }
}
