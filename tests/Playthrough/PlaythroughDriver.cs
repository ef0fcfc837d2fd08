using System.Numerics;
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Playthrough;

/// <summary>
/// Plays a whole level as a child would, from the main menu to the drive-off and back to the garage, with pointer
/// actions placed from the level's own targets: every first-stage tool on every target (the gauges to full), every
/// underside target (the wire puzzle solved), a stroke of paint, a sticker and a disc, Next through the stages, Back on
/// the finish popup. The underside layout is chosen through the scene's seedable random source.
/// </summary>
public sealed class PlaythroughDriver
{
    public static readonly Enumerators.Tools[] FirstTools =
        { Enumerators.Tools.MOLOTOK, Enumerators.Tools.RAG, Enumerators.Tools.GPL, Enumerators.Tools.PUMP, Enumerators.Tools.GAS };

    private static readonly string[] DesignButtons =
    {
        "Canvas/GamePage/Scen_3/Background_button_tool_1/Tool_Button_1_3",
        "Canvas/GamePage/Scen_3/Background_button_tool_2/Tool_Button_2_3",
        "Canvas/GamePage/Scen_3/Background_button_tool_3/Tool_Button_3_3",
    };

    public PlaythroughDriver(IPlayHost host)
    {
        Host = host;
        Finger = new Finger(host);
    }

    public IPlayHost Host { get; }
    public Finger Finger { get; }
    public Scene Scene => Host.Scene;

    /// <summary>Called with the name of each stage as it is reached ("garage", "first", "second", "design", "finish",
    /// "drive-off", "back"), for example to take a screenshot.</summary>
    public Action<string>? OnStage { get; set; }

