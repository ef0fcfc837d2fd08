using System.Numerics;
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests.Level;

/// <summary>The whole game in a headless host, started on its main menu, with the steps a child takes.</summary>
public sealed class Garage
{
    private static readonly Lazy<ResourceStore> SharedStore = new(() => GameComponents.CreateStore(ResourcesRoot));

    public Garage(int seed = 7, bool keepSettings = false) : this(SharedStore.Value, seed, keepSettings) { }

    /// <summary>The game over another content store, for example a damaged copy of the content; with
    /// <paramref name="keepSettings"/>, the settings a test loaded before stay in use.</summary>
    public Garage(ResourceStore store, int seed = 7, bool keepSettings = false)
    {
        var settings = Settings.Current;
        Main.ResetStatics();
        if (keepSettings) Settings.Keep(settings);
        Scene = new Scene(store, seed);
        Host = new HeadlessHost(Scene);
        Scene.LoadScene(store.LoadTemplate("Scenes/Game")!);
        Host.Step();
    }

    public static string ResourcesRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "Resources");
                if (Directory.Exists(Path.Combine(candidate, "Sounds")) && Directory.Exists(Path.Combine(candidate, "Object"))) return candidate;
            }
            throw new InvalidOperationException("cannot find the Resources folder");
        }
    }

    public Scene Scene { get; }
    public HeadlessHost Host { get; }
    public double Seconds => Scene.Time.Time;
    public Enumerators.AppState State => AppManager.StateManager.State;
    public GameManager Game => AppManager.GameManager.Get();
    public GameCar? Car => AppManager.GameManager.GetGameCarActiv();
    public ChooseCarPage Carousel => (ChooseCarPage)AppManager.UiManager.Get(Enumerators.Page.CHOOSE_CAR_PAGE);
    public GamePage GamePage => (GamePage)AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE);
    public SoundManager Sound => (SoundManager)AppManager.SoundManager;

    public SceneObject Object(string path) => Host.FindByPath(path) ?? throw new InvalidOperationException($"no object at {path}");

    // ----- a child's steps -----

    /// <summary>Taps Play and lets the garage settle as a child would before the next tap (a page brought up by a tap
    /// ignores presses for a moment).</summary>
    public void TapPlay()
    {
        Host.Tap("Canvas/MainMenu/Button_Play");
        WaitOutTapGuard();
    }

    public void WaitOutTapGuard() => Host.Run(UiManager.TapGuardSeconds + 1f / 30);
    public void TapNextCar() => Host.Tap("Canvas/ChooseCarPage/Button_Next_Car/Button_Next_Car");
    public void TapLastCar() => Host.Tap("Canvas/ChooseCarPage/Button_Last_Car/Button_Last_Car");
    public void TapCar(int index) => Host.Tap($"Canvas/ChooseCarPage/Scroll/List/Item_{index}");
    public void TapGameNext() => Host.Tap("Canvas/GamePage/Button_Next/Button_Next");
    public void TapGameBack() => Host.Tap("Canvas/GamePage/Button_Back/Button_Back");

    /// <summary>Runs frames until this much scaled game time has gone by.</summary>
    public void Wait(double gameSeconds)
    {
        var until = Seconds + gameSeconds;
        while (Seconds < until - 1e-6) Host.Step();
    }

    /// <summary>Steps the carousel from CAR_7 to the car, waiting for each step to end.</summary>
    public void CentreCar(Enumerators.Level level)
    {
        for (var i = 6; i > (int)level; i--)
        {
            TapNextCar();
            Wait(0.7);
        }
    }

    /// <summary>From the main menu: Play, centre the car, tap it; returns when its level has just been built.</summary>
    public void PickCar(Enumerators.Level level)
    {
        TapPlay();
        CentreCar(level);
        TapCar((int)level);
        var ok = Host.RunUntil(() => State == Enumerators.AppState.START, 5);
        if (!ok) throw new InvalidOperationException("the level did not start");
    }

    /// <summary>Picks the car and waits for the roll-in to end on the first repair stage.</summary>
    public GameCar StartRepair(Enumerators.Level level)
    {
        PickCar(level);
        if (!Host.RunUntil(() => State == Enumerators.AppState.GAME, 10)) throw new InvalidOperationException("the car never rolled in");
        Host.Step();
        return Car!;
    }

    public int SoundObjects(Enumerators.SoundCode code) =>
        Sound.Container.Children.Count(c => c.Name == code.ToString() && !c.SceneObject.IsDestroyed && c.SceneObject.IsAlive);

    public AudioSource? LastSound(Enumerators.SoundCode code) =>
        Sound.Container.Children.LastOrDefault(c => c.Name == code.ToString() && c.SceneObject.IsAlive)?.SceneObject.GetComponent<AudioSource>();

    public static Vector3 V(float x, float y, float z) => new(x, y, z);
}
