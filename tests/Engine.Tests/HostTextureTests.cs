/*
 * Checks how RlTextures gives pictures their GPU copies, by running it over a recording device and
 * reading back the pixels, ids and counts that device holds. Most tests write SVG pictures to a
 * content folder and load them through a resource store whose raster cache lies on disk, then call
 * Get, CreateAll, Expect, MakeAhead or Sweep. The caller passes in the time as a number of
 * seconds, so a test can jump ahead without waiting; only making ahead involves a real worker
 * thread, which the tests poll with a deadline. The last test covers the step before that: which
 * pictures a store names for a page expected soon.
 */
using TinyGarage.Engine;
using TinyGarage.Engine.Raylib;

namespace TinyGarage.Engine.Tests;

/// <summary>The desktop host's texture store against a stand-in device: which pictures share a GPU copy, when a copy
/// is made, updated and freed, and what it is made from.</summary>
public sealed class HostTextureTests : IDisposable
{
    private const string Flag = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"4\"><rect width=\"8\" height=\"4\" fill=\"#FF0000\"/></svg>";
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Keeps a CPU-side image per live id, so a test can compare the pixels that would be on the
    /// GPU. It also polices the calls: a wrong pixel count, an update after deletion or a second
    /// deletion fails the test at that call.
    /// </summary>
    private sealed class Device : ITextureDevice
    {
        /// <summary>
        /// Starts above the id of White, so a created texture can't be mistaken for the white one.
        /// Ids only go up and are not reused, which lets a test tell a copy made again from the one
        /// that was freed.
        /// </summary>
        private uint _next = 10;
        public readonly Dictionary<uint, Color32[]> Live = new();
        public readonly List<(uint Id, RectInt Rect)> Updates = new();
        public int Created;

        public uint White => 1;

        /// <summary>
        /// Makes a texture with no picture yet: its pixels start as all zeros and are filled
        /// through Update. Large pictures and those made ahead come this way, so a row left
        /// unfilled shows up when the pixels are compared.
        /// </summary>
        public uint Create(int width, int height)
        {
            Created++;
            Live[_next] = new Color32[width * height];
            return _next++;
        }

        public uint Create(ReadOnlySpan<Color32> pixels, int width, int height)
        {
            Assert.Equal(width * height, pixels.Length);
            Created++;
            Live[_next] = pixels.ToArray();
            return _next++;
        }

        public void Update(uint id, int width, int height, RectInt rect, ReadOnlySpan<Color32> pixels)
        {
            Assert.True(Live.ContainsKey(id), $"texture {id} was updated after it was deleted");
            Assert.Equal(rect.Width * rect.Height, pixels.Length);
            // The source rows are packed at the rectangle's width, while the target rows are a
            // whole texture apart, so the copy goes row by row. For a 1x1 rectangle at (3, 2) in
            // an 8 wide texture, the one pixel lands at index 2 * 8 + 3 = 19.
            for (var row = 0; row < rect.Height; row++)
                pixels.Slice(row * rect.Width, rect.Width).CopyTo(Live[id].AsSpan((rect.Y + row) * width + rect.X, rect.Width));
            Updates.Add((id, rect));
        }

        public void Delete(uint id) => Assert.True(Live.Remove(id), $"texture {id} was deleted twice");
    }

    /// <summary>A store over a raster cache holding the flag, and the flag loaded with two pivots (two textures).</summary>
    private (ResourceStore Store, Texture2D A, Texture2D B) TwoFlags()
    {
        _content.Write("Sprites/Flag.svg", Flag);
        var store = _content.Store();
        // The cache sits beside the content root, not inside it, and other tests rebuild this same
        // path to find or delete the cache files.
        store.RasterCacheFolder = Path.Combine(Path.GetDirectoryName(_content.Root)!, "cache");
        var a = store.LoadSprite("Sprites/Flag")!.Texture;
        var b = store.LoadSprite("Sprites/Flag", new SpriteOptions { Pivot = new Vector2(0, 0) })!.Texture;
        // The tests of sharing rest on this: were both pivots to give one texture object, an equal
        // id would prove nothing.
        Assert.NotSame(a, b);
        return (store, a, b);
    }

