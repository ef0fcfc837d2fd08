using SkiaSharp;
using Xunit;
using static TinyGarage.Window.Tests.FirstStageScreen;

namespace TinyGarage.Window.Tests;

/// <summary>
/// Tools used with the real mouse where the child sees them: the brush's bristles and the hammer's face are drawn at
/// the pointer and clean the damage under them, each dent takes the hammer at its own middle, and the wrench caught
/// again and again on its way home ends resting in its slot as it was.
/// </summary>
public class ToolReachWindowTests
{
    private const int Brush = 2, Wrench = 0;

    private static bool Rust(SKColor c) => c.Red > 150 && c.Red - c.Blue > 90 && c.Green > 60 && c.Green < 170;

    /// <summary>How many pixels of a box round a point satisfy a test.</summary>
    private static int Count(string png, (float X, float Y) p, int half, Func<SKColor, bool> test)
    {
        using var bmp = SKBitmap.Decode(png);
        var n = 0;
        for (var x = (int)p.X - half; x <= (int)p.X + half; x++)
            for (var y = (int)p.Y - half; y <= (int)p.Y + half; y++)
                if (x >= 0 && y >= 0 && x < bmp.Width && y < bmp.Height && test(bmp.GetPixel(x, y))) n++;
        return n;
    }

    [WindowFact("xdotool", "import")]
    public void The_brush_held_on_the_bus_rust_has_its_bristles_there_and_rubbing_there_clears_it()
    {
        using var w = new SecondStageWindow("CAR_6:1");
        var spot = SecondStageWindow.Layout("CAR_6", 1).GetProperty("rust")[0];
        var rust = SecondStageWindow.Underside(spot[0].GetSingle(), spot[1].GetSingle());
        var away = (rust.X, rust.Y + (rust.Y < 360 ? 130 : -130));
        var before = w.Shot("rust-before.png");
        var (bx, by) = SecondStageWindow.ToolButton(Brush);

        w.MoveTo(bx, by);
        w.Down();
        w.Glide(bx, by, rust.X, rust.Y);
        Thread.Sleep(250);
        var holding = w.Shot("rust-brush.png");
        for (var pass = 0; pass < 9; pass++)
        {
            w.Glide(rust.X, rust.Y, away.Item1, away.Item2, 4);
            w.Glide(away.Item1, away.Item2, rust.X, rust.Y, 4);
        }
        w.Glide(rust.X, rust.Y, 640, 80);
        w.Up();
        Thread.Sleep(1500);
        var after = w.Shot("rust-after.png");

        // The bristles (light steel lines) cover the pointer, not the wooden back of the brush.
        var bristles = Count(holding, rust, 12, Steel);
        Assert.True(bristles > 60, $"the brush's bristles should be at the pointer ({bristles} steel pixels round it)");
        var rustBefore = Count(before, rust, 30, Rust);
        var rustAfter = Count(after, rust, 30, Rust);
        Assert.True(rustBefore > 800 && rustAfter < rustBefore / 8, $"rubbing on the rust should clear it ({rustBefore} rust pixels before, {rustAfter} after)");
    }

