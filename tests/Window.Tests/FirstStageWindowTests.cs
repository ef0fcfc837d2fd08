using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>A window test that drives the game with the real X pointer (xdotool) and grabs the screen itself.</summary>
public sealed class PointerFactAttribute : FactAttribute
{
    public PointerFactAttribute()
    {
        if (XPointerSession.Missing() is { } what) Skip = $"the real-pointer tests need {what}";
    }
}

/// <summary>
/// The game in a window on an X display of its own (Xvfb at 1280x720, unless a display is given), pressed, moved and
/// released through the X server as a mouse would, and photographed from the X screen.
/// </summary>
public sealed class XPointerSession : IDisposable
{
    private readonly Process? _xvfb;
    private readonly Process _game;
    private readonly string _display;

    public static string? Missing()
    {
        foreach (var tool in new[] { "xdotool", "import" })
            if (Which(tool) == null) return tool;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && Which("Xvfb") == null) return "Xvfb";
        return null;
    }

    private static string? Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);

    public XPointerSession()
    {
        var given = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(given))
        {
            // A screen of its own, so tests running side by side never share one.
            (_xvfb, _display) = VirtualScreen.Start(1280, 720);
        }
        else _display = given;
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
        psi.ArgumentList.Add(GameWindow.AppDll);
        psi.Environment["DISPLAY"] = _display;
        GameWindow.KeepOutOfUserFolders(psi);
        _game = Process.Start(psi)!;
        _game.OutputDataReceived += (_, e) => { if (e.Data != null) lock (Output) Output.Add(e.Data); };
        _game.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (Output) Output.Add(e.Data); };
        _game.BeginOutputReadLine();
        _game.BeginErrorReadLine();
    }

    public List<string> Output { get; } = new();
    public string Log { get { lock (Output) return string.Join("\n", Output); } }

    private void X(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(10_000);
    }

    public void MoveTo(int x, int y) => X("mousemove", x.ToString(), y.ToString());
    public void Down() => X("mousedown", "1");
    public void Up() => X("mouseup", "1");
    public void Tap(int x, int y) { MoveTo(x, y); Down(); Thread.Sleep(80); Up(); }

    /// <summary>Moves with the button held, in small steps over a fraction of a second, as a hand does.</summary>
    public void Glide((int X, int Y) from, (int X, int Y) to, int steps = 12)
    {
        for (var i = 1; i <= steps; i++)
        {
            MoveTo(from.X + (to.X - from.X) * i / steps, from.Y + (to.Y - from.Y) * i / steps);
            Thread.Sleep(25);
        }
    }

    /// <summary>A photograph of the X screen (the window fills it), origin top-left.</summary>
    public string Shot(string name)
    {
        var file = GameWindow.TempFile(name);
        var psi = new ProcessStartInfo("import") { UseShellExecute = false, ArgumentList = { "-window", "root", file } };
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        p.WaitForExit(20_000);
        return file;
    }

    /// <summary>Photographs until the picture satisfies the check; false if it never did in time.</summary>
    public bool WaitFor(Func<string, bool> check, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            if (_game.HasExited) return false;
            var shot = Shot("wait.png");
            var ok = File.Exists(shot) && check(shot);
            File.Delete(shot);
            if (ok) return true;
            Thread.Sleep(300);
        }
        return false;
    }

    public void Dispose()
    {
        if (!_game.HasExited) _game.Kill(entireProcessTree: true);
        _game.WaitForExit(5000);
        if (_xvfb is { HasExited: false }) _xvfb.Kill();
        _xvfb?.WaitForExit(5000);
    }
}

/// <summary>The first repair stage with a real mouse: the hammer on a dent and the pump on a valve.</summary>
public class FirstStageWindowTests
{
    private const int PlayX = 640, PlayY = 422, CarX = 640, CarY = 340;
    private const int BarY = 720 - 82, SlotSpacing = 180;

    private static (int X, int Y) Slot(int index) => (640 + (index - 2) * SlotSpacing, BarY);