    [Fact]
    public void Textures_of_one_unwritten_picture_share_a_copy_made_without_keeping_their_pixels()
    {
        var (store, a, b) = TwoFlags();
        var device = new Device();
        var textures = new RlTextures(device);

        // The first Get makes the copy and the second finds it through the picture the two
        // textures have in common, so the device is asked to create once and the store counts one
        // copy.
        var id = textures.Get(a, 0);
        Assert.Equal(id, textures.Get(b, 0));
        Assert.Equal(1, device.Created);
        Assert.Equal(1, textures.Count);
        Assert.All(device.Live[id], p => Assert.Equal(new Color32(255, 0, 0, 255), p));
        // The picture was read straight into the upload: neither texture holds its pixels now.
        Assert.False(a.HasPixels);
        Assert.False(b.HasPixels);
        // The 8x4 picture takes 8 * 4 * 4 = 128 bytes, counted once although two textures use it.
        Assert.Equal(4L * 8 * 4, store.UploadedBytes);
    }

    [Fact]
    public void A_shared_texture_that_is_written_gets_its_own_copy_and_the_other_keeps_the_picture()
    {
        var (_, a, b) = TwoFlags();
        var device = new Device();
        var textures = new RlTextures(device);
        var shared = textures.Get(a, 0);
        textures.Get(b, 0);

        // The write gives b pixels that no longer match the shared picture. The next Get must
        // therefore move b to a new copy; updating the shared one in place would put the blue
        // pixel into a as well.
        b.SetPixel(0, 0, new Color32(0, 0, 255, 255));
        b.Apply();
        var own = textures.Get(b, 1);

        Assert.NotEqual(shared, own);
        Assert.Equal(shared, textures.Get(a, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), device.Live[own][0]);
        Assert.Equal(new Color32(255, 0, 0, 255), device.Live[shared][0]);
        // The separate copy was created from b's pixels as a whole, so no rectangle has been sent
        // yet. This also leaves the list empty for the check of the later write.
        Assert.Empty(device.Updates);

        // Later writes go to its own copy, changed rectangle only.
        b.SetPixel(3, 2, new Color32(0, 255, 0, 255));
        b.Apply();
        textures.Get(b, 2);
        Assert.Equal(new[] { (own, new RectInt(3, 2, 1, 1)) }, device.Updates);
    }

    [Theory]
    [InlineData(1_000_000)]
    [InlineData(1000)]
    [InlineData(1)]
    public void Pictures_made_together_are_staged_in_groups_within_the_budget_and_each_copy_is_its_own_premultiplied(long budget)
    {
        var device = new Device();
        var textures = new RlTextures(device, budget);
        // 400, 800, 3600 and 100 bytes: with a budget of 1000 the groups are {400}, {800}, {3600} (alone, over it), {100}.
        var sizes = new[] { (10, 10), (20, 10), (30, 30), (5, 5) };
        var made = sizes.Select((s, i) =>
        {
            var t = new Texture2D(s.Item1, s.Item2, $"t{i}");
            // The red value differs per picture, so a copy filled from the wrong slice of a shared
            // staging buffer fails the comparison. Only the third picture is half transparent,
            // which makes its premultiplying visible.
            t.RawPixels.Fill(new Color32((byte)(40 * i + 10), 200, 0, (byte)(i == 2 ? 128 : 255)));
            return t;
        }).ToList();

        textures.CreateAll(made, 0);

        Assert.Equal(4, device.Created);
        // The peak is the largest group staged at once. A budget of 1,000,000 takes all four
        // together, 400 + 800 + 3600 + 100 = 4900 bytes; with 1000 or 1 the 3600 byte picture goes
        // alone and sets the peak, since a picture over the budget must still be made.
        Assert.Equal(budget >= 4900 ? 4900 : 3600, textures.PeakStagedBytes);
        for (var i = 0; i < made.Count; i++)
        {
            var id = textures.Get(made[i], 0);
            var a = i == 2 ? 128 : 255;
            // Adding 127 before dividing by 255 rounds to the nearest value. For the third picture
            // red is 40 * 2 + 10 = 90, giving (90 * 128 + 127) / 255 = 45, and green gives (200 *
            // 128 + 127) / 255 = 100.
            var expected = new Color32((byte)(((40 * i + 10) * a + 127) / 255), (byte)((200 * a + 127) / 255), 0, (byte)a);
            Assert.All(device.Live[id], p => Assert.Equal(expected, p));
        }
        Assert.Equal(4, device.Created); // Get made nothing more
    }

