namespace VantorProject;

/// <summary>Where the settings are kept: the user's file in the platform's config folder and a machine's defaults.</summary>
public static class SettingsFiles
{
    public const string FileName = "settings.json";

    /// <summary>Points the game at another system-wide settings file (for tests and for trying a school's file).</summary>
    public const string SystemVariable = "TINYGARAGE_SYSTEM_SETTINGS";

    /// <summary>
    /// The user's settings file: <c>%APPDATA%\TinyGarage\</c> on Windows, <c>~/Library/Application Support/TinyGarage/</c>
    /// on macOS, else <c>$XDG_CONFIG_HOME/TinyGarage/</c> (an absolute one) or <c>~/.config/TinyGarage/</c>; null when
    /// no such folder can be named.
    /// </summary>
    public static string? User()
    {
        string? folder;
        if (OperatingSystem.IsWindows()) folder = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else if (OperatingSystem.IsMacOS()) folder = Home() is { } h ? Path.Combine(h, "Library", "Application Support") : null;
        else folder = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") is { Length: > 0 } x && Path.IsPathRooted(x)
            ? x
            : Home() is { } h ? Path.Combine(h, ".config") : null;
        return string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, "TinyGarage", FileName);
    }

    /// <summary>A machine's defaults (a school's): <c>%ProgramData%\TinyGarage\settings.json</c> on Windows, else
    /// <c>/etc/tinygarage/settings.json</c>, unless <see cref="SystemVariable"/> names another file.</summary>
    public static string System()
    {
        if (Environment.GetEnvironmentVariable(SystemVariable) is { Length: > 0 } file) return file;
        return OperatingSystem.IsWindows()
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.CommonApplicationData), "TinyGarage", FileName)
            : "/etc/tinygarage/" + FileName;
    }

    private static string? Home() =>
        Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } p ? p : null;
}
