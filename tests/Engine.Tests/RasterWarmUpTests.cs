/*
 * Checks when ResourceStore draws SVG pictures, when it takes them from its raster cache on disk
 * instead, and that SvgRasterizer gives the same pixels however the work is split. Loading a
 * sprite reads only its size; drawing waits for the first use of the pixels, an idle WarmUpStep, a
 * preload or LoadPixels. RasterCount, the number of pictures a store has drawn, is the main
 * measure. Stores made by CachedStore in one test share the content and cache folders, so a second
 * store stands for a second run of the game.
 */
using TinyGarage.Engine;
using Xunit;

namespace TinyGarage.Engine.Tests;

public sealed class RasterWarmUpTests : IDisposable
{
    /// <summary>
    /// Only the left half of the 16x8 picture is filled, so colour checks use pixel (2, 2).
    /// </summary>
    private const string Dot = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"16\" height=\"8\"><rect width=\"8\" height=\"8\" fill=\"#FF0000\"/></svg>";
    private const string Bar = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"30\" height=\"10\"><rect width=\"30\" height=\"10\" fill=\"#00FF00\"/></svg>";
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Thing shows Dot on its root and Bar on its child Big at raster 2, which doubles Bar's 30
    /// pixels to 60. The folder is returned so that a test can write more files or open a store on
    /// it.
    /// </summary>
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
        Assert.Equal(1, store.WarmUpPending); // the template, read in the first idle step
        Assert.Equal(0, store.RasterCount);

        // Even with no time to spend a step does one piece of work: the first reads the template,
        // which puts its two pictures in the queue, and the second draws one of them. The return
        // value tells whether work is left.
        Assert.True(store.WarmUpStep(TimeSpan.Zero), "the template is read and its pictures queued");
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

    /// <summary>
    /// Opens a new store with nothing in memory and a count of zero. Its cache lies beside the
    /// content root rather than in it, at the same path for each call in a test.
    /// </summary>
    private ResourceStore CachedStore()
    {
        var store = _content.Store();
        store.RasterCacheFolder = Path.Combine(Path.GetDirectoryName(_content.Root)!, "cache");
        return store;
    }

    [Fact]
    public void A_second_run_reads_the_pictures_from_the_raster_cache_instead_of_drawing_them()
    {
        WithPictures();
        var first = CachedStore();
        var drawn = first.LoadSprite("Sprites/Dot")!;
        Assert.Equal((16, 8), (drawn.Texture.Width, drawn.Texture.Height));
        // The size is known and nothing is drawn yet; GetPixels below brings the count to 1.
        Assert.Equal(0, first.RasterCount);
        var pixels = drawn.Texture.GetPixels();
        Assert.Equal(1, first.RasterCount);

        var second = CachedStore();
        var read = second.LoadSprite("Sprites/Dot")!;
        // Equal pixels with a count of zero can only have come from the file the first store left
        // behind.
        Assert.Equal(pixels, read.Texture.GetPixels());
        Assert.Equal(0, second.RasterCount);
        Assert.Equal(drawn.NativeSize, read.NativeSize);

        // A changed picture is drawn afresh, and a damaged cache file is ignored.
        _content.Write("Sprites/Dot.svg", Dot.Replace("#FF0000", "#0000FF"));
        var third = CachedStore();
        // Red is 0 because the new picture is blue. The cache entry of the old content must not be
        // taken for the new one.
        Assert.Equal(0, third.LoadSprite("Sprites/Dot")!.Texture.GetPixel(2, 2).R);
        Assert.Equal(1, third.RasterCount);
        foreach (var f in Directory.GetFiles(third.RasterCacheFolder!)) File.WriteAllBytes(f, new byte[] { 1, 2, 3 });
        var fourth = CachedStore();
        Assert.Equal(255, fourth.LoadSprite("Sprites/Dot")!.Texture.GetPixel(2, 2).B);
        // The three-byte files are neither used nor allowed to raise an error; the picture is
        // simply drawn again.
        Assert.Equal(1, fourth.RasterCount);
    }

