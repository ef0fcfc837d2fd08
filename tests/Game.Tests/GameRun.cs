using TinyGarage.Engine;
using Utilites;
using VantorProject;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace TinyGarage.Game.Tests;

/// <summary>
/// The whole game in a headless host: the real game scene over the repository's content, started by its entry object.
/// The game keeps its services in statics, so every run forgets the previous one first.
/// </summary>
public sealed class GameRun
{
    // Sprites are rasterised once per store; the tests only read content, so one store serves every run.
    private static readonly Lazy<ResourceStore> SharedStore = new(() => GameComponents.CreateStore(Content.Root));

    private GameRun(float frameStep, int seed)
    {
        Main.ResetStatics();
        Store = SharedStore.Value;
        Scene = new Scene(Store, seed);
        Host = new HeadlessHost(Scene, frameStep: frameStep);
        Scene.LoadScene(Store.LoadTemplate("Scenes/Game") ?? throw new InvalidOperationException("no game scene template"));
    }

    /// <summary>Loads the game scene and runs its first frame, in which the entry object starts the game.</summary>
    public static GameRun Start(float frameStep = 1f / 60f, int seed = 1)
    {
        var run = new GameRun(frameStep, seed);
        run.Host.Step();
        return run;
    }

    /// <summary>Loads the game scene without running a frame, so a test can add to it first.</summary>
    public static GameRun Load(float frameStep = 1f / 60f, int seed = 1) => new(frameStep, seed);

    public ResourceStore Store { get; }
    public Scene Scene { get; }
    public HeadlessHost Host { get; }

    public UiManager Ui => (UiManager)AppManager.UiManager;
    public StateManager State => (StateManager)AppManager.StateManager;
    public SoundManager Sound => (SoundManager)AppManager.SoundManager;
    public TimerManager Timers => (TimerManager)AppManager.TimerManager;
    public GameManager Game => AppManager.GameManager.Get();

    public SceneObject Canvas => Ui.Canvas;
    public SceneObject CanvasPopup => Ui.CanvasPopup;

    /// <summary>The page objects under "Canvas" that are on screen.</summary>
    public List<string> PagesOnScreen() =>
        Canvas.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.Name).ToList();

    /// <summary>Names of the sound objects in the container, in creation order.</summary>
    public List<string> SoundObjects() => Sound.Container.Children.Where(c => c.SceneObject.IsAlive).Select(c => c.Name).ToList();

    public void Tap(string path) => Host.Tap(path);
    public void Step(int frames = 1) => Host.Step(frames);
}

/// <summary>The repository's content folder.</summary>
public static class Content
{
    private static string? _root;

    public static string Root => _root ??= Find();

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "Resources");
            if (Directory.Exists(Path.Combine(candidate, "Sounds"))) return candidate;
        }
        throw new InvalidOperationException("cannot find Resources/Sounds above " + AppContext.BaseDirectory);
    }

    public static bool HasTemplate(string path) => File.Exists(Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + ".json"));
}
