using TinyGarage.Engine;

namespace Content.Tests;

/// <summary>
/// No picture is cut by its own bounds: a shape that stands free in its picture (most of the picture's border is
/// clear) never runs along the border for a stretch, which is how a cloud or a wheel drawn past its edge shows a flat
/// side. Pictures that fill their bounds (backdrops, panels, bars) have most of their border covered and are left out.
/// </summary>
public class PictureBoundsTests
{
    /// <summary>The longest run of opaque border pixels a free-standing shape may have: where a round shape touches
    /// its edge, at the size it is drawn at on a 1280x720 screen.</summary>
    private const int LongestTouch = 14;

    private static readonly string Sprites = Path.Combine(FindResources(), "Sprites");

    /// <summary>The pictures of the menus, the garage, the pages and the finish, where shapes float free on the screen.</summary>
    private static readonly string[] Folders = ["Menu", "Garage", "Start", "Finish", "Common", "Gauges"];

    public static TheoryData<string> Pictures() =>
        [.. Folders.SelectMany(d => Directory.GetFiles(Path.Combine(Sprites, d), "*.svg")).Select(f => Path.GetRelativePath(Sprites, f)).OrderBy(f => f, StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Pictures))]
    public void A_free_standing_shape_is_not_cut_flat_by_the_pictures_edge(string picture)
    {
        var file = Path.Combine(Sprites, picture);
        var (texture, _) = SvgRasterizer.Rasterize(File.ReadAllBytes(file), file, 1f, default);
        var border = Border(texture);
        var covered = border.Count(a => a >= 128) / (double)border.Length;
        if (covered > 0.5) return;
        int longest = 0, run = 0;
        // Round the border twice so a run across the starting corner is counted whole.
        foreach (var a in border.Concat(border))
        {
            run = a >= 128 ? run + 1 : 0;
            longest = Math.Max(longest, Math.Min(run, border.Length));
        }
        Assert.True(longest <= LongestTouch, $"{picture}: a shape runs {longest} pixels along the picture's edge ({covered:P0} of the edge covered); it is cut by its bounds");
    }

    /// <summary>The border pixels' alpha, once round clockwise from the top-left corner.</summary>
    private static byte[] Border(Texture2D t)
    {
        int w = t.Width, h = t.Height;
        var ring = new List<byte>();
        for (var x = 0; x < w; x++) ring.Add(t.GetPixel(x, h - 1).A);
        for (var y = h - 2; y >= 0; y--) ring.Add(t.GetPixel(w - 1, y).A);
        for (var x = w - 2; x >= 0; x--) ring.Add(t.GetPixel(x, 0).A);
        for (var y = 1; y < h - 1; y++) ring.Add(t.GetPixel(0, y).A);
        return [.. ring];
    }

    private static string FindResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, "Resources", "Sprites"))) return Path.Combine(dir.FullName, "Resources");
        throw new DirectoryNotFoundException("No Resources/Sprites folder above " + AppContext.BaseDirectory);
    }
}
