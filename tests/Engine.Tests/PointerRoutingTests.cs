/*
 * Plays pointer gestures on small scenes and checks which objects hear of them and in what order.
 * Each entry of the Cases table has a scene to build, a gesture and the expected journal; Routes
 * runs one entry on a new stage. Recorder components on the boxes write lines such as "Tool.drag"
 * into the stage's journal, so an object without a recorder leaves no trace there. The tests after
 * Routes cover what the table cannot show: other screen sizes, the pointer's own state and hits by
 * alpha.
 */
namespace TinyGarage.Engine.Tests;

/// <summary>The routing rules of <see cref="EventSystem"/>, one scenario per rule, compared as whole event sequences.</summary>
/// <remarks>Positions are canvas units from the screen centre; at 1280x720 one unit is one pixel.</remarks>
public sealed class PointerRoutingTests
{
    /// <summary>A scene, a gesture played on it, and the events the handlers must see, in order.</summary>
    public sealed record Case(Action<Stage> Build, Action<Stage> Gesture, string[] Expected);

    /// <summary>
    /// Finds an object again in the middle of a gesture, when the variables of the build step are
    /// out of reach. It throws on a wrong path, so a misspelt case fails with that path in the
    /// message.
    /// </summary>
    private static SceneObject Obj(Stage s, string path) =>
        s.Host.FindByPath(path) ?? throw new InvalidOperationException($"no {path}");

    /// <summary>
    /// Returns the new component so that a case can set a property on it in the same expression.
    /// </summary>
    private static T With<T>(SceneObject o) where T : Component, new() => o.AddComponent<T>();

    /// <summary>
    /// These helpers turn canvas offsets into screen positions through Stage.At. The host has
    /// handled the event by the time the call returns, so each Move in a gesture is seen on its own
    /// and yields its own drag event.
    /// </summary>
    private static void Press(Stage s, float x, float y) => s.Host.PressAt(Stage.At(x, y));
    private static void Move(Stage s, float x, float y) => s.Host.MoveTo(Stage.At(x, y));
    private static void Tap(Stage s, float x, float y) => s.Host.Tap(Stage.At(x, y));
    private static void Release(Stage s) => s.Host.Release();

