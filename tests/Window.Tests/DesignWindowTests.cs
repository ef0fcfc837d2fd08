using SkiaSharp;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>
/// The design stage in a real window with real pointer input. Screen points are in the 1280x720 window: the tool bar's
/// paint, sticker and disc buttons at (420, 635), (640, 635), (860, 635); the pickers' first row at y = 95.
/// The car is CAR_3, whose lightning sticker sits at the back of the body.
/// </summary>
public class DesignWindowTests
{
    private const string Car = "CAR_3";

    /// <summary>A folder of the test's own for its screenshots and photos (kept, to be looked at), so that runs side by
    /// side, by one person or several, never share one.</summary>
    private static string Folder(string name) => GameWindow.TempFile("design-" + name);

    private static bool IsRed(SKColor c) => c.Red > 150 && c.Green < 90 && c.Blue < 90;
    private static bool IsCream(SKColor c) => c.Red > 235 && c.Green > 215 && c.Blue > 150 && c.Blue < 245;

    [WindowFact("xdotool", "import")]
    public void A_child_paints_the_car_red_and_the_finish_page_shows_it_painted()
    {
        var w = new DesignWindow(Car, Folder("paint"))
            .Wait(14).Shot("design.png")
            .Tap(420, 635).Wait(1.2).Shot("colours.png")
            .Tap(640, 95).Wait(0.5)            // the third pot, the deep red
            .Rub(430, 430, 830, 440, 24).Wait(0.6).Shot("painted.png")
            .Tap(1185, 85).Wait(2).AfterPhoto().Shot("finish.png");
        var output = w.Run();
        foreach (var shot in new[] { "design.png", "colours.png", "painted.png", "finish.png" })
            Assert.True(File.Exists(w.Png(shot)), $"no {shot}:\n{output}");

        // The colour picker is open: its board and the blue pot (the fifth) show above the car.
        Assert.True(IsCream(GameWindow.Pixel(w.Png("colours.png"), 335, 150)), $"the picker's board, found {GameWindow.Pixel(w.Png("colours.png"), 335, 150)}");
        var pot5 = GameWindow.Pixel(w.Png("colours.png"), 875, 72);
        Assert.True(pot5.Blue > 140 && pot5.Blue > pot5.Red + 60, $"the fifth pot is blue, found {pot5}");
        // The body under the stroke was blue and is red now; the picker has gone.
        Assert.False(IsRed(GameWindow.Pixel(w.Png("design.png"), 630, 435)));
        Assert.True(IsRed(GameWindow.Pixel(w.Png("painted.png"), 630, 435)), $"painted red under the finger, found {GameWindow.Pixel(w.Png("painted.png"), 630, 435)}");
        var gone = GameWindow.Pixel(w.Png("painted.png"), 875, 72);
        Assert.False(gone.Blue > 140 && gone.Blue > gone.Red + 60, $"the picker has closed, found {gone}");
        // The finish page: a different screen, with the car painted as it was made.
        Assert.True(GameWindow.Difference(w.Png("painted.png"), w.Png("finish.png"), new SKRectI(0, 0, 1280, 300)) > 20, "the finish page is up");
        Assert.True(IsRed(GameWindow.Pixel(w.Png("finish.png"), 630, 435)), $"the driving car wears the paint, found {GameWindow.Pixel(w.Png("finish.png"), 630, 435)}");
    }

