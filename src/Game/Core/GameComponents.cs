using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The game's component types that templates may name.</summary>
public static class GameComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<Main>();
        registry.Register<PointButton>();
        registry.Register<HorizontalScroller>();
        registry.Register<ControllTools>();
        registry.Register<ClickPoint>();
        registry.Register<ClickTool>();
        registry.Register<CarHandle>();
        registry.Register<EventUseTool>();
        registry.Register<CarDnoHandle>();
        registry.Register<AnimationControllCar>();
        registry.Register<AnalyticsController>();
        registry.Register<LocalAnalytics>();
        registry.Register<TallyonController>();
        registry.Register<UIFixedWrench>();
        registry.Register<DragHandeler>();
        registry.Register<SlotWire>();
    }

    /// <summary>Queues the cars' pictures to be drawn in idle frames, so that picking a car does not stall.</summary>
    public static void QueueWarmUp(ResourceStore store)
    {
        foreach (var folder in new[] { "Object/Car", "Object/Car_Animation" })
            foreach (var path in store.ListFolder(folder, ".json"))
                store.QueueWarmUp(path);
    }

    /// <summary>Loads the game scene, whose entry object brings up the main menu on the first frame, and queues the
    /// cars' pictures for idle time: how the app and the frame-time runners start the game.</summary>
    public static void LoadGame(Scene scene)
    {
        scene.LoadScene(scene.Resources.LoadTemplate("Scenes/Game")
            ?? throw new InvalidOperationException("Resources/Scenes/Game.json is missing"));
        QueueWarmUp(scene.Resources);
    }

    /// <summary>A content store with the game's components registered.</summary>
    public static ResourceStore CreateStore(string? root)
    {
        var store = new ResourceStore(root);
        Register(store.Components);
        // The first frame shows the main menu.
        store.PreloadFirst.Add("UI/Page/MainMenu");
        return store;
    }
}
