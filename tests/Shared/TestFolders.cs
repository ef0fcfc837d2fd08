using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TinyGarage.Testing;

/// <summary>
/// Points the user folders the game writes to (data: the log and the analytics file; config; cache; pictures) at a
/// temporary folder for this process and every game it starts, before any test or runner code runs, so that a test run
/// never touches the real user's files. Tests get a fresh folder per process, removed at exit; the benchmark runners
/// keep one folder under the temporary directory between runs (their warm caches), or the folder named by
/// <see cref="KeepSetting"/>. The variables are set in the C library's environment as well, where native code loaded
/// into this process (the GL driver with its shader cache, fonts) reads them.
/// </summary>
internal static class TestFolders
{
    /// <summary>A folder to use (and keep) instead of the temporary one, for runs that want their caches kept.</summary>
    public const string KeepSetting = "TINYGARAGE_TEST_HOME";

    /// <summary>The variables set, and the sub-folder of <see cref="Root"/> each points at.</summary>
    public static readonly IReadOnlyList<(string Variable, string Folder)> Variables =
    [
        ("XDG_DATA_HOME", "data"),
        ("XDG_CONFIG_HOME", "config"),
        ("XDG_CACHE_HOME", "cache"),
        ("XDG_PICTURES_DIR", "pictures"),
    ];

    /// <summary>The folder holding the four user folders of this process.</summary>
    public static string Root { get; private set; } = "";

    /// <summary>The user's real data folder as it was before the process changed it (XDG_DATA_HOME or ~/.local/share).</summary>
    public static string RealDataHome { get; private set; } = "";

    /// <summary>The user's real pictures, config and cache folders as they were before the process changed them.</summary>
    public static IReadOnlyDictionary<string, string> RealFolders { get; private set; } = new Dictionary<string, string>();

#pragma warning disable CA2255 // Runs in test and runner programs only, before anything can open a user folder.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Redirect()
    {
        if (Root.Length > 0) return;
        var home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string Real(string variable, string fallback) =>
            Environment.GetEnvironmentVariable(variable) is { Length: > 0 } v && Path.IsPathRooted(v) ? v : Path.Combine(home, fallback);
        RealDataHome = Real("XDG_DATA_HOME", Path.Combine(".local", "share"));
        RealFolders = new Dictionary<string, string>
        {
            ["XDG_DATA_HOME"] = RealDataHome,
            ["XDG_CONFIG_HOME"] = Real("XDG_CONFIG_HOME", ".config"),
            ["XDG_CACHE_HOME"] = Real("XDG_CACHE_HOME", ".cache"),
            ["XDG_PICTURES_DIR"] = Real("XDG_PICTURES_DIR", "Pictures"),
        };

        var keep = Environment.GetEnvironmentVariable(KeepSetting);
        string root;
        if (keep is { Length: > 0 } && Path.IsPathRooted(keep)) root = keep;
#if TINYGARAGE_RUNNER
        else root = Path.Combine(Path.GetTempPath(), $"tinygarage-runner-{Environment.UserName}");
#else
        else
        {
            root = Directory.CreateTempSubdirectory("tinygarage-tests-").FullName;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(root);
        }
#endif
        foreach (var (variable, folder) in Variables)
        {
            var path = Path.Combine(root, folder);
            Directory.CreateDirectory(path);
            Environment.SetEnvironmentVariable(variable, path);
            if (!OperatingSystem.IsWindows()) _ = NativeSetEnv(variable, path, 1);
        }
        Root = root;
    }

    // .NET keeps its own copy of the environment on Unix; native libraries read the C library's.
    [DllImport("libc", EntryPoint = "setenv", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int NativeSetEnv(string name, string value, int overwrite);

    private static void Remove(string root)
    {
        try { Directory.Delete(root, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
