/*
 * Lays out canvases, pages and backdrops in windows of several sizes and compares the resulting
 * screen rectangles with values worked out from the 1280x720 play area. The Windows table feeds
 * the theories with each window's expected scale and canvas size. A test builds its objects, runs
 * Host.Step so that layout and CoverParent take effect, and then reads pixels through
 * ScreenBounds. The band tests go further and compose the draw list into an image to compare
 * single pixels.
 */
namespace TinyGarage.Engine.Tests;

/// <summary>
/// The 1280x720 play area fitted into windows of every shape: the canvas scale, what an edge-anchored layout keeps on
/// screen, the backdrop that covers the rest, and the camera world lined up with the canvases.
/// </summary>
public sealed class FitScaleTests
{
    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720, and the canvas size is the window
    /// divided by it. For 800x600 that is min(0.625, 0.833) = 0.625, giving 1280x960 units. For
    /// 2560x1080 it is min(2, 1.5) = 1.5, giving 1706.667x720.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Windows => new()
    {
        // width, height, canvas scale, canvas width and height in units
        { 1280, 720, 1f, 1280, 720 },
        { 800, 600, 0.625f, 1280, 960 },
        { 1024, 768, 0.8f, 1280, 960 },
        { 2560, 1080, 1.5f, 1706.667f, 720 },
        { 800, 1000, 0.625f, 1280, 1600 },
        { 3840, 2160, 3f, 1280, 720 },
    };