    [WindowFact("xdotool", "import")]
    public void A_sticker_is_half_rubbed_on_and_each_picker_opens_over_the_car()
    {
        var w = new DesignWindow(Car, Folder("sticker"))
            .Wait(14).Shot("design.png")
            .Tap(640, 635).Wait(1.2).Shot("stickers.png")
            .Tap(640, 95).Wait(0.5)            // the lightning
            .Rub(268, 400, 318, 400, 8).Wait(0.6).Shot("half.png")
            .Tap(860, 635).Wait(1.2).Shot("discs.png")
            .Tap(760, 95).Wait(0.6).Shot("disc_chosen.png");
        var output = w.Run();
        foreach (var shot in new[] { "design.png", "stickers.png", "half.png", "discs.png", "disc_chosen.png" })
            Assert.True(File.Exists(w.Png(shot)), $"no {shot}:\n{output}");

        // The sticker picker: its narrower board and the yellow star.
        Assert.True(IsCream(GameWindow.Pixel(w.Png("stickers.png"), 460, 150)));
        var star = GameWindow.Pixel(w.Png("stickers.png"), 520, 85);
        Assert.True(star.Red > 200 && star.Green > 170 && star.Blue < 110, $"the star sticker, found {star}");
        // Half rubbed: the upper part of the lightning's place changed, the lower part is still the plain body. Both
        // are judged once the disc picker is open: while the sticker is in hand its spot twinkles in outline over the
        // part not yet rubbed, brighter or fainter by when the screenshot falls.
        var upper = GameWindow.Difference(w.Png("design.png"), w.Png("discs.png"), new SKRectI(290, 412, 330, 425));
        var lower = GameWindow.Difference(w.Png("design.png"), w.Png("discs.png"), new SKRectI(300, 452, 345, 464));
        Assert.True(upper > 15, $"the rubbed part shows the sticker (difference {upper:F1})");
        Assert.True(lower < upper / 3, $"the part not rubbed is nearly unchanged (difference {lower:F1} against {upper:F1})");
        // The disc picker: its board and the blue star disc first; a choice puts the purple swirl on the wheels.
        Assert.True(IsCream(GameWindow.Pixel(w.Png("discs.png"), 335, 150)));
        var disc1 = GameWindow.Pixel(w.Png("discs.png"), 395, 80);
        Assert.True(disc1.Blue > 150 && disc1.Red < 120, $"the first disc is blue, found {disc1}");
        var ring = new[] { (392, 482), (426, 482), (392, 512), (426, 512), (388, 497), (430, 497), (409, 476), (409, 518) };
        var swirl = ring.Count(p => GameWindow.Pixel(w.Png("disc_chosen.png"), p.Item1, p.Item2) is var c && c.Blue > c.Green + 50);
        Assert.True(swirl >= 6, $"the purple and pink swirl disc is on the front wheel ({swirl} of {ring.Length} points)");
        Assert.True(GameWindow.Difference(w.Png("discs.png"), w.Png("disc_chosen.png"), new SKRectI(370, 460, 450, 535)) > 30, "the wheel's disc changed");
    }

    /// <summary>Pixels of the area that differ by more than a little between two screenshots.</summary>
    private static int ChangedPixels(string a, string b, SKRectI area)
    {
        using var ba = SKBitmap.Decode(a);
        using var bb = SKBitmap.Decode(b);
        var n = 0;
        for (var y = area.Top; y < area.Bottom; y++)
            for (var x = area.Left; x < area.Right; x++)
            {
                var p = ba.GetPixel(x, y);
                var q = bb.GetPixel(x, y);
                if (Math.Abs(p.Red - q.Red) + Math.Abs(p.Green - q.Green) + Math.Abs(p.Blue - q.Blue) > 60) n++;
            }
        return n;
    }

    [WindowFact("xdotool", "import")]
    public void Taps_and_a_drag_beside_the_car_leave_it_unpainted_and_a_stroke_coming_onto_it_paints_only_on_it()
    {
        var w = new DesignWindow(Car, Folder("beside"))
            .Wait(14)
            .Tap(420, 635).Wait(1.2)
            .Tap(640, 95).Wait(0.5)            // the deep red
            .Rub(430, 430, 830, 440, 24).Wait(0.6).Shot("stroke.png")
            .Tap(40, 470).Wait(0.3)            // on the workshop wall, far left of the car
            .Tap(150, 470).Wait(0.3)
            .Rub(60, 380, 160, 540, 12).Wait(0.6).Shot("beside.png")
            .Rub(60, 455, 560, 455, 30).Wait(0.6).Shot("onto.png");
        var output = w.Run();
        foreach (var shot in new[] { "stroke.png", "beside.png", "onto.png" })
            Assert.True(File.Exists(w.Png(shot)), $"no {shot}:\n{output}");

        // The car's left part, from its rear bumper to past the rear wheel: untouched by the taps and the drag beside it.
        var left = new SKRectI(180, 320, 480, 560);
        var beside = ChangedPixels(w.Png("stroke.png"), w.Png("beside.png"), left);
        Assert.True(beside < 40, $"the taps and the drag beside the car changed {beside} pixels of its left part");
        // A stroke from the wall onto the body paints the body, and nothing of the wall it crossed.
        var onto = ChangedPixels(w.Png("beside.png"), w.Png("onto.png"), new SKRectI(262, 430, 560, 480));
        var wall = ChangedPixels(w.Png("beside.png"), w.Png("onto.png"), new SKRectI(0, 430, 180, 480));
        Assert.True(onto > 800, $"the stroke onto the car painted {onto} pixels of it");
        Assert.True(wall < 40, $"the wall the stroke crossed changed {wall} pixels");
    }
}
