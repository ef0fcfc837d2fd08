/*
 * Feeds the engine's file, picture, raster cache and sound readers input that is damaged,
 * oversized or of the wrong kind, and checks that each answers with a result or a refusal that can
 * be understood. Files are made in a folder of the test's own, which Dispose deletes; pictures and
 * sounds are mostly built in memory from small pieces. Calls that could wait for ever run through
 * Bounded, which turns a blocked read into a failed test. The pipes are made with the mkfifo
 * command, so the tests using them need a system that has it.
 */
using System.Diagnostics;
using System.IO.Compression;
using System.Numerics;
using System.Text;
using TinyGarage.Engine.Raylib;
using Xunit;

namespace TinyGarage.Engine.Tests;

/// <summary>
/// The readers under hostile files: what may be opened (only regular files, never waiting on a pipe or reading a
/// device), how large and complex a picture may be, what a picture may refer to, and how the raster cache is kept
/// tidy. Every call here is bounded in time, so a reader that blocks fails its row instead of hanging the run.
/// </summary>
public sealed class HostileFileTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    /// <summary>
    /// The random part keeps the folders of tests running side by side apart, so one test's Dispose
    /// can't delete another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tinygarage-hostile-engine-" + Guid.NewGuid().ToString("N")[..8]);

    public HostileFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that can't be deleted is left behind, so cleaning up doesn't fail a test that
        // has passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// Runs the read on a thread of its own and waits at most Bound for it. An exception is carried
    /// back and thrown here, with its type kept, so Assert.Throws around this call still sees it.
    /// The result is read only after the thread has ended.
    /// </summary>
    private static T Bounded<T>(Func<T> read)
    {
        T? result = default;
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try { result = read(); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true };
        // As a background thread, a read that stays blocked doesn't keep the test process alive
        // after the failure is reported.
        thread.Start();
        Assert.True(thread.Join(Bound), $"the read did not end within {Bound.TotalSeconds} s");
        if (failure != null) throw failure;
        return result!;
    }

    /// <summary>
    /// Creates what the words describe and returns its path. The words also give the file name,
    /// with spaces and slashes turned into dashes, so "a link to /dev/zero" becomes
    /// "a-link-to--dev-zero" and stays inside the folder.
    /// </summary>
    private string Make(string kind)
    {
        var path = Path.Combine(_dir, kind.Replace(' ', '-').Replace('/', '-'));
        switch (kind)
        {
            case "a regular file": File.WriteAllText(path, "hello"); break;
            case "a pipe": Fifo(path); break;
            case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "a link to a regular file": File.WriteAllText(path + ".target", "hello"); File.CreateSymbolicLink(path, path + ".target"); break;
            case "a link to a pipe": Fifo(path + ".target"); File.CreateSymbolicLink(path, path + ".target"); break;
            case "a dangling link": File.CreateSymbolicLink(path, path + ".gone"); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // One byte over the limit, so the size check is tried right at its edge.
            case "a file too large": File.WriteAllBytes(path, new byte[SafeFile.MaxDocumentBytes + 1]); break;
            case "nothing": break;
        }
        return path;
    }

    /// <summary>
    /// Pairs a kind known to Make with a part of the refusal expected, or null where the text
    /// "hello" should be read. A link is judged by what it leads to: one to a regular file is read,
    /// one to a pipe is not.
    /// </summary>
    public static TheoryData<string, string?> Opens => new()
    {
        { "a regular file", null },
        { "a link to a regular file", null },
        { "a pipe", "not a regular file" },
        { "a link to a pipe", "not a regular file" },
        { "a link to /dev/zero", "not a regular file" },
        { "a folder", "it is a folder" },
        { "a file too large", "more than the 8388608" },
        { "a dangling link", "does not exist" },
        { "nothing", "does not exist" },
    };

    [Theory]
    [MemberData(nameof(Opens))]
    public void Only_a_regular_file_of_a_bounded_size_is_read_and_nothing_blocks(string kind, string? refused)
    {
        var path = Make(kind);
        var outcome = Bounded(() =>
        {
            // Only an IOException counts as a refusal, and missing files fall under it too.
            // Another type of exception passes through Bounded and fails the row.
            try { return Encoding.UTF8.GetString(SafeFile.ReadAllBytes(path, SafeFile.MaxDocumentBytes)); }
            catch (IOException e) { return "refused: " + e.Message; }
        });
        if (refused == null) Assert.Equal("hello", outcome);
        else Assert.Contains(refused, outcome);
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a folder")]
    public void A_replay_script_that_is_not_a_regular_file_is_refused_naming_it(string kind)
    {
        var path = Make(kind);
        // The tuple is evaluated from left to right, so Load has set e by the time it is taken as
        // the second value.
        var (replay, error) = Bounded(() => (InputReplay.Load(path, out var e), e));
        Assert.Null(replay);
        Assert.StartsWith(path + ": cannot read the replay script", error);
    }

    /// <summary>
    /// The opening tag is left unclosed so that each picture can add its own size and content. The
    /// xlink prefix is declared because some rows use xlink:href.
    /// </summary>
    private const string Head = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\"";

    // A 1x1 red PNG.
    private const string Png = "data:image/png;base64,iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==";

    /// <summary>
    /// Each row breaks one limit. 1e39 is beyond the largest float, about 3.4e38, so it becomes
    /// infinite. 8193 is one over the longest side; 8000 x 8000 keeps to the sides but has
    /// 64,000,000 pixels, over 33,554,432. 300 nested groups pass the depth of 256, and 20,001
    /// circles pass the count of 20,000.
    /// </summary>
    public static TheoryData<string, string, string> RefusedPictures => new()
    {
        { "infinite", Head + " width=\"1e39\" height=\"1e39\"/>", "not a finite number" },
        { "too wide for the device", Head + " width=\"8193\" height=\"10\"/>", "a side longer than the 8192" },
        { "more pixels than the budget", Head + " width=\"8000\" height=\"8000\"/>", "more than the 33554432" },
        { "a viewBox of 1e39", Head + " viewBox=\"0 0 1e39 10\"/>", "not a finite number" },
        { "nested too deep", Head + " width=\"10\" height=\"10\">" + string.Concat(Enumerable.Repeat("<g>", 300)) + string.Concat(Enumerable.Repeat("</g>", 300)) + "</svg>", "nested more than 256 deep" },
        { "too many elements", Head + " width=\"10\" height=\"10\">" + string.Concat(Enumerable.Repeat("<circle r=\"1\"/>", 20_001)) + "</svg>", "more than 20000 elements" },
    };

    [Theory]
    [MemberData(nameof(RefusedPictures))]
    public void A_picture_too_large_or_too_complex_is_refused_before_it_is_drawn(string row, string svg, string why)
    {
        var bytes = Encoding.UTF8.GetBytes(svg);
        var e = Assert.Throws<ResourceException>(() => Bounded(() => SvgRasterizer.Rasterize(bytes, "Resources/Hostile.svg", 1, default)));
        // The message must open with the picture's name and hold the reason; the row's label
        // serves only to tell which case failed.
        Assert.True(e.Message.StartsWith("Resources/Hostile.svg (", StringComparison.Ordinal) && e.Message.Contains(why, StringComparison.Ordinal), $"{row}: {e.Message}");
    }

    [Fact]
    public void The_limits_leave_room_for_what_the_game_draws()
    {
        // A full-window backdrop at an 8K screen's density, and a picture nested 200 deep with 19,000 elements.
        var backdrop = Encoding.UTF8.GetBytes(Head + " width=\"1680\" height=\"720\"><rect width=\"1680\" height=\"720\" fill=\"#3FA9F5\"/></svg>");
        // At a density of 4.5 the sides are 1680 * 4.5 = 7560 and 720 * 4.5 = 3240, about 24.5
        // million pixels, inside both limits. Only the size is computed, so nothing that large is
        // drawn.
        Assert.Equal((7560, 3240), SvgRasterizer.PixelSize(new Vector2(1680, 720), 4.5f, "backdrop"));
        var nested = Encoding.UTF8.GetBytes(Head + " width=\"20\" height=\"20\">" + string.Concat(Enumerable.Repeat("<g>", 200))
            + string.Concat(Enumerable.Repeat("<rect width=\"1\" height=\"1\"/>", 19_000)) + string.Concat(Enumerable.Repeat("</g>", 200)) + "</svg>");
        Assert.Equal(20, Bounded(() => SvgRasterizer.Rasterize(nested, "nested", 1, default)).Texture.Width);
        Assert.Equal(1680, Bounded(() => SvgRasterizer.Rasterize(backdrop, "backdrop", 1, default)).Texture.Width);
        // At a density of 6 the width would be 10,080, over the longest side of 8192, so the size
        // alone is refused.
        Assert.Throws<ResourceException>(() => SvgRasterizer.PixelSize(new Vector2(1680, 720), 6f, "backdrop"));
    }

    /// <summary>
    /// Pairs an element that reaches outside the picture with the part of the report that must name
    /// it. Files, web addresses, other SVG documents and style sheet rules are covered; an SVG
    /// embedded as data counts as outside too, unlike an embedded PNG.
    /// </summary>
    public static TheoryData<string, string> Outside => new()
    {
        { "<image width=\"4\" height=\"4\" xlink:href=\"file:///etc/shadow\"/>", "the reference href=\"file:///etc/shadow\"" },
        { "<image width=\"4\" height=\"4\" href=\"/etc/passwd\"/>", "the reference href=\"/etc/passwd\"" },
        { "<image width=\"4\" height=\"4\" href=\"http://127.0.0.1:9/x.png\"/>", "the reference href=\"http://127.0.0.1:9/x.png\"" },
        { "<image width=\"4\" height=\"4\" href=\"data:image/svg+xml;base64,PHN2Zy8+\"/>", "the reference href=\"data:image/svg+xml" },
        { "<use href=\"other.svg#part\"/>", "the reference href=\"other.svg#part\"" },
        { "<rect width=\"4\" height=\"4\" fill=\"url(https://example.invalid/p.svg#g)\"/>", "the reference fill=\"https://example.invalid/p.svg#g\"" },
        { "<rect width=\"4\" height=\"4\" style=\"fill: url('file:///x#g')\"/>", "the reference style=\"file:///x#g\"" },
        { "<style>@import url(http://127.0.0.1:9/a.css);</style>", "a style sheet with @import" },
        { "<style>rect { fill: url(x.svg#g) }</style>", "a style sheet with url(x.svg#g)" },
    };

    [Theory]
    [MemberData(nameof(Outside))]
    public void A_picture_draws_only_what_it_holds_and_each_outside_reference_is_left_out_with_a_line(string element, string line)
    {
        // The element under test lies between a red background and an embedded image, so the
        // checks can show that leaving it out doesn't stop what comes before or after from being
        // drawn.
        var svg = Head + " width=\"8\" height=\"8\"><rect width=\"8\" height=\"8\" fill=\"#FF0000\"/>" + element + $"<image x=\"4\" y=\"4\" width=\"4\" height=\"4\" href=\"{Png}\"/></svg>";
        var lines = new List<string>();
        var (texture, _) = Bounded(() => SvgRasterizer.Rasterize(Encoding.UTF8.GetBytes(svg), "Resources/Out.svg", 1, default, lines.Add));
        var dropped = Assert.Single(lines);
        Assert.StartsWith("Resources/Out.svg (line 1): ", dropped);
        Assert.Contains(line, dropped);
        Assert.EndsWith("is left out: a picture may use only what it holds", dropped);
        // The picture itself is drawn, with its own embedded image.
        Assert.Equal(255, texture.GetPixel(1, 1).R);
        // Texture rows count from the bottom, so (6, 1) is at y 6 in the SVG, inside the embedded
        // image's square from 4 to 8. The pixel (1, 1) lies left of that square and below the 4x4
        // elements under test.
        Assert.True(texture.GetPixel(6, 1).A > 0);
    }

    [Fact]
    public void References_inside_the_picture_and_embedded_images_are_kept_as_they_are()
    {
        var svg = Encoding.UTF8.GetBytes(Head + " width=\"8\" height=\"8\"><defs><linearGradient id=\"g\"><stop offset=\"0\" stop-color=\"#00FF00\"/></linearGradient><rect id=\"r\" width=\"8\" height=\"8\"/></defs>"
            + $"<use xlink:href=\"#r\" fill=\"url(#g)\"/><image width=\"1\" height=\"1\" href=\"{Png}\"/></svg>");
        var lines = new List<string>();
        var (texture, _) = SvgRasterizer.Rasterize(svg, "inside", 1, default, lines.Add);
        Assert.Empty(lines);
        // The gradient has a single stop and so paints plain green through the reused rectangle.
        // The 1x1 image sits in the top left corner, away from this pixel.
        Assert.Equal(255, texture.GetPixel(4, 4).G);
    }

    // ----- the raster cache -----

    private string Cache => Path.Combine(_dir, "cache");

    /// <summary>
    /// Writes a cache file by hand: a 20 byte header of three integers and two floats, then four
    /// bytes a pixel, all compressed. When not whole, three bytes are missing, so a 2x2 entry holds
    /// 13 of its 16; the compression is still ended properly, and only counting the bytes reveals
    /// the damage.
    /// </summary>
    private string Entry(string name, int width = 2, int height = 2, bool whole = true)
    {
        Directory.CreateDirectory(Cache);
        var path = Path.Combine(Cache, name);
        using var file = File.Create(path);
        using var z = new ZLibStream(file, CompressionLevel.Fastest);
        using var w = new BinaryWriter(z);
        w.Write(0x31524754);
        w.Write(width);
        w.Write(height);
        w.Write(1f);
        w.Write(1f);
        w.Write(new byte[whole ? 4 * width * height : 4 * width * height - 3]);
        return path;
    }

    [Fact]
    public void Tidying_removes_leftover_temporaries_and_damaged_entries_and_keeps_the_rest()
    {
        var whole = Entry("AA.raster");
        var cut = Entry("BB.raster", whole: false);
        // The damage comes in four forms: too few pixels, bytes that aren't compressed data, a
        // folder and a pipe. Opening the pipe to look inside would wait for a writer, hence the
        // bounded call.
        File.WriteAllBytes(Path.Combine(Cache, "CC.raster"), "not zlib"u8.ToArray());
        Directory.CreateDirectory(Path.Combine(Cache, "DD.raster"));
        Fifo(Path.Combine(Cache, "EE.raster"));
        // A temporary of a copy that is gone, one of this run, and an old one of a number no process has.
        var gone = Entry("AA.raster.999999999.5.tmp");
        var mine = Entry($"AA.raster.{Environment.ProcessId}.1.tmp");
        // The number after ".raster." is a process id, and process 1 normally exists on a Unix
        // system. It is the age of two hours, set on the next line, that marks this one as left
        // over.
        var old = Entry("FF.raster.1.1.tmp");
        File.SetLastWriteTimeUtc(old, DateTime.UtcNow.AddHours(-2));
        var other = Path.Combine(Cache, "notes.txt");
        File.WriteAllText(other, "not the cache's");

        var result = Bounded(() => RasterCache.Tidy(Cache));

        // Two temporaries go, the one with the impossible process id and the old one; four entries
        // are damaged; none is dropped for space.
        Assert.Equal((2, 4, 0), (result.Temporaries, result.Damaged, result.Old));
        Assert.True(File.Exists(whole) && File.Exists(mine) && File.Exists(other));
        Assert.False(File.Exists(cut) || File.Exists(gone) || File.Exists(old) || Path.Exists(Path.Combine(Cache, "DD.raster")) || Path.Exists(Path.Combine(Cache, "EE.raster")));
    }

    [Fact]
    public void Tidying_bounds_the_cache_dropping_the_least_recently_used_first()
    {
        var files = Enumerable.Range(0, 6).Select(i => Entry($"{i:X2}.raster", 64, 64)).ToList();
        // Sets the times a minute apart, with the first file the oldest, so the order of removal
        // doesn't depend on how quickly the files were written.
        for (var i = 0; i < files.Count; i++) File.SetLastWriteTimeUtc(files[i], DateTime.UtcNow.AddMinutes(-60 + i));
        var size = new FileInfo(files[0]).Length;

        // The six entries have the same content and so the same length, which makes this room for
        // exactly three. The three oldest must go, leaving the last three.
        var result = RasterCache.Tidy(Cache, maxBytes: 3 * size);

        Assert.Equal(3, result.Old);
        Assert.Equal(files.Skip(3), files.Where(File.Exists));
        Assert.True(result.KeptBytes <= 3 * size);
    }

    [Fact]
    public void A_cache_entry_that_is_a_folder_is_replaced_and_a_failed_write_leaves_no_temporary()
    {
        var texture = new Texture2D(2, 2, "t");
        var file = RasterCache.FileFor(Cache, 7, 1, new Vector2(2, 2))!;
        // The folder stands where the cache file belongs and isn't empty, so replacing it takes
        // more than deleting an empty folder.
        Directory.CreateDirectory(Path.Combine(file, "inside"));
        Assert.True(RasterCache.Write(Cache, 7, 1, new Vector2(2, 2), texture, new Vector2(2, 2)));
        Assert.True(SafeFile.IsRegular(file));

        // A cache folder that cannot take the file (a file in the way of the folder).
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "");
        // The folder can't be created because its parent is a plain file. Write reports this as
        // false instead of throwing.
        Assert.False(RasterCache.Write(Path.Combine(blocked, "cache"), 7, 1, new Vector2(2, 2), texture, new Vector2(2, 2)));
        Assert.Empty(Directory.GetFiles(Cache, "*.tmp"));
    }

    [Fact]
    public void A_damaged_entry_read_for_a_picture_is_removed_so_it_is_written_afresh()
    {
        var file = RasterCache.FileFor(Cache, 9, 1, new Vector2(2, 2))!;
        // The entry gets the name that the read below will look for, so the damaged file is really
        // opened and not merely missed.
        Entry(Path.GetFileName(file), whole: false);
        var pixels = new Color32[4];
        Assert.False(RasterCache.TryReadPixels(Cache, 9, 1, new Vector2(2, 2), 2, 2, pixels));
        Assert.False(File.Exists(file));
        File.Delete(file);
        Fifo(file);
        // With a pipe in the entry's place the read must give up at once; opening it the ordinary
        // way would wait for a writer.
        Assert.False(Bounded(() => RasterCache.TryReadPixels(Cache, 9, 1, new Vector2(2, 2), 2, 2, pixels)));
    }

    // ----- sound clips -----

    public static TheoryData<string, byte[]> Clips => new()
    {
        // A "fmt " chunk after the samples that claims five channels (found by the fuzzer).
        { "a second format after the samples", Riff(Fmt(1, 22050), Chunk("data", new byte[8]), Fmt(5, 22050)) },
        { "a chunk size near the largest number", Riff(Fmt(1, 22050), [.. "data"u8, 0xF0, 0xFF, 0xFF, 0x7F, 0, 0]) },
        { "a negative chunk size", Riff(Fmt(1, 22050), [.. "data"u8, 0xFF, 0xFF, 0xFF, 0xFF]) },
        { "no samples", Riff(Fmt(1, 22050)) },
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_hostile_clip_is_read_or_refused_naming_its_file(string row, byte[] wav)
    {
        try
        {
            // Reading or refusing are both accepted, since the point is that no other exception
            // escapes. A size near the largest integer overflows once a few bytes are added to it,
            // and a negative one would move the reader backwards. A clip that is read must still
            // have one or two channels, even after a later format chunk claims five.
            var clip = WavReader.Read("c", wav, "Resources/Sounds/c.wav");
            Assert.True(clip.Channels is 1 or 2, row);
        }
        catch (ResourceException e)
        {
            Assert.StartsWith("Resources/Sounds/c.wav (", e.Message);
        }
    }

    /// <summary>
    /// Builds a RIFF chunk: four letters, the body's length, then the body. RIFF pads an odd body
    /// with one byte, which isn't done here, so bodies must have an even length, as the 16 and 8
    /// bytes used are.
    /// </summary>
    private static byte[] Chunk(string id, byte[] body) => [.. Encoding.ASCII.GetBytes(id), .. BitConverter.GetBytes(body.Length), .. body];

    /// <summary>
    /// Describes 16 bit PCM, with the dependent fields worked out from the arguments. One channel
    /// at 22050 gives 22050 * 2 * 1 = 44,100 bytes a second and 2 bytes a frame; five channels give
    /// 220,500 and 10.
    /// </summary>
    private static byte[] Fmt(short channels, int rate) =>
        Chunk("fmt ", [.. BitConverter.GetBytes((short)1), .. BitConverter.GetBytes(channels), .. BitConverter.GetBytes(rate), .. BitConverter.GetBytes(rate * 2 * channels), .. BitConverter.GetBytes((short)(2 * channels)), .. BitConverter.GetBytes((short)16)]);

    private static byte[] Riff(params byte[][] chunks)
    {
        byte[] body = [.. "WAVE"u8, .. chunks.SelectMany(c => c)];
        // The length covers "WAVE" and the chunks but not the 8 bytes before them. With only a
        // format chunk that is 4 + 24 = 28.
        return [.. "RIFF"u8, .. BitConverter.GetBytes(body.Length), .. body];
    }

    private static void Fifo(string path)
    {
        // The path is passed as an argument of its own, so a space in it does no harm. Waiting for
        // the command to end makes sure the pipe exists before a test uses it.
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
