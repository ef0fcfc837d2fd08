using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>A window test that drives the pointer with xdotool and takes pictures with ImageMagick's import.</summary>
public sealed class XPointerFactAttribute : FactAttribute
{
    public XPointerFactAttribute()
    {
        if (GameWindow.Launcher() == null) Skip = "no display and no xvfb-run: the window tests need one of them";
        else if (!DesignWindow.ToolsPresent()) Skip = "xdotool and import are needed (apt-get install -y xdotool imagemagick)";
    }
}

/// <summary>
/// Runs the game in a window on a display of its own (xvfb-run) and drives it with real X pointer input from
/// xdotool, as a mouse would; screenshots of the whole display are taken with ImageMagick's import. The game is
/// started with --design, which takes it straight to a car's design stage.
/// </summary>
public sealed class DesignWindow
{
    private readonly StringBuilder _script = new();

    public DesignWindow(string car, string folder, IReadOnlyDictionary<string, string>? environment = null)
    {
        Folder = folder;
        Directory.CreateDirectory(folder);
        _script.AppendLine("set -u");
        // Each window keeps its photos in a folder of its own, so a test can wait for its own photo.
        var env = new Dictionary<string, string>(environment ?? new Dictionary<string, string>());
        env.TryAdd("XDG_PICTURES_DIR", Path.Combine(folder, "pictures"));
        Photos = Path.Combine(env["XDG_PICTURES_DIR"], "Tiny Garage");
        foreach (var (key, value) in env) _script.AppendLine($"export {key}='{value}'");
        _script.AppendLine($"dotnet '{GameWindow.AppDll}' --no-audio --design {car} > '{Path.Combine(folder, "game.log")}' 2>&1 &");
        _script.AppendLine("GAME=$!");
        // Wait for the window, then for the roll-in and the jump to the design stage.
        _script.AppendLine("for i in $(seq 1 150); do xdotool search --name 'Tiny Garage' >/dev/null 2>&1 && break; sleep 0.2; done");
    }

    public string Folder { get; }

    /// <summary>Where the game run by this window saves the photos of finished cars.</summary>
    public string Photos { get; }

    /// <summary>Waits until the finished car's photo is saved (at most <paramref name="seconds"/>) and its flash over
    /// the finish page has faded, so that a screenshot shows the page itself.</summary>
    public DesignWindow AfterPhoto(double seconds = 15)
    {
        var tries = (int)(seconds / 0.05);
        _script.AppendLine($"for i in $(seq 1 {tries}); do ls '{Photos}'/*.png >/dev/null 2>&1 && break; sleep 0.05; done");
        return Wait(1.2);
    }

    /// <summary>Whether xdotool and import are there (apt-get install -y xdotool imagemagick).</summary>
    public static bool ToolsPresent() => OnPath("xdotool") && OnPath("import");

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    private static string N(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    public DesignWindow Wait(double seconds) { _script.AppendLine($"sleep {N(seconds)}"); return this; }

    public DesignWindow Tap(int x, int y)
    {
        _script.AppendLine($"xdotool mousemove {x} {y} sleep 0.05 mousedown 1 sleep 0.08 mouseup 1");
        return this;
    }

    /// <summary>Presses at the first point, moves through the line in steps a finger's pace apart, and lets go.</summary>
    public DesignWindow Rub(int x0, int y0, int x1, int y1, int steps = 20)
    {
        _script.AppendLine($"xdotool mousemove {x0} {y0} sleep 0.05 mousedown 1");
        for (var i = 1; i <= steps; i++)
            _script.AppendLine($"xdotool mousemove {x0 + (x1 - x0) * i / steps} {y0 + (y1 - y0) * i / steps} sleep 0.03");
        _script.AppendLine("xdotool mouseup 1");
        return this;
    }

    /// <summary>Waits (at most <paramref name="seconds"/>) until a file matching the pattern exists, then after
    /// <paramref name="after"/> seconds takes a screenshot: for what shows only for a moment after something is written.</summary>
    public DesignWindow ShotWhenFile(string folder, string pattern, string name, double seconds, double after = 0)
    {
        var tries = (int)(seconds / 0.02);
        _script.AppendLine($"for i in $(seq 1 {tries}); do ls '{folder}'/{pattern} >/dev/null 2>&1 && break; sleep 0.02; done");
        if (after > 0) Wait(after);
        // When the file was seen and when the screenshot was done, for judging what the screenshot could show.
        _script.AppendLine($"T0=$(date +%s.%N)");
        Shot(name);
        _script.AppendLine($"echo \"$T0 $(date +%s.%N)\" > '{Path.Combine(Folder, name + ".times")}'");
        return this;
    }

    /// <summary>Seconds from seeing the file to the end of the screenshot taken by <see cref="ShotWhenFile"/>.</summary>
    public double GrabSeconds(string name)
    {
        var parts = File.ReadAllText(Path.Combine(Folder, name + ".times")).Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return double.Parse(parts[1], CultureInfo.InvariantCulture) - double.Parse(parts[0], CultureInfo.InvariantCulture);
    }

    public DesignWindow Shot(string name)
    {
        _script.AppendLine($"import -window root '{Path.Combine(Folder, name)}'");
        return this;
    }

    public string Png(string name) => Path.Combine(Folder, name);

    /// <summary>Runs the script on a display and returns its output; the game is stopped at the end.</summary>
    public string Run()
    {
        _script.AppendLine("kill $GAME 2>/dev/null; wait $GAME 2>/dev/null; true");
        var file = Path.Combine(Folder, "drive.sh");
        File.WriteAllText(file, _script.ToString());
        var launcher = GameWindow.Launcher() ?? throw new InvalidOperationException("no display");
        var psi = new ProcessStartInfo(launcher.Length > 0 ? launcher[0] : "bash")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = Folder,
        };
        foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
        if (launcher.Length > 0) psi.ArgumentList.Add("bash");
        psi.ArgumentList.Add(file);
        GameWindow.KeepOutOfUserFolders(psi);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(180_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the window script did not finish within three minutes");
        }
        var log = Path.Combine(Folder, "game.log");
        return output.Result + errors.Result + (File.Exists(log) ? File.ReadAllText(log) : "");
    }
}
