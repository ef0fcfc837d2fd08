using System.Text.Json;
using SkiaSharp;

namespace TinyGarage.Window.Tests;

/// <summary>Where the main menu, the garage and the first stage show what in a 1280x720 window (origin top-left), and
/// the colours that tell them apart in a screenshot.</summary>
internal static class FirstStageScreen
{
    public const int PlayX = 640, PlayY = 422, CarX = 640, CarY = 340;
    public const int BarY = 720 - 82, SlotSpacing = 180;

    /// <summary>The centre of the first tool bar's slot (0 hammer .. 4 gas).</summary>
    public static (int X, int Y) Slot(int index) => (640 + (index - 2) * SlotSpacing, BarY);

    /// <summary>A point of a car's template, as pixels of a 1280x720 window (the canvas is 720 units tall).</summary>
    public static (int X, int Y) OnCar(string car, string path)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameWindow.RepoRoot, "Resources", "Object", "Car", car + ".json")));
        var carY = doc.RootElement.GetProperty("rect").GetProperty("pos")[1].GetDouble();
        var pos = doc.RootElement.GetProperty("patch").GetProperty(path).GetProperty("rect").GetProperty("pos");
        return ((int)Math.Round(640 + pos[0].GetDouble()), (int)Math.Round(360 - carY - pos[1].GetDouble()));
    }

    public static SKRectI Around((int X, int Y) p, int half) => new(p.X - half, p.Y - half, p.X + half, p.Y + half);

    /// <summary>The green of the Play button.</summary>
    public static bool Green(SKColor c) => c.Green > 140 && c.Green > c.Red + 40 && c.Green > c.Blue + 20;

    /// <summary>The red of the fire engine, the car the garage shows first.</summary>
    public static bool FireEngine(SKColor c) => c.Red > 200 && c.Red - c.Green > 80 && c.Red - c.Blue > 80;

    /// <summary>The wood of the tool bar's tray.</summary>
    public static bool Tray(SKColor c) => c.Red > c.Green && c.Green > c.Blue && c.Red - c.Blue > 60;

    /// <summary>The light steel of a tool's head or bristles.</summary>
    public static bool Steel(SKColor c) => c.Red > 150 && c.Green > 150 && c.Blue > 160 && Math.Abs(c.Red - c.Blue) < 45;

    /// <summary>
    /// Photographs the screen, carries the hammer from its slot onto a point and photographs it there, holds it there,
    /// carries it off the car and lets go, and photographs the screen once it is home: the three screenshots.
    /// </summary>
    public static (string Before, string Holding, string After) HammerOn(GameWindow x, (int X, int Y) at, int holdMs, string name)
    {
        var before = x.Shot(name + "-before.png");
        x.Carry(Slot(0), at);
        var holding = x.Shot(name + "-hammer.png");
        Thread.Sleep(holdMs);
        x.Glide(at, (640, 90));
        x.Up();
        Thread.Sleep(1500);
        return (before, holding, x.Shot(name + "-after.png"));
    }
}
