using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>A test that drives the real X pointer: it needs Xvfb, xdotool and ImageMagick's import.</summary>
public sealed class PointerWindowFactAttribute : FactAttribute
{
    public PointerWindowFactAttribute()
    {
        if (SecondStageWindow.Missing() is { } tool) Skip = $"{tool} is not installed (apt-get install -y xvfb xauth xdotool imagemagick)";
    }
}

/// <summary>
/// The game in its own virtual X display, started straight on a car's underside, with the real X pointer moved,
/// pressed and released by xdotool, and the screen read back with ImageMagick's import.
/// Window coordinates are pixels of the 1280x720 window, origin top-left.
/// </summary>
public sealed class SecondStageWindow : IDisposable
{
    private readonly Process _xvfb;
    private readonly Process _game;
    private readonly string _display;
    private readonly string _window;

    public SecondStageWindow(string carAndLayout)
    {
        (_xvfb, _display) = VirtualScreen.Start(1280, 720);
        _game = Start("dotnet", new[] { GameWindow.AppDll, "--no-audio" }, new Dictionary<string, string> { ["TINYGARAGE_SECOND_STAGE"] = carAndLayout });
        _window = Xdo("search", "--sync", "--onlyvisible", "--name", "Tiny Garage").Split('\n', StringSplitOptions.RemoveEmptyEntries).First();
        // The roll-in takes 6.4 s and the tool buttons are free 1.5 s after the underside comes up.
        Thread.Sleep(12_000);
    }

    public static string? Missing()
    {
        foreach (var tool in new[] { "Xvfb", "xdotool", "import" })
            if (!(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)))) return tool;
        return null;
    }

    private Process Start(string file, string[] args, Dictionary<string, string>? env)
    {
        var psi = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display ?? "";
        if (env != null) foreach (var (k, v) in env) psi.Environment[k] = v;
        GameWindow.KeepOutOfUserFolders(psi);
        var p = Process.Start(psi)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    private string Xdo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(' ', args)); }
        return output;
    }

    public void MoveTo(float x, float y) { Xdo("mousemove", "--window", _window, ((int)x).ToString(), ((int)y).ToString()); Thread.Sleep(40); }
    public void Down() { Xdo("mousedown", "1"); Thread.Sleep(80); }
    public void Up() { Xdo("mouseup", "1"); Thread.Sleep(80); }

    /// <summary>Moves the pressed pointer to a point in small steps, a frame or two apart.</summary>
    public void Glide(float fromX, float fromY, float toX, float toY, int steps = 12)
    {
        for (var i = 1; i <= steps; i++) MoveTo(fromX + (toX - fromX) * i / steps, fromY + (toY - fromY) * i / steps);
    }

    /// <summary>Presses at one point, glides to another and lets go there.</summary>
    public void Drag(float fromX, float fromY, float toX, float toY)
    {
        MoveTo(fromX, fromY);
        Down();
        Glide(fromX, fromY, toX, toY);
        Thread.Sleep(100);
        Up();
        Thread.Sleep(150);
    }

    /// <summary>Saves the screen to a PNG and returns its path.</summary>
    public string Shot(string name)
    {
        var file = GameWindow.TempFile(name);
        var psi = new ProcessStartInfo("import") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-display", _display, "-window", "root", file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit(30_000);
        return file;
    }

    public static SKColor Pixel(string png, float x, float y) => GameWindow.Pixel(png, (int)x, (int)y);

    public void Dispose()
    {
        foreach (var p in new[] { _game, _xvfb })
        {
            try { if (!p.HasExited) { p.Kill(entireProcessTree: true); p.WaitForExit(5000); } } catch (InvalidOperationException) { }
            p.Dispose();
        }
    }

    // ----- where things are in a 1280x720 window -----

    /// <summary>A point of a car's underside art (900x420, origin top-left) in the window.</summary>
    public static (float X, float Y) Underside(float x, float y) => (190 + x, 145 + y);

    /// <summary>The centre of the second tool bar's button i (0 wrench .. 3 wire).</summary>
    public static (float X, float Y) ToolButton(int i) => (640 + (i - 1.5f) * 190, 720 - 82);

    /// <summary>The underside placement of a car's layout, from the art's placement data.</summary>
    public static JsonElement Layout(string car, int layout)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameWindow.RepoRoot, "tools", "art", "cars.json")));
        return doc.RootElement.GetProperty(car).GetProperty("underside")[layout - 1].Clone();
    }

    /// <summary>The slots of each display variant, in the window: {variant: {slot name: point}}.</summary>
    public static Dictionary<int, Dictionary<string, (float X, float Y)>> Slots()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameWindow.RepoRoot, "Resources", "UI", "Popup", "ScanDisplay_Popup.json")));
        var result = new Dictionary<int, Dictionary<string, (float, float)>>();
        foreach (var variant in doc.RootElement.GetProperty("children").EnumerateArray())
        {
            var name = variant.GetProperty("name").GetString()!;
            if (!name.StartsWith("ScanDisplay_")) continue;
            var vy = variant.GetProperty("rect").GetProperty("pos")[1].GetSingle();
            var slots = new Dictionary<string, (float, float)>();
            foreach (var child in variant.GetProperty("children").EnumerateArray())
            {
                var n = child.GetProperty("name").GetString()!;
                if (!n.Contains('_') || n.EndsWith("Wire") || n.StartsWith("Back")) continue;
                var pos = child.GetProperty("rect").GetProperty("pos");
                slots[n] = (640 + pos[0].GetSingle(), 360 - vy - pos[1].GetSingle());
            }
            result[int.Parse(name["ScanDisplay_".Length..])] = slots;
        }
        return result;
    }
}