    public static Enumerators.AppState State => AppManager.StateManager.State;
    public static GameCar? Car => AppManager.GameManager.GetGameCarActiv();
    public static GamePage GamePage => (GamePage)AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE);
    public static ChooseCarPage Carousel => (ChooseCarPage)AppManager.UiManager.Get(Enumerators.Page.CHOOSE_CAR_PAGE);
    public double Seconds => Scene.Time.Time;

    // ----- frames and time -----

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step();
    }

    /// <summary>Runs frames until this much scaled game time has gone by.</summary>
    public void Wait(double gameSeconds)
    {
        var until = Seconds + gameSeconds;
        while (Seconds < until - 1e-6) Host.Step();
    }

    /// <summary>Runs frames until the condition holds, for at most this much game time; false if it never did.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds)
    {
        var until = Seconds + maxSeconds;
        while (!condition())
        {
            if (Seconds >= until) return false;
            Host.Step();
        }
        return true;
    }

    private void Expect(Func<bool> condition, double maxSeconds, string what)
    {
        if (!RunUntil(condition, maxSeconds)) throw new PlaythroughException($"{what} (within {maxSeconds} s of game time; state {State}, stage {Car?.StateRepair.ToString() ?? "none"})");
    }

    /// <summary>A page or popup brought up by a tap ignores presses for a moment.</summary>
    public void WaitOutTapGuard() => Wait(UiManager.TapGuardSeconds + 1f / 30);

    // ----- where things are -----

    public SceneObject? Find(string path) => Scene.FindByPath(path);

    public SceneObject Object(string path) => Find(path) ?? throw new PlaythroughException($"no object at \"{path}\"");

    public Vector2 CenterOf(SceneObject o)
    {
        if (o.Rect is { } rt) return rt.LocalToScreen(rt.Rect.Center);
        var p = o.Transform.Position;
        return Scene.MainCamera?.WorldToScreen(p) ?? new Vector2(p.X, p.Y);
    }

    public Vector2 CenterOf(string path) => CenterOf(Object(path));

    // ----- a finger -----

    public void Tap(Vector2 at) => Finger.Tap(at);

    public void Tap(string path) => Tap(CenterOf(path));

    /// <summary>Moves the finger to a point in a few steps (one a frame), as a hand does.</summary>
    public void MoveTo(Vector2 to, int steps = 6) => Finger.MoveTo(to, steps);

    // ----- the whole level -----

    /// <summary>From the main menu (or the garage), the car's whole level and back to the garage.</summary>
    public PlaythroughResult Play(Enumerators.Level level, int layout)
    {
        var car = StartLevel(level, layout);
        OnStage?.Invoke("first");
        PlayFirstStage(car);
        PressNext(Enumerators.StateRepair.Second, 4);
        WaitToolsFree(car);
        OnStage?.Invoke("second");
        PlaySecondStage(car);
        PressNext(Enumerators.StateRepair.Third, 4);
        Wait(1.0); // the car fades in and the design bar slides up
        OnStage?.Invoke("design");
        var designed = PlayDesignStage(car);
        PressNext(Enumerators.StateRepair.Finish, 4);
        return DriveOff(car, designed);
    }

    /// <summary>
    /// Finishes whatever a child left: plays the running level's remaining stages and drives off (see
    /// <see cref="CompleteStage"/>). Returns what the drive-off saw.
    /// </summary>
    public PlaythroughResult Finish(Enumerators.Level level, int layout)
    {
        for (var stages = 0; stages < 8; stages++)
            if (CompleteStage(level, layout) is { } done) return done;
        throw new PlaythroughException($"{level}: the level never came to its drive-off");
    }

    /// <summary>
    /// Completes the stage a child left: lets go, waits for the tools and any change of stage to settle, closes an open
    /// wire display, then completes the stage and presses Next. In the design stage or the finish that includes the
    /// drive-off, and the result is returned; otherwise null. With no level running (the child went Back) the car's
    /// whole level is played again in the layout.
    /// </summary>
    public PlaythroughResult? CompleteStage(Enumerators.Level level, int layout)
    {
        Finger.Lift();
        Wait(3.0);
        if (State != Enumerators.AppState.GAME && State != Enumerators.AppState.FINISH && State != Enumerators.AppState.START)
        {
            Expect(() => State is Enumerators.AppState.MAIN or Enumerators.AppState.CHOOSE_CAR, 5, "the game settled neither in a level nor in the garage");
            return Play(level, layout);
        }
        var car = Car ?? throw new PlaythroughException("a level is on screen without a car");
        if (Display.PageTransform!.SceneObject.ActiveSelf)
        {
            Expect(() => Display.BackButtonObject!.SceneObject.ActiveSelf, 3, "the open wire display never showed its back button");
            Tap(CenterOf(Display.BackButton!.SceneObject));
            Expect(() => !Display.PageTransform!.SceneObject.ActiveSelf, 3, "the wire display never closed");
        }
        switch (car.StateRepair)
        {
            case Enumerators.StateRepair.START:
                Expect(() => State == Enumerators.AppState.GAME && car.StateRepair == Enumerators.StateRepair.First, 12, $"{level} never rolled in");
                Wait(0.5);
                goto case Enumerators.StateRepair.First;
            case Enumerators.StateRepair.First:
                PlayFirstStage(car);
                PressNext(Enumerators.StateRepair.Second, 4);
                return null;
            case Enumerators.StateRepair.Second:
                WaitToolsFree(car);
                PlaySecondStage(car);
                PressNext(Enumerators.StateRepair.Third, 4);
                Wait(1.0);
                return null;
            case Enumerators.StateRepair.Third:
                var designed = PlayDesignStage(car);
                PressNext(Enumerators.StateRepair.Finish, 4);
                return DriveOff(car, designed);
            default:
                return DriveOff(car, null);
        }
    }

    /// <summary>Play from the main menu, then the car centred in the garage and tapped with the layout seeded; returns
    /// when the car has rolled in and its tools are free to take.</summary>
    public GameCar StartLevel(Enumerators.Level level, int layout)
    {
        Expect(() => State is Enumerators.AppState.MAIN or Enumerators.AppState.CHOOSE_CAR, 10, "neither the main menu nor the garage came up");
        if (State == Enumerators.AppState.MAIN)
        {
            WaitOutTapGuard();
            Tap("Canvas/MainMenu/Button_Play");
            Expect(() => State == Enumerators.AppState.CHOOSE_CAR, 5, "Play did not open the garage");
        }
        WaitOutTapGuard();
        CentreCar(level);
        OnStage?.Invoke("garage");
        SecondStageShortcut.SeedLayout(Scene, layout);
        Tap($"Canvas/ChooseCarPage/Scroll/List/Item_{(int)level}");
        Expect(() => Car != null, 5, $"tapping {level} did not start its level");
        var car = Car!;
        if (car.Level != level) throw new PlaythroughException($"the garage started {car.Level}, not {level}");
        if (car.UndersideLayout != layout) throw new PlaythroughException($"{level} got underside layout {car.UndersideLayout}, not {layout}");
        Expect(() => State == Enumerators.AppState.GAME, 12, $"{level} never rolled in");
        Wait(0.5); // the tool bar slides in
        return car;
    }

    /// <summary>Steps the carousel with its arrows until the car is centred and still.</summary>
    public void CentreCar(Enumerators.Level level)
    {
        for (var taps = 0; taps < 20; taps++)
        {
            Expect(() => !Carousel.IsMove && Find($"Canvas/ChooseCarPage/Scroll/List/Item_{Carousel.Index}")?.GetComponent<PointButton>() is { Enabled: true },
                5, "the garage carousel never came to rest");
            if (Carousel.Index == (int)level) return;
            Tap(Carousel.Index > (int)level ? "Canvas/ChooseCarPage/Button_Next_Car/Button_Next_Car" : "Canvas/ChooseCarPage/Button_Last_Car/Button_Last_Car");
            Step();
        }
        throw new PlaythroughException($"the carousel never centred {level}");
    }

    /// <summary>Next, once shown, and the stage it leads to.</summary>
    public void PressNext(Enumerators.StateRepair next, double maxSeconds)
    {
        var car = Car ?? throw new PlaythroughException("no level is running");
        Expect(() => GamePage.ButtonActiv(), 3, $"Next never showed in {car.StateRepair}");
        Tap("Canvas/GamePage/Button_Next/Button_Next");
        Expect(() => car.StateRepair == next, maxSeconds, $"Next did not lead to {next}");
    }

    // ----- the first stage -----

    public Vector2 Slot(Enumerators.Tools tool) => CenterOf(GamePage.ToolFirst[(int)tool].Transform.Parent!.SceneObject);
    public ClickPoint Button(Enumerators.Tools tool) => GamePage.ToolFirst[(int)tool].GetComponent<ClickPoint>()!;

    public void PlayFirstStage(GameCar car)
    {
        foreach (var tool in FirstTools) Complete(car, tool);
        foreach (var tool in FirstTools)
            if (car.RepairsFirst[tool].FirstOrDefault(t => !t.IsRepair) is { } left)
                throw new PlaythroughException($"{car.Level}: the {tool} left {left.SceneObject.Name} unrepaired");
    }

    /// <summary>
    /// Where a finger meets the target: its centre, unless a neighbour's touch zone of the same tool lies over it there,
    /// then the nearest point of its zone that is its own.
    /// </summary>
    public Vector2 At(GameCar car, CarHandle target) => PointOf(Scene, car, target, CenterOf(target.SceneObject));

    /// <summary>
    /// The point of the target's touch zone nearest to <paramref name="centre"/> (its centre on screen) that hits the
    /// target itself rather than a neighbour of the same tool; the zones take hits only while this looks.
    /// </summary>
    public static Vector2 PointOf(Scene scene, GameCar car, CarHandle target, Vector2 centre)
    {
        var zones = car.TuchZoneTool[target._tools];
        var flags = zones.Select(z => z.RaycastTarget).ToList();
        foreach (var z in zones) z.RaycastTarget = true;
        try
        {
            var rect = (RectTransform)target.Transform;
            var half = rect.Size.X * rect.LossyScale.X / 2;
            var best = centre;
            var bestDistance = float.MaxValue;
            for (var dy = -half; dy <= half; dy += half / 8)
                for (var dx = -half; dx <= half; dx += half / 8)
                {
                    var p = centre + new Vector2(dx, dy);
                    var d = dx * dx + dy * dy;
                    if (d < bestDistance && Owner(scene, p) == target) { best = p; bestDistance = d; }
                }
            return best;
        }
        finally
        {
            for (var i = 0; i < zones.Count; i++) zones[i].RaycastTarget = flags[i];
        }
    }

    private static CarHandle? Owner(Scene scene, Vector2 screen) =>
        scene.Events.RaycastObject(screen) is { } hit ? EventSystem.FindHandlerObject<CarHandle>(hit)?.GetComponent<CarHandle>() : null;

    private bool AllHome() => FirstTools.All(t => Button(t).IsHome);

    /// <summary>Repairs every target of the tool with drags a child would make; leaves the tool home.</summary>
    public void Complete(GameCar car, Enumerators.Tools tool)
    {
        foreach (var target in car.RepairsFirst[tool].ToList())
        {
            if (target.IsRepair) continue;
            Expect(AllHome, 5, "the tools never all got home");
            var at = At(car, target);
            Finger.Carry(Slot(tool), at, 6);
            switch (tool)
            {
                case Enumerators.Tools.RAG:
                    Finger.Rub(at + new Vector2(0, 120), at, () => target.IsRepair, toB: 6);
                    break;
                case Enumerators.Tools.GPL:
                    Wait(2.5);
                    break;
                default:
                    RunUntil(() => target.IsRepair, 12);
                    break;
            }
            Finger.Lift();
            Expect(AllHome, 5, $"the {tool} never got home");
        }
    }

    // ----- the underside -----

    public ClickTool Tool(Enumerators.ToolsSecond tool) => GamePage.ToolSecond[(int)tool].GetComponent<ClickTool>()!;
    public static DisplayScanPopup Display => (DisplayScanPopup)AppManager.UiManager.Get(Enumerators.Popup.DISPLAY_SCAN_POPUP);

    /// <summary>After the move to the underside its tool buttons take no presses for a moment.</summary>
    public void WaitToolsFree(GameCar car)
    {
        var tools = GamePage.PageTransform!.SceneObject.GetComponent<ControllTools>()!;
        Expect(() => tools.ToolObjects.All(i => i.RaycastTarget), 3, $"{car.Level}: the underside tools never became free");
    }

    private void Carry(Enumerators.ToolsSecond tool, Vector2 to) => Finger.Carry(CenterOf(Tool(tool).SceneObject), to);

    private void WaitHome(Enumerators.ToolsSecond tool)
    {
        var t = Tool(tool);
        Expect(() => !t.isActive && t.Transform.Parent == t.HomeSlot, 5, $"the {tool} never got home");
    }

    private void DragEnd(string end, string slot)
    {
        var d = Display.Display!;
        Finger.Drag(CenterOf(d.Find(end)!.SceneObject), CenterOf(d.Find(slot)!.SceneObject), 8);
    }

    public void PlaySecondStage(GameCar car)
    {
        var targets = car.RepairsSecondTable;
        foreach (var bolt in targets[Enumerators.ToolsSecond.WRENCH].Where(t => !t.IsRepair).ToList())
        {
            Carry(Enumerators.ToolsSecond.WRENCH, CenterOf(bolt.SceneObject));
            Finger.Lift();
            Wait(2.4);
            WaitHome(Enumerators.ToolsSecond.WRENCH);
        }
        var stains = targets[Enumerators.ToolsSecond.SPRAY_WITH_OIL].Where(t => !t.IsRepair).ToList();
        if (stains.Count > 0)
        {
            Carry(Enumerators.ToolsSecond.SPRAY_WITH_OIL, CenterOf(stains[0].SceneObject));
            Wait(2.5);
            for (var i = 1; i < stains.Count; i++)
            {
                MoveTo(CenterOf(stains[i].SceneObject), 4);
                Wait(2.5);
            }
            Finger.Lift();
            WaitHome(Enumerators.ToolsSecond.SPRAY_WITH_OIL);
        }
        var brush = CenterOf(Tool(Enumerators.ToolsSecond.METAL_BRUSH).SceneObject);
        Carry(Enumerators.ToolsSecond.METAL_BRUSH, brush + new Vector2(0, 60));
        foreach (var spot in targets[Enumerators.ToolsSecond.METAL_BRUSH])
        {
            var at = CenterOf(spot.SceneObject);
            Finger.Rub(at, at + new Vector2(0, 90), () => spot.IsRepair);
        }
        Finger.Lift();
        WaitHome(Enumerators.ToolsSecond.METAL_BRUSH);
        var firstWire = true;
        foreach (var wire in targets[Enumerators.ToolsSecond.WIRE].Where(t => !t.IsRepair).ToList())
        {
            Carry(Enumerators.ToolsSecond.WIRE, CenterOf(wire.SceneObject));
            Wait(1.1);
            Finger.Lift();
            Expect(() => Display.BackButtonObject!.SceneObject.ActiveSelf, 3, "the wire display never opened");
            if (firstWire) OnStage?.Invoke("wires");
            firstWire = false;
            DragEnd("Red_1/Image", "Red_2");
            DragEnd("Green_1/Image", "Green_2");
            DragEnd("Blu_1/Image", "Blu_2");
            Expect(() => !Display.PageTransform!.SceneObject.ActiveSelf, 3, "the wire display never closed");
            WaitHome(Enumerators.ToolsSecond.WIRE);
        }
        foreach (var (tool, list) in targets)
            if (list.FirstOrDefault(t => !t.IsRepair) is { } left)
                throw new PlaythroughException($"{car.Level} layout {car.UndersideLayout}: the {tool} left {left.SceneObject.Name} unrepaired");
    }

    // ----- the design stage -----

    public Image DesignBack(GameCar car) => Object($"CanvasGame/{Enumerators.Name(car.Level)}/ThirdRepair/Back").GetComponent<Image>()!;

    /// <summary>The screen point over a texture pixel of the car picture (a quarter pixel in, so it rounds back).</summary>
    public static Vector2 ScreenOf(Image back, Vector2 texel)
    {
        var rt = back.SceneObject.Rect!;
        var r = rt.Rect;
        var texture = back.Sprite!.Texture;
        var local = r.Min + (texel + new Vector2(0.25f)) * r.Size / new Vector2(texture.Width, texture.Height);
        return rt.LocalToScreen(local);
    }

    /// <summary>A straight stroke over texture pixels, in steps of a few pixels, as a finger gives it.</summary>
    public void Line(Image back, Vector2 from, Vector2 to, int steps = 12) => Finger.Stroke(Finger.Steps(from, to, steps).Select(t => ScreenOf(back, t)));

    /// <summary>A visible texture pixel near the middle of the body, so a stroke from it stays on the car.</summary>
    public static Vector2 MiddleOfBody(Color32[] pixels, int w, int h)
    {
        for (var d = 0; d < w / 2; d++)
        {
            foreach (var x in new[] { w / 2 - d, w / 2 + d })
            {
                var y = h / 2 + 20;
                if (x - 60 < 0 || x + 60 >= w) continue;
                if (pixels[y * w + x].A == 255 && pixels[y * w + x + 60].A == 255 && pixels[y * w + x - 60].A == 255) return new Vector2(x, y);
            }
        }
        throw new PlaythroughException("no opaque middle on the body");
    }

    private void TapDesignTool(Enumerators.ToolsThird tool)
    {
        Tap(DesignButtons[(int)tool]);
        Wait(0.5); // the popup's choices grow in, past its tap guard
        WaitOutTapGuard();
    }

    /// <summary>A stroke of paint, a sticker rubbed on across the body, a disc; returns the body's pixels as designed.</summary>
    public Color32[] PlayDesignStage(GameCar car)
    {
        var back = DesignBack(car);
        var texture = back.Sprite!.Texture;
        var mid = MiddleOfBody(car.PixelsBack, texture.Width, texture.Height);
        TapDesignTool(Enumerators.ToolsThird.PAINTING);
        Tap("CanvasPopup/Colors_Popup/Colors_Popup/Button_Color_5");
        Step();
        Line(back, mid - new Vector2(60, 0), mid + new Vector2(60, 0));
        TapDesignTool(Enumerators.ToolsThird.PAINT_STICKERS);
        Tap("CanvasPopup/Sticker_Popup/Sticker_Popup/Button_Sticker_3");
        Step();
        Line(back, mid + new Vector2(-80, -40), mid + new Vector2(80, -40), 20);
        TapDesignTool(Enumerators.ToolsThird.SUBSTITUTION);
        Tap("CanvasPopup/Disc_Popup/Disc_Popup/Button_Disc_4");
        Wait(0.3);
        OnStage?.Invoke("designed");
        return DesignBack(car).Sprite!.Texture.GetPixels();
    }

    // ----- the drive-off -----

    public PlaythroughResult DriveOff(GameCar car, Color32[]? designed)
    {
        var level = car.Level;
        var layout = car.UndersideLayout;
        Wait(0.6);
        OnStage?.Invoke("finish");
        var driving = car.CarSpriteRenderer!.Sprite!.Texture.GetPixels();
        var original = car.PixelsBack;
        var painted = 0;
        for (var i = 0; i < Math.Min(driving.Length, original.Length); i++) if (driving[i] != original[i]) painted++;
        var asDesigned = designed != null && driving.AsSpan().SequenceEqual(designed);
        WaitOutTapGuard();
        Tap("CanvasPopup/FinishPopup/Button_Back/Button_Back");
        if (car.AnimationControllCar!.StatAnimation != Enumerators.AnimationCar.FINISH) throw new PlaythroughException($"{level}: Back on the finish popup did not drive the car off");
        Wait(1.0);
        OnStage?.Invoke("drive-off");
        Expect(() => State == Enumerators.AppState.CHOOSE_CAR && Car == null, 5, $"{level}: the garage did not come back after the drive-off");
        WaitOutTapGuard();
        OnStage?.Invoke("back");
        return new PlaythroughResult(level, layout, painted, asDesigned, designed != null);
    }
}

/// <summary>What a playthrough saw: the driving car's body pixels that differ from the unpainted picture, whether the
/// driving car wore exactly the design, and whether the player made the design (a child may press Next first).</summary>
public sealed record PlaythroughResult(Enumerators.Level Level, int Layout, int PaintedPixels, bool DroveAsDesigned, bool Designed);

public sealed class PlaythroughException(string message) : Exception(message);
