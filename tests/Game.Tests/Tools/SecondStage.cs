using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using TinyGarage.Playthrough;
using VantorProject;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>A car's level put straight into its second stage (first stage counted as done), with a child's steps.</summary>
public sealed class SecondStage
{
    private SecondStage(Garage g, GameCar car)
    {
        G = g;
        Car = car;
        Play = new PlaythroughDriver(new HeadlessPlay(g.Host));
    }

    public Garage G { get; }
    public GameCar Car { get; }
    public HeadlessHost Host => G.Host;
    public PlaythroughDriver Play { get; }
    public Finger Finger => Play.Finger;
    public TinyGarage.Engine.Scene Scene() => G.Scene;
    public DisplayScanPopup Display => (DisplayScanPopup)AppManager.UiManager.Get(Enumerators.Popup.DISPLAY_SCAN_POPUP);
    public Transform Cursor => World.FindRequired("Cursor").Transform;

    /// <summary>From the main menu into the underside of a car in the given layout, tool buttons free to take.</summary>
    public static SecondStage Start(Enumerators.Level level, int layout, int seed = 7)
    {
        var g = new Garage(seed);
        var car = SecondStageShortcut.Play(g.Scene, level, layout);
        if (!g.Host.RunUntil(() => g.State == Enumerators.AppState.GAME, 10)) throw new InvalidOperationException("the car never rolled in");
        g.Host.Step();
        SecondStageShortcut.SkipFirst(car);
        g.Wait(1.6);
        if (car.StateRepair != Enumerators.StateRepair.Second || car.UndersideLayout != layout) throw new InvalidOperationException("not in the asked underside");
        return new SecondStage(g, car);
    }

    public ClickTool Tool(Enumerators.ToolsSecond tool) => G.GamePage.ToolSecond[(int)tool].GetComponent<ClickTool>()!;
    public List<CarDnoHandle> Targets(Enumerators.ToolsSecond tool) => Car.RepairsSecondTable[tool];
    public Vector2 At(SceneObject o) => Host.CenterOf(o);
    public Vector2 At(Component c) => Host.CenterOf(c.SceneObject);

    /// <summary>Presses the tool's button and moves the finger (one move a frame) to a point, keeping it down.</summary>
    public void Carry(Enumerators.ToolsSecond tool, Vector2 to, int moves = 1) => Finger.Carry(At(Tool(tool)), to, moves);

    public void MoveTo(Vector2 to, int moves = 4) => Finger.MoveTo(to, moves);

    /// <summary>Waits until the tool has glided back into its slot.</summary>
    public void WaitHome(Enumerators.ToolsSecond tool)
    {
        var t = Tool(tool);
        if (!Host.RunUntil(() => !t.isActive && t.Transform.Parent == t.HomeSlot, 5)) throw new InvalidOperationException($"{tool} never got home");
    }

    /// <summary>Drags a loose end of the open display onto a slot, as a finger does.</summary>
    public void DragEnd(string end, string slot)
    {
        var d = Display.Display!;
        Finger.Drag(At(d.Find(end)!.SceneObject), At(d.Find(slot)!.SceneObject), 8);
    }

    /// <summary>Takes the wire tool to a wire target and waits for the display to be up and grown.</summary>
    public void OpenDisplayAt(CarDnoHandle wire)
    {
        Carry(Enumerators.ToolsSecond.WIRE, At(wire));
        G.Wait(1.1);
        Host.Release();
        if (!Host.RunUntil(() => Display.BackButtonObject!.SceneObject.ActiveSelf, 3)) throw new InvalidOperationException("the display never opened");
    }

    public void JoinAll()
    {
        DragEnd("Red_1/Image", "Red_2");
        DragEnd("Green_1/Image", "Green_2");
        DragEnd("Blu_1/Image", "Blu_2");
    }

    public bool DisplayUp => Display.PageTransform!.SceneObject.ActiveSelf;

    /// <summary>The whole second stage by a child's actions (the playthrough's): every bolt, stain, rust spot and broken wire.</summary>
    public void RepairEverything() => Play.PlaySecondStage(Car);
}
