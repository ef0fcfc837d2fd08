/*
 * Drives the design stage without a window and checks the outline that marks where a chosen
 * sticker goes. Chosen brings a car to the point where a sticker is picked and one frame has run;
 * the tests then look at the spot in two ways, by its own Showing flag and by whether the draw
 * list holds anything from its object. StickerPicture and Box supply the sticker's shape, against
 * which the outline's pixels are measured and over which the rubbing strokes are laid.
 */
using System.Numerics;
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Design;

/// <summary>After a sticker is chosen, its spot on the car shows as a faint twinkling outline until it is rubbed on.</summary>
public class StickerSpotTests
{
    /// <summary>
    /// Waits out the tap guard between the tool and the sticker so that the second tap is taken,
    /// and steps one frame at the end so that callers find the outline in the draw list.
    /// </summary>
    private static DesignStage Chosen(Enumerators.Level level, int sticker)
    {
        var d = DesignStage.Enter(level);
        d.TapTool(Enumerators.ToolsThird.PAINT_STICKERS);
        d.G.WaitOutTapGuard();
        d.TapSticker(sticker);
        d.G.Host.Step();
        return d;
    }

    private static Texture2D StickerPicture(DesignStage d) => d.Stickers.StikerObjects[d.Stickers.StikerActiv].Sprite!.Texture;

    /// <summary>
    /// Asks the draw list rather than the Showing flag, so it tells what reaches the screen even
    /// while another tool hides a spot that is still to be rubbed on.
    /// </summary>
    private static bool Drawn(DesignStage d) => d.G.Host.Draw().From(d.Stickers.Spot.SceneObject).Any();

    [Theory]
    [InlineData(Enumerators.Level.CAR_1, 1)]
    [InlineData(Enumerators.Level.CAR_3, 4)]
    [InlineData(Enumerators.Level.CAR_6, 6)]
    public void The_chosen_stickers_outline_lies_on_its_edge_over_the_car_and_twinkles_faintly(Enumerators.Level level, int sticker)
    {
        var d = Chosen(level, sticker);
        var spot = d.Stickers.Spot;
        Assert.True(spot.Showing);
        Assert.True(Drawn(d), "the outline is drawn over the car");
        // Drawn over the car picture's own rectangle, after it.
        var list = d.G.Host.Draw();
        // Single also fails when the outline or the car picture is drawn twice. Equal bounds
        // matter for the pixel check below, which reads both textures at the same x and y.
        var outline = list.From(spot.SceneObject).Single();
        var back = list.From(d.Back.SceneObject).Single();
        Assert.Equal(back.Bounds, outline.Bounds);
        Assert.True(list.IndexOf(spot.SceneObject) > list.IndexOf(d.Back.SceneObject));
        // Its opaque pixels are on the sticker's edge: each has a pixel inside the shape and one outside within 4.
        var shape = StickerPicture(d);
        var lines = spot.Outline!.Sprite!.Texture;
        int w = shape.Width, h = shape.Height, onEdge = 0, total = 0;
        // A pixel is inside from alpha 128 up. Coordinates beyond the picture count as outside, so
        // a shape that touches the border has an edge there too.
        bool In(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && shape.GetPixel(x, y).A >= 128;
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                if (lines.GetPixel(x, y).A == 0) continue;
                total++;
                // Range(-4, 9) gives offsets -4 to 4, tried along the row and the column only. An
                // outline pixel at x = 10 passes if the shape begins at x = 14, but not if it
                // begins at x = 15 and nothing else is near.
                var near = Enumerable.Range(-4, 9).Any(k => In(x + k, y) != In(x, y) || In(x, y + k) != In(x, y));
                if (near) onEdge++;
            }
        // Without this floor an empty outline would pass the next check as 0 equal to 0.
        Assert.True(total > 100, $"the outline has {total} pixels");
        Assert.Equal(total, onEdge);
        // Faint and twinkling: its opacity moves between the faint bounds over a second.
        var alphas = new List<float>();
        for (var i = 0; i < 60; i++) { d.G.Host.Step(); alphas.Add(spot.Outline.Color.A); }
        Assert.All(alphas, a => Assert.InRange(a, StickerSpot.FaintestAlpha - 0.001f, StickerSpot.BrightestAlpha + 0.001f));
        // The range check alone would accept a constant opacity; the spread between lowest and
        // highest proves that it moves.
        Assert.True(alphas.Max() - alphas.Min() > 0.25f, $"the outline twinkles ({alphas.Min():0.00} to {alphas.Max():0.00})");
    }

