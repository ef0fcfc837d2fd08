using SkiaSharp;
using Xunit;

namespace TinyGarage.Window.Tests;

public class SecondStageWindowTests
{
    private const int WireTool = 3;

    /// <summary>The mean colour of a square of the screenshot around a point.</summary>
    private static (double R, double G, double B) Mean(string png, float x, float y, int half = 30)
    {
        using var bitmap = SKBitmap.Decode(png);
        double r = 0, g = 0, b = 0;
        var n = 0;
        for (var yy = (int)y - half; yy <= (int)y + half; yy += 3)
            for (var xx = (int)x - half; xx <= (int)x + half; xx += 3)
            {
                var p = bitmap.GetPixel(xx, yy);
                r += p.Red; g += p.Green; b += p.Blue; n++;
            }
        return (r / n, g / n, b / n);
    }

    /// <summary>The hidden picture is deep navy with light lines: much more blue than red, and dark.</summary>
    private static bool ShowsScan((double R, double G, double B) c) => c.B - c.R > 60 && c.R < 110;

    [WindowFact("xdotool", "import")]
    public void The_scan_lens_follows_the_real_pointer_over_the_underside_and_shows_the_hidden_picture()
    {
        using var w = new SecondStageWindow("CAR_2:1");
        var (tx, ty) = SecondStageWindow.ToolButton(WireTool);
        var a = SecondStageWindow.Underside(420, 260);
        var b = SecondStageWindow.Underside(520, 260);
        var lensA = (a.X - 40, a.Y - 30);
        var lensB = (b.X - 40, b.Y - 30);
        var before = w.Shot("lens-before.png");
        Assert.False(ShowsScan(Mean(before, lensA.Item1, lensA.Item2)), "no lens before the wire tool is taken");

        w.MoveTo(tx, ty);
        w.Down();
        w.Glide(tx, ty, a.X, a.Y);
        Thread.Sleep(300);
        var atA = w.Shot("lens-a.png");
        w.Glide(a.X, a.Y, b.X, b.Y);
        Thread.Sleep(300);
        var atB = w.Shot("lens-b.png");
        w.Up();

        Assert.True(ShowsScan(Mean(atA, lensA.Item1, lensA.Item2)), $"the lens 40 left of and 30 above the finger shows the scan, found {Mean(atA, lensA.Item1, lensA.Item2)}");
        Assert.True(ShowsScan(Mean(atB, lensB.Item1, lensB.Item2)), "the lens moved with the finger");
        Assert.False(ShowsScan(Mean(atB, lensA.Item1, lensA.Item2)), "where the lens was, the underside shows again");
        // Inside the lens the hidden picture stays put: the same spot of the underside looks the same whichever way the lens came.
        var spot = SecondStageWindow.Underside(430, 230);
        var diff = GameWindow.Difference(atA, atB, new SKRectI((int)spot.X - 8, (int)spot.Y - 8, (int)spot.X + 8, (int)spot.Y + 8));
        Assert.True(diff < 12, $"the hidden picture under both lens positions lines up (difference {diff:F1})");
    }

    private static bool Is(SKColor p, string colour) => colour switch
    {
        "Red" => p.Red > 130 && p.Green < 130 && p.Blue < 130,
        "Green" => p.Green > 130 && p.Red < 120 && p.Blue < 160,
        "Blu" => p.Blue > 180 && p.Red < 130 && p.Green > 100,
        _ => false,
    };

    /// <summary>Whether the wire of a colour crosses a point: any pixel a few rows above or below it has the colour
    /// (the wire's light core runs along its middle).</summary>
    private static bool WireAt(string png, (float X, float Y) p, string colour) =>
        Enumerable.Range(-5, 11).Any(d => Is(SecondStageWindow.Pixel(png, p.X, p.Y + d * 2), colour));

    /// <summary>Whether a loose end of a colour lies at a point: its plug shows the colour below the white mark.</summary>
    /// The display may end its growth a few hundredths above full size, so a small box below the mark is searched.
    private static bool EndAt(string png, (float X, float Y) p, string colour) =>
        Enumerable.Range(-4, 9).Any(dx => Enumerable.Range(-4, 9).Any(dy => Is(SecondStageWindow.Pixel(png, p.X + dx * 2, p.Y + 22 + dy * 2), colour)));

    [WindowFact("xdotool", "import")]
    public void The_real_pointer_opens_the_scan_display_and_joins_one_wire_then_all_three()
    {
        using var w = new SecondStageWindow("CAR_2:1");
        var layout = SecondStageWindow.Layout("CAR_2", 1);
        var wire = layout.GetProperty("wires")[0];
        var target = SecondStageWindow.Underside(wire[0].GetSingle(), wire[1].GetSingle());
        var (tx, ty) = SecondStageWindow.ToolButton(WireTool);
        w.MoveTo(tx, ty);
        w.Down();
        w.Glide(tx, ty, target.X, target.Y, 8);
        Thread.Sleep(1400);
        w.Up();
        // Which of the three arrangements came up: the one whose six loose ends show their colours where it puts them.
        var all = SecondStageWindow.Slots();
        var open = "";
        var found = new List<int>();
        for (var tries = 0; tries < 12 && found.Count != 1; tries++)
        {
            Thread.Sleep(500);
            open = w.Shot("display-open.png");
            found = all.Where(v => v.Value.All(s => EndAt(open, s.Value, s.Key.Split('_')[0]))).Select(v => v.Key).ToList();
        }
        Assert.True(found.Count == 1, $"one arrangement of loose ends should be on screen, found {found.Count}: " +
            string.Join("; ", all.Select(v => v.Key + ": " + string.Join(" ", v.Value.Select(s => $"{s.Key}@{s.Value.X:F0},{s.Value.Y:F0}={SecondStageWindow.Pixel(open, s.Value.X, s.Value.Y + 24)}")))));
        Thread.Sleep(300);
        var slots = all[found[0]];
        (float X, float Y) Mid(string colour) => ((slots[colour + "_1"].X + slots[colour + "_2"].X) / 2, (slots[colour + "_1"].Y + slots[colour + "_2"].Y) / 2);
        foreach (var c in new[] { "Red", "Green", "Blu" })
            Assert.False(WireAt(open, Mid(c), c), $"the {c} wire is broken at first");

        w.Drag(slots["Red_1"].X, slots["Red_1"].Y, slots["Red_2"].X, slots["Red_2"].Y);
        Thread.Sleep(300);
        var one = w.Shot("display-one.png");
        Assert.True(WireAt(one, Mid("Red"), "Red"), "the red wire is whole");
        Assert.False(WireAt(one, Mid("Green"), "Green"), "green is still broken");

        w.Drag(slots["Green_2"].X, slots["Green_2"].Y, slots["Green_1"].X, slots["Green_1"].Y);
        w.Drag(slots["Blu_1"].X, slots["Blu_1"].Y, slots["Blu_2"].X, slots["Blu_2"].Y);
        var whole = w.Shot("display-all.png");
        foreach (var c in new[] { "Red", "Green", "Blu" })
            Assert.True(WireAt(whole, Mid(c), c), $"the {c} wire is whole");

        Thread.Sleep(3000);
        var after = w.Shot("display-gone.png");
        Assert.False(WireAt(after, Mid("Red"), "Red"), "the display has shrunk away");
    }
}