    [WindowFact("xdotool", "import")]
    public void The_wrench_caught_three_times_on_its_way_home_turns_a_bolt_and_rests_in_its_slot_as_it_was()
    {
        using var w = new SecondStageWindow("CAR_1:1");
        var data = SecondStageWindow.Layout("CAR_1", 1);
        var knob = SecondStageWindow.Underside(data.GetProperty("knob")[0].GetSingle(), data.GetProperty("knob")[1].GetSingle());
        var b = data.GetProperty("bolts");
        var bolt1 = SecondStageWindow.Underside(b[0][0].GetSingle(), b[0][1].GetSingle());
        var bolt2 = SecondStageWindow.Underside(b[1][0].GetSingle(), b[1][1].GetSingle());
        var slot = SecondStageWindow.ToolButton(Wrench);
        var bar = new SKRectI((int)slot.X - 100, (int)slot.Y - 75, (int)slot.X + 100, 720);
        var before = w.Shot("wrench-before.png");

        w.Drag(slot.X, slot.Y, knob.X, knob.Y);
        Thread.Sleep(1200);
        w.Drag(slot.X, slot.Y, bolt1.X, bolt1.Y);
        // The bolt turns for 2.3 s from the wrench's arrival; then, while the wrench glides home, its slot is pressed and
        // the wrench taken out again, three times over, the third time to another bolt.
        Thread.Sleep(2350);
        for (var press = 1; press <= 3; press++)
        {
            var to = press < 3 ? (640f, 300f) : bolt2;
            w.MoveTo(slot.X, slot.Y);
            w.Down();
            w.Glide(slot.X, slot.Y, to.Item1, to.Item2, 6);
            w.Up();
            Thread.Sleep(250);
        }
        Thread.Sleep(3500);
        var after = w.Shot("wrench-after.png");

        // Home again, the slot looks as it did at the start: the wrench at its resting size, seen.
        var slotChange = GameWindow.Difference(before, after, bar);
        Assert.True(slotChange < 6, $"the wrench should rest in its slot as it was (change {slotChange:F1})");
        // The second bolt was turned by the caught wrench: its loose marks are gone and the green ring is on.
        var ring = Count(after, bolt2, 48, c => c.Green > 180 && c.Green > c.Red + 60 && c.Green > c.Blue + 30);
        Assert.True(ring > 150, $"the second bolt should be tight ({ring} green pixels round it)");
    }
}

/// <summary>The first stage with the real mouse, on the cars the garage reaches with a few taps of its arrow.</summary>
public class HammerReachWindowTests
{
    [WindowFact("xdotool", "import")]
    public void The_hammer_held_on_the_first_cars_first_dent_has_its_face_there_and_mends_that_dent_not_its_neighbour()
    {
        using var x = GameWindow.Start(1280, 720);
        Assert.True(x.WaitFor(s => Green(GameWindow.Pixel(s, PlayX + 60, PlayY + 60)), 40), "the main menu never showed:\n" + x.Output);
        Thread.Sleep(500);
        x.Tap(PlayX, PlayY);
        Thread.Sleep(1800);
        // The garage opens on the fire engine, the seventh car; its left arrow steps back to the first.
        for (var i = 0; i < 6; i++)
        {
            x.Tap(110, 380);
            Thread.Sleep(900);
        }
        x.Tap(CarX, CarY);
        Assert.True(x.WaitFor(s => Tray(GameWindow.Pixel(s, 370, BarY)), 25), "the first tool bar never came up:\n" + x.Output);
        Thread.Sleep(1200);
        var dent1 = OnCar("CAR_1", "FirstRepair/MOLOTOK/Dent_1");
        var dent2 = OnCar("CAR_1", "FirstRepair/MOLOTOK/Dent_2");
        var (before, holding, after) = HammerOn(x, dent1, 2600, "dents");

        // The hammer's steel face is drawn round the pointer (it swings about its grip, so a box round it is searched).
        using (var shot = SKBitmap.Decode(holding))
        {
            var steel = 0;
            for (var px = dent1.X - 30; px <= dent1.X + 30; px++)
                for (var py = dent1.Y - 30; py <= dent1.Y + 30; py++)
                    if (Steel(shot.GetPixel(px, py))) steel++;
            Assert.True(steel > 250, $"the hammer's head should be at the pointer ({steel} steel pixels round it)");
        }
        // The dent under the pointer is mended; its neighbour, whose touch zone used to reach over it, is not.
        var first = GameWindow.Difference(before, after, Around(dent1, 36));
        var second = GameWindow.Difference(before, after, Around((dent2.X + (dent2.X - dent1.X) / 2, dent2.Y + (dent2.Y - dent1.Y) / 2), 14));
        Assert.True(first > 6, $"the first dent should be mended (change {first:F1})\n{x.Output}");
        Assert.True(second < 3, $"the second dent should be as it was (change {second:F1})");
    }
}