    /// <summary>Idle frames until the store has nothing left to draw (the pictures are drawn on a worker thread).</summary>
    private static void Idle(ResourceStore store)
    {
        while (store.WarmUpStep(TimeSpan.FromMilliseconds(1))) Thread.Sleep(1);
    }

    [Fact]
    public void A_picture_found_broken_in_idle_time_is_logged_and_drawn_as_nothing()
    {
        WithPictures();
        var store = CachedStore();
        // The scene shows nothing here. It is made for its log, where the store reports pictures
        // that fail.
        var scene = new Scene(store);
        var dot = store.LoadSprite("Sprites/Dot")!.Texture;
        // The sprite was loaded from the good file, so its texture already has a size, but no
        // pixels have been drawn. The worker thread is the first to read the damaged file.
        _content.Write("Sprites/Dot.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"16\" height=\"8\"><rect");

        Idle(store);
        store.WarmUpStep(TimeSpan.Zero); // reports what the worker found

        var error = Assert.Single(scene.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Resources/Sprites/Dot.svg", error.Text);
        Assert.All(dot.GetPixels(), p => Assert.Equal(0, p.A));
        // Checked again after GetPixels: asking for the pixels of a picture already known to be
        // broken must not log it a second time.
        Assert.Single(scene.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void With_a_raster_cache_idle_steps_draw_into_the_cache_and_keep_nothing_in_memory()
    {
        WithPictures();
        var store = CachedStore();
        var scene = new Scene(store);
        var thing = scene.Instantiate(store.LoadTemplate("Thing")!);
        Assert.Equal(0, store.RasterCount);
        // Nobody called QueueWarmUp: making the objects is enough to put their two undrawn
        // pictures in the queue.
        Assert.Equal(2, store.WarmUpPending);

        Idle(store);
        Assert.Equal(2, store.RasterCount);
        // The worker's results went to disk only, so warming up many pictures does not fill the
        // memory.
        Assert.Equal(0, store.PicturesWithPixels);

        // The first use only reads the cache.
        var big = thing.Find("Big")!.GetComponent<Image>()!.Sprite!.Texture;
        Assert.Equal(new Color32(0, 255, 0, 255), big.GetPixel(10, 10));
        Assert.Equal(2, store.RasterCount);
    }

    [Fact]
    public void Pixels_the_host_has_uploaded_are_dropped_and_come_back_unless_the_texture_keeps_them()
    {
        WithPictures();
        var store = CachedStore();
        var dot = store.LoadSprite("Sprites/Dot")!.Texture;
        var bar = store.LoadSprite("Sprites/Bar")!.Texture;
        // Neither picture has been uploaded yet, so there is nothing to release.
        Assert.Equal(0, store.ReleaseUploadedPixels());

        foreach (var t in new[] { dot, bar })
        {
            // A texture counts as uploaded once its pixels were read, the host has set its handle
            // and the pending upload is taken; the loop plays the host for both.
            _ = t.RawPixels; // what a host reads to upload
            t.HostHandle = "uploaded";
            t.TakePendingUpload();
        }
        bar.KeepPixels = true;
        // Both are uploaded, but KeepPixels holds on to Bar's pixels, so only Dot's are dropped.
        Assert.Equal(1, store.ReleaseUploadedPixels());
        Assert.False(dot.HasPixels);
        Assert.True(bar.HasPixels);

        // Reading a pixel brings the dropped ones back without any call to reload them.
        Assert.Equal(new Color32(255, 0, 0, 255), dot.GetPixel(2, 2));
        dot.SetPixel(0, 0, new Color32(1, 2, 3, 4));
        Assert.True(dot.KeepPixels, "a written texture cannot be made again, so it keeps its pixels");
        // Apply and TakePendingUpload put the written texture through a second upload, so only
        // KeepPixels can be what stops the release below.
        dot.Apply();
        dot.TakePendingUpload();
        Assert.Equal(0, store.ReleaseUploadedPixels());
        Assert.Equal(new Color32(1, 2, 3, 4), dot.GetPixel(0, 0));
    }

    [Fact]
    public void A_picture_found_broken_when_first_drawn_is_drawn_as_nothing_and_logged()
    {
        WithPictures();
        var store = CachedStore();
        var scene = new Scene(store);
        var dot = store.LoadSprite("Sprites/Dot")!.Texture;
        // The file is damaged after the game has read its size.
        _content.Write("Sprites/Dot.svg", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"16\" height=\"8\"><rect");

        // Here nothing has run in idle time, so the failure comes up inside GetPixels itself. The
        // caller still gets an array of clear pixels and no exception.
        Assert.All(dot.GetPixels(), p => Assert.Equal(0, p.A));
        var error = Assert.Single(scene.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("Resources/Sprites/Dot.svg", error.Text);
    }

    [Fact]
    public void A_preloaded_store_loads_what_a_plain_one_does_and_still_reports_broken_files_where_they_are_used()
    {
        WithPictures()
            .Write("Broken.json", "{ \"name\": \"Broken\", \"components\": [ { \"type\": \"NoSuchThing\" } ] }")
            .Write("Sounds/Beep.wav", Wav(new short[] { 0, 16384, -16384 }));
        // The plain store is the yardstick: for each resource the preloaded one has to give the
        // same result.
        var plain = CachedStore();
        var preloaded = CachedStore();
        preloaded.StartPreload();

        Assert.Equal(plain.LoadTemplate("Thing")!.Root.DeepClone().Members.Count, preloaded.LoadTemplate("Thing")!.Root.Members.Count);
        Assert.Equal(plain.LoadClip("Sounds/Beep")!.Samples, preloaded.LoadClip("Sounds/Beep")!.Samples);
        // The preload meets the unknown component type first but keeps quiet about it; the error
        // belongs to the caller who asks for the template.
        var e = Assert.Throws<ResourceException>(() => preloaded.LoadTemplate("Broken"));
        Assert.Contains("NoSuchThing", e.Message);
        Assert.Equal((16, 8), (preloaded.LoadSprite("Sprites/Dot")!.Texture.Width, preloaded.LoadSprite("Sprites/Dot")!.Texture.Height));
    }

    [Fact]
    public void A_picture_changed_after_the_preload_read_it_is_read_again()
    {
        WithPictures();
        var store = CachedStore();
        store.StartPreload();
        store.LoadTemplate("Thing"); // waits for the preload
        // The new width has as many digits as the old, so on its own it would leave the file's
        // length unchanged; the three spaces make the file longer as well.
        _content.Write("Sprites/Dot.svg", Dot.Replace("width=\"16\"", "width=\"24\"") + "   ");
        Assert.Equal(24, store.LoadSprite("Sprites/Dot")!.Texture.Width);
    }

    /// <summary>
    /// Builds a mono 16-bit PCM file at 8000 samples a second, hence 16000 bytes a second and 2
    /// bytes a sample. The RIFF size is the 36 header bytes that follow it plus the data: three
    /// samples give 6 data bytes, a size of 42 and a file of 50 bytes. BinaryWriter writes
    /// little-endian, as WAV needs.
    /// </summary>
    private static byte[] Wav(short[] samples)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8.ToArray()); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write(s);
        return m.ToArray();
    }

    [Fact]
    public void A_preload_starts_drawing_the_first_frames_pictures_and_their_first_use_draws_nothing_again()
    {
        WithPictures();
        var store = CachedStore();
        // Names the templates whose pictures should be drawn first; it is filled before
        // StartPreload so that the preload finds it.
        store.PreloadFirst.Add("Thing");
        store.StartPreload();
        var scene = new Scene(store);
        var thing = scene.Instantiate(store.LoadTemplate("Thing")!);
        var dot = thing.GetComponent<Image>()!.Sprite!.Texture;
        var big = thing.Find("Big")!.GetComponent<Image>()!.Sprite!.Texture;

        store.LoadPixels(new[] { dot, big });
        Assert.Equal(new Color32(255, 0, 0, 255), dot.GetPixel(2, 2));
        Assert.Equal(new Color32(0, 255, 0, 255), big.GetPixel(10, 10));
        // One drawing for each picture: LoadPixels takes over what the preload has begun and does
        // not start it again.
        Assert.Equal(2, store.RasterCount);

        // Made again later (after their pixels were dropped), they come from the cache.
        foreach (var t in new[] { dot, big })
        {
            t.HostHandle = "uploaded";
            t.TakePendingUpload();
        }
        Assert.Equal(2, store.ReleaseUploadedPixels());
        Assert.False(dot.HasPixels);
        Assert.Equal(new Color32(255, 0, 0, 255), dot.GetPixel(2, 2));
        Assert.Equal(2, store.RasterCount);
    }

    [Fact]
    public void Loading_pixels_ahead_draws_only_what_the_cache_lacks()
    {
        WithPictures();
        var first = CachedStore();
        // Only Dot is put into the cache, so the next store finds one picture there and lacks the
        // other.
        _ = first.LoadSprite("Sprites/Dot")!.Texture.GetPixels(); // now cached

        var store = CachedStore();
        var dot = store.LoadSprite("Sprites/Dot")!.Texture;
        var bar = store.LoadSprite("Sprites/Bar")!.Texture;
        store.LoadPixels(new[] { dot, bar });
        Assert.False(dot.HasPixels, "a cached picture is left for the host to read straight into its upload");
        Assert.True(bar.HasPixels);
        Assert.Equal(1, store.RasterCount);
    }

    [Fact]
    public void Pictures_drawn_on_several_threads_at_once_come_out_as_drawn_one_at_a_time()
    {
        // The 24 pictures differ in width, gradient name, circle and curve, so one that ends up in
        // another's place, or uses another's gradient, is noticed. Radii run from 5 to 11 through
        // i % 7.
        var pictures = Enumerable.Range(0, 24).Select(i => System.Text.Encoding.UTF8.GetBytes($"""
            <svg xmlns="http://www.w3.org/2000/svg" width="{40 + i}" height="30">
              <defs><linearGradient id="g{i}" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#3FA9F5"/><stop offset="1" stop-color="#FF5E57"/></linearGradient></defs>
              <rect width="100%" height="100%" fill="url(#g{i})"/>
              <circle cx="{10 + i}" cy="15" r="{5 + i % 7}" fill="#FFD93D" stroke="#20A35A" stroke-width="2"/>
              <path d="M2 28 Q 20 {i} 38 28 Z" fill="#4CD97B" opacity="0.7"/>
            </svg>
            """)).ToArray();
        // Drawn one after another first, as the result to compare with.
        var one = pictures.Select(p => SvgRasterizer.Rasterize(p, "picture.svg", 1.5f, default).Texture.GetPixels()).ToArray();
        // Several rounds, because trouble between threads need not show in a single one.
        for (var round = 0; round < 3; round++)
        {
            var many = new Color32[pictures.Length][];
            Parallel.For(0, pictures.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
                i => many[i] = SvgRasterizer.Rasterize(pictures[i], "picture.svg", 1.5f, default).Texture.GetPixels());
            for (var i = 0; i < pictures.Length; i++) Assert.Equal(one[i], many[i]);
        }
    }

    // A large picture, drawn in bands: a vertical gradient (each row its own colour, so a band out of place by a row
    // shows), stripes and blocks across the band edges, and a ring whose curved edge crosses them all.
    private static byte[] Large(bool ring) => System.Text.Encoding.UTF8.GetBytes($"""
        <svg xmlns="http://www.w3.org/2000/svg" width="800" height="600">
          <defs><linearGradient id="g" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#000000"/><stop offset="1" stop-color="#FFFFFF"/></linearGradient></defs>
          <rect width="400" height="600" fill="url(#g)"/>
          <rect x="400" y="0" width="400" height="600" fill="#3FA9F5"/>
          <rect x="450" y="150" width="100" height="300" fill="#FF5E57"/>
          <rect x="600" y="195" width="150" height="10" fill="#FFD93D"/>
          {(ring ? "<circle cx=\"400\" cy=\"300\" r=\"250\" fill=\"none\" stroke=\"#20A35A\" stroke-width=\"30\"/>" : "")}
        </svg>
        """);

    // The same picture drawn in one piece, in the engine's row order.
    private static Color32[] WholeDrawing(byte[] svg, int w, int h)
    {
        using var doc = new Svg.Skia.SKSvg();
        var picture = doc.Load(new MemoryStream(svg))!;
        // Four bytes a pixel in the order red, green, blue, alpha, with alpha not multiplied in,
        // so that the bytes can be read directly as Color32 below.
        using var bitmap = new SkiaSharp.SKBitmap(new SkiaSharp.SKImageInfo(w, h, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul));
        using (var canvas = new SkiaSharp.SKCanvas(bitmap))
        {
            canvas.Clear(SkiaSharp.SKColors.Transparent);
            // Stretches the picture from its own size to the w by h asked for.
            canvas.Scale(w / picture.CullRect.Width, h / picture.CullRect.Height);
            canvas.DrawPicture(picture);
        }
        var top = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        var rows = new Color32[w * h];
        // Skia keeps the top row first and the engine the bottom row, so row 0 here is copied from
        // row h - 1 there.
        for (var y = 0; y < h; y++) top.Slice((h - 1 - y) * w, w).CopyTo(rows.AsSpan(y * w, w));
        return rows;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_large_picture_drawn_in_bands_matches_a_drawing_in_one_piece(float scale)
    {
        var (w, h) = ((int)MathF.Ceiling(800 * scale), (int)MathF.Ceiling(600 * scale));
        // Guards the test itself: if the size fell below the limit for bands, the comparisons
        // would no longer cover putting bands together. A 300x300 picture stays in one piece.
        Assert.True(SvgRasterizer.BandsFor(w, h) > 1, "the picture is large enough to be drawn in bands");
        Assert.Equal(1, SvgRasterizer.BandsFor(300, 300));

        // Straight edges only: the bands put together are the whole drawing, row for row.
        var flat = SvgRasterizer.Rasterize(Large(ring: false), "large.svg", scale, default).Texture;
        Assert.Equal((w, h), (flat.Width, flat.Height));
        Assert.Equal(WholeDrawing(Large(ring: false), w, h), flat.GetPixels());

        // A curve crossing the band edges: only a few of its edge pixels come out a shade apart, and the same each time.
        var ring = SvgRasterizer.Rasterize(Large(ring: true), "large.svg", scale, default).Texture.GetPixels();
        var whole = WholeDrawing(Large(ring: true), w, h);
        var apart = Enumerable.Range(0, whole.Length).Count(i => !whole[i].Equals(ring[i]));
        // The limit is half a percent: 2400 of 480000 pixels at scale 1, and 5400 of 1080000 at
        // scale 1.5.
        Assert.True(apart < whole.Length / 200, $"{apart} of {whole.Length} pixels differ from a drawing in one piece");
        // The small differences have to be the same on each drawing.
        Assert.Equal(ring, SvgRasterizer.Rasterize(Large(ring: true), "large.svg", scale, default).Texture.GetPixels());
    }

    [Fact]
    public void Without_a_writable_cache_a_picture_drawn_for_use_is_not_drawn_again_when_it_comes_back()
    {
        WithPictures();
        var store = _content.Store();
        // A file where the cache folder should be: nothing can be written there.
        var blocked = Path.Combine(Path.GetDirectoryName(_content.Root)!, "not-a-folder");
        File.WriteAllText(blocked, "");
        store.RasterCacheFolder = blocked;
        var dot = store.LoadSprite("Sprites/Dot")!.Texture;

        Assert.Equal(new Color32(255, 0, 0, 255), dot.GetPixel(2, 2));
        dot.HostHandle = "uploaded";
        dot.TakePendingUpload();
        // The pixels are dropped as usual, even though no cache file can stand in for them.
        Assert.Equal(1, store.ReleaseUploadedPixels());
        Assert.Equal(new Color32(255, 0, 0, 255), dot.GetPixel(2, 2));
        // Still 1 after the pixels came back: with nothing on disk to read, the store has to get
        // them from its first drawing.
        Assert.Equal(1, store.RasterCount);
    }
}
