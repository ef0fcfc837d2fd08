/*
 * Exercises the resource store against real files: which paths it accepts, how folders are listed,
 * how SVG and WAV files become sprites and clips, and how broken files are reported. Each test
 * writes its files into its own ContentFolder, opens a store on it, and Dispose removes the
 * folder's hold afterwards. Resources are named by a path without extension, relative to the root.
 * A refused or unknown path gives null, false or an empty list, while a file that exists but
 * cannot be read throws a ResourceException naming it.
 */
namespace TinyGarage.Engine.Tests;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>An SVG of 40x20 units: the top half red, the bottom half blue.</summary>
    private const string Flag = """
        <svg xmlns="http://www.w3.org/2000/svg" viewBox="0 0 40 20">
          <rect x="0" y="0" width="40" height="10" fill="#ff0000"/>
          <rect x="0" y="10" width="40" height="10" fill="#0000ff"/>
        </svg>
        """;

    [Theory]
    [InlineData("../Secret")]
    [InlineData("Sprites/../../Secret")]
    [InlineData("/etc/passwd")]
    [InlineData("Sprites\\Flag")]
    [InlineData("C:/Windows/win")]
    [InlineData("")]
    [InlineData(" ")]
    [InlineData("Sprites//Flag")]
    [InlineData("./Sprites/Flag")]
    [InlineData("Sprites/")]
    public void Unsafe_paths_are_refused(string path)
    {
        // A real file just outside the content folder, where ../ would lead.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(_content.Root)!, "Secret.json"), """{ "name": "Secret" }""");
        // The flag exists so that spellings such as "Sprites//Flag" or "./Sprites/Flag" would
        // reach a real file if they were merely tidied up; they must be refused instead.
        _content.Write("Sprites/Flag.svg", Flag);
        var store = _content.Store();

        // Each entry point is asked separately, since a caller may use any one of them without
        // checking the path first.
        Assert.False(ResourceStore.IsSafePath(path));
        Assert.Null(store.FileFor(path, ".json"));
        Assert.Null(store.LoadTemplate(path));
        Assert.Null(store.LoadSprite(path));
        Assert.False(store.Exists(path));
    }

    [Theory]
    [InlineData("Sprites/Flag")]
    [InlineData("UI/Page/Main_Menu-2")]
    [InlineData("a..b")]
    public void Ordinary_content_paths_are_safe(string path)
    {
        Assert.True(ResourceStore.IsSafePath(path));
        // No file is written here: FileFor only composes the path and does not need the file to
        // exist. Two dots inside a name, as in "a..b", do not step up a folder and are accepted.
        Assert.Equal(Path.Combine(_content.Root, path + ".svg"), _content.Store().FileFor(path, ".svg"));
    }

    [Fact]
    public void A_root_given_with_a_trailing_separator_still_finds_its_files()
    {
        _content.Write("Sprites/Flag.svg", Flag);
        var store = new ResourceStore(_content.Root + Path.DirectorySeparatorChar);
        Assert.True(store.Exists("Sprites/Flag"));
        Assert.NotNull(store.LoadSprite("Sprites/Flag"));
    }

    [Fact]
    public void A_store_without_a_root_holds_nothing()
    {
        // A null root is allowed and behaves like an empty folder, so callers need no special
        // case.
        var store = new ResourceStore(null);
        Assert.Null(store.Load("Anything"));
        Assert.Empty(store.ListFolder("Sounds", ".wav"));
    }

    [Fact]
    public void ListFolder_lists_in_ordinal_file_name_order()
    {
        // Ordinal order compares character codes: capitals come before the underscore, which comes
        // before small letters, and "a10" comes before "a2" because '1' is less than '2'. This
        // keeps the order the same under every culture.
        foreach (var name in new[] { "b_hammer", "A_wrench", "a10_pump", "a2_pump", "Z", "_first" })
            _content.Write($"Sounds/{name}.wav", Wav.Mono16(8000, new short[4]));
        // Neither the text file nor the sound in the subfolder may appear: the listing filters by
        // extension and does not descend.
        _content.Write("Sounds/readme.txt", "not a sound");
        _content.Write("Sounds/Deeper/c.wav", Wav.Mono16(8000, new short[4]));

        var store = _content.Store();

        Assert.Equal(new[] { "Sounds/A_wrench", "Sounds/Z", "Sounds/_first", "Sounds/a10_pump", "Sounds/a2_pump", "Sounds/b_hammer" },
            store.ListFolder("Sounds", ".wav"));
        // Listed paths keep the folder and drop the extension, whereas a clip's name is the last
        // part alone.
        Assert.Equal(new[] { "A_wrench", "Z", "_first", "a10_pump", "a2_pump", "b_hammer" }, store.LoadAllClips("Sounds").Select(c => c.Name));
        Assert.Empty(store.ListFolder("Nowhere", ".wav"));
        Assert.Empty(store.ListFolder("../", ".wav"));
    }

    [Theory]
    [InlineData(1f, 40, 20)]
    [InlineData(1.5f, 60, 30)]
    [InlineData(2f, 80, 40)]
    [InlineData(1.01f, 41, 21)] // partial pixels round up
    public void An_svg_is_rasterised_at_the_raster_scale_and_keeps_its_native_size(float scale, int w, int h)
    {
        _content.Write("Sprites/Flag.svg", Flag);
        var store = _content.Store();
        // The scale is set before the sprite is loaded, because it decides the size of the texture
        // that gets painted.
        store.RasterScale = scale;

        var sprite = store.LoadSprite("Sprites/Flag")!;

        Assert.Equal((w, h), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Vector2(40, 20), sprite.NativeSize);
        Assert.Equal(new RectF(0, 0, w, h), sprite.Rect);
        // The flag is 40 units wide, 0.4 in the world at 100 pixels per unit. The density must
        // follow the rounded texture: at scale 1.01 the width is 41 pixels, so pixels per unit has
        // to be 102.5, as 101 would make the sprite slightly too wide.
        Assert.Equal(0.4f, sprite.Texture.Width / sprite.PixelsPerUnit, 4); // the same world size at any density
    }

    [Fact]
    public void Rasterised_pixels_have_row_zero_at_the_bottom()
    {
        _content.Write("Sprites/Flag.svg", Flag);
        // Scale 1 fixes the texture at 40x20, which the pixel positions below depend on.
        var texture = _content.Store().LoadSprite("Sprites/Flag", new SpriteOptions { RasterScale = 1 })!.Texture;

        // SVG counts y downwards and the texture counts it upwards, so row 15 of 20 falls in the
        // red top half and row 4 in the blue bottom half.
        var top = texture.GetPixel(20, 15);
        var bottom = texture.GetPixel(20, 4);
        Assert.Equal(new Color32(255, 0, 0, 255), top);
        Assert.Equal(new Color32(0, 0, 255, 255), bottom);
    }

    [Fact]
    public void A_picture_shown_at_sizes_up_to_its_own_is_rasterised_once()
    {
        _content.Write("Sprites/Flag.svg", Flag);
        var store = _content.Store();
        // The full size is loaded first, so its texture is there for the smaller requests to
        // reuse. The third request has other proportions and must share it too.
        var own = store.LoadSprite("Sprites/Flag")!;
        var small = store.LoadSprite("Sprites/Flag", new SpriteOptions { Size = new Vector2(20, 10) })!;
        var squashed = store.LoadSprite("Sprites/Flag", new SpriteOptions { Size = new Vector2(30, 20) })!;

        // The count is read before the sprite at 72 pixels per unit is requested further down, as
        // that one gets a texture of its own.
        Assert.Equal(1, store.RasterCount);
        Assert.Same(own.Texture, small.Texture);
        Assert.Same(own.Texture, squashed.Texture);
        // Each keeps the size it is shown at, and in the world it spans that size at its pixels per unit.
        Assert.Equal(new Vector2(20, 10), small.NativeSize);
        Assert.Equal(new Vector2(30, 20), squashed.NativeSize);
        Assert.Equal(20f / 100, small.Rect.Width / small.PixelsPerUnit, 4);
        // A sprite of another scale may be painted on its own, so it does not share.
        Assert.NotSame(own.Texture, store.LoadSprite("Sprites/Flag", new SpriteOptions { PixelsPerUnit = 72 })!.Texture);
    }

    [Fact]
    public void A_sprite_is_made_once_per_path_and_options()
    {
        _content.Write("Sprites/Flag.svg", Flag);
        var store = _content.Store();
        var a = store.LoadSprite("Sprites/Flag");
        Assert.Same(a, store.LoadSprite("Sprites/Flag"));
        Assert.Equal(1, store.RasterCount);
        // Twice the native size needs more pixels than the 40x20 texture holds, so this request
        // must paint a second one instead of enlarging the first.
        var big = store.LoadSprite("Sprites/Flag", new SpriteOptions { Size = new Vector2(80, 40) })!;
        Assert.Equal(2, store.RasterCount);
        Assert.Equal((80, 40), (big.Texture.Width, big.Texture.Height));
        Assert.Equal(new Vector2(80, 40), big.NativeSize);
    }

    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\">\n  <rect width=\"4\" height=\"4\">\n</svg>", 3, "broken SVG")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\">\n  <rect width=\"4\" height=\"4\"/>\n</svg>", 1, "needs a width and height or a viewBox")]
    [InlineData("\n<html>\n</html>", 2, "not <svg>")]
    public void A_broken_svg_names_its_file_and_line(string svg, int line, string problem)
    {
        _content.Write("Sprites/Bad.svg", svg);
        var e = Assert.Throws<ResourceException>(() => _content.Store().LoadSprite("Sprites/Bad"));
        Assert.EndsWith("Sprites/Bad.svg", e.File);
        // Only the start is compared, which leaves room for further detail after the line number.
        Assert.StartsWith($"line {line}", e.Place);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_broken_svg_in_a_template_is_logged_pointing_at_the_template_too_and_draws_as_nothing()
    {
        _content.Write("Sprites/Bad.svg", "<svg viewBox=\"0 0 10 10\"><g></svg>");
        _content.Write("Badge.json", "{\n  \"name\": \"Badge\", \"rect\": {},\n  \"components\": [ { \"type\": \"Image\", \"sprite\": \"Sprites/Bad\" } ]\n}");
        var store = _content.Store();
        var scene = new Scene(store);
        // The same kind of fault that throws from LoadSprite must not stop the template here: the
        // badge is built, its Image has no sprite, and exactly one error is logged.
        var badge = scene.Instantiate(store.LoadTemplate("Badge")!);
        Assert.Null(badge.GetComponent<Image>()!.Sprite);
        var line = Assert.Single(scene.Log.Lines, l => l.Level == LogLevel.Error).Text;
        Assert.Contains("Badge.json (line 3)", line);
        Assert.Contains("Sprites/Bad.svg (line 1", line);
    }

    [Fact]
    public void A_16_bit_mono_wav_is_read_as_samples()
    {
        _content.Write("Sounds/Beep.wav", Wav.Mono16(8000, new short[] { 0, 16384, -16384, 32767, -32768 }));
        var clip = _content.Store().LoadClip("Sounds/Beep")!;

        Assert.Equal("Beep", clip.Name);
        Assert.Equal((1, 8000, 5), (clip.Channels, clip.SampleRate, clip.Frames));
        Assert.Equal(5 / 8000.0, clip.Length, 9);
        // Samples are divided by 32768, so 16384 becomes 0.5 and -32768 becomes exactly -1, while
        // the largest positive value stays just below 1.
        Assert.Equal(new[] { 0f, 0.5f, -0.5f, 32767 / 32768f, -1f }, clip.Samples);
    }

    [Fact]
    public void A_wav_with_extra_chunks_and_stereo_frames_is_read()
    {
        // A LIST chunk of odd size (padded) before the data, and two channels.
        var plain = Wav.Build(1, 22050, 16, 2, new short[] { 100, -100, 200, -200 });
        // The RIFF header takes 12 bytes, the fmt chunk's header 8 and its body 16, so the extra
        // chunk is spliced in at byte 36, right before the data chunk.
        var fmtEnd = 12 + 8 + 16;
        // The size field says 3, and the fourth body byte is padding, since RIFF chunks start on
        // even offsets. A reader that skips only 3 bytes would look for the data chunk one byte
        // too early.
        var extra = new byte[] { (byte)'L', (byte)'I', (byte)'S', (byte)'T', 3, 0, 0, 0, 1, 2, 3, 0 };
        var data = plain[..fmtEnd].Concat(extra).Concat(plain[fmtEnd..]).ToArray();
        var clip = WavReader.Read("pair", data, "pair.wav");
        Assert.Equal((2, 22050, 2), (clip.Channels, clip.SampleRate, clip.Frames));
        // Channels are interleaved, so the four samples make two frames and index 3 is the second
        // channel of the second frame.
        Assert.Equal(-200 / 32768f, clip.Samples[3]);
    }

    public static TheoryData<string, byte[], string> BrokenWavs
    {
        get
        {
            var good = Wav.Mono16(8000, new short[] { 1, 2, 3, 4 });
            // Drops the last two samples while the data chunk's header still announces four.
            var truncated = good[..^4];
            var eightBit = Wav.Build(1, 8000, 8, 1, new short[] { 1, 2 });
            // Format tag 3 means floating point in a WAV header, so this must be refused by its
            // format even though the bit depth of 16 is accepted.
            var float32 = Wav.Build(3, 8000, 16, 1, new short[] { 1, 2 });
            // Cuts the file right after the fmt chunk, leaving a valid header with nothing to
            // play.
            var noData = good[..36];
            // Begins like any RIFF file but has another form type, so checking the first four
            // bytes alone is not enough.
            var riffOnly = "RIFF\0\0\0\0AVI "u8.ToArray();
            var noRate = Wav.Build(1, 0, 16, 1, new short[] { 1, 2 });
            var sixChannels = Wav.Build(1, 8000, 16, 6, new short[] { 1, 2, 3, 4, 5, 6 });
            return new()
            {
                { "not a wave", riffOnly, "not a RIFF/WAVE file" },
                { "empty", Array.Empty<byte>(), "not a RIFF/WAVE file" },
                { "data runs past the end", truncated, "runs past the end" },
                { "8-bit", eightBit, "only 16-bit PCM" },
                { "float format", float32, "only 16-bit PCM" },
                { "no data chunk", noData, "no data chunk" },
                { "a sample rate of zero", noRate, "sample rate" },
                { "six channels", sixChannels, "only mono and stereo" },
            };
        }
    }

    [Theory, MemberData(nameof(BrokenWavs))]
    public void A_broken_wav_names_its_file(string what, byte[] bytes, string problem)
    {
        _content.Write("Sounds/Bad.wav", bytes);
        var e = Assert.Throws<ResourceException>(() => _content.Store().LoadClip("Sounds/Bad"));
        Assert.EndsWith("Sounds/Bad.wav", e.File);
        // The case name goes into the failure text because the byte array says little about which
        // row failed.
        Assert.True(e.Message.Contains(problem, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Fact]
    public void Load_finds_whatever_kind_the_path_names()
    {
        _content.Write("Sprites/Flag.svg", Flag);
        _content.Write("Sounds/Beep.wav", Wav.Mono16(8000, new short[8]));
        _content.Write("UI/Page.json", """{ "name": "Page" }""");
        var store = _content.Store();

        Assert.IsType<Sprite>(store.Load("Sprites/Flag"));
        Assert.IsType<AudioClip>(store.Load("Sounds/Beep"));
        Assert.IsType<Template>(store.Load("UI/Page"));
        // Asking for a texture by a sprite's path gives a texture, while asking for a clip there
        // gives null instead of a failed cast.
        Assert.NotNull(store.Load<Texture2D>("Sprites/Flag"));
        Assert.Null(store.Load<AudioClip>("Sprites/Flag"));
        Assert.Null(store.Load("Sprites/Nothing"));
    }
}