    /// <summary>A point of the fire engine's template, as pixels of a 1280x720 window (the canvas is 720 units tall).</summary>
    private static (int X, int Y) OnCar(string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameWindow.RepoRoot, "Resources", "Object", "Car", "CAR_7.json")));
        var carY = doc.RootElement.GetProperty("rect").GetProperty("pos")[1].GetDouble();
        var pos = doc.RootElement.GetProperty("patch").GetProperty(path).GetProperty("rect").GetProperty("pos");
        return ((int)Math.Round(640 + pos[0].GetDouble()), (int)Math.Round(360 - carY - pos[1].GetDouble()));
    }

    private static bool Green(SKColor c) => c.Green > 140 && c.Green > c.Red + 40 && c.Green > c.Blue + 20;
    /// <summary>The red of the fire engine, the car the garage shows first.</summary>
    private static bool FireEngine(SKColor c) => c.Red > 200 && c.Red - c.Green > 80 && c.Red - c.Blue > 80;
    private static bool Tray(SKColor c) => c.Red > c.Green && c.Green > c.Blue && c.Red - c.Blue > 60;

    private static SKRectI Around((int X, int Y) p, int half) => new(p.X - half, p.Y - half, p.X + half, p.Y + half);

    /// <summary>From the main menu to the fire engine on its first stage, with real taps.</summary>
    private static void ToTheFirstStage(XPointerSession x)
    {
        Assert.True(x.WaitFor(s => Green(GameWindow.Pixel(s, PlayX + 60, PlayY + 60)), 40), "the main menu never showed:\n" + x.Log);
        Thread.Sleep(500);
        x.Tap(PlayX, PlayY);
        Assert.True(x.WaitFor(s => FireEngine(GameWindow.Pixel(s, CarX, CarY)), 40), "the garage never came after Play:\n" + x.Log);
        // The garage ignores taps for a moment after it comes up.
        Thread.Sleep(800);
        x.Tap(CarX, CarY);
        Assert.True(x.WaitFor(s => Tray(GameWindow.Pixel(s, 370, BarY)), 25), "the first tool bar never came up:\n" + x.Log);
        Thread.Sleep(1200);
    }

    [PointerFact]
    public void Holding_the_hammer_on_a_dent_with_the_real_mouse_shrinks_the_dent()
    {
        using var x = new XPointerSession();
        ToTheFirstStage(x);
        var dent = OnCar("FirstRepair/MOLOTOK/Dent_1");
        var before = x.Shot("dent-before.png");

        var slot = Slot(0);
        x.MoveTo(slot.X, slot.Y);
        x.Down();
        x.Glide(slot, dent);
        var holding = x.Shot("dent-hammer.png");
        Thread.Sleep(1400);
        x.Glide(dent, (640, 90));
        x.Up();
        Thread.Sleep(1500);
        var after = x.Shot("dent-after.png");

        // The hammer was carried onto the dent, larger than in its slot: the dent's place looks different under it.
        Assert.True(GameWindow.Difference(before, holding, Around(dent, 60)) > 12, "the hammer should be on the dent");
        // Back in its slot, the hammer leaves a smaller dent behind; the rest of the car is as it was.
        var dentChange = GameWindow.Difference(before, after, Around(dent, 48));
        var elsewhere = GameWindow.Difference(before, after, new SKRectI(140, 40, 340, 140));
        Assert.True(dentChange > 6 && dentChange > 4 * elsewhere, $"the dent should have shrunk (change {dentChange:F1}, elsewhere {elsewhere:F1})\n{x.Log}");
        Assert.True(GameWindow.Difference(before, after, Around(slot, 50)) < 8, "the hammer should be back in its slot");
    }

    [PointerFact]
    public void Pumping_a_tyre_with_the_real_mouse_shows_the_gauge_and_then_the_full_tyre()
    {
        using var x = new XPointerSession();
        ToTheFirstStage(x);
        var valve = OnCar("FirstRepair/PUMP/Valve_1");
        var tyre = OnCar("FirstRepair/tire_front_1");
        var before = x.Shot("tyre-before.png");

        var slot = Slot(3);
        x.MoveTo(slot.X, slot.Y);
        x.Down();
        x.Glide(slot, valve);
        Thread.Sleep(3000);
        var pumping = x.Shot("tyre-pumping.png");
        Thread.Sleep(7500);
        var full = x.Shot("tyre-full.png");
        x.Up();
        Thread.Sleep(1500);
        var after = x.Shot("tyre-after.png");

        // The dial stands just above the finger while pumping, and is gone once the tyre is full.
        var dial = Around((valve.X, valve.Y - 55 - 100), 60);
        Assert.True(GameWindow.Difference(before, pumping, dial) > 20, "the pressure gauge should be up above the valve");
        Assert.True(GameWindow.Difference(before, full, dial) < GameWindow.Difference(before, pumping, dial) / 2, "the gauge should be gone when full");
        // The flat tyre has been swapped for a full one.
        var tyreChange = GameWindow.Difference(before, after, Around((tyre.X, tyre.Y + 40), 40));
        Assert.True(tyreChange > 10, $"the tyre should be full (change {tyreChange:F1})\n{x.Log}");
        Assert.True(GameWindow.Difference(before, after, Around(slot, 50)) < 8, "the pump should be back in its slot");
    }
}
