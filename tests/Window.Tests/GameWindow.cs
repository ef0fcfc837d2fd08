using System.Diagnostics;
using SkiaSharp;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>A test that needs a display: a real one, or a virtual one started with xvfb-run.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (GameWindow.Launcher() == null) Skip = "no display and no xvfb-run: the window tests need one of them";
    }
}

/// <summary>Starts the real program in a window and reads back what it saved.</summary>
public static class GameWindow
{
    public static string RepoRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "TinyGarage.slnx"))) return dir.FullName;
            throw new InvalidOperationException("cannot find the repository above " + AppContext.BaseDirectory);
        }
    }

    private static string Configuration => AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";

    public static string AppDll => Path.Combine(RepoRoot, "src", "App", "bin", Configuration, "net10.0", "TinyGarage.dll");

    /// <summary>The command that runs a program with a display: directly, or through xvfb-run.</summary>
    public static string[]? Launcher()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return Array.Empty<string>();
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (File.Exists(Path.Combine(dir, "xvfb-run"))) return new[] { Path.Combine(dir, "xvfb-run"), "-a", "-s", "-screen 0 1280x720x24" };
        return null;
    }

    /// <summary>Runs the game with options and returns its exit code and output.</summary>
    public static (int Code, string Output) Run(params string[] options)
    {
        var launcher = Launcher() ?? throw new InvalidOperationException("no display");
        var psi = new ProcessStartInfo(launcher.Length > 0 ? launcher[0] : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Path.GetTempPath(),
        };
        foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
        if (launcher.Length > 0) psi.ArgumentList.Add("dotnet");
        psi.ArgumentList.Add(AppDll);
        foreach (var o in options) psi.ArgumentList.Add(o);
        KeepOutOfUserFolders(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within two minutes");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>
    /// Gives the program a settings folder of its own (unless the test chose one) and no system-wide defaults, so that
    /// a setting one run changes (F11, the panel) never reaches another run; returns the folder.
    /// </summary>
    public static string KeepOutOfUserFolders(ProcessStartInfo psi)
    {
        var inherited = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!psi.Environment.TryGetValue("XDG_CONFIG_HOME", out var chosen) || chosen == inherited)
            psi.Environment["XDG_CONFIG_HOME"] = Directory.CreateDirectory(Path.Combine(TinyGarage.Testing.TestFolders.Root, "game-config", Guid.NewGuid().ToString("N")[..8])).FullName;
        if (!psi.Environment.ContainsKey(SystemSettingsVariable)) psi.Environment[SystemSettingsVariable] = Path.Combine(psi.Environment["XDG_CONFIG_HOME"]!, "no-system-settings.json");
        return psi.Environment["XDG_CONFIG_HOME"]!;
    }

    /// <summary>The environment variable that points the game at another system-wide settings file.</summary>
    public const string SystemSettingsVariable = "TINYGARAGE_SYSTEM_SETTINGS";

    /// <summary>The colour of a pixel of a PNG, origin top-left as a person reads a screenshot.</summary>
    public static SKColor Pixel(string png, int x, int y)
    {
        using var bitmap = SKBitmap.Decode(png) ?? throw new InvalidOperationException($"{png} is not a PNG");
        return bitmap.GetPixel(x, y);
    }

    /// <summary>Mean absolute difference of two screenshots over a rectangle, 0..255.</summary>
    public static double Difference(string a, string b, SKRectI area)
    {
        using var ba = SKBitmap.Decode(a);
        using var bb = SKBitmap.Decode(b);
        double sum = 0;
        var n = 0;
        for (var y = area.Top; y < area.Bottom; y += 4)
            for (var x = area.Left; x < area.Right; x += 4)
            {
                var p = ba.GetPixel(x, y);
                var q = bb.GetPixel(x, y);
                sum += Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue);
                n += 3;
            }
        return sum / n;
    }

    public static string TempFile(string name) => Path.Combine(Path.GetTempPath(), "tinygarage-window-" + Guid.NewGuid().ToString("N")[..8] + "-" + name);
}
