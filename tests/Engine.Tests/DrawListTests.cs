/*
 * Builds small scenes on a Stage, asks its host for a frame's draw list, and checks which commands
 * come out, in what order, and with what colour, bounds, clip and mask. Names reduces a list to
 * object names for the ordering tests, while From picks the commands of one object for the
 * detailed ones. A separate class runs a mixed scene through many steps and draws and measures the
 * memory allocated on the test's thread.
 */
namespace TinyGarage.Engine.Tests;

/// <summary>What is on screen and in what order, read from the frame's draw list.</summary>
public sealed class DrawListTests
{
    private readonly Stage _stage = new();

    private DrawList Draw() => _stage.Host.Draw();

    /// <summary>
    /// Requires each command's Source to be a Component, since the cast throws otherwise. The
    /// component's Name gives the name of the object it sits on, which is why tests can compare
    /// with the names passed to Box.
    /// </summary>
    private static List<string> Names(DrawList list) => list.Commands.Select(c => ((Component)c.Source!).Name).ToList();

    /// <summary>
    /// The 100x100 texture makes the sprite one world unit wide: the camera test below sees it as
    /// 100 pixels at 100 pixels a unit.
    /// </summary>
    private SceneObject WorldSprite(string name, int order)
    {
        var o = _stage.Scene.CreateObject(name);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(new Texture2D(100, 100));
        sr.SortingOrder = order;
        return o;
    }

    [Fact]
    public void The_camera_pass_orders_canvases_and_sprites_by_sorting_order_and_overlays_come_last()
    {
        _stage.Scene.CreateObject("Camera").AddComponent<Camera>();
        // Order -5 is lower than that of everything in the camera pass, yet Hud must still come
        // after it. Sorting order ranks overlays only among themselves, so Hud (-5) precedes Menu
        // (10).
        _stage.Box("Hud", _stage.Canvas("Overlay", RenderMode.ScreenSpaceOverlay, order: -5));
        _stage.Box("Sky", _stage.Canvas("Back", RenderMode.ScreenSpaceCamera, order: 0));
        WorldSprite("Car", order: 1);
        _stage.Box("Rain", _stage.Canvas("Front", RenderMode.ScreenSpaceCamera, order: 2));
        WorldSprite("Road", order: -1);
        _stage.Box("Menu", _stage.Canvas("Popup", RenderMode.ScreenSpaceOverlay, order: 10));

        // Camera pass by order: Road -1, Sky 0, Car 1, Rain 2. The creation order differs on
        // purpose, so a list left unsorted would fail.
        Assert.Equal(new[] { "Road", "Sky", "Car", "Rain", "Hud", "Menu" }, Names(Draw()));
    }

    [Fact]
    public void Without_a_camera_world_sprites_are_not_drawn()
    {
        WorldSprite("Car", order: 0);
        _stage.Box("Hud", _stage.Canvas());
        Assert.Equal(new[] { "Hud" }, Names(Draw()));
    }

    [Fact]
    public void Within_a_canvas_later_siblings_and_children_are_on_top()
    {
        var c = _stage.Canvas();
        // The walk is depth first: a parent is emitted before its children, and a whole subtree
        // before the next sibling. Arrow therefore follows Door although it is a direct child of
        // the canvas.
        var car = _stage.Box("Car", c, w: 400);
        _stage.Box("Wheel", car);
        _stage.Box("Door", car);
        _stage.Box("Arrow", c);

        Assert.Equal(new[] { "Car", "Wheel", "Door", "Arrow" }, Names(Draw()));
    }

    [Fact]
    public void Canvas_group_alphas_multiply_down_the_tree()
    {
        var c = _stage.Canvas();
        var popup = _stage.Box("Popup", c, image: false);
        popup.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var panel = _stage.Box("Panel", popup);
        panel.AddComponent<CanvasGroup>().Alpha = 0.5f;
        // The image's own alpha joins the product: 0.5 from Popup, 0.5 from Panel and 0.8 from the
        // colour give 0.2. Red stays 1, because groups scale alpha alone.
        panel.GetComponent<Image>()!.Color = new Color(1, 0, 0, 0.8f);
        _stage.Box("Outside", c);

        var list = Draw();
        Assert.Equal(0.2f, list.From(panel).Single().Color.A, 4);
        Assert.Equal(new Color(1, 0, 0, 0.2f).R, list.From(panel).Single().Color.R);
        Assert.Equal(1f, list.From(_stage.Host.FindByPath("Canvas/Outside")!).Single().Color.A);

        // At zero alpha the subtree yields no commands at all, instead of fully transparent ones.
        popup.GetComponent<CanvasGroup>()!.Alpha = 0;
        Assert.Empty(Draw().From(panel));
    }

