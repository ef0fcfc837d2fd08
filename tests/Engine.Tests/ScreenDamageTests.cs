/*
 * Checks which parts of the screen ScreenDamage asks to have drawn again when one draw list
 * follows another. The tests feed lists built by Quad and List to Update; it compares with the
 * list of the call before, so the first call sets the starting point and the order of calls
 * matters. Covers checks that the returned regions are enough, while Overlap, AreaOf and exact
 * rectangles check that they are not more than expected.
 */
using System.Numerics;
using TinyGarage.Engine.Raylib;

namespace TinyGarage.Engine.Tests;

/// <summary>The desktop renderer's comparison of a frame's draw list with the last one: what it must draw again.</summary>
public sealed class ScreenDamageTests
{
    private const int W = 320, H = 200;
    /// <summary>
    /// Shared by the quads that name no texture, so two quads built separately from the same
    /// numbers count as unchanged. A new texture for each would read as a change.
    /// </summary>
    private static readonly Texture2D Picture = new(8, 8, "picture");

    private static DrawCommand Quad(float x, float y, float size, Texture2D? texture = null, Color? color = null, RectF? clip = null) =>
        new(texture ?? Picture, new Vector2(x, y), new Vector2(x, y + size), new Vector2(x + size, y + size), new Vector2(x + size, y),
            new RectF(0, 0, 1, 1), color ?? new Color(1, 1, 1), clip, null, null);

    private static DrawList List(params DrawCommand[] commands)
    {
        var list = new DrawList();
        foreach (var c in commands) list.Add(c);
        return list;
    }

    /// <summary>
    /// Ranges are half-open: X is inside, XMax is not. Going pixel by pixel lets several regions
    /// cover the area together where no single one does; with no regions the result is false unless
    /// the area is empty.
    /// </summary>
    private static bool Covers(ReadOnlySpan<RectInt> regions, RectInt area)
    {
        // Every pixel of the area lies in some region.
        for (var y = area.Y; y < area.YMax; y++)
            for (var x = area.X; x < area.XMax; x++)
            {
                var inside = false;
                foreach (var r in regions) inside |= x >= r.X && x < r.XMax && y >= r.Y && y < r.YMax;
                if (!inside) return false;
            }
        return true;
    }

    /// <summary>
    /// Overlapping regions would be counted twice, so the sum is the covered area only when they
    /// are disjoint.
    /// </summary>
    private static long AreaOf(ReadOnlySpan<RectInt> regions)
    {
        long a = 0;
        foreach (var r in regions) a += (long)r.Width * r.Height;
        return a;
    }

    [Fact]
    public void The_first_list_a_new_size_a_new_clear_colour_and_an_invalidation_are_drawn_whole()
    {
        var damage = new ScreenDamage();
        var whole = new RectInt(0, 0, W, H);
        Assert.Equal(new[] { whole }, damage.Update(List(Quad(10, 10, 20)), W, H).ToArray());
        // This list is a new object with equal content, so the empty result shows that the
        // commands are compared and not the list references.
        Assert.True(damage.Update(List(Quad(10, 10, 20)), W, H).IsEmpty);
        Assert.Equal(new[] { new RectInt(0, 0, W, 100) }, damage.Update(List(Quad(10, 10, 20)), W, 100).ToArray());
        var red = List(Quad(10, 10, 20));
        red.ClearColor = new Color(1, 0, 0);
        Assert.Equal(new[] { new RectInt(0, 0, W, 100) }, damage.Update(red, W, 100).ToArray());
        damage.Invalidate();
        // The same list as in the call before would give no regions; Invalidate makes the whole
        // screen due again.
        Assert.Equal(new[] { new RectInt(0, 0, W, 100) }, damage.Update(red, W, 100).ToArray());
    }

