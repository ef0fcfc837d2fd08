using System.Text.Json;
using SkiaSharp;

namespace TinyGarage.Window.Tests;

/// <summary>
/// The game in its own virtual X display, started straight on a car's underside, with the real X pointer moved,
/// pressed and released by xdotool, and the screen read back with ImageMagick's import.
/// Window coordinates are pixels of the 1280x720 window, origin top-left.
/// </summary>
public sealed class SecondStageWindow : IDisposable
{
    private readonly GameWindow _game;

    public SecondStageWindow(string carAndLayout)
    {
        _game = GameWindow.Start(1280, 720, new Dictionary<string, string> { ["TINYGARAGE_SECOND_STAGE"] = carAndLayout }, "--no-audio");
        // The roll-in takes 6.4 s and the tool buttons are free 1.5 s after the underside comes up.
        Thread.Sleep(12_000);
    }

    public void MoveTo(float x, float y) { _game.MoveTo((int)x, (int)y); Thread.Sleep(40); }
    public void Down() { _game.Down(); Thread.Sleep(80); }
    public void Up() { _game.Up(); Thread.Sleep(80); }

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
    public string Shot(string name) => _game.Shot(name);

    public static SKColor Pixel(string png, float x, float y) => GameWindow.Pixel(png, (int)x, (int)y);

    public void Dispose() => _game.Dispose();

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
