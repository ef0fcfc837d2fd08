/*
 * Checks where rectangles end up in screen pixels when anchors, pivots, offsets, rotation and
 * scale are given in canvas units. Most tests run once per window size: Setup builds a stage with
 * a canvas, steps one frame and returns the scale factor, the test places boxes on the canvas, and
 * ScreenBounds or LocalToScreen gives pixels to compare. Expected values are written as canvas
 * units times that factor, measured from the bottom left corner with y pointing up. The remaining
 * tests cover a resize, a move between canvases and SetSize.
 */
namespace TinyGarage.Engine.Tests;

/// <summary>Rectangle layout against the 1280x720 play area, fitted into the window sizes the game meets.</summary>
public sealed class RectLayoutTests
{
    /// <summary>
    /// The first size is the reference itself, the second has the same shape at 1.5 times, and the
    /// third is 4:3, so width and height no longer grow by the same ratio.
    /// </summary>
    public static TheoryData<int, int> Screens => new() { { 1280, 720 }, { 1920, 1080 }, { 1024, 768 } };

    private static (Stage Stage, SceneObject Canvas, float Scale) Setup(int w, int h)
    {
        var stage = new Stage(w, h);
        var canvas = stage.Canvas();
        // The canvas takes its size and scale from the screen during a frame, so one must run
        // before anything is measured.
        stage.Host.Step();
        return (stage, canvas, Screen.FitScale(w, h));
    }

    /// <summary>
    /// Reads corner 0 as the bottom left and corner 2 as the top right. Those two bound the
    /// rectangle only while it is not rotated, so the tests that turn a box compare points or the
    /// four corners instead.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) ScreenBounds(SceneObject o)
    {
        var c = o.Rect!.GetWorldCorners();
        return (new Vector2(c[0].X, c[0].Y), new Vector2(c[2].X, c[2].Y));
    }

    [Theory, MemberData(nameof(Screens))]
    public void The_canvas_covers_the_screen_in_reference_units(int w, int h)
    {
        var (_, canvas, s) = Setup(w, h);

        // Dividing by the factor turns pixels into canvas units: at 1920x1080 the factor is 1.5
        // and the canvas measures 1280x720.
        Assert.Equal(h / s, canvas.Rect!.Size.Y, 3);
        Assert.Equal(w / s, canvas.Rect.Size.X, 3);
        var (min, max) = ScreenBounds(canvas);
        Approx.Equal(Vector2.Zero, min);
        Approx.Equal(new Vector2(w, h), max);
    }

    [Theory, MemberData(nameof(Screens))]
    public void A_corner_anchored_badge_keeps_its_margin_in_canvas_units(int w, int h)
    {
        var (stage, canvas, s) = Setup(w, h);
        var badge = stage.Box("Badge", canvas, w: 200, h: 100);
        badge.Rect!.AnchorMin = badge.Rect.AnchorMax = Vector2.One;
        badge.Rect.Pivot = Vector2.One;
        badge.Rect.AnchoredPosition = new Vector2(-10, -20);

        var (min, max) = ScreenBounds(badge);
        // With anchor and pivot both in the top right corner, the offset is the margin itself. At
        // 1920x1080 the badge ends at (1905, 1050) and, being 200x100 units, starts at (1605,
        // 900).
        Approx.Equal(new Vector2(w - 10 * s, h - 20 * s), max);
        Approx.Equal(new Vector2(w - 210 * s, h - 120 * s), min);
    }

    [Theory, MemberData(nameof(Screens))]
    public void A_stretched_panel_follows_the_screen_with_an_inset(int w, int h)
    {
        var (stage, canvas, s) = Setup(w, h);
        var panel = stage.Box("Panel", canvas);
        panel.Rect!.Stretch();
        // On stretched anchors SizeDelta is added to the parent's size, so -40 makes the panel 40
        // units smaller on each axis, which the centred pivot shares out as 20 per side.
        panel.Rect.SizeDelta = new Vector2(-40, -40);

        var (min, max) = ScreenBounds(panel);
        Approx.Equal(new Vector2(20 * s, 20 * s), min);
        Approx.Equal(new Vector2(w - 20 * s, h - 20 * s), max);
        Assert.Equal(w / s - 40, panel.Rect.Size.X, 3);
    }

    [Theory, MemberData(nameof(Screens))]
    public void Pivot_and_bottom_centre_anchor_place_a_shelf(int w, int h)
    {
        var (stage, canvas, s) = Setup(w, h);
        var shelf = stage.Box("Shelf", canvas, w: 300, h: 50);
        shelf.Rect!.AnchorMin = shelf.Rect.AnchorMax = new Vector2(0.5f, 0);
        // The pivot is the point that sits on the anchor, so a bottom left pivot starts the shelf
        // at the screen's centre line instead of centring it there.
        shelf.Rect.Pivot = new Vector2(0, 0);
        shelf.Rect.AnchoredPosition = new Vector2(0, 30);
        // A tool on the shelf, anchored to the shelf's top-right, hanging over the edge by its pivot.
        var tool = stage.Box("Tool", shelf, w: 60, h: 40);
        tool.Rect!.AnchorMin = tool.Rect.AnchorMax = new Vector2(1, 1);
        tool.Rect.Pivot = new Vector2(0.5f, 0);

        var (min, _) = ScreenBounds(shelf);
        Approx.Equal(new Vector2(w / 2f, 30 * s), min);
        var (tmin, tmax) = ScreenBounds(tool);
        // The shelf's top right is 300 units right of centre and 30 + 50 = 80 units up. The tool
        // is 60 wide with its pivot at mid-width on its bottom edge, so it spans 270 to 330 across
        // and 80 to 120 up.
        Approx.Equal(new Vector2(w / 2f + 270 * s, 80 * s), tmin);
        Approx.Equal(new Vector2(w / 2f + 330 * s, 120 * s), tmax);
    }

