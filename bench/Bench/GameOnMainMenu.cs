using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Bench;

/// <summary>The real game scene over the repository's content in a 1280x720 headless host, settled on its main menu.</summary>
public static class GameOnMainMenu
{
    public static HeadlessHost Start()
    {
        var root = ResourceStore.FindDefaultRoot()
            ?? throw new InvalidOperationException("cannot find the Resources folder (set TINYGARAGE_RESOURCES)");
        Main.ResetStatics();
        var store = GameComponents.CreateStore(root);
        var scene = new Scene(store, seed: 1);
        var host = new HeadlessHost(scene, 1280, 720, 1f / 60f);
        scene.LoadScene(store.LoadTemplate("Scenes/Game") ?? throw new InvalidOperationException("Resources/Scenes/Game.json is missing"));
        // The first frame runs the entry object's start-up, which brings up the main menu; the next second lets the
        // menu's opening settle so the measured frames are ordinary ones.
        host.Step();
        host.Run(1.0);
        if (AppManager.StateManager.State != Enumerators.AppState.MAIN)
            throw new InvalidOperationException($"the game did not come up on the main menu (state {AppManager.StateManager.State})");
        return host;
    }
}