    /// <summary>
    /// The key is both the rule being tested and the name the test runner shows, so it has to be
    /// unique.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["the later sibling is in front"] = new(
            s => { var c = s.Canvas(); With<TapRecorder>(s.Box("Back", c, w: 300)); With<TapRecorder>(s.Box("Front", c)); },
            s => Tap(s, 0, 0),
            ["Front.down", "Front.up", "Front.click"]),

        ["beside the front one the back one is hit"] = new(
            s => { var c = s.Canvas(); With<TapRecorder>(s.Box("Back", c, w: 300)); With<TapRecorder>(s.Box("Front", c)); },
            s => Tap(s, 120, 0),
            ["Back.down", "Back.up", "Back.click"]),

        ["a higher sorting order is in front"] = new(
            s =>
            {
                // The canvas that should win is made first, so that creation order cannot give the
                // right answer by chance: order 5 beats order 1.
                With<TapRecorder>(s.Box("High", s.Canvas("Top", order: 5)));
                With<TapRecorder>(s.Box("Low", s.Canvas("Bottom", order: 1)));
            },
            s => Tap(s, 0, 0),
            ["High.down", "High.up", "High.click"]),

        ["an overlay is in front of a camera canvas of any order"] = new(
            s =>
            {
                // The orders are set against the expected result, -10 against 100, so only the
                // render mode can put Hud in front.
                With<TapRecorder>(s.Box("Hud", s.Canvas("Overlay", RenderMode.ScreenSpaceOverlay, order: -10)));
                With<TapRecorder>(s.Box("World", s.Canvas("Camera", RenderMode.ScreenSpaceCamera, order: 100)));
            },
            s => Tap(s, 0, 0),
            ["Hud.down", "Hud.up", "Hud.click"]),

        ["camera canvases are hit by sorting order too"] = new(
            s =>
            {
                With<TapRecorder>(s.Box("Near", s.Canvas("A", RenderMode.ScreenSpaceCamera, order: 3)));
                With<TapRecorder>(s.Box("Far", s.Canvas("B", RenderMode.ScreenSpaceCamera, order: 2)));
            },
            s => Tap(s, 0, 0),
            ["Near.down", "Near.up", "Near.click"]),

        ["an image without handlers hands the event to its nearest ancestor handler"] = new(
            s =>
            {
                var c = s.Canvas();
                var door = s.Box("Door", c, w: 300, h: 300);
                With<TapRecorder>(door);
                var panel = s.Box("Panel", door, image: false);
                // The handle's image takes the hit but has no handler. The search climbs from
                // Handle past Panel, which has neither image nor handler, to Door.
                s.Box("Handle", panel, w: 40, h: 40);
            },
            s => Tap(s, 0, 0),
            ["Door.down", "Door.up", "Door.click"]),

        ["a disabled handler is skipped for the next one up"] = new(
            s =>
            {
                var c = s.Canvas();
                var door = s.Box("Door", c, w: 300, h: 300);
                With<TapRecorder>(door);
                // Only the recorder is off. The handle's image still takes the hit, and the event
                // climbs to the parent.
                With<TapRecorder>(s.Box("Handle", door, w: 40, h: 40)).Enabled = false;
            },
            s => Tap(s, 0, 0),
            ["Door.down", "Door.up", "Door.click"]),

        ["a disabled image takes no hit"] = new(
            s =>
            {
                var c = s.Canvas();
                With<TapRecorder>(s.Box("Back", c, w: 300));
                var front = s.Box("Front", c);
                With<TapRecorder>(front);
                // With its image off the object is not hit at all, although its recorder is still
                // on. The event goes to what lies behind, here a sibling, and does not climb to an
                // ancestor as it does for a disabled handler.
                front.GetComponent<Image>()!.Enabled = false;
            },
            s => Tap(s, 0, 0),
            ["Back.down", "Back.up", "Back.click"]),

        ["with the hit-test flag off the hit falls through"] = new(
            s =>
            {
                var c = s.Canvas();
                With<TapRecorder>(s.Box("Back", c, w: 300));
                var glass = s.Box("Glass", c);
                With<TapRecorder>(glass);
                // The image stays enabled; only its part in hit testing is switched off.
                glass.GetComponent<Image>()!.RaycastTarget = false;
            },
            s => Tap(s, 0, 0),
            ["Back.down", "Back.up", "Back.click"]),

        ["a canvas group that does not block hits lets them fall through"] = new(
            s =>
            {
                var c = s.Canvas();
                With<TapRecorder>(s.Box("Back", c, w: 300));
                var group = s.Box("Group", c, w: 300, image: false);
                // The flag sits on the group but acts on its child: Inside has an image and a
                // recorder of its own and is still passed over.
                group.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                With<TapRecorder>(s.Box("Inside", group));
            },
            s => Tap(s, 0, 0),
            ["Back.down", "Back.up", "Back.click"]),

        ["an inactive object takes no hit"] = new(
            s =>
            {
                var c = s.Canvas();
                With<TapRecorder>(s.Box("Back", c, w: 300));
                var hidden = s.Box("Hidden", c);
                With<TapRecorder>(hidden);
                // Image and recorder both stay enabled, so it is the inactive object alone that
                // lets the tap through to Back.
                hidden.SetActive(false);
            },
            s => Tap(s, 0, 0),
            ["Back.down", "Back.up", "Back.click"]),

        ["inside a mask the masked child is hit"] = new(
            MaskedScene,
            s => Tap(s, 0, 0),
            ["Sticker.down", "Sticker.up", "Sticker.click"]),

        ["outside a mask its child takes no hit"] = new(
            MaskedScene,
            s => Tap(s, 150, 0),
            ["Wall.down", "Wall.up", "Wall.click"]),

        ["a tap on nothing reaches nobody"] = new(
            s => With<TapRecorder>(s.Box("Button", s.Canvas())),
            s => Tap(s, 300, 0),
            []),

        ["up and click go to the pressed object"] = new(
            s => { var c = s.Canvas(); With<TapRecorder>(s.Box("A", c, w: 200)); },
            s => { Press(s, 0, 0); Move(s, 5, 3); Release(s); },
            ["A.down", "A.up", "A.click"]),

        ["released over another object: up to the pressed one, no click"] = new(
            s => { var c = s.Canvas(); With<TapRecorder>(s.Box("A", c, x: -100)); With<TapRecorder>(s.Box("B", c, x: 100)); },
            s => { Press(s, -100, 0); Move(s, 100, 0); Release(s); },
            ["A.down", "A.up"]),

        ["slid off and back on before release still clicks"] = new(
            s => { var c = s.Canvas(); With<TapRecorder>(s.Box("A", c)); },
            s => { Press(s, 0, 0); Move(s, 200, 0); Move(s, 10, 0); Release(s); },
            ["A.down", "A.up", "A.click"]),

        ["a move below the drag threshold is no drag"] = new(
            DragBox,
            s => { Press(s, 0, 0); Move(s, 6, 7); Release(s); }, // 9.2 px
            ["Tool.down", "Tool.up", "Tool.click"]),

        ["a move at the drag threshold starts the drag"] = new(
            DragBox,
            s => { Press(s, 0, 0); Move(s, 6, 8); Release(s); }, // 10 px
            ["Tool.down", "Tool.beginDrag", "Tool.drag", "Tool.up", "Tool.click", "Tool.endDrag"]),

        ["drag events go to the object that took the drag start"] = new(
            DragBox,
            s => { Press(s, 0, 0); Move(s, 0, 30); Move(s, 250, 30); Move(s, 250, 200); Release(s); },
            ["Tool.down", "Tool.beginDrag", "Tool.drag", "Tool.drag", "Tool.drag", "Tool.up", "Tool.endDrag"]),

        ["a drag handed to an ancestor sends the pressed object its up at once and no click"] = new(
            s =>
            {
                var c = s.Canvas();
                var strip = s.Box("Strip", c, w: 600);
                // The press lands on Card, but the drag finds its handler one level up on Strip.
                // As these are two objects, Card gets its up before Strip.beginDrag, and no click
                // comes later even though the finger is released back over the card.
                With<DragRecorder>(strip);
                With<TapRecorder>(s.Box("Card", strip));
            },
            s => { Press(s, 0, 0); Move(s, 0, 20); Move(s, 0, 0); Release(s); },
            ["Card.down", "Card.up", "Strip.beginDrag", "Strip.drag", "Strip.drag", "Strip.endDrag"]),

        ["release order is up, click, drop, end drag"] = new(
            s =>
            {
                var c = s.Canvas();
                var tray = s.Box("Tray", c, w: 600, h: 400);
                With<DropRecorder>(tray);
                var tool = s.Box("Tool", tray, w: 200, h: 200);
                With<TapRecorder>(tool);
                // Both recorders sit on the dragged object itself, so unlike a drag handed to an
                // ancestor this one keeps its click. The release at (40, 40) is still over the
                // tool, which has no drop handler, so the drop climbs to Tray. The name in
                // brackets is the object that was dragged.
                With<DragRecorder>(tool);
            },
            s => { Press(s, 0, 0); Move(s, 40, 40); Release(s); },
            ["Tool.down", "Tool.beginDrag", "Tool.drag", "Tool.up", "Tool.click", "Tray.drop(Tool)", "Tool.endDrag"]),

        ["a drop goes to the nearest drop handler under the finger"] = new(
            s =>
            {
                var c = s.Canvas();
                With<DragRecorder>(s.Box("Hammer", c, x: -200));
                var car = s.Box("Car", c, x: 200, w: 300, h: 300);
                // Car can take drops too but hears nothing: the climb from Shine stops at the
                // first drop handler, which is Dent.
                With<DropRecorder>(car);
                var dent = s.Box("Dent", car, w: 60, h: 60);
                With<DropRecorder>(dent);
                s.Box("Shine", dent, w: 20, h: 20); // no handler: the dent is the nearest
            },
            s => { Press(s, -200, 0); Move(s, 0, 0); Move(s, 200, 0); Release(s); },
            ["Hammer.beginDrag", "Hammer.drag", "Hammer.drag", "Dent.drop(Hammer)", "Hammer.endDrag"]),

        ["enter and exit keep firing during a drag"] = new(
            s =>
            {
                var c = s.Canvas();
                var tool = s.Box("Tool", c, x: -300);
                With<DragRecorder>(tool);
                // The press at -300 enters the tool, and the first move leaves it and starts the
                // drag. Within one move, exit and enter come before drag: the move to 0 gives
                // Dent1.enter, then Tool.drag. The release adds only endDrag, since no box here
                // takes drops.
                With<HoverRecorder>(tool);
                With<HoverRecorder>(s.Box("Dent1", c, x: 0));
                With<HoverRecorder>(s.Box("Dent2", c, x: 300));
            },
            s => { Press(s, -300, 0); Move(s, -150, 0); Move(s, 0, 0); Move(s, 150, 0); Move(s, 300, 0); Release(s); },
            ["Tool.enter", "Tool.exit", "Tool.beginDrag", "Tool.drag", "Dent1.enter", "Tool.drag", "Dent1.exit", "Tool.drag",
             "Dent2.enter", "Tool.drag", "Tool.endDrag"]),

        ["a dragged tool that follows the finger lets targets under it see enter and exit"] = new(
            s =>
            {
                var c = s.Canvas();
                var tool = s.Box("Tool", c, x: -300);
                // Tool has no hover recorder, so the enter and exit in the journal are the dent's
                // alone. Four moves give four drags, the first together with beginDrag, and the
                // release at 300 drops on Bin.
                With<DragRecorder>(tool).PickUp = true;
                With<HoverRecorder>(s.Box("Dent", c, x: 0));
                With<DropRecorder>(s.Box("Bin", c, x: 300));
            },
            s => { Press(s, -300, 0); Move(s, -150, 0); Move(s, 0, 0); Move(s, 150, 0); Move(s, 300, 0); Release(s); },
            ["Tool.beginDrag", "Tool.drag", "Dent.enter", "Tool.drag", "Dent.exit", "Tool.drag", "Tool.drag", "Bin.drop(Tool)", "Tool.endDrag"]),

        ["enter and exit walk the hierarchy up to the common ancestor"] = new(
            s =>
            {
                var c = s.Canvas();
                var car = s.Box("Car", c, w: 600, h: 200);
                // No button is pressed here; hovering works on moves alone. Entering runs from
                // child to parent, Hood then Car. From Hood to Trunk the common ancestor Car hears
                // nothing, the move to 0 leaves Trunk but stays on Car, and only the move to 500,
                // past the car's edge at 300, gives Car.exit.
                With<HoverRecorder>(car);
                With<HoverRecorder>(s.Box("Hood", car, x: -150));
                With<HoverRecorder>(s.Box("Trunk", car, x: 150));
            },
            s => { Move(s, -150, 0); Move(s, 150, 0); Move(s, 0, 0); Move(s, 500, 0); },
            ["Hood.enter", "Car.enter", "Hood.exit", "Trunk.enter", "Trunk.exit", "Car.exit"]),

        ["an object destroyed while dragged receives nothing more"] = new(
            s =>
            {
                var c = s.Canvas();
                var tool = s.Box("Tool", c);
                With<TapRecorder>(tool);
                With<DragRecorder>(tool);
                With<HoverRecorder>(tool);
                With<DropRecorder>(s.Box("Bin", c, x: 300));
            },
            s =>
            {
                Press(s, 0, 0);
                Move(s, 30, 0);
                // The drag is already running at this point. Afterwards the tool gets no exit, up
                // or endDrag, and Bin, although under the finger at the release, gets no drop,
                // because nothing is being dragged any more.
                s.Scene.Destroy(Obj(s, "Canvas/Tool"));
                Move(s, 60, 0);
                Move(s, 300, 0);
                Release(s);
            },
            ["Tool.enter", "Tool.down", "Tool.beginDrag", "Tool.drag"]),

        ["a press moved over a drop target without anything dragged drops nothing"] = new(
            s => { var c = s.Canvas(); With<TapRecorder>(s.Box("Button", c)); With<DropRecorder>(s.Box("Bin", c, x: 300)); },
            s => { Press(s, 0, 0); Move(s, 300, 0); Release(s); },
            ["Button.down", "Button.up"]),

        ["an object destroyed while pressed gets no up and no click"] = new(
            s => { var c = s.Canvas(); With<TapRecorder>(s.Box("Button", c)); },
            s => { Press(s, 0, 0); s.Scene.Destroy(Obj(s, "Canvas/Button")); Release(s); Tap(s, 0, 0); },
            ["Button.down"]),

        ["an object disabled while pressed gets no up"] = new(
            s => { var c = s.Canvas(); With<TapRecorder>(s.Box("Button", c)); },
            s => { Press(s, 0, 0); Obj(s, "Canvas/Button").SetActive(false); Release(s); },
            ["Button.down"]),

        ["one drag at a time: a second press ends the first gesture"] = new(
            s =>
            {
                var c = s.Canvas();
                With<DragRecorder>(s.Box("A", c, x: -200));
                With<DragRecorder>(s.Box("B", c, x: 200));
            },
            s =>
            {
                Press(s, -200, 0);
                Move(s, -170, 0);
                // The second press goes straight into the event queue with no release before it,
                // while A is still being dragged. The next step handles it: A gets its endDrag
                // first, and only then can B start with the move of 30 pixels from 200 to 230.
                s.Scene.Events.Enqueue(new PointerInput(PointerAction.Down, Stage.At(200, 0)));
                s.Host.Step();
                Move(s, 230, 0);
                Release(s);
            },
            ["A.beginDrag", "A.drag", "A.endDrag", "B.beginDrag", "B.drag", "B.endDrag"]),
    };

    /// <summary>
    /// Lens is 200 wide and masks Sticker, which is 500 wide. A tap at 150 is inside the sticker's
    /// own rectangle but outside the lens, so it goes to Wall. The lens takes no hits itself, so at
    /// the centre the sticker is what the tap finds.
    /// </summary>
    private static void MaskedScene(Stage s)
    {
        var c = s.Canvas();
        With<TapRecorder>(s.Box("Wall", c, w: 600));
        var lens = s.Box("Lens", c, w: 200);
        lens.AddComponent<Mask>();
        lens.GetComponent<Image>()!.RaycastTarget = false;
        With<TapRecorder>(s.Box("Sticker", lens, w: 500));
    }

    /// <summary>
    /// One box takes both taps and drags, so a drag does not cancel its click. It reaches 100 units
    /// from the centre: a release at (6, 8) is still on it and clicks, one at (250, 200) is not and
    /// only gives up and endDrag.
    /// </summary>
    private static void DragBox(Stage s)
    {
        var tool = s.Box("Tool", s.Canvas(), w: 200, h: 200);
        With<TapRecorder>(tool);
        With<DragRecorder>(tool);
    }

    /// <summary>
    /// Only names are handed to the runner, because a Case holds delegates, which it cannot store;
    /// Routes looks the case up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory, MemberData(nameof(CaseNames))]
    public void Routes(string name)
    {
        var c = Cases[name];
        var stage = new Stage();
        c.Build(stage);
        // The new scene goes through one frame before the first pointer event reaches it.
        stage.Host.Step();
        c.Gesture(stage);
        // Comparing the whole sequence makes an extra or misplaced event fail just as a missing
        // one does.
        Assert.Equal(c.Expected, stage.Journal());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_drag_threshold_is_in_screen_pixels(int w, int h)
    {
        var stage = new Stage(w, h);
        var tool = stage.Box("Tool", stage.Canvas(), w: 200, h: 200);
        tool.AddComponent<DragRecorder>();
        stage.Scene.Events.DragThreshold = 20;
        stage.Host.Step();
        // Positions are raw screen pixels here, not Stage.At offsets, so both screen sizes have to
        // start the drag at the same 20 pixels.
        var centre = new Vector2(w / 2f, h / 2f);

        stage.Host.PressAt(centre);
        stage.Host.MoveTo(centre + new Vector2(19.5f, 0));
        Assert.Empty(stage.Journal());
        // Exactly the threshold is enough. The distance counts from the press, not from the last
        // move, which was only half a pixel away.
        stage.Host.MoveTo(centre + new Vector2(20f, 0));
        Assert.Equal(new[] { "Tool.beginDrag", "Tool.drag" }, stage.Journal());
        Assert.True(stage.Scene.Events.Pointer.Dragging);
    }

    [Fact]
    public void Pointer_state_reports_press_and_release_in_their_frames()
    {
        var stage = new Stage();
        stage.Box("Button", stage.Canvas());
        var events = stage.Scene.Events;

        stage.Host.PressAt(Stage.Center);
        Assert.True(events.PressedThisFrame);
        Assert.True(events.PointerHeld);
        // Button has no handler, yet it is reported: PressHit is the object that was hit, not the
        // one that handled the press.
        Assert.Equal("Button", events.Pointer.PressHit?.Name);
        stage.Host.Step();
        // The flag lasts a single frame, although the pointer is still held down.
        Assert.False(events.PressedThisFrame);
        stage.Host.Release();
        Assert.True(events.ReleasedThisFrame);
        Assert.False(events.PointerHeld);
    }

    [Fact]
    public void Alpha_hit_threshold_lets_taps_through_transparent_pixels()
    {
        var stage = new Stage();
        var c = stage.Canvas();
        stage.Box("Wall", c, w: 400).AddComponent<TapRecorder>();
        var ring = stage.Box("Ring", c);
        ring.AddComponent<TapRecorder>();
        // A 2x2 texture: left column opaque, right column clear.
        var tex = new Texture2D(2, 2);
        tex.SetPixels(new[] { new Color32(255, 0, 0, 255), new Color32(0, 0, 0, 0), new Color32(255, 0, 0, 255), new Color32(0, 0, 0, 0) });
        var image = ring.GetComponent<Image>()!;
        image.Sprite = Sprite.Create(tex);
        // The left half of the ring has alpha 1 and passes 0.5, so the tap at -25 stays on Ring.
        // The right half has alpha 0, so the tap at 25 goes through to Wall behind it.
        image.AlphaHitThreshold = 0.5f;
        stage.Host.Step();

        stage.Host.Tap(Stage.At(-25, 0));
        stage.Host.Tap(Stage.At(25, 0));
        Assert.Equal(new[] { "Ring.down", "Ring.up", "Ring.click", "Wall.down", "Wall.up", "Wall.click" }, stage.Journal());
    }
}