    [Theory, MemberData(nameof(Screens))]
    public void Screen_points_map_to_local_points_and_back(int w, int h)
    {
        var (stage, canvas, s) = Setup(w, h);
        var dial = stage.Box("Dial", canvas, x: 100, y: -50, w: 200, h: 120);
        dial.Rect!.LocalRotation = MathUtil.FromZ(30);
        dial.Rect.LocalScale = new Vector3(1.5f, 0.5f, 1);

        // The rectangle's centre is 100, -50 units from the screen centre.
        var centre = dial.Rect.LocalToScreen(dial.Rect.Rect.Center);
        Approx.Equal(new Vector2(w / 2f + 100 * s, h / 2f - 50 * s), centre);

        // The second and third points lie one unit inside opposite corners of the 200x120 box and
        // the last lies beyond its right edge, so the hit test must agree with Contains on both
        // outcomes under rotation and uneven scale.
        foreach (var local in new[] { new Vector2(0, 0), new Vector2(-99, -59), new Vector2(99, 59), new Vector2(250, 10) })
        {
            var screen = dial.Rect.LocalToScreen(local);
            Approx.Equal(local, dial.Rect.ScreenToLocal(screen));
            Assert.Equal(dial.Rect.Rect.Contains(local), dial.Rect.ContainsScreenPoint(screen));
        }

        // One local unit along x is 1.5 canvas units, turned by 30 degrees, in screen pixels.
        var step = dial.Rect.LocalToScreen(new Vector2(1, 0)) - centre;
        Approx.Equal(new Vector2(MathF.Cos(MathF.PI / 6), MathF.Sin(MathF.PI / 6)) * 1.5f * s, step, 1e-3f);
    }

    [Fact]
    public void The_canvas_follows_a_window_resize_and_a_scaler_added_later()
    {
        // A canvas made before its scaler lays out at factor 1 first; the next frame must use the scaler.
        var stage = new Stage();
        var canvas = stage.Scene.CreateObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var button = stage.Box("Button", canvas, x: 100, y: 0);
        button.AddComponent<TapRecorder>();

        // The screen changes after the button is placed and before the step, so this single frame
        // has to pick up both the new size and the scaler.
        stage.Scene.Screen.Width = 1920;
        stage.Scene.Screen.Height = 1080;
        stage.Host.Step();

        Approx.Equal(new Vector2(960 + 150, 540), button.Rect!.LocalToScreen(Vector2.Zero));
        // The tap lands on the same point, 100 units times 1.5 right of centre, to show that input
        // uses the new layout as well as drawing positions.
        stage.Host.Tap(new Vector2(960 + 150, 540));
        Assert.Equal(new[] { "Button.down", "Button.up", "Button.click" }, stage.Journal());
    }

    [Theory, MemberData(nameof(Screens))]
    public void A_tool_lifted_into_another_canvas_stays_where_it_is_on_screen(int w, int h)
    {
        var (stage, canvas, _) = Setup(w, h);
        var strip = stage.Box("Strip", canvas, x: -200, y: -250, w: 600, h: 150);
        strip.Rect!.LocalScale = new Vector3(0.8f, 0.8f, 1);
        var wrench = stage.Box("Wrench", strip, x: 120, y: 10, w: 90, h: 60);
        wrench.Rect!.AnchorMin = wrench.Rect.AnchorMax = new Vector2(0, 0.5f);
        wrench.Rect.LocalRotation = MathUtil.FromZ(20);
        var dragLayer = stage.Canvas("DragLayer", order: 50);
        // The second canvas needs a frame of its own before the corners are recorded, or the move
        // would be measured against a canvas that is not yet laid out.
        stage.Host.Step();
        var before = wrench.Rect.GetWorldCorners();

        wrench.Transform.SetParent(dragLayer.Transform, worldPositionStays: true);

        var after = wrench.Rect.GetWorldCorners();
        for (var i = 0; i < 4; i++) Approx.Equal(before[i], after[i], 0.05f);
        // The strip's 0.8 scale must be carried over without touching the size: the wrench still
        // measures 90x60 units although it looks smaller on screen.
        Assert.Equal(new Vector2(90, 60), wrench.Rect.SizeDelta);
        Assert.Equal("Wrench", stage.Scene.Events.RaycastObject(wrench.Rect.LocalToScreen(Vector2.Zero))?.Name);
    }

    [Fact]
    public void SetSize_keeps_anchors_and_gives_the_wanted_size()
    {
        var (stage, canvas, _) = Setup(1280, 720);
        var bar = stage.Box("Bar", canvas);
        bar.Rect!.AnchorMin = new Vector2(0.25f, 0.5f);
        bar.Rect.AnchorMax = new Vector2(0.75f, 0.5f);
        bar.Rect.SetSize(new Vector2(500, 40));

        Assert.Equal(new Vector2(500, 40), bar.Rect.Size);
        Assert.Equal(new Vector2(0.25f, 0.5f), bar.Rect.AnchorMin);
        // The anchors span half of the 1280 unit width, 640, so a width of 500 is stored as -140.
        // Vertically they coincide, and the delta is the height itself.
        Assert.Equal(new Vector2(500 - 640, 40), bar.Rect.SizeDelta);
    }
}
