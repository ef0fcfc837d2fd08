using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>
/// With a raster cache, as on the desktop, start-up builds every page but rasterises only what the main menu draws;
/// the rest is drawn into the cache in idle time, so reaching another screen reads pictures instead of drawing them.
/// </summary>
public sealed class StartupPicturesTests : IDisposable
{
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "tinygarage-startup-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Main.ResetStatics();
        try { Directory.Delete(_cache, recursive: true); }
        catch (IOException) { }
    }

    private (HeadlessHost Host, ResourceStore Store) Start()
    {
        Main.ResetStatics();
        var store = GameComponents.CreateStore(Content.Root);
        store.RasterCacheFolder = _cache;
        var scene = new Scene(store, seed: 1);
        var host = new HeadlessHost(scene, frameStep: 1f / 60f);
        scene.LoadScene(store.LoadTemplate("Scenes/Game")!);
        host.Step();
        return (host, store);
    }

    /// <summary>What a host does with a frame: every texture drawn is uploaded from its pixels.</summary>
    private static HashSet<Texture2D> DrawAndUpload(HeadlessHost host)
    {
        var drawn = new HashSet<Texture2D>();
        foreach (var c in host.Draw().Commands)
        {
            if (c.Texture is not { } t || !drawn.Add(t)) continue;
            _ = t.RawPixels;
            t.HostHandle ??= "uploaded";
            t.TakePendingUpload();
        }
        return drawn;
    }

    [Fact]
    public void The_first_frame_rasterises_only_the_main_menus_pictures_and_idle_time_the_rest()
    {
        var (host, store) = Start();
        Assert.Equal(Enumerators.AppState.MAIN, AppManager.StateManager.State);
        var pictures = store.PictureCount;
        Assert.True(pictures > 20, $"start-up built the pages with {pictures} pictures");
        Assert.Equal(0, store.RasterCount);

        var menu = DrawAndUpload(host);
        Assert.NotEmpty(menu);
        Assert.Equal(menu.Count, store.RasterCount);
        Assert.True(store.WarmUpPending >= pictures - menu.Count);

        while (store.WarmUpStep(TimeSpan.FromMilliseconds(1))) Thread.Sleep(1); // idle frames; pictures are drawn on a worker
        host.Step();
        Assert.Equal(0, store.PicturesWithPixels);
        var rasterised = store.RasterCount;

        // The garage's pictures come from the cache now.
        host.Tap("Canvas/MainMenu/Button_Play");
        host.Run(2);
        DrawAndUpload(host);
        Assert.Equal(rasterised, store.RasterCount);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, AppManager.StateManager.State);
    }
}
