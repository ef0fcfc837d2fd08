/*
 * Checks that Texture2D stores, bounds-checks and copies pixels, and that it tells the host which
 * area to upload. Writes gather in a changed area, Apply moves that area to PendingUpload and
 * raises Version, and TakePendingUpload hands it over and empties it. Most tests start from
 * Numbered, where a pixel's colour gives its position away, so a block read from the wrong place
 * shows up as wrong numbers.
 */
namespace TinyGarage.Engine.Tests;

/// <summary>Pixels as data: the painting and washing games read and write blocks and upload only what changed.</summary>
public sealed class TextureTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255);
    private static readonly Color32 Blue = new(0, 0, 255, 255);
    private static readonly Color32 None = default;

    /// <summary>A 4x3 texture whose pixel (x, y) holds x in red and y in green.</summary>
    private static Texture2D Numbered()
    {
        var t = new Texture2D(4, 3, "numbered");
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 4; x++) t.SetPixel(x, y, new Color32((byte)x, (byte)y, 0, 255));
        // Apply and TakePendingUpload drain the upload that a new texture starts with, so a test
        // that later finds PendingUpload empty knows its own calls queued nothing.
        t.Apply();
        t.TakePendingUpload();
        return t;
    }

    [Fact]
    public void Blocks_are_read_row_by_row_from_the_bottom()
    {
        var t = Numbered();
        var block = t.GetPixels(1, 1, 2, 2);
        Assert.Equal(new[] { (1, 1), (2, 1), (1, 2), (2, 2) }, block.Select(p => ((int)p.R, (int)p.G)));
        Assert.Equal(12, t.GetPixels().Length);
        // The flat index is y * width + x, so the top right pixel (3, 2) sits at 2 * 4 + 3 = 11.
        Assert.Equal(new Color32(3, 2, 0, 255), t.GetPixels()[11]);
    }

    [Fact]
    public void A_written_block_lands_where_it_is_read_back()
    {
        var t = Numbered();
        // The array runs along the bottom row first: Red and Blue go to (2, 0) and (3, 0), then
        // Blue and Red to (2, 1) and (3, 1). The last two checks look at neighbours just outside
        // the block.
        t.SetPixels(2, 0, 2, 2, new[] { Red, Blue, Blue, Red });
        Assert.Equal(Red, t.GetPixel(2, 0));
        Assert.Equal(Blue, t.GetPixel(3, 0));
        Assert.Equal(Blue, t.GetPixel(2, 1));
        Assert.Equal(Red, t.GetPixel(3, 1));
        Assert.Equal(new Color32(1, 0, 0, 255), t.GetPixel(1, 0));
        Assert.Equal(new Color32(2, 2, 0, 255), t.GetPixel(2, 2));
    }

    [Fact]
    public void Apply_queues_only_the_union_of_the_changed_rectangles()
    {
        var t = new Texture2D(64, 64);
        Assert.Equal(new RectInt(0, 0, 64, 64), t.TakePendingUpload()); // a new texture goes up whole once
        var version = t.Version;

        // These eight colours equal what a new texture already holds, so the write itself counts
        // as a change, not a difference in value.
        t.SetPixels(10, 20, 4, 2, new Color32[8]);
        t.SetPixel(30, 5, Red);
        Assert.True(t.PendingUpload.IsEmpty); // nothing is queued before Apply
        t.Apply();

        // The block covers x 10 to 13 and y 20 to 21, the pixel is (30, 5). Their union spans x 10
        // to 30 and y 5 to 21, which is 21 by 17.
        Assert.Equal(new RectInt(10, 5, 21, 17), t.PendingUpload);
        Assert.Equal(version + 1, t.Version);
        Assert.Equal(new RectInt(10, 5, 21, 17), t.TakePendingUpload());
        Assert.True(t.PendingUpload.IsEmpty);

        // Two applies before the host uploads: both rectangles are queued.
        t.SetPixel(0, 0, Red);
        t.Apply();
        t.SetPixel(63, 63, Red);
        t.Apply();
        Assert.Equal(new RectInt(0, 0, 64, 64), t.TakePendingUpload());

        // Apply with nothing written queues nothing and is no new version.
        version = t.Version;
        t.Apply();
        Assert.True(t.PendingUpload.IsEmpty);
        Assert.Equal(version, t.Version);
    }

    [Theory]
    [InlineData(-1, 0, 2, 2)]
    [InlineData(0, -1, 2, 2)]
    [InlineData(3, 0, 2, 1)]
    [InlineData(0, 2, 1, 2)]
    [InlineData(0, 0, 5, 1)]
    [InlineData(0, 0, -1, 1)]
    [InlineData(1, 0, int.MaxValue, 1)] // would wrap around in int arithmetic
    [InlineData(0, 1, 1, int.MaxValue)]
    public void A_block_outside_the_texture_throws_and_changes_nothing(int x, int y, int w, int h)
    {
        var t = Numbered();
        var before = t.GetPixels();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixels(x, y, w, h));
        // Assert.Throws wants the exact type. For the int.MaxValue cases the 64 colours are too
        // few as well, so the range has to be checked before the array length.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixels(x, y, w, h, new Color32[64]));
        Assert.Equal(before, t.GetPixels());
        t.Apply();
        Assert.True(t.PendingUpload.IsEmpty);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(4, 0)]
    [InlineData(0, 3)]
    public void A_pixel_outside_the_texture_throws(int x, int y)
    {
        var t = Numbered();
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel(x, y));
        Assert.Throws<ArgumentOutOfRangeException>(() => t.SetPixel(x, y, Red));
    }

    [Fact]
    public void A_block_too_small_for_its_size_is_refused()
    {
        var t = Numbered();
        // Four pixels are needed and three given. The rectangle itself fits, so the plain
        // ArgumentException is expected, not its out-of-range subclass.
        Assert.Throws<ArgumentException>(() => t.SetPixels(0, 0, 2, 2, new Color32[3]));
    }

    [Fact]
    public void An_unreadable_texture_refuses_reads()
    {
        var t = new Texture2D(2, 2, readable: false);
        Assert.Throws<InvalidOperationException>(() => t.GetPixels());
    }

    [Fact]
    public void Clone_is_deep()
    {
        var t = Numbered();
        var copy = t.Clone();
        // Writing to both sides after the copy shows that neither shares pixels with the other.
        copy.SetPixel(0, 0, Red);
        t.SetPixel(1, 1, Blue);

        Assert.Equal(new Color32(0, 0, 0, 255), t.GetPixel(0, 0));
        Assert.Equal(Red, copy.GetPixel(0, 0));
        Assert.Equal(new Color32(1, 1, 0, 255), copy.GetPixel(1, 1));
        Assert.Equal((t.Width, t.Height), (copy.Width, copy.Height));
        // The source's upload was drained and the copy's own write was never applied, so this full
        // rectangle comes from Clone itself.
        Assert.Equal(new RectInt(0, 0, 4, 3), copy.PendingUpload); // a copy is a new texture for the host
        Assert.NotSame(t, copy);
        Assert.Equal(None, new Texture2D(1, 1).GetPixel(0, 0));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(3, 0)]
    [InlineData(-2, 2)]
    public void A_texture_needs_a_positive_size(int w, int h)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(w, h));
    }
}