    [Fact]
    public void A_copy_not_drawn_for_a_while_is_freed_and_made_again_when_drawn()
    {
        var (_, a, b) = TwoFlags();
        var device = new Device();
        var textures = new RlTextures(device);
        textures.Get(a, 0);
        textures.Get(b, 0);

        // Just short of the limit the copy must stay. The next sweep comes 1.1 seconds after this
        // one, far enough on to be carried out.
        textures.Sweep(RlTextures.UnusedSeconds - 0.1);
        Assert.Equal(1, textures.Count);
        textures.Sweep(RlTextures.UnusedSeconds + 1); // sweeps come at most twice a second
        Assert.Equal(0, textures.Count);
        Assert.Empty(device.Live);
        // Both textures must forget the freed copy, not just the one that made it; a handle left
        // behind would let a later draw use a deleted id.
        Assert.Null(a.HostHandle);
        Assert.Null(b.HostHandle);

        var again = textures.Get(b, 10);
        Assert.Equal(2, device.Created);
        // The pixels were not kept in memory, so the second copy has to be read again from the
        // picture, and still without leaving pixels in the texture.
        Assert.All(device.Live[again], p => Assert.Equal(new Color32(255, 0, 0, 255), p));
        Assert.False(b.HasPixels);

        // One that is drawn every frame stays.
        for (var t = 10.0; t < 10 + 3 * RlTextures.UnusedSeconds; t += 0.25)
        {
            // Get records the draw before Sweep looks at the same moment. The loop runs for three
            // times the limit in steps of 0.25, so a copy whose last use was not renewed would be
            // freed on the way.
            textures.Get(b, t);
            textures.Sweep(t);
        }
        Assert.Equal(1, textures.Count);
    }

    [Fact]
    public void A_picture_that_came_back_after_being_freed_outlasts_a_level_off_screen_then_goes()
    {
        var (_, a, _) = TwoFlags();
        var device = new Device();
        var textures = new RlTextures(device);
        textures.Get(a, 0);
        // This first freeing is what earns the longer stay: a copy made for a picture that was
        // freed before is held for CameBackUnusedSeconds, not UnusedSeconds.
        textures.Sweep(RlTextures.UnusedSeconds + 1);
        Assert.Equal(0, textures.Count);

        // Back on screen: made again once, then kept through a level's length undrawn.
        textures.Get(a, 10);
        Assert.Equal(2, device.Created);
        // The sweeps are 7 seconds apart, so each one is carried out, and the last falls before
        // the longer limit measured from the draw at 10.
        for (var t = 10.5; t < 10 + RlTextures.CameBackUnusedSeconds - 1; t += 7) textures.Sweep(t);
        Assert.Equal(1, textures.Count);
        textures.Get(a, 100);
        Assert.Equal(2, device.Created);

        // The limit counts from the last draw, at 100, and once it has passed even a picture that
        // came back is freed.
        textures.Sweep(100 + RlTextures.CameBackUnusedSeconds + 1);
        Assert.Equal(0, textures.Count);
        Assert.Empty(device.Live);
    }