    [Fact]
    public void The_outline_waits_while_another_tool_is_in_hand_and_goes_once_the_sticker_is_rubbed_on()
    {
        var d = Chosen(Enumerators.Level.CAR_4, 2);
        var spot = d.Stickers.Spot;
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.G.Host.Step();
        Assert.False(Drawn(d), "no outline while the paint tool is in hand");
        d.G.WaitOutTapGuard();
        d.TapColour(2);
        d.TapTool(Enumerators.ToolsThird.PAINT_STICKERS);
        d.G.Host.Step();
        Assert.True(Drawn(d), "the outline is back with the sticker tool");
        d.G.WaitOutTapGuard();
        d.TapSticker(2);

        // A little rubbing leaves it; rubbing over the whole spot takes it away.
        var box = Box(StickerPicture(d));
        var mid = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
        d.Stroke(mid, mid + new Vector2(6, 0), mid + new Vector2(12, 0));
        Assert.True(spot.Showing, $"a dab rubbed on {spot.RubbedShare(d.Picture):P0}; the outline stays");
        // Rows lie half a brush width apart so that neighbouring strokes overlap, but at least 8
        // pixels: a width of 40 gives 20, a width of 10 gives 8. The loop starts and ends one step
        // outside the box so that the shape's rim is rubbed as well.
        var step = Math.Max(8f, d.Paint.BrushSettings.Width * 0.5f);
        for (var y = box.Y - step; y <= box.YMax + step; y += step)
            d.Line(new Vector2(box.X - step, y), new Vector2(box.XMax + step, y), 16);
        Assert.False(spot.Showing, $"rubbed on {spot.RubbedShare(d.Picture):P0}; the outline has gone");
        Assert.False(Drawn(d));
    }

    [Fact]
    public void No_outline_before_a_sticker_is_chosen_nor_on_the_car_that_drives_off()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_2);
        // Checked before any tap, so that the outline seen later can only come from choosing the
        // sticker.
        Assert.False(d.Stickers.Spot.Showing);
        Assert.False(Drawn(d));
        d.TapTool(Enumerators.ToolsThird.PAINT_STICKERS);
        d.G.WaitOutTapGuard();
        d.TapSticker(5);
        d.G.Host.Step();
        Assert.True(Drawn(d));
        d.G.Host.Tap("Canvas/GamePage/Button_Next/Button_Next");
        d.G.Wait(2.5);
        Assert.Equal(Enumerators.StateRepair.Finish, d.Car.StateRepair);
        Assert.False(Drawn(d), "the driving car leaves without the outline");
    }

    /// <summary>
    /// Smallest rectangle around the pixels with alpha 128 or more. The minimums start at the
    /// picture's size and the maximums at -1, so the first such pixel sets all four. The maximums
    /// are inclusive, hence the + 1: columns 10 to 19 give a width of 10. A shape without such a
    /// pixel would give a negative size, so callers need a visible sticker.
    /// </summary>
    private static RectInt Box(Texture2D shape)
    {
        int x0 = shape.Width, y0 = shape.Height, x1 = -1, y1 = -1;
        for (var y = 0; y < shape.Height; y++)
            for (var x = 0; x < shape.Width; x++)
                if (shape.GetPixel(x, y).A >= 128) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y0 = Math.Min(y0, y); y1 = Math.Max(y1, y); }
        return new RectInt(x0, y0, x1 - x0 + 1, y1 - y0 + 1);
    }
}
