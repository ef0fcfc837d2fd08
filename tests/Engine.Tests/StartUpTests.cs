using TinyGarage.Engine.Raylib;

namespace TinyGarage.Engine.Tests;

public sealed class StartUpTests : IDisposable
{
    private const string Icon = "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"64\" height=\"64\"><circle cx=\"32\" cy=\"32\" r=\"30\" fill=\"#F5B700\"/></svg>";
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    private string CacheFolder => Path.Combine(Path.GetDirectoryName(_content.Root)!, "cache");

    private ResourceStore CachedStore()
    {
        var store = _content.Store();
        store.RasterCacheFolder = CacheFolder;
        return store;
    }

    [Fact]
    public void The_window_icon_is_drawn_once_into_the_raster_cache_and_read_from_it_afterwards()
    {
        _content.Write("Sprites/Icon/Game.svg", Icon);
        var (first, problem) = WindowIcon.Draw(CachedStore(), "Sprites/Icon/Game");
        Assert.Null(problem);
        Assert.NotNull(first);
        Assert.Equal([32, 64, 128], first.Select(i => i.Size));
        Assert.Equal(3, Directory.GetFiles(CacheFolder, "*.raster").Length);
        // The middle of the circle, top row first as the window system wants it: opaque yellow.
        var middle = (32 * 64 + 32) * 4;
        Assert.Equal(new byte[] { 0xF5, 0xB7, 0x00, 0xFF }, first[1].Rgba[middle..(middle + 4)]);

        // A cached entry is what a later start shows: put another picture in the 32-pixel entry's place.
        var bytes = System.Text.Encoding.UTF8.GetBytes(Icon);
        var blue = new Texture2D(32, 32, "blue");
        blue.RawPixels.Fill(new Color32(0, 0, 255, 255));
        Assert.True(RasterCache.Write(CacheFolder, RasterCache.ContentHash(bytes), 1f, new Vector2(32, 32), blue, new Vector2(32, 32)));
        var (second, _) = WindowIcon.Draw(CachedStore(), "Sprites/Icon/Game");
        Assert.NotNull(second);
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, second[0].Rgba[..4]);
        Assert.Equal(first[1].Rgba, second[1].Rgba);
        Assert.Equal(first[2].Rgba, second[2].Rgba);

        // Without a cache folder it is drawn as before.
        var (uncached, _) = WindowIcon.Draw(_content.Store(), "Sprites/Icon/Game");
        Assert.NotNull(uncached);
        Assert.Equal(first[0].Rgba, uncached[0].Rgba);
    }

    [Fact]
    public void The_raster_cache_is_keyed_by_the_version_of_the_picture_library_that_draws()
    {
        // Read from this assembly's reference without loading the library; it must be the version that is loaded to draw.
        var version = RasterCache.ReadRendererVersion();
        Assert.Equal(typeof(Svg.Skia.SKSvg).Assembly.GetName().Version?.ToString(), version);
        Assert.NotEqual("", version);
    }

    [Theory]
    [InlineData("4242 (dotnet) S 1 4242 4242 0 -1 4194560 3211 0 0 0 41 9 0 0 20 0 23 0 1087456 3543072768 51234 18446744073709551615", 1087456L)]
    [InlineData("77 (a (b) c) R 1 77 77 0 -1 0 0 0 0 0 0 0 0 0 20 0 1 0 99 0 0", 99L)]
    [InlineData("77 (short) R 1 77", null)]
    [InlineData("no name here", null)]
    [InlineData("77 (x) R 1 77 77 0 -1 0 0 0 0 0 0 0 0 0 20 0 1 0 -5 0 0", null)]
    public void The_start_time_is_read_after_the_program_name_whatever_the_name_holds(string stat, long? ticks)
    {
        Assert.Equal(ticks, ProcessAge.StartTicks(stat));
    }

    [Fact]
    public void The_process_age_is_this_process_own_and_grows()
    {
        var first = ProcessAge.Elapsed;
        Thread.Sleep(30);
        var second = ProcessAge.Elapsed;
        Assert.InRange(first, TimeSpan.Zero, TimeSpan.FromHours(12));
        Assert.True(second - first >= TimeSpan.FromMilliseconds(25), $"{first} then {second}");
        // A test process has been running for as long as this test has at least.
        Assert.True(second >= TimeSpan.FromMilliseconds(30));
    }

    [Fact]
    public void The_compose_table_is_left_out_for_the_window_library_only_not_for_programs_the_game_starts()
    {
        if (!OperatingSystem.IsLinux()) return;
        var users = Environment.GetEnvironmentVariable(ComposeTable.Variable);
        ComposeTable.LeaveOut();
        // The X library reads the C library's environment.
        Assert.Equal(ComposeTable.Empty, ComposeTable.Seen);
        // The runtime's copy, and with it the environment of a browser the parents' page opens, keep the user's own.
        Assert.Equal(users, Environment.GetEnvironmentVariable(ComposeTable.Variable));
        using var child = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("env") { RedirectStandardOutput = true })!;
        var lines = child.StandardOutput.ReadToEnd().Split('\n');
        child.WaitForExit();
        Assert.Equal(users, lines.FirstOrDefault(l => l.StartsWith(ComposeTable.Variable + "=", StringComparison.Ordinal))?[(ComposeTable.Variable.Length + 1)..]);
    }
}
