using BenchmarkDotNet.Attributes;
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Bench;

/// <summary>
/// The real game scene over the repository's content, started on its main menu in a 1280x720 headless host:
/// one 1/60 s frame, and one build of the frame's draw list.
/// </summary>
[MemoryDiagnoser]
public class MainMenuBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        var root = ResourceStore.FindDefaultRoot()
            ?? throw new InvalidOperationException("cannot find the Resources folder (set TINYGARAGE_RESOURCES)");
        Main.ResetStatics();
        var store = GameComponents.CreateStore(root);
        var scene = new Scene(store, seed: 1);
        _host = new HeadlessHost(scene, 1280, 720, 1f / 60f);
        scene.LoadScene(store.LoadTemplate("Scenes/Game") ?? throw new InvalidOperationException("Resources/Scenes/Game.json is missing"));
        // The first frame runs the entry object's start-up, which brings up the main menu; the next second lets the
        // menu's opening settle so the measured frames are ordinary ones.
        _host.Step();
        _host.Run(1.0);
        if (AppManager.StateManager.State != Enumerators.AppState.MAIN)
            throw new InvalidOperationException($"the game did not come up on the main menu (state {AppManager.StateManager.State})");
        DrawBuilder.Build(scene, _list);
        if (_list.Commands.Count == 0) throw new InvalidOperationException("the main menu drew nothing");
    }

    [GlobalCleanup]
    public void Cleanup() => Main.ResetStatics();

    [Benchmark(Description = "main menu: one headless frame")]
    public void Frame() => _host.Step();

    [Benchmark(Description = "main menu: DrawBuilder.Build")]
    public int BuildDrawList()
    {
        DrawBuilder.Build(_host.Scene, _list);
        return _list.Commands.Count;
    }
}