    /// <summary>
    /// Replacements for the quad of size 20 at (60, 40), each differing from it in one respect. The
    /// clipped one shows only 10 by 10 pixels, so its old place is larger than its new one.
    /// </summary>
    public static TheoryData<string, DrawCommand> Changes => new()
    {
        { "moved", Quad(60, 42, 20) },
        { "another texture", Quad(60, 40, 20, new Texture2D(8, 8, "other")) },
        { "another tint", Quad(60, 40, 20, color: new Color(1, 1, 1, 0.5f)) },
        { "clipped", Quad(60, 40, 20, clip: new RectF(60, 40, 10, 10)) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_quad_damages_where_it_was_and_where_it_is_and_nothing_far_from_it(string what, DrawCommand changed)
    {
        var damage = new ScreenDamage();
        // The first quad lies under the other two and stays the same, so its size must not widen
        // the damage. The changed one is at index 1, which FirstChange has to report.
        var before = List(Quad(0, 0, 300), Quad(60, 40, 20), Quad(250, 150, 30));
        damage.Update(before, W, H);
        var after = List(Quad(0, 0, 300), changed, Quad(250, 150, 30));
        var regions = damage.Update(after, W, H);
        Assert.False(regions.IsEmpty, what);
        Assert.Equal(1, damage.FirstChange);
        Assert.True(Covers(regions, ScreenDamage.AreaOf(before.Commands[1], W, H)), $"{what}: the old place is not drawn again");
        Assert.True(Covers(regions, ScreenDamage.AreaOf(changed, W, H)), $"{what}: the new place is not drawn again");
        // The corner runs from (240, 140) to (290, 190), a margin of ten pixels around the
        // unchanged third quad.
        foreach (var r in regions) Assert.False(ScreenDamage.Overlap(r, new RectInt(240, 140, 50, 50)), $"{what}: the untouched corner is drawn again");
    }

    [Fact]
    public void A_picture_written_to_is_drawn_again_where_it_shows()
    {
        var body = new Texture2D(8, 8, "body");
        var damage = new ScreenDamage();
        damage.Update(List(Quad(100, 100, 40, body)), W, H);
        Assert.True(damage.Update(List(Quad(100, 100, 40, body)), W, H).IsEmpty);
        body.SetPixel(1, 1, new Color32(255, 0, 0, 255));
        body.Apply();
        // Both lists hold the same texture object, place and tint, so only the applied pixel can
        // cause this. One written pixel damages the quad's whole 40 by 40 area.
        Assert.True(Covers(damage.Update(List(Quad(100, 100, 40, body)), W, H), new RectInt(100, 100, 40, 40)));
    }

    [Fact]
    public void Quads_added_or_removed_at_the_end_damage_their_places()
    {
        var damage = new ScreenDamage();
        damage.Update(List(Quad(0, 0, 50)), W, H);
        var added = List(Quad(0, 0, 50), Quad(200, 100, 20));
        var regions = damage.Update(added, W, H);
        // The old list had one command, so the first difference is index 1, just past its end.
        Assert.Equal(1, damage.FirstChange);
        Assert.True(Covers(regions, new RectInt(200, 100, 20, 20)));
        Assert.False(Covers(regions, new RectInt(10, 10, 10, 10)));
        regions = damage.Update(List(Quad(0, 0, 50)), W, H);
        // The new list no longer holds the quad, so its place can come only from the remembered
        // one.
        Assert.True(Covers(regions, new RectInt(200, 100, 20, 20)));
    }

    [Fact]
    public void Many_small_changes_are_merged_into_a_few_rectangles_that_still_cover_them_and_a_large_one_becomes_the_screen()
    {
        var damage = new ScreenDamage();
        var before = new List<DrawCommand>();
        var after = new List<DrawCommand>();
        for (var i = 0; i < 20; i++)
        {
            // Steps of 15 in x keep quads of size 6 apart, and the modulo scatters them in y: i =
            // 5 gives 185 % 180 = 5. With y below 180 they stay wholly on the screen, which is 200
            // high.
            before.Add(Quad(i * 15, (i * 37) % 180, 6));
            after.Add(Quad(i * 15 + 1, (i * 37) % 180, 6));
        }
        damage.Update(List(before.ToArray()), W, H);
        var regions = damage.Update(List(after.ToArray()), W, H);
        Assert.InRange(regions.Length, 1, ScreenDamage.MaxRegions);
        foreach (var c in before.Concat(after)) Assert.True(Covers(regions, ScreenDamage.AreaOf(c, W, H)));
        for (var i = 0; i < regions.Length; i++)
            for (var j = i + 1; j < regions.Length; j++) Assert.False(ScreenDamage.Overlap(regions[i], regions[j]));
        // The loop above has shown the regions to be disjoint, so this sum is the real area, to be
        // less than 320 * 200 = 64,000 pixels.
        Assert.True(AreaOf(regions) < W * H);

        // Cut to the screen, this quad covers 250 by 200, or 50,000 of 64,000 pixels, and the
        // answer is the whole screen, not that rectangle.
        var big = damage.Update(List(Quad(0, 0, 250)), W, H);
        Assert.Equal(new[] { new RectInt(0, 0, W, H) }, big.ToArray());
    }
}