    [Fact]
    public void Inactive_objects_and_disabled_images_draw_nothing()
    {
        var c = _stage.Canvas();
        var drawer = _stage.Box("Drawer", c);
        // Sock stays active itself and disappears only because its parent is switched off. Lamp's
        // object stays active too, with just its Image disabled.
        _stage.Box("Sock", drawer);
        var lamp = _stage.Box("Lamp", c);
        lamp.GetComponent<Image>()!.Enabled = false;
        _stage.Box("Shelf", c);
        drawer.SetActive(false);

        Assert.Equal(new[] { "Shelf" }, Names(Draw()));

        c.SetActive(false);
        Assert.Empty(Draw().Commands);
    }

    [Fact]
    public void An_image_is_drawn_over_its_rectangle_in_screen_pixels()
    {
        var stage = new Stage(1920, 1080);
        // The canvas scale here is 1920 / 1280 = 1.5. The box's centre lies (150, 75) pixels from
        // the screen's middle and its size is 300x150, so it starts exactly at (960, 540).
        var box = stage.Box("Box", stage.Canvas(), x: 100, y: 50, w: 200, h: 100);
        var cmd = stage.Host.Draw().From(box).Single();
        Assert.Equal(RectF.FromMinMax(new Vector2(960 + 0, 540 + 0), new Vector2(960 + 300, 540 + 150)), cmd.Bounds);
        Assert.Null(cmd.Texture);
        Assert.Null(cmd.Clip);
    }

    [Fact]
    public void A_mask_clips_what_lies_under_it_and_nested_masks_intersect()
    {
        var c = _stage.Canvas();
        // Lens covers -100 to 100 on both axes. Inner, moved right by 100, covers 0 to 200 by -50
        // to 50, so what they share is 0 to 100 by -50 to 50, and that is Bug's clip. Sticker lies
        // under Lens alone and gets its full square.
        var lens = _stage.Box("Lens", c, w: 200, h: 200);
        lens.AddComponent<Mask>();
        var inner = _stage.Box("Inner", lens, x: 100, w: 200, h: 100);
        // Hiding the mask's own graphic must not stop it from clipping: Inner emits nothing, but
        // still narrows Bug.
        inner.AddComponent<Mask>().ShowMaskGraphic = false;
        var bug = _stage.Box("Bug", inner, w: 400, h: 400);
        var sticker = _stage.Box("Sticker", lens);
        var outside = _stage.Box("Outside", c);

        var list = Draw();
        // A mask does not clip its own image, only its descendants.
        Assert.Null(list.From(lens).Single().Clip);
        Assert.Empty(list.From(inner)); // its own image is hidden
        Assert.Equal(RectF.FromMinMax(Stage.At(-100, -100), Stage.At(100, 100)), list.From(sticker).Single().Clip);
        Assert.Equal(RectF.FromMinMax(Stage.At(0, -50), Stage.At(100, 50)), list.From(bug).Single().Clip);
        Assert.Null(list.From(outside).Single().Clip);
    }

    [Fact]
    public void A_mask_with_a_sprite_carries_its_shape()
    {
        var c = _stage.Canvas();
        var lens = _stage.Box("Lens", c, w: 200, h: 200);
        lens.GetComponent<Image>()!.Sprite = Sprite.Create(new Texture2D(8, 8, "round"));
        lens.AddComponent<Mask>();
        var bug = _stage.Box("Bug", lens);

        var mask = Draw().From(bug).Single().Mask;
        Assert.NotNull(mask);
        Assert.Equal("round", mask.Texture!.Name);
        // ToUnit maps a screen point into the mask's rectangle: the 200x200 lens is centred, so
        // the screen's middle becomes (0.5, 0.5) and its upper right corner (1, 1).
        Approx.Equal(new Vector2(0.5f, 0.5f), mask.ToUnit(Stage.Center), 1e-4f);
        Approx.Equal(new Vector2(1, 1), mask.ToUnit(Stage.At(100, 100)), 1e-4f);
    }