    /// <summary>
    /// Corners 0 and 2 are diagonally opposite, which is enough for a rectangle that is not
    /// rotated. Taking the minimum and maximum keeps the result ordered whichever of them is the
    /// lower one.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenBounds(SceneObject o)
    {
        var c = o.Rect!.GetWorldCorners();
        return (new Vector2(MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y)), new Vector2(MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y)));
    }

    /// <summary>
    /// The hundredth of a pixel allows for float rounding on rectangles that touch the window's
    /// edge.
    /// </summary>
    private static void AssertOnScreen(Scene scene, SceneObject o)
    {
        var (min, max) = ScreenBounds(o);
        Assert.True(min.X >= -0.01f && min.Y >= -0.01f && max.X <= scene.Screen.Width + 0.01f && max.Y <= scene.Screen.Height + 0.01f,
            $"{o.Name} at {min}-{max} is off a {scene.Screen.Width}x{scene.Screen.Height} screen");
    }

    [Theory, MemberData(nameof(Windows))]
    public void The_canvas_fits_the_play_area_into_width_and_height_and_spans_the_rest(int w, int h, float scale, float unitsW, float unitsH)
    {
        var stage = new Stage(w, h);
        var canvas = stage.Canvas();
        stage.Host.Step();

        Assert.Equal(scale, stage.Scene.Screen.CanvasScale, 4);
        Assert.Equal(scale, canvas.GetComponent<Canvas>()!.EffectiveScale, 4);
        Assert.Equal(unitsW, canvas.Rect!.Size.X, 2);
        Assert.Equal(unitsH, canvas.Rect.Size.Y, 2);
        var (min, max) = ScreenBounds(canvas);
        Assert.Equal(Vector2.Zero, min);
        Assert.Equal(new Vector2(w, h), max);
    }

    [Theory, MemberData(nameof(Windows))]
    public void A_game_page_laid_out_for_1280x720_stays_whole_on_screen(int w, int h, float scale, float unitsW, float unitsH)
    {
        _ = (unitsW, unitsH);
        var stage = new Stage(w, h);
        var page = stage.Box("Page", stage.Canvas(), image: false);
        // The page spans the whole canvas, not just the play area, so anchors at its edges refer
        // to the window's edges.
        page.Rect!.Stretch();
        // The car in the middle, the tool bar along the bottom edge, Back and Next in the top corners.
        var car = stage.Box("Car", page, y: 20, w: 1100, h: 460);
        var bar = stage.Box("Bar", page, w: 960, h: 160);
        // Anchored to the bottom middle and placed by its centre: at 82 units up with a height of
        // 160 the bar spans 2 to 162, so it has only 2 units to spare.
        bar.Rect!.AnchorMin = bar.Rect.AnchorMax = new Vector2(0.5f, 0);
        bar.Rect.AnchoredPosition = new Vector2(0, 82);
        var back = stage.Box("Back", page, w: 120, h: 120);
        // From the top left corner, 85 - 60 leaves 25 units at the side and 80 - 60 leaves 20 at
        // the top.
        back.Rect!.AnchorMin = back.Rect.AnchorMax = new Vector2(0, 1);
        back.Rect.AnchoredPosition = new Vector2(85, -80);
        var next = stage.Box("Next", page, w: 160, h: 160);
        // From the top right corner, 92 - 80 leaves 12 units at the side and 90 - 80 leaves 10 at
        // the top.
        next.Rect!.AnchorMin = next.Rect.AnchorMax = new Vector2(1, 1);
        next.Rect.AnchoredPosition = new Vector2(-92, -90);
        stage.Host.Step();

        foreach (var o in new[] { car, bar, back, next }) AssertOnScreen(stage.Scene, o);
        // Sizes keep the play area's proportions: the bar is 960 units at the fitted scale.
        var (bmin, bmax) = ScreenBounds(bar);
        Assert.Equal(960 * scale, bmax.X - bmin.X, 2);
    }

    [Theory, MemberData(nameof(Windows))]
    public void A_covering_backdrop_fills_the_whole_window_and_never_shrinks(int w, int h, float scale, float unitsW, float unitsH)
    {
        var stage = new Stage(w, h);
        var page = stage.Box("Page", stage.Canvas(), image: false);
        page.Rect!.Stretch();
        // As high as the play area but 200 units wider on each side, so moderately wide windows
        // are covered without scaling.
        var backdrop = stage.Box("Backdrop", page, w: 1680, h: 720);
        var cover = backdrop.AddComponent<CoverParent>();
        stage.Host.Step();

        var (min, max) = ScreenBounds(backdrop);
        Assert.True(min.X <= 0.01f && min.Y <= 0.01f && max.X >= w - 0.01f && max.Y >= h - 0.01f, $"the backdrop covers only {min}-{max}");
        // The larger of the two ratios wins, and it is never below 1. At 800x1000 the canvas is
        // 1280x1600 units: 1280 / 1680 = 0.76 and 1600 / 720 = 2.22, so the cover is 2.22. At
        // 2560x1080 the width decides with 1706.667 / 1680 = 1.016.
        Assert.Equal(MathF.Max(1f, MathF.Max(unitsW / 1680f, unitsH / 720f)), cover.Cover, 3);
        Assert.Equal(1680 * scale * cover.Cover, max.X - min.X, 1);
    }

    [Theory, MemberData(nameof(Windows))]
    public void A_backdrop_with_bands_keeps_its_scale_and_place_and_its_bands_fill_the_rest(int w, int h, float scale, float unitsW, float unitsH)
    {
        var stage = new Stage(w, h);
        var page = stage.Box("Page", stage.Canvas(), image: false);
        page.Rect!.Stretch();
        var backdrop = stage.Box("Backdrop", page, w: 1680, h: 720);
        var cover = backdrop.AddComponent<CoverParent>();
        // With band colours set, a tall window no longer enlarges the picture. At 800x1000 the
        // cover is 1 where the test above expects 2.22, and the bands take over the remaining
        // height.
        cover.Above = "#3FA9F5";
        cover.Below = "#2D2A4A";
        stage.Host.Step();

        // Only a window wider than the picture scales it; the picture's middle stays on the play area's middle.
        Assert.Equal(MathF.Max(1f, unitsW / 1680f), cover.Cover, 3);
        var (min, max) = ScreenBounds(backdrop);
        // At 800x1000 the picture is 720 * 0.625 = 450 pixels high and centred on 500, so it runs
        // from 275 to 725 and leaves 275 pixels to each band.
        Assert.Equal(h / 2f, (min.Y + max.Y) / 2, 1);
        Assert.Equal(720 * scale * cover.Cover, max.Y - min.Y, 1);
        // The bands continue its top and bottom edges over the rest of the window, in their colours.
        var (aMin, aMax) = ScreenBounds(cover.BandAbove!.SceneObject);
        var (bMin, bMax) = ScreenBounds(cover.BandBelow!.SceneObject);
        // Each band has to reach the picture's edge or overlap it, so that no gap shows, and has
        // to extend to the window's edge or past it.
        Assert.True(aMin.Y <= max.Y && aMax.Y >= h && bMax.Y >= min.Y && bMin.Y <= 0, $"the bands reach {aMin.Y}-{aMax.Y} and {bMin.Y}-{bMax.Y}");
        Assert.True(aMin.X <= 0.01f && aMax.X >= w - 0.01f && bMin.X <= 0.01f && bMax.X >= w - 0.01f);
        // unitsH * scale is the window's height in pixels; half a pixel is allowed for rounding.
        Assert.True(aMax.Y - bMin.Y >= unitsH * scale - 0.5f, "together they span the canvas's height");
        // This backdrop has no sprite, so the band shows the plain colour from Above, each pair of
        // hex digits being one channel out of 255.
        Assert.Equal(new Color(0x3F / 255f, 0xA9 / 255f, 0xF5 / 255f), cover.BandAbove.Color);
        // They are shown exactly when the picture is.
        backdrop.GetComponent<Image>()!.Enabled = false;
        // The bands take over the picture's enabled state during a step, so the change is not
        // visible before it.
        stage.Host.Step();
        Assert.False(cover.BandAbove.Enabled || cover.BandBelow.Enabled);
    }

    private static readonly Color32 Yellow = new(250, 200, 0, 255), Black = new(20, 20, 20, 255), Grey = new(120, 120, 120, 255),
        White = new(255, 255, 255, 255), Blue = new(0, 0, 255, 255), Green = new(0, 255, 0, 255);

    /// <summary>A 4x8 picture whose top row is yellow and black pillars and bottom row grey and white floor lines; the rows
    /// next to them are blue and green, so a band that samples anything but the edge row shows it.</summary>
    private static Texture2D Pillars()
    {
        // Row 7 is the top and row 0 the bottom. Colours alternate by column, so a band that is
        // shifted or mirrored sideways fails as well as one that reads the wrong row.
        var t = new Texture2D(4, 8, "pillars");
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 4; x++)
                t.SetPixel(x, y, y switch { 7 => x % 2 == 0 ? Yellow : Black, 0 => x % 2 == 0 ? Grey : White, 6 => Blue, _ => Green });
        t.Apply();
        return t;
    }

    /// <summary>
    /// These windows are all taller in shape than the play area, so both bands are on screen. At
    /// 1024x768 the scale is 0.8, the picture is 576 pixels high, and 96 remain for each band.
    /// </summary>
    [Theory]
    [InlineData(800, 1000)]
    [InlineData(1024, 768)]
    [InlineData(1000, 1000)]
    public void A_band_continues_the_pictures_own_edge_row_from_its_texture(int w, int h)
    {
        var stage = new Stage(w, h);
        var page = stage.Box("Page", stage.Canvas(), image: false);
        page.Rect!.Stretch();
        var backdrop = stage.Box("Backdrop", page, w: 1280, h: 720);
        var picture = backdrop.GetComponent<Image>()!;
        var texture = Pillars();
        picture.Sprite = Sprite.Create(texture);
        var cover = backdrop.AddComponent<CoverParent>();
        cover.Above = "#3FA9F5";
        cover.Below = "#2D2A4A";
        stage.Host.Step();
        var list = stage.Host.Draw();

        // Draws the commands into a pixel array of the window's size, so that the check covers the
        // visible result and not just the command's values. It is indexed as y * w + x, with y in
        // the same direction as Bounds.
        var composed = PictureComposer.Capture(list.Commands, new RectF(0, 0, w, h), w, h).Compose();
        var pictureBounds = list.Commands.Single(c => c.Source == picture).Bounds;
        foreach (var (band, top, row) in new[] { (cover.BandAbove!, true, 7), (cover.BandBelow!, false, 0) })
        {
            // The band draws the backdrop's own texture (no copy of it), over a strip at the picture's edge row.
            var command = list.Commands.Single(c => c.Source == band);
            Assert.Same(texture, command.Texture);
            // The strip is half a texel high and lies on the outer half of the edge row: 7.5 to 8
            // of 8 rows for the top, 0 to 0.5 for the bottom. Starting at the row's centre keeps
            // linear filtering from mixing in the blue or green row beside it.
            Assert.Equal(new RectF(0, top ? 7.5f / 8 : 0, 1, 0.5f / 8), command.Uv);
            // A white tint leaves the texel colours unchanged; the colours set in Above and Below
            // must not show here.
            Assert.Equal(Color.White, command.Color);
            // Every pixel of the band on screen, next to the picture and at the window's edge, is that row's texel.
            var bounds = command.Bounds;
            var outward = top ? 1 : -1;
            Assert.True(outward * (bounds.Center.Y - pictureBounds.Center.Y) > 0, $"the {band.Name} band lies on the wrong side");
            var edge = outward > 0 ? pictureBounds.YMax : pictureBounds.YMin;
            // Samples 3 pixels beyond the picture's edge and 2 pixels inside the window's edge,
            // which shows that the row is carried across the whole band.
            foreach (var y in new[] { edge + outward * 3, outward > 0 ? h - 2 : 2 })
            {
                for (var column = 0; column < 4; column++)
                {
                    // Aims at the middle of each texel column, away from the blended borders. With
                    // an 800 pixel wide picture that is x = 100, 300, 500 and 700.
                    var x = (int)(pictureBounds.XMin + (column + 0.5f) * pictureBounds.Width / 4);
                    var expected = texture.GetPixel(column, row);
                    var got = composed[(int)y * w + x];
                    Assert.True(Math.Abs(got.R - expected.R) <= 2 && Math.Abs(got.G - expected.G) <= 2 && Math.Abs(got.B - expected.B) <= 2,
                        $"at ({x},{y}) the {band.Name} band shows {got}, not the edge texel {expected}");
                }
            }
        }
    }

    [Fact]
    public void A_band_follows_the_pictures_sprite_and_falls_back_to_its_colour_without_one()
    {
        var stage = new Stage(800, 1000);
        var page = stage.Box("Page", stage.Canvas(), image: false);
        page.Rect!.Stretch();
        var backdrop = stage.Box("Backdrop", page, w: 1680, h: 720);
        var picture = backdrop.GetComponent<Image>()!;
        var cover = backdrop.AddComponent<CoverParent>();
        cover.Above = "#3FA9F5";
        cover.Below = "#2D2A4A";
        var first = Sprite.Create(Pillars());
        // Its height of 4 differs from the 8 of the first texture, so the strip has to be worked
        // out anew: it starts at 3.5 instead of 7.5.
        var second = Sprite.Create(new Texture2D(16, 4, "bay"));
        var blue = new Color(0x3F / 255f, 0xA9 / 255f, 0xF5 / 255f);
        // The order covers replacing one sprite by another, removing it, and getting one back
        // after the plain colour was in use.
        foreach (var (sprite, colour) in new (Sprite?, Color)[] { (first, Color.White), (second, Color.White), (null, blue), (first, Color.White) })
        {
            picture.Sprite = sprite;
            stage.Host.Step();
            // With no sprite both sides are null, so the band must have dropped the earlier
            // texture.
            Assert.Same(sprite?.Texture, cover.BandAbove!.Sprite?.Texture);
            Assert.Same(sprite?.Texture, cover.BandBelow!.Sprite?.Texture);
            Assert.Equal(colour, cover.BandAbove.Color);
            if (sprite != null) Assert.Equal(sprite.Rect.YMax - 0.5f, cover.BandAbove.Sprite!.Rect.Y);
        }
    }

    [Fact]
    public void A_backdrop_follows_the_window_when_it_changes_shape()
    {
        var stage = new Stage(1280, 720);
        var page = stage.Box("Page", stage.Canvas(), image: false);
        page.Rect!.Stretch();
        var backdrop = stage.Box("Backdrop", page, w: 1680, h: 720);
        backdrop.AddComponent<CoverParent>();
        stage.Host.Step();
        // The picture is 1680x720 and the canvas 1280x720, so no scaling is needed at first.
        Assert.Equal(Vector3.One, backdrop.Transform.LocalScale);

        stage.Scene.Screen.Width = 800;
        stage.Scene.Screen.Height = 1000;
        stage.Host.Step();
        var (min, max) = ScreenBounds(backdrop);
        Assert.True(min.Y <= 0.01f && max.Y >= 999.99f, $"after the change the backdrop covers only {min}-{max}");

        stage.Scene.Screen.Width = 1280;
        stage.Scene.Screen.Height = 720;
        stage.Host.Step();
        // The scale has to return to exactly one, which fails if the cover were built on the
        // previous scale instead of computed afresh.
        Assert.Equal(Vector3.One, backdrop.Transform.LocalScale);
    }

    [Theory, MemberData(nameof(Windows))]
    public void The_camera_world_lines_up_with_the_canvases(int w, int h, float scale, float unitsW, float unitsH)
    {
        _ = (unitsW, unitsH);
        var stage = new Stage(w, h);
        var canvas = stage.Canvas();
        // 72 canvas units per world unit: the play area's 720 units over an orthographic size of 5.
        var box = stage.Box("OneUnit", canvas, x: 144, y: -72, w: 72, h: 72);
        var camera = stage.Scene.CreateObject("Camera").AddComponent<Camera>();
        stage.Host.Step();

        // At 800x600 this is 0.625 * 72 = 45 pixels per world unit. The box sits at (144, -72)
        // units, which is the world point (2, -1), so its centre and the projected point have to
        // coincide.
        Assert.Equal(scale * 72f, camera.PixelsPerWorldUnit, 3);
        var (min, max) = ScreenBounds(box);
        var centre = camera.WorldToScreen(new Vector3(2, -1, 0));
        Assert.Equal((min.X + max.X) / 2, centre.X, 2);
        Assert.Equal((min.Y + max.Y) / 2, centre.Y, 2);
        var back = camera.ScreenToWorld(centre);
        Assert.Equal(2f, back.X, 4);
        Assert.Equal(-1f, back.Y, 4);
    }
}
