using TinyGarage.Engine;
using Xunit;

namespace TinyGarage.Engine.Tests;

public sealed class RasterWarmUpTests : IDisposable
{
    private const string Dot = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"16\" height=\"8\"><rect width=\"8\" height=\"8\" fill=\"#FF0000\"/></svg>";
    private const string Bar = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"30\" height=\"10\"><rect width=\"30\" height=\"10\" fill=\"#00FF00\"/></svg>";
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    private ContentFolder WithPictures() => _content
        .Write("Sprites/Dot.svg", Dot)
        .Write("Sprites/Bar.svg", Bar)
        .Write("Thing.json", """
            { "name": "Thing", "rect": {}, "components": [ { "type": "Image", "Sprite": "Sprites/Dot" } ],
              "children": [ { "name": "Big", "components": [ { "type": "Image", "Sprite": { "path": "Sprites/Bar", "raster": 2 } } ] } ] }
            """);

    [Fact]
    public void Queued_pictures_are_drawn_in_idle_steps_so_building_the_template_draws_nothing_new()
    {
        var store = WithPictures().Store();
        store.QueueWarmUp("Thing");
        Assert.Equal(2, store.WarmUpPending);
        Assert.Equal(0, store.RasterCount);

        Assert.True(store.WarmUpStep(TimeSpan.Zero), "one picture per step when the budget is spent");
        Assert.False(store.WarmUpStep(TimeSpan.FromSeconds(5)));
        Assert.Equal(2, store.RasterCount);

        var scene = new Scene(store);
        var thing = scene.Instantiate(store.LoadTemplate("Thing")!);
        Assert.Equal(2, store.RasterCount);
        Assert.Equal(60, thing.Find("Big")!.GetComponent<Image>()!.Sprite!.Texture.Width);
    }

    [Fact]
    public void A_second_run_reads_the_pictures_from_the_raster_cache_instead_of_drawing_them()
    {
        var cache = Path.Combine(Path.GetDirectoryName(_content.Root)!, "cache");
        var first = WithPictures().Store();
        first.RasterCacheFolder = cache;
        var drawn = first.LoadSprite("Sprites/Dot")!;
        Assert.Equal(1, first.RasterCount);

        var second = _content.Store();
        second.RasterCacheFolder = cache;
        var read = second.LoadSprite("Sprites/Dot")!;
        Assert.Equal(0, second.RasterCount);
        Assert.Equal(drawn.Texture.GetPixels(), read.Texture.GetPixels());
        Assert.Equal(drawn.NativeSize, read.NativeSize);

        // A changed picture is drawn afresh, and a damaged cache file is ignored.
        _content.Write("Sprites/Dot.svg", Dot.Replace("#FF0000", "#0000FF"));
        var third = _content.Store();
        third.RasterCacheFolder = cache;
        Assert.Equal(0, third.LoadSprite("Sprites/Dot")!.Texture.GetPixel(2, 2).R);
        Assert.Equal(1, third.RasterCount);
        foreach (var f in Directory.GetFiles(cache)) File.WriteAllBytes(f, new byte[] { 1, 2, 3 });
        var fourth = _content.Store();
        fourth.RasterCacheFolder = cache;
        Assert.Equal(255, fourth.LoadSprite("Sprites/Dot")!.Texture.GetPixel(2, 2).B);
        Assert.Equal(1, fourth.RasterCount);
    }
}