    // 600x500: 1.2 MB, over a band; the bottom half half-transparent blue, so rows differ and premultiplying shows.
    private const string Large = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"600\" height=\"500\"><rect width=\"600\" height=\"250\" fill=\"#FF0000\"/><rect y=\"250\" width=\"600\" height=\"250\" fill=\"#0000FF\" fill-opacity=\"0.5\"/></svg>";

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_large_picture_is_made_a_band_at_a_time_from_the_cache_and_a_cache_file_cut_short_is_finished_from_the_picture(bool together, bool cutShort)
    {
        _content.Write("Sprites/Large.svg", Large);
        var cache = Path.Combine(Path.GetDirectoryName(_content.Root)!, "cache");
        // One store draws the picture and so fills the cache. A second store over the same folder
        // then starts with no drawing of its own, so its RasterCount shows whether the cache was
        // enough.
        var drawing = _content.Store();
        drawing.RasterCacheFolder = cache;
        var whole = drawing.LoadSprite("Sprites/Large")!.Texture.GetPixels();
        var store = _content.Store();
        store.RasterCacheFolder = cache;
        var texture = store.LoadSprite("Sprites/Large")!.Texture;
        // Exactly one file proves that both stores address the same cache entry, and it is the
        // file cut short below.
        var file = Assert.Single(Directory.GetFiles(cache, "*.raster"));
        if (cutShort)
        {
            // A file that ends a third of the way in: the rows read up to there are kept, the rest drawn again.
            byte[] data;
            // The file is read out and closed before it is opened again for writing, since
            // File.Create empties it.
            using (var z = new System.IO.Compression.ZLibStream(File.OpenRead(file), System.IO.Compression.CompressionMode.Decompress))
            using (var m = new MemoryStream()) { z.CopyTo(m); data = m.ToArray(); }
            using (var z = new System.IO.Compression.ZLibStream(File.Create(file), System.IO.Compression.CompressionLevel.Fastest))
                z.Write(data, 0, 20 + data.Length / 3);
        }

        var device = new Device();
        // Made with another picture, over the budget for pictures staged together, so it goes alone.
        var textures = new RlTextures(device, stagingBytes: 1000);
        var small = new Texture2D(4, 4, "small");
        if (together) textures.CreateAll([texture, small], 0);
        // When the pictures were made together this only looks up the copy; otherwise it makes it.
        // Both ways must go through bands and give the same pixels.
        var id = textures.Get(texture, 0);

        Assert.True(device.Updates.Count(u => u.Id == id) >= 2, "made in bands");
        // The whole picture is 1,200,000 bytes, so a peak within BandBytes shows it was never
        // staged in one piece.
        Assert.InRange(textures.PeakStagedBytes, 1, RlTextures.BandBytes);
        Assert.False(texture.HasPixels);
        var expected = whole.Select(p => new Color32((byte)((p.R * p.A + 127) / 255), (byte)((p.G * p.A + 127) / 255), (byte)((p.B * p.A + 127) / 255), p.A)).ToArray();
        Assert.Equal(expected, device.Live[id]);
        // Pixel 0 is in the bottom row, where the blue is half opaque. Half of 255 is 127.5, and
        // the range leaves room for the rasteriser's rounding.
        Assert.InRange(device.Live[id][0].A, 120, 135);
        // The file cut short was drawn again.
        Assert.Equal(cutShort ? 1 : 0, store.RasterCount);
    }

    [Fact]
    public void A_texture_of_its_own_is_not_shared_and_its_copy_is_made_from_its_pixels()
    {
        var device = new Device();
        var textures = new RlTextures(device);
        var first = new Texture2D(2, 2);
        var second = new Texture2D(2, 2);
        first.SetPixel(1, 1, new Color32(255, 255, 255, 128));
        first.Apply();

        Assert.NotEqual(textures.Get(first, 0), textures.Get(second, 0));
        // With no texture to draw, Get answers the device's white texture, whose id is 1, and
        // creates nothing.
        Assert.Equal(1u, textures.Get(null, 0));
        // Uploaded premultiplied.
        Assert.Equal(new Color32(128, 128, 128, 128), device.Live[textures.Get(first, 0)][3]);
        Assert.True(first.HasPixels);
    }

    private const string Banner = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"600\" height=\"300\"><rect width=\"600\" height=\"300\" fill=\"#00FF00\"/><rect y=\"200\" width=\"600\" height=\"100\" fill=\"#0000FF\"/></svg>";

    /// <summary>A 600x300 picture, green with a blue bottom (three stripes of rows when made ahead), in the raster cache.</summary>
    private Texture2D CachedBanner()
    {
        _content.Write("Sprites/Banner.svg", Banner);
        var store = _content.Store();
        store.RasterCacheFolder = Path.Combine(Path.GetDirectoryName(_content.Root)!, "cache");
        var t = store.LoadSprite("Sprites/Banner")!.Texture;
        t.CopyPixelsTo(new Color32[t.Width * t.Height]); // drawn into the cache
        Assert.False(t.HasPixels);
        return t;
    }

