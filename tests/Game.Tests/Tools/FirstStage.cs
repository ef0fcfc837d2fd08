using System.Numerics;
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using TinyGarage.Playthrough;
using VantorProject;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>A car rolled in on its first repair stage, with the steps a child takes with the five tools.</summary>
public sealed class FirstStage
{
    public static readonly Enumerators.Tools[] Tools =
        { Enumerators.Tools.MOLOTOK, Enumerators.Tools.RAG, Enumerators.Tools.GPL, Enumerators.Tools.PUMP, Enumerators.Tools.GAS };

    public FirstStage(Enumerators.Level level = Enumerators.Level.CAR_1)
    {
        G = new Garage();
        Car = G.StartRepair(level);
        G.Wait(0.5); // the tool bar slides in
        Buttons = Tools.ToDictionary(t => t, t => G.GamePage.ToolFirst[(int)t].GetComponent<ClickPoint>()!);
        Play = new PlaythroughDriver(new HeadlessPlay(Host));
    }

    public Garage G { get; }
    public GameCar Car { get; }
    public HeadlessHost Host => G.Host;
    public PlaythroughDriver Play { get; }
    public Finger Finger => Play.Finger;
    public IReadOnlyDictionary<Enumerators.Tools, ClickPoint> Buttons { get; }
    public Transform Cursor => G.Object("CanvasTools/Cursor").Transform;
    public PSIpopup Psi => (PSIpopup)AppManager.UiManager.Get(Enumerators.Popup.PSI_POPUP);
    public GasPopup Gas => (GasPopup)AppManager.UiManager.Get(Enumerators.Popup.GAS_POPUP);
    public Button Back => G.GamePage._back!;

    public List<CarHandle> Targets(Enumerators.Tools tool) => Car.RepairsFirst[tool];
    public CarHandle Target(Enumerators.Tools tool, int i = 0) => Targets(tool)[i];

    /// <summary>The tool's slot in the bar, where a finger finds it.</summary>
    public Vector2 Slot(Enumerators.Tools tool) => Host.CenterOf(G.GamePage.ToolFirst[(int)tool].Transform.Parent!.SceneObject);

    /// <summary>
    /// Where a finger meets the target: its centre, unless a neighbour's touch zone of the same tool lies over it there,
    /// then the nearest point of its zone that is its own.
    /// </summary>
    public Vector2 At(CarHandle target) => PlaythroughDriver.PointOf(Host.Scene, Car, target, Host.CenterOf(target.SceneObject));

    /// <summary>Puts a finger down on the tool's button.</summary>
    public ClickPoint Press(Enumerators.Tools tool)
    {
        Finger.Press(Slot(tool));
        return Buttons[tool];
    }

    /// <summary>Moves the finger, with the finger down, to a point in a few steps as a hand does.</summary>
    public void MoveTo(Vector2 to, int steps = 6) => Finger.MoveTo(to, steps);

    public void MoveOnto(CarHandle target) => MoveTo(At(target));

    /// <summary>A point on the car well away from every target of the tool, where nothing reacts.</summary>
    public Vector2 Nowhere => new(Host.Scene.Screen.Width / 2f, Host.Scene.Screen.Height - 40);

    public void Wait(double seconds) => G.Wait(seconds);
    public void Lift() => Finger.Lift();

    /// <summary>Runs frames until every tool sits in its slot again.</summary>
    public bool WaitAllHome(double maxSeconds = 5) => Host.RunUntil(() => Buttons.Values.All(b => b.IsHome), maxSeconds);

    /// <summary>Repairs every target of the tool with drags a child would make (the playthrough's); leaves the tool home.</summary>
    public void Complete(Enumerators.Tools tool) => Play.Complete(Car, tool);
}
