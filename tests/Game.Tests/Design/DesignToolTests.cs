/*
 * Plays the design stage of a car level through its screen and checks what the paint, sticker and
 * disc tools do to the car's picture, the popups and the sounds. Most tests call
 * DesignStage.Enter, which resets the static Drawing state and moves the level on to this stage,
 * then tap a tool button, tap a choice and stroke the picture at positions given in its texture
 * pixels. The usual proof is a count of the pixels that differ before and after. A few tests call
 * SetBrush or SelectContent on a tool directly, without a finger.
 */
using System.Numerics;
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Design;

public class DesignToolTests
{
    /// <summary>
    /// Heights 720 and 1080 both give 7/90 of the height (56 and 84). By that ratio 1440 would give
    /// 112, yet 82 is expected, so the radius is not simply proportional.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 56)]
    [InlineData(1920, 1080, 84)]
    [InlineData(2560, 1440, 82)]
    public void The_brush_radius_follows_the_screen_height(int width, int height, int radius)
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_3, width, height);
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(5);
        var mid = d.MiddleOfBody();
        // The stroke has to come before the asserts: the mask is built for the radius of the
        // segment being painted, so MaskRadius tells nothing about this screen until something is
        // painted.
        d.Line(mid - new Vector2(40, 0), mid + new Vector2(40, 0));
        Assert.Equal(radius, Drawing.MaskRadius);
        Assert.Equal(radius, d.Paint.BrushSettings.Width, 3);
    }

    /// <summary>
    /// The sizes differ in shape and not just in area, from 5:4 (1280 by 1024) to 20:9 (1600 by
    /// 720), so a mapping from screen to texture that is right for one aspect ratio only fails
    /// here.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 720)]
    [InlineData(1280, 1024)]
    [InlineData(1600, 720)]
    public void Paint_lands_under_the_finger_in_the_chosen_colour(int width, int height)
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_2, width, height);
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(5);
        Assert.Equal(new Color(48 / 255f, 124 / 255f, 1f, 1f), d.Paint.Col);
        // Choosing the colour must have lifted the pause and closed the popup by the time the tap
        // returns; during a pause the stroke below would leave no paint.
        Assert.False(d.Design.IsPause);
        Assert.False(d.G.Object("CanvasPopup/Colors_Popup").ActiveSelf);
        var mid = d.MiddleOfBody();
        d.Line(mid - new Vector2(50, 0), mid + new Vector2(50, 0));
        // Right under the stroke the body is the chosen blue, give or take the random strength.
        var p = d.Picture.GetPixel((int)mid.X, (int)mid.Y);
        // The chosen colour has red 48 and blue 255, and a dab moves an opaque pixel at least half
        // way towards it, so overlapping dabs bring red well down.
        Assert.True(p.B > 200 && p.R < 140, $"under the finger the body should be blue, found {p}");
        // Picture is the texture the sprite shows now. Painting works on a texture of its own, so
        // the level's PixelsBack is a different object.
        Assert.NotSame(d.Picture, d.Car.PixelsBack);
    }

    [Fact]
    public void A_held_finger_paints_nothing_while_a_popup_is_open()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_1);
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        // Only the tool was tapped, not a colour, so its popup is still open and holds the stage
        // paused.
        Assert.True(d.Design.IsPause);
        var before = d.Picture.GetPixels();
        var mid = d.MiddleOfBody();
        d.G.Host.PressAt(d.ScreenOf(mid));
        for (var i = 1; i <= 10; i++) d.G.Host.MoveTo(d.ScreenOf(mid + new Vector2(8 * i, 0)));
        d.G.Host.Release();
        Assert.Equal(0, DesignStage.Changed(before, d.Picture.GetPixels()));
    }

    /// <summary>
    /// Each axis is clamped by itself: (-80, 150) keeps its 150 and becomes (0, 150), while (900,
    /// 400) is past both far edges and becomes (width, height). That far limit is the size itself,
    /// one more than the last pixel index.
    /// </summary>
    [Theory]
    [InlineData(-80f, 150f, 0f, 150f)]
    [InlineData(200f, -50f, 200f, 0f)]
    [InlineData(900f, 400f, -1f, -1f)]
    public void A_stroke_that_starts_off_the_picture_is_put_on_its_nearest_edge(float x, float y, float ex, float ey)
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_5);
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(3);
        int w = d.Picture.Width, h = d.Picture.Height;
        // -1 stands for the far edge (the width or the height).
        var expected = new Vector2(ex < 0 ? w : ex, ey < 0 ? h : ey);
        d.G.Host.PressAt(d.ScreenOf(new Vector2(x, y)));
        // The press alone sets DragEnd, before the finger has moved.
        Assert.Equal(expected, d.Paint.DragEnd);
        d.G.Host.Release();
        Assert.Equal(Vector2.Zero, d.Paint.DragEnd);
    }

    public static TheoryData<Enumerators.Level, Enumerators.ToolsThird> CarsAndTools()
    {
        // Each level gets one row instead of one per tool: CAR_2 runs with stickers and the others
        // with paint, so both tools are covered without doubling the run.
        var data = new TheoryData<Enumerators.Level, Enumerators.ToolsThird>();
        foreach (var level in Enumerators.All<Enumerators.Level>())
            data.Add(level, level == Enumerators.Level.CAR_2 ? Enumerators.ToolsThird.PAINT_STICKERS : Enumerators.ToolsThird.PAINTING);
        return data;
    }

    /// <summary>Chooses the tool (a colour, or the first sticker) and paints one stroke across the body.</summary>
    private static DesignStage PaintedOnce(Enumerators.Level level, Enumerators.ToolsThird tool)
    {
        // The stroke matters beyond its marks. Once a segment has been painted, the carried
        // distance is greater than the dab spacing, so even a tap of no length would leave a dab.
        // A caller that then finds no paint knows that the touch was ignored and was not merely
        // too short.
        var d = DesignStage.Enter(level);
        d.TapTool(tool);
        if (tool == Enumerators.ToolsThird.PAINTING) d.TapColour(3);
        else d.TapSticker(1);
        var mid = d.MiddleOfBody();
        d.Line(mid - new Vector2(60, 0), mid + new Vector2(60, 0));
        return d;
    }

    private static Vector2 LeftOfPicture(DesignStage d, float screenPixels, float texelY)
    {
        // Units are mixed here: the offset is in screen pixels, but texelY is a height in the
        // picture's texels. Only x is moved, so the point stays level with that texel row.
        var edge = d.ScreenOf(new Vector2(0, texelY));
        return edge - new Vector2(screenPixels, 0);
    }

    [Theory]
    [MemberData(nameof(CarsAndTools))]
    public void A_tap_or_a_held_finger_beside_the_car_paints_nothing(Enumerators.Level level, Enumerators.ToolsThird tool)
    {
        var d = PaintedOnce(level, tool);
        var before = d.Picture.GetPixels();
        var y = d.Picture.Height / 2f;
        // A tap 400 pixels left of the car, a tap just beside its edge, and a finger held and wiggled beside it.
        d.G.Host.Tap(LeftOfPicture(d, 400, y));
        // Three pixels out is the hard case: put on the nearest edge and painted, this tap would
        // reach well into the picture.
        d.G.Host.Tap(LeftOfPicture(d, 3, y));
        d.G.Host.PressAt(LeftOfPicture(d, 200, y));
        // The offset shrinks from 200 to 65 pixels (200 - 15 * 9), so the finger comes nearer but
        // stays outside, while its height cycles through 0, 10 and 20 texels from the middle.
        for (var i = 0; i < 10; i++) d.G.Host.MoveTo(LeftOfPicture(d, 200 - 15 * i, y + 10 * (i % 3)));
        d.G.Host.Release();
        Assert.Equal(0, DesignStage.Changed(before, d.Picture.GetPixels()));
    }

    [Theory]
    [InlineData(Enumerators.Level.CAR_1)]
    [InlineData(Enumerators.Level.CAR_4)]
    [InlineData(Enumerators.Level.CAR_7)]
    public void A_stroke_from_beside_the_car_starts_painting_where_it_comes_onto_the_picture(Enumerators.Level level)
    {
        var d = PaintedOnce(level, Enumerators.ToolsThird.PAINTING);
        var mid = d.MiddleOfBody();
        var before = d.Picture.GetPixels();
        // Start and target share the texel row of mid, so the finger travels level and enters over
        // the left edge.
        var start = LeftOfPicture(d, 300, mid.Y);
        d.G.Host.PressAt(start);
        var target = d.ScreenOf(mid);
        // Begins at -1 so that the check for 0 also fails if no step was sampled outside the
        // picture.
        var changedOutside = -1;
        for (var i = 1; i <= 30; i++)
        {
            var p = Vector2.Lerp(start, target, i / 30f);
            d.G.Host.MoveTo(p);
            // While the finger is still beside the picture nothing is painted.
            if (p.X < d.ScreenOf(Vector2.Zero).X - 2) changedOutside = DesignStage.Changed(before, d.Picture.GetPixels());
            if (changedOutside > 0) break;
        }
        d.G.Host.Release();
        Assert.Equal(0, changedOutside);
        Assert.True(DesignStage.Changed(before, d.Picture.GetPixels()) > 500, "the part of the stroke on the picture paints");
    }

    [Theory]
    [InlineData(Enumerators.Level.CAR_2)]
    [InlineData(Enumerators.Level.CAR_5)]
    public void A_stroke_that_leaves_the_picture_stops_at_its_edge(Enumerators.Level level)
    {
        var d = PaintedOnce(level, Enumerators.ToolsThird.PAINTING);
        var mid = d.MiddleOfBody();
        // Out of the picture to the left, then on along its edge outside: clamped onto the edge, this would paint a
        // line down the car's side.
        d.G.Host.PressAt(d.ScreenOf(mid));
        for (var i = 1; i <= 20; i++) d.G.Host.MoveTo(Vector2.Lerp(d.ScreenOf(mid), LeftOfPicture(d, 120, mid.Y), i / 20f));
        // Taken with the finger still down but already 120 pixels outside. Paint laid on the way
        // to the edge is in this snapshot and so does not count against the moves that follow.
        var left = d.Picture.GetPixels();
        for (var i = 1; i <= 20; i++) d.G.Host.MoveTo(LeftOfPicture(d, 120, mid.Y - 8 * i));
        d.G.Host.Release();
        Assert.Equal(0, DesignStage.Changed(left, d.Picture.GetPixels()));
    }

    /// <summary>
    /// DragEnd is Vector2.Zero when no finger is down, and a stroke begun on this pixel starts from
    /// that same value, so the two cannot be told apart by DragEnd.
    /// </summary>
    [Fact]
    public void A_stroke_that_begins_on_the_bottom_left_pixel_paints_nothing_however_it_moves()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_5);
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(3);
        var before = d.Picture.GetPixels();
        var mid = d.MiddleOfBody();
        d.Stroke(Vector2.Zero, mid * 0.5f, mid, mid + new Vector2(40, 0));
        Assert.Equal(0, DesignStage.Changed(before, d.Picture.GetPixels()));
        // The next stroke, begun on the body, paints.
        d.Line(mid - new Vector2(40, 0), mid + new Vector2(40, 0));
        // Shows that the dead stroke ends with its release and does not block the tool.
        Assert.True(DesignStage.Changed(before, d.Picture.GetPixels()) > 100);
    }

    [Fact]
    public void With_the_sticker_tool_and_no_sticker_chosen_touches_do_nothing()
    {
        // No button is tapped, so the sticker tool is active only because the stage starts with
        // it.
        var d = DesignStage.Enter(Enumerators.Level.CAR_6);
        Assert.Equal(Enumerators.ToolsThird.PAINT_STICKERS, d.Design.StateTool);
        var before = d.Picture.GetPixels();
        var mid = d.MiddleOfBody();
        d.Line(mid - new Vector2(60, 0), mid + new Vector2(60, 0));
        Assert.Equal(0, DesignStage.Changed(before, d.Picture.GetPixels()));
    }

    /// <summary>
    /// The sticker tool takes its colour at the moment a sticker is chosen, so the order of the
    /// taps matters: colour 7 first, then sticker 6. Expected colours are read from the palette
    /// popup, so a changed palette entry does not break the test.
    /// </summary>
    [Fact]
    public void The_sixth_sticker_button_selects_the_sixth_sticker_and_the_sticker_takes_the_last_colour()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_4);
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(7);
        d.TapTool(Enumerators.ToolsThird.PAINT_STICKERS);
        d.TapSticker(6);
        Assert.Equal(Enumerators.Stiker.STIKER_6, d.Stickers.StikerActiv);
        Assert.Equal(d.Popup<PalitraColor>(Enumerators.Popup.COLORS).GeColor(Enumerators.Colors.COLOR_7), d.Stickers.Col);
        // Another colour afterwards does not reach the sticker tool until a sticker is chosen again.
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(1);
        Assert.Equal(d.Popup<PalitraColor>(Enumerators.Popup.COLORS).GeColor(Enumerators.Colors.COLOR_7), d.Stickers.Col);
    }

    [Fact]
    public void Rubbing_a_sticker_copies_only_the_sticker_pixels_into_the_body()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_1);
        d.TapTool(Enumerators.ToolsThird.PAINT_STICKERS);
        d.TapSticker(2);
        // Sticker and body are compared below by the same index, which works only while both
        // textures have the same size and layout.
        var sticker = d.Stickers.StikerObjects[Enumerators.Stiker.STIKER_2].Sprite!.Texture.GetPixels();
        var before = d.Picture.GetPixels();
        int w = d.Picture.Width, h = d.Picture.Height;
        // Rows 40 texels apart are closer than the radius of 56 expected at this screen height, so
        // neighbouring sweeps overlap.
        for (var y = 20; y < h - 20; y += 40) d.Line(new Vector2(10, y), new Vector2(w - 10, y), 30);
        var after = d.Picture.GetPixels();
        var changed = 0;
        for (var i = 0; i < after.Length; i++)
        {
            if (after[i] == before[i]) continue;
            changed++;
            // Checked one way only: a pixel under the sticker may stay unchanged, because chance
            // and weak mask cells leave some out. The count after the loop rules out that nothing
            // was revealed at all.
            Assert.True(sticker[i].A > 0, $"pixel {i % w},{i / w} changed outside the sticker");
        }
        Assert.True(changed > 200, $"rubbing over the whole body revealed only {changed} pixels");
    }

    [Fact]
    public void The_fourth_disc_button_puts_its_disc_on_both_front_wheels_with_one_sound()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_7);
        d.TapTool(Enumerators.ToolsThird.SUBSTITUTION);
        var offered = d.G.Object("CanvasPopup/Disc_Popup/Disc_Popup/Button_Disc_4").GetComponent<Image>()!.Sprite!;
        d.TapDisc(4);
        var front = d.G.Object(d.CarPath + "/ThirdRepair/Tire/tire_front_1/disk").GetComponent<Image>()!.Sprite!;
        // Despite the variable's name this is tire_front_2, the other front wheel.
        var back = d.G.Object(d.CarPath + "/ThirdRepair/Tire/tire_front_2/disk").GetComponent<Image>()!.Sprite!;
        Assert.Same(offered.Texture, front.Texture);
        Assert.Same(front, back);
        // Two wheels change but one sound is expected, so it belongs to the choice and not to each
        // wheel.
        Assert.Equal(1, d.G.SoundObjects(Enumerators.SoundCode.USE_SUBSTITUTION));
        Assert.Equal(0.8f, d.G.LastSound(Enumerators.SoundCode.USE_SUBSTITUTION)!.Volume, 3);
        Assert.False(d.Design.IsPause);
    }

    /// <summary>
    /// Each tool has to go on from the picture as it stands. One that began again from a clean copy
    /// of the car would wipe the marks made before it, and the last loop would find pixels back at
    /// their first value.
    /// </summary>
    [Fact]
    public void Paint_then_stickers_then_paint_again_keeps_every_earlier_mark()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_2);
        var original = d.Picture.GetPixels();
        var mid = d.MiddleOfBody();
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(6);
        d.Line(mid + new Vector2(-60, 30), mid + new Vector2(60, 30));
        var afterPaint = d.Picture.GetPixels();

        d.TapTool(Enumerators.ToolsThird.PAINT_STICKERS);
        d.TapSticker(1);
        int w = d.Picture.Width, h = d.Picture.Height;
        for (var y = 20; y < h - 20; y += 40) d.Line(new Vector2(10, y), new Vector2(w - 10, y), 30);
        var afterSticker = d.Picture.GetPixels();

        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(2);
        d.Line(mid + new Vector2(-60, -40), mid + new Vector2(60, -40));
        var final = d.Picture.GetPixels();

        // Each step must add marks of its own, or the loop below would also pass for a tool that
        // paints nothing.
        Assert.True(DesignStage.Changed(original, afterPaint) > 100);
        Assert.True(DesignStage.Changed(afterPaint, afterSticker) > 100);
        Assert.True(DesignStage.Changed(afterSticker, final) > 100);
        // Every pixel the first stroke or the sticker changed is still changed from the car it started as.
        for (var i = 0; i < original.Length; i++)
            if (afterSticker[i] != original[i]) Assert.NotEqual(original[i], final[i]);
    }

    [Fact]
    public void Painting_after_the_first_stroke_allocates_nothing_per_frame()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_3);
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(4);
        var mid = d.MiddleOfBody();
        d.Line(mid - new Vector2(60, 0), mid + new Vector2(60, 0));
        var tool = d.Paint;
        var tex = tool.TexBackground!;
        // The tool's own work for a painted segment: the brush and the upload of what changed.
        tool.SetBrush(mid + new Vector2(30, 5), mid + new Vector2(-30, 5), tex);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // The direction flips on each pass, so the segments join end to end. Exactly 0 bytes are
        // allowed: one boxed value, string or captured lambda on this path fails the test.
        for (var i = 0; i < 20; i++) tool.SetBrush(mid + new Vector2(i % 2 == 0 ? 30 : -30, 5), mid + new Vector2(i % 2 == 0 ? -30 : 30, 5), tex);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The limit is inclusive and applies to each segment alone: two segments of 5 make 10 together
    /// and stay silent, while two of 6 give one sound, as the first is still playing.
    /// </summary>
    [Theory]
    [InlineData(5f, 0)]
    [InlineData(6f, 1)]
    public void A_segment_sounds_from_six_pixels_on_once_while_the_sound_plays(float length, int sounds)
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_1);
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(1);
        var mid = d.MiddleOfBody();
        var tex = d.Paint.TexBackground!;
        d.Paint.SetBrush(mid, mid, tex);
        Assert.Equal(0, d.G.SoundObjects(Enumerators.SoundCode.USE_PAINTING));
        d.Paint.SetBrush(mid + new Vector2(length, 0), mid, tex);
        d.Paint.SetBrush(mid + new Vector2(2 * length, 0), mid + new Vector2(length, 0), tex);
        Assert.Equal(sounds, d.G.SoundObjects(Enumerators.SoundCode.USE_PAINTING));
        if (sounds > 0) Assert.Equal(0.8f, d.G.LastSound(Enumerators.SoundCode.USE_PAINTING)!.Volume, 3);
    }

    [Fact]
    public void A_finger_held_still_or_moved_by_less_than_four_zoomed_pixels_paints_nothing_more()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_4);
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(8);
        var mid = d.MiddleOfBody();
        // A first stroke, so that the carried distance lies above the spacing and every segment paints.
        d.Line(mid - new Vector2(60, 0), mid + new Vector2(60, 0));
        d.G.Host.PressAt(d.ScreenOf(mid));
        // Read after the press, so a dab painted by the press itself is not counted.
        var dabs = Drawing.Dabs;
        d.G.Host.Step(10);
        Assert.Equal(dabs, Drawing.Dabs);
        d.G.Host.MoveTo(d.ScreenOf(mid + new Vector2(2, 0)));
        // Distance is measured from the last painted point and not from the last frame: the moves
        // are 2, 1 and 1 texels, and only their sum of 4 lets the stroke go on.
        d.G.Host.MoveTo(d.ScreenOf(mid + new Vector2(3, 0)));
        Assert.Equal(dabs, Drawing.Dabs);
        d.G.Host.MoveTo(d.ScreenOf(mid + new Vector2(4, 0)));
        Assert.True(Drawing.Dabs > dabs, "four pixels from the last painted point the stroke paints again");
        d.G.Host.Release();
    }

    [Fact]
    public void A_dab_painted_in_a_frame_is_in_that_frame_s_drawing_with_only_its_rectangle_to_upload()
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_2);
        d.TapTool(Enumerators.ToolsThird.PAINTING);
        d.TapColour(9);
        var mid = d.MiddleOfBody();
        d.Line(mid - new Vector2(60, 0), mid + new Vector2(60, 0));
        d.G.Host.Draw();
        // Empties the queue left by the first stroke. Otherwise the pending rectangle could cover
        // that stroke too and differ from LastBlock.
        d.Picture.TakePendingUpload();
        d.G.Host.PressAt(d.ScreenOf(mid));
        d.G.Host.MoveTo(d.ScreenOf(mid + new Vector2(30, 0)));
        // The frame that painted queues the changed block for the host, and draws the car from the painted copy.
        var pending = d.Picture.PendingUpload;
        Assert.False(pending.IsEmpty);
        Assert.Equal(Drawing.LastBlock, pending);
        Assert.True(pending.Width * pending.Height < d.Picture.Width * d.Picture.Height / 2, $"only the changed rectangle {pending} goes up");
        Assert.Contains(d.G.Host.Draw().Commands, c => ReferenceEquals(c.Texture, d.Picture));
        d.G.Host.Release();
    }

    [Fact]
    public void Before_the_design_stage_no_tool_is_active_and_a_tick_does_nothing()
    {
        // Enter is not used, as it would go on to the design stage; here the level has only been
        // started.
        var g = new TinyGarage.Game.Tests.Level.Garage();
        var car = g.StartRepair(Enumerators.Level.CAR_1);
        var design = car.RepairsThird!;
        Assert.Null(design.ActiveTool);
        design.Update();
        design.FixedUpdate();
        Assert.True(design.IsRepair);
        // NONE is refused with an exception and is no way to switch a tool off; the refusal must
        // leave ActiveTool as it was.
        Assert.Throws<ArgumentOutOfRangeException>(() => design.ChangeStateTool(Enumerators.ToolsThird.NONE));
        Assert.Null(design.ActiveTool);
        Assert.Same(design.GetPaintCar(), design.Tool(Enumerators.ToolsThird.PAINTING));
    }

    /// <summary>
    /// The choice is passed as object, so a sticker given to the paint tool compiles and can be
    /// refused only at run time.
    /// </summary>
    public static TheoryData<Enumerators.ToolsThird, object> WrongChoices => new()
    {
        { Enumerators.ToolsThird.PAINTING, Enumerators.Stiker.STIKER_1 },
        { Enumerators.ToolsThird.PAINT_STICKERS, new Color(1, 0, 0, 1) },
        { Enumerators.ToolsThird.SUBSTITUTION, Enumerators.Colors.COLOR_2 },
    };

    [Theory]
    [MemberData(nameof(WrongChoices))]
    public void A_choice_of_the_wrong_kind_is_refused_naming_what_came(Enumerators.ToolsThird tool, object choice)
    {
        var d = DesignStage.Enter(Enumerators.Level.CAR_2);
        var e = Assert.Throws<ArgumentException>(() => d.Design.Tool(tool).SelectContent(choice));
        Assert.Contains(choice.GetType().Name, e.Message);
    }
}