    [Fact]
    public void A_world_sprite_is_placed_by_the_camera()
    {
        var cam = _stage.Scene.CreateObject("Camera").AddComponent<Camera>();
        cam.OrthographicSize = 3.6f; // 100 pixels a unit at 720
        var car = WorldSprite("Car", 0);
        // Two units right and one up at 100 pixels a unit is an offset of (200, 100) from the
        // middle of the 1280x720 screen, (640, 360). WorldToScreen has to agree with the drawn
        // command, and ScreenToWorld has to lead back to the same point.
        car.Transform.LocalPosition = new Vector3(2, 1, 0);
        car.GetComponent<SpriteRenderer>()!.Color = new Color(0, 1, 0);

        var cmd = Draw().From(car).Single();
        Approx.Equal(new Vector2(640 + 200, 360 + 100), cmd.Center);
        Assert.Equal(100, cmd.Bounds.Width, 2);
        Assert.Equal(new Color(0, 1, 0), cmd.Color);
        Approx.Equal(new Vector2(640 + 200, 360 + 100), cam.WorldToScreen(car.Transform.Position));
        Approx.Equal(new Vector3(2, 1, 0), cam.ScreenToWorld(cmd.Center));
    }

    [Fact]
    public void A_filled_image_draws_its_part()
    {
        var bar = _stage.Box("Bar", _stage.Canvas(), w: 200, h: 20);
        var image = bar.GetComponent<Image>()!;
        // The fill cuts the image instead of squeezing it: a quarter of 200 units is 50, the left
        // edge stays at -100, and the texture range shrinks by the same factor, so the visible
        // part is not distorted.
        image.Fill = Image.FillKind.Horizontal;
        image.FillAmount = 0.25f;
        var cmd = Draw().From(bar).Single();
        Assert.Equal(50, cmd.Bounds.Width, 3);
        Assert.Equal(Stage.At(-100, -10).X, cmd.Bounds.X, 3);
        Assert.Equal(0.25f, cmd.Uv.Width, 4);
    }
}

/// <summary>A frame of a still scene (step and draw list) allocates nothing once its storage has grown to size.</summary>
public sealed class FrameAllocationTests
{
    [Fact]
    public void A_steady_frame_with_masks_groups_world_sprites_particles_and_animation_allocates_nothing()
    {
        var stage = new Stage();
        var scene = stage.Scene;
        scene.CreateObject("Camera").AddComponent<Camera>();
        var car = scene.CreateObject("Car");
        car.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(new Texture2D(8, 8));
        var smoke = scene.CreateObject("Smoke", car.Transform).AddComponent<ParticleSystem>();
        // Looping keeps particles coming through both runs, so the measured frames include
        // emission and not just an idle system.
        smoke.Looping = true;
        smoke.EmissionRate = 30;
        smoke.Play();
        stage.Box("Sky", stage.Canvas("Back", RenderMode.ScreenSpaceCamera));
        var menu = stage.Canvas("Menu");
        menu.AddComponent<CanvasGroup>().Alpha = 0.8f;
        var lens = stage.Box("Lens", menu, w: 200, h: 200);
        lens.GetComponent<Image>()!.Sprite = Sprite.Create(new Texture2D(4, 4));
        lens.AddComponent<Mask>();
        stage.Box("Under", lens, x: 20);
        var wobble = stage.Box("Wobble", menu, x: -200).AddComponent<Animator>();
        wobble.States.Add(new AnimatorState { Name = "Idle", Clip = "wobble" });
        // The track starts and ends at 0, so the loop has no jump, and it keeps changing the
        // rotation in the measured frames.
        wobble.Clips["wobble"] = new AnimationClip
        {
            Length = 1, Loop = true,
            Tracks = { new AnimationTrack { Property = "rot", Ease = "smooth", Keys = { new[] { 0f, 0 }, new[] { 0.5f, 10 }, new[] { 1f, 0 } } } },
        };

        // The first run lets lists and buffers reach their working size and leaves one-time setup
        // behind. Without it those allocations would be counted below.
        for (var i = 0; i < 120; i++) { stage.Host.Step(); stage.Host.Draw(); }
        // The counter covers the current thread only, so work moved to another thread would escape
        // this check.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) { stage.Host.Step(); stage.Host.Draw(); }
        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / 120.0;

        // Guards against an empty pass: a scene that drew nothing would allocate nothing too. Car,
        // Sky, Lens, Under and Wobble already make five quads, without the smoke.
        Assert.True(stage.Host.DrawList.Count >= 5, $"the scene drew {stage.Host.DrawList.Count} quads");
        Assert.Equal(0, perFrame);
    }
}