    /// <summary>Steps the making ahead with no budget (one stripe a call) until the worker has read the pictures and
    /// <paramref name="done"/> holds; returns the calls that uploaded something.</summary>
    private static int StepAhead(RlTextures textures, Device device, double now, Func<bool> done)
    {
        var calls = 0;
        // The worker runs in real time, so a picture that never arrives has to fail the test
        // instead of looping for ever.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the pictures were never made ahead");
            var before = device.Updates.Count;
            textures.MakeAhead(now, TimeSpan.Zero);
            // A call that uploaded nothing found the worker still reading; the short sleep gives
            // it time and the call isn't counted.
            if (device.Updates.Count > before) calls++;
            else Thread.Sleep(1);
        }
        return calls;
    }

    [Fact]
    public void A_picture_expected_soon_is_uploaded_in_stripes_drawn_from_that_copy_and_kept_until_its_first_draw()
    {
        var banner = CachedBanner();
        var device = new Device();
        var textures = new RlTextures(device);
        textures.Expect([banner]);

        var calls = StepAhead(textures, device, 0, () => banner.HostHandle != null);

        Assert.Equal(3, calls);
        Assert.Equal(1, device.Created);
        var id = device.Updates[0].Id;
        // The 300 rows go up as stripes of 109, 109 and 82, starting at rows 0, 109 and 218. With
        // no time budget each takes a call of its own.
        Assert.Equal([0, 109, 218], device.Updates.Select(u => u.Rect.Y));
        var picture = new Color32[banner.Width * banner.Height];
        banner.CopyPixelsTo(picture);
        Assert.Contains(new Color32(0, 0, 255, 255), picture);
        // The banner is fully opaque, so premultiplying changes nothing and the plain pixels can
        // be compared directly.
        Assert.Equal(picture, device.Live[id]);
        Assert.False(banner.HasPixels);
        Assert.False(textures.MakingAhead);

        // Undrawn, it outlasts the usual half second, but not for ever.
        textures.Sweep(RlTextures.UnusedSeconds + 1);
        Assert.Equal(1, textures.Count);
        Assert.Equal(id, textures.Get(banner, 2));
        Assert.Equal(1, device.Created);
        // Once drawn it is an ordinary copy again.
        textures.Sweep(2 + RlTextures.UnusedSeconds + 1);
        Assert.Equal(0, textures.Count);
        Assert.Empty(device.Live);

        // Expected again after being freed, and this time never drawn: the copy then lives for
        // ExpectedSeconds from when it was made, just under and just over which are tried.
        textures.Expect([banner]);
        StepAhead(textures, device, 10, () => banner.HostHandle != null);
        textures.Sweep(10 + RlTextures.ExpectedSeconds - 1);
        Assert.Equal(1, textures.Count);
        textures.Sweep(10 + RlTextures.ExpectedSeconds + 1);
        Assert.Equal(0, textures.Count);
    }

    [Theory]
    [InlineData("drawn")]
    [InlineData("written")]
    public void A_picture_drawn_or_written_before_its_copy_made_ahead_is_up_is_made_as_usual_and_the_part_made_copy_dropped(string what)
    {
        var banner = CachedBanner();
        var device = new Device();
        var textures = new RlTextures(device);
        textures.Expect([banner]);
        // Stops after the first stripe, so the copy exists on the device with rows 0 to 108 filled
        // and the rest still empty.
        StepAhead(textures, device, 0, () => device.Updates.Count == 1);
        var partial = device.Updates[0].Id;

        if (what == "drawn") textures.Get(banner, 0);
        else
        {
            banner.SetPixel(0, 0, new Color32(255, 0, 0, 255));
            banner.Apply();
        }
        // Dropping the part-made copy is left to the next step of making ahead, so this call must
        // come before the checks. It finds the picture already drawn or changed and uploads no
        // further stripe.
        textures.MakeAhead(0, TimeSpan.Zero);

        Assert.False(device.Live.ContainsKey(partial));
        Assert.False(textures.MakingAhead);
        // Still just the first stripe: the usual copy is created whole from its pixels and needs
        // no update.
        Assert.Single(device.Updates);
        var id = textures.Get(banner, 0);
        Assert.NotEqual(partial, id);
        // Row 0 is the bottom: blue, but for the pixel written red.
        Assert.Equal(what == "written" ? new Color32(255, 0, 0, 255) : new Color32(0, 0, 255, 255), device.Live[id][0]);
        Assert.Equal(new Color32(0, 0, 255, 255), device.Live[id][1]);
        Assert.Equal(new Color32(0, 255, 0, 255), device.Live[id][^1]);
    }

    [Fact]
    public void A_picture_needed_before_its_copy_made_ahead_is_up_takes_the_pixels_the_worker_read()
    {
        var banner = CachedBanner();
        var picture = new Color32[banner.Width * banner.Height];
        banner.CopyPixelsTo(picture);
        var device = new Device();
        var textures = new RlTextures(device);
        textures.Expect([banner]);
        // Starts the worker on the expected picture. The loop below only waits for the reading to
        // end and makes no more calls, so no stripe has been uploaded when the picture is needed.
        textures.MakeAhead(0, TimeSpan.Zero);
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!textures.AheadRead) { Assert.True(DateTime.UtcNow < deadline); Thread.Sleep(1); }
        // Nothing left to read it from: the copy can only come from what the worker read.
        Directory.Delete(Path.Combine(Path.GetDirectoryName(_content.Root)!, "cache"), true);
        File.Delete(Path.Combine(_content.Root, "Sprites", "Banner.svg"));

        textures.CreateAll([banner, PictureOfItsOwn()], 0);

        Assert.Equal(picture, device.Live[textures.Get(banner, 0)]);
        // No update means the copy was created in one go from the worker's pixels, not finished
        // from stripes.
        Assert.Empty(device.Updates);
        textures.MakeAhead(0, TimeSpan.Zero);
        Assert.False(textures.MakingAhead);
        // The banner and the small picture, one copy each; a leftover from making ahead would be a
        // third.
        Assert.Equal(2, device.Live.Count);
    }

    /// <summary>Another picture to make together with one, from pixels of its own.</summary>
    private static Texture2D PictureOfItsOwn()
    {
        var t = new Texture2D(4, 4, "alone");
        t.RawPixels.Fill(new Color32(1, 2, 3, 255));
        return t;
    }

    [Fact]
    public void A_page_expected_soon_names_its_cached_pictures_and_those_shown_under_it_but_not_a_hidden_panel()
    {
        CachedBanner();
        // The second file is the flag in blue. Nothing draws it, so it stays out of the raster
        // cache and should not be named.
        _content.Write("Sprites/Flag.svg", Flag).Write("Sprites/Other.svg", Flag.Replace("#FF0000", "#0000FF"));
        var store = _content.Store();
        store.RasterCacheFolder = Path.Combine(Path.GetDirectoryName(_content.Root)!, "cache");
        var cached = store.LoadSprite("Sprites/Banner")!;
        var uncached = store.LoadSprite("Sprites/Other")!;
        var flag = store.LoadSprite("Sprites/Flag")!;
        flag.Texture.CopyPixelsTo(new Color32[flag.Texture.Width * flag.Texture.Height]);
        var scene = new Scene(store);
        var page = scene.CreateObject("Page");
        // The page itself is inactive, as one not yet shown would be, and is still searched; an
        // inactive object below it is skipped.
        page.SetActive(false);
        page.AddComponent<SpriteRenderer>().Sprite = cached;
        var shown = scene.CreateObject("Shown", page.Transform);
        shown.AddComponent<SpriteRenderer>().Sprite = flag;
        shown.AddComponent<SpriteRenderer>().Sprite = cached;
        shown.AddComponent<SpriteRenderer>().Sprite = uncached;
        var panel = scene.CreateObject("Panel", page.Transform);
        panel.SetActive(false);
        // Another pivot gives another texture of a picture that is cached, so only the panel being
        // hidden can keep it off the list.
        panel.AddComponent<SpriteRenderer>().Sprite = store.LoadSprite("Sprites/Flag", new SpriteOptions { Pivot = Vector2.Zero });

        store.ExpectSoon(page);
        var named = new List<Texture2D>();
        // Taking the names also empties the store's list, which the last check relies on.
        store.TakeExpected(named);

        // The page's own, once; what is shown under it and cached; not what only the rasteriser could make, nor the panel.
        Assert.Equal([cached.Texture, flag.Texture], named);
        Assert.False(store.HasExpected);
    }
}
