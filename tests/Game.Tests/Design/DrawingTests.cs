/*
 * Checks the static brush routines of Drawing from the bottom up: the falloff curve, the mask made
 * from it, single dabs on a ColorBlock and whole segments on a Texture2D. Drawing keeps shared
 * state, among it the carried distance in mRestDistance, the current mask and the noise, so the
 * constructor resets it first. Several tests then set mRestDistance[0] above the dab spacing,
 * which is half the radius, so that the first segment paints at once. PlainSegment is a slow,
 * simple version of a segment, and the real routines must match its pixels exactly.
 */
using System.Numerics;
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Design;

/// <summary>The brush routines on plain blocks and textures, without a scene: the noise is seeded directly.</summary>
public class DrawingTests
{
    /// <summary>
    /// Its blue channel is 1, as in white, so a blend from white to this colour changes only red
    /// and green.
    /// </summary>
    private static readonly Color Blue = new(48 / 255f, 124 / 255f, 1f, 1f);

    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so this runs before every case
    /// and none inherits a mask, a counter or a carried distance.
    /// </summary>
    public DrawingTests()
    {
        // No scene: the painted segments keep the noise seeded here instead of reseeding it from a scene's source.
        Main.ResetStatics();
        Drawing.ResetState();
        Drawing.Noise.Seed(new RandomSource(3));
    }

    /// <summary>
    /// The centre value does not depend on the radius: 1, 112 and even 0.001 all give 0.9428. One
    /// full radius away it has dropped to about 0.0026.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.9428)]
    [InlineData(0f, 112f, 0.9428)]
    [InlineData(0f, 0.001f, 0.9428)]
    [InlineData(112f, 112f, 0.00262)]
    public void The_falloff_is_about_0_9428_at_the_centre_and_steep_towards_the_edge(float distance, float inRadius, double expected)
    {
        Assert.Equal(expected, Drawing.GaussFalloffRandom(distance, inRadius), 4);
    }

    [Fact]
    public void The_falloff_never_leaves_0_to_1_and_never_rises_with_distance()
    {
        var last = 1f;
        // Steps of 0.25 are exact in a float, and the walk goes out to 12.5 radii, far into the
        // tail.
        for (var d = 0f; d < 500f; d += 0.25f)
        {
            var f = Drawing.GaussFalloffRandom(d, 40f);
            Assert.InRange(f, 0f, 1f);
            Assert.True(f <= last, $"the falloff rose at distance {d}");
            last = f;
        }
        // An extreme ratio of distance to radius must still give a number in range, not an
        // overflow or NaN.
        Assert.InRange(Drawing.GaussFalloffRandom(1e9f, 1f), 0f, 1f);
    }

    /// <summary>
    /// Cells run row by row. The last is the strongest and the first the weakest, so the peak lies
    /// towards the upper right of the 2 by 2 mask; cells 1 and 2 are equally far from it and match.
    /// </summary>
    [Theory]
    [InlineData(0, 0.00103)]
    [InlineData(1, 0.0358)]
    [InlineData(2, 0.0358)]
    [InlineData(3, 0.6088)]
    public void A_mask_of_radius_1_has_four_cells_centred_half_a_pixel_up_and_right(int cell, double alpha)
    {
        var mask = Drawing.getBrush(1);
        Assert.Equal(4, mask.Length);
        Assert.Equal(alpha, mask[cell].A, 3);
    }

    [Fact]
    public void A_mask_of_radius_0_is_empty_and_one_of_radius_40_peaks_at_0_9428()
    {
        Assert.Empty(Drawing.getBrush(0));
        var mask = Drawing.getBrush(40);
        // A mask has (2 * radius) squared cells, here 6400, which gives none for radius 0. The
        // corner checked below still holds 0.0734, but an opaque pixel is painted only from 0.5
        // up.
        Assert.Equal(80 * 80, mask.Length);
        Assert.Equal(0.9428, mask.Max(c => c.A), 3);
        Assert.Equal(0.0734, mask[0].A, 3);
        for (var i = 0; i < 80; i++)
            for (var j = 0; j < 80; j++)
                Assert.Equal(mask[i * 80 + j].A, mask[j * 80 + i].A);
    }

    private static Texture2D Opaque(int w = 200, int h = 200)
    {
        var t = new Texture2D(w, h, "body");
        t.RawPixels.Fill(new Color32(250, 20, 20, 255));
        return t;
    }

    /// <summary>Each row: the segments of one run (lengths along x), then the dabs and carried distance after each.</summary>
    public static TheoryData<float, float[], int[], float[]> Carried => new()
    {
        { 10f, new[] { 3f, 1f, 2f }, new[] { 0, 0, 1 }, new[] { 3f, 4f, 6f } },
        { 20f, new[] { 100f }, new[] { 9 }, new[] { 20f } },
    };

    [Theory]
    [MemberData(nameof(Carried))]
    public void The_distance_left_over_is_carried_into_the_next_segment(float rad, float[] lengths, int[] dabs, float[] rests)
    {
        // The spacing is half the radius. In the first row it is 5: lengths 3 and 1 only add up to
        // 4, then 4 + 2 = 6 passes it and a dab falls 1 into the segment. The next would be at 6,
        // which is 4 past the end, so 10 - 4 = 6 is carried. In the second row it is 10: dabs fall
        // at 10, 20 and so on to 90, the one at 100 is not before the end, and 20 - 0 = 20 is
        // carried.
        var tex = Opaque(400, 100);
        var x = 150f;
        for (var i = 0; i < lengths.Length; i++)
        {
            var before = Drawing.Dabs;
            // PaintLine takes the end point before the start point.
            Drawing.PaintLine(0, new Vector2(x + lengths[i], 50), new Vector2(x, 50), rad, Blue, 1f, tex);
            x += lengths[i];
            Assert.Equal(dabs[i], Drawing.Dabs - before);
            Assert.Equal(rests[i], Drawing.mRestDistance[0], 4);
        }
    }

    [Fact]
    public void A_segment_of_no_length_after_a_painted_one_paints_one_dab_at_the_point_and_keeps_the_carried_distance()
    {
        var tex = Opaque();
        // Leaves a carried distance of 20, twice the spacing of 10. Without it the segment of no
        // length below would stay under the spacing and paint nothing.
        Drawing.PaintLine(0, new Vector2(120, 100), new Vector2(80, 100), 20f, Blue, 1f, tex);
        var rest = Drawing.mRestDistance[0];
        var before = Drawing.Dabs;
        Drawing.PaintLine(0, new Vector2(60, 60), new Vector2(60, 60), 20f, Blue, 1f, tex);
        Assert.Equal(1, Drawing.Dabs - before);
        Assert.Equal(rest, Drawing.mRestDistance[0]);
        Assert.NotEqual(new Color32(250, 20, 20, 255), tex.GetPixel(60, 60));
    }

    private static ColorBlock BlockOf(int w, int h, Func<int, int, Color> pixel)
    {
        // Stored row by row as y * w + x, the order in which the tests read blocks and masks.
        var b = new ColorBlock(w, h, Color.Clear);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                b[y * w + x] = pixel(x, y);
        return b;
    }

    [Fact]
    public void A_dab_leaves_transparent_pixels_and_turns_painted_ones_opaque_between_white_and_the_colour()
    {
        const int rad = 20, w = 40, h = 40;
        // Left half fully transparent, right half nearly transparent (alpha 0.05) with a green of its own.
        var block = BlockOf(w, h, (x, y) => x < w / 2 ? new Color(0.3f, 0.3f, 0.3f, 0f) : new Color(0f, 1f, 0f, 0.05f));
        var mask = Drawing.AlphaOf(Drawing.getBrush(rad));
        // Repeated so that later dabs also meet pixels which an earlier one has already made
        // opaque.
        for (var k = 0; k < 5; k++) Drawing.fDrawPoint(block, w, h, mask, rad, 20, 20, Blue);
        var painted = 0;
        for (var i = 0; i < w * h; i++)
        {
            var c = block[i];
            if (i % w < w / 2) { Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 0f), c); continue; }
            // Alpha tells the two outcomes apart: a painted pixel has exactly 1, and any other
            // must still hold its starting colour and alpha, with nothing in between.
            if (c.A != 1f) { Assert.Equal(new Color(0f, 1f, 0f, 0.05f), c); continue; }
            painted++;
            // Between white and the colour: the pixel's own green is gone.
            Assert.InRange(c.R, Blue.R - 1e-5f, 1f);
            Assert.InRange(c.G, Blue.G - 1e-5f, 1f);
            Assert.Equal(1f, c.B, 4);
            // On the way from white to Blue, red falls to 0.188 but green only to 0.486, so red
            // cannot be the larger of the two.
            Assert.True(c.R <= c.G + 1e-5f, $"pixel {i} is not on the line from white to the colour: {c}");
        }
        Assert.True(painted > 100, $"the dab painted only {painted} pixels");
    }

    [Fact]
    public void On_opaque_pixels_the_mask_decides_strong_cells_always_weak_cells_never_and_one_strength_moves_all_channels()
    {
        const int rad = 30, w = 60, h = 60;
        var own = new Color(1f, 0.2f, 0.1f, 1f);
        var block = BlockOf(w, h, (_, _) => own);
        var brush = Drawing.getBrush(rad);
        var mask = Drawing.AlphaOf(brush);
        Drawing.fDrawPoint(block, w, h, mask, rad, 30, 30, Blue);
        var full = 0;
        // Starts at 1, like the loop inside, because row 0 and column 0 of a block stay unpainted
        // whatever the mask holds.
        for (var y = 1; y < h; y++)
        {
            for (var x = 1; x < w; x++)
            {
                // With centre (30, 30) and radius 30 the mask lies exactly over the block, so
                // pixel (x, y) uses cell y * 60 + x.
                var b = mask[(y - 30 + rad) * 2 * rad + (x - 30 + rad)];
                var c = block[y * w + x];
                var written = c != own;
                // Both limits follow from the threshold checked below, 1 + (b - 1) * t >= 0.75,
                // with t from 0.5 to 1. At b = 0.75 even t = 1 passes; under b = 0.5 even t = 0.5
                // falls short. In between chance decides: at b = 0.6 only strengths up to 0.625
                // pass.
                if (b >= 0.75f) Assert.True(written, $"a cell of alpha {b} must always be painted");
                if (b < 0.5f) Assert.False(written, $"a cell of alpha {b} is never painted");
                if (!written) continue;
                // The strength t, read back from red, is within 0.5 .. 1 and fits green and the threshold.
                var t = (c.R - own.R) / (Blue.R - own.R);
                Assert.InRange(t, 0.5f - 1e-4f, 1f + 1e-4f);
                Assert.Equal(own.G + (Blue.G - own.G) * t, c.G, 4);
                Assert.True(1f + (b - 1f) * t >= 0.75f - 1e-4f);
                if (t > 0.9999f) full++;
            }
        }
        Assert.True(full > 0, "half of the strengths are exactly 1");
    }

    [Fact]
    public void Row_0_and_column_0_of_a_block_are_never_painted()
    {
        const int rad = 10, w = 30, h = 30;
        var own = new Color(0.5f, 0.5f, 0.5f, 1f);
        var block = BlockOf(w, h, (_, _) => own);
        var mask = Drawing.AlphaOf(Drawing.getBrush(rad));
        // Centred on the corner itself and repeated, so the cells over row 0 and column 0 include
        // strong ones that would show if written. One loop can check both lines because the block
        // is square.
        for (var k = 0; k < 20; k++) Drawing.fDrawPoint(block, w, h, mask, rad, 0, 0, Blue);
        for (var i = 0; i < w; i++)
        {
            Assert.Equal(own, block[i]);
            Assert.Equal(own, block[i * w]);
        }
        // The diagonal neighbour must change, or the test would pass for a dab that missed the
        // block.
        Assert.NotEqual(own, block[1 * w + 1]);
    }

    [Fact]
    public void The_alpha_of_the_colour_and_the_hardness_change_nothing()
    {
        Texture2D Paint(float alpha, float hardness)
        {
            // Each run needs the same carried distance and noise, or the pictures would differ for
            // reasons other than alpha and hardness. The 30 set here is above the spacing of 14.
            Drawing.ResetState();
            Drawing.mRestDistance[0] = 30f;
            var tex = Opaque();
            var random = new RandomSource(11);
            Drawing.Noise.Seed(random);
            Drawing.PaintLine(0, new Vector2(150, 90), new Vector2(40, 100), 28f, Blue with { A = alpha }, hardness, tex);
            return tex;
        }
        var reference = Paint(1f, 1f).GetPixels();
        Assert.Equal(reference, Paint(0.2f, 1f).GetPixels());
        Assert.Equal(reference, Paint(1f, 0f).GetPixels());
    }

    [Fact]
    public void The_sticker_dab_never_paints_outside_the_sticker_and_moves_towards_the_sticker_not_the_colour()
    {
        const int rad = 20, w = 40, h = 40;
        var own = new Color(0.9f, 0.9f, 0.1f, 1f);
        var stickerColour = new Color(0.1f, 0.8f, 0.3f, 1f);
        var block = BlockOf(w, h, (_, _) => own);
        // The sticker covers the top half only.
        var sticker = BlockOf(w, h, (_, y) => y >= h / 2 ? stickerColour : new Color(0f, 0f, 0f, 0f));
        var mask = Drawing.AlphaOf(Drawing.getBrush(rad));
        // Blue is passed in but must not show: it would pull the blue channel towards 1, while the
        // range allowed below ends at the sticker's 0.3.
        for (var k = 0; k < 6; k++) Drawing.fDrawPointStiker(block, w, h, mask, rad, 20, 20, Blue, sticker);
        var moved = 0;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var c = block[y * w + x];
                // The sticker's alpha is 0 in this half, so the body must stay exactly as it was.
                if (y < h / 2) { Assert.Equal(own, c); continue; }
                if (c == own) continue;
                moved++;
                Assert.InRange(c.R, stickerColour.R - 1e-5f, own.R);
                Assert.InRange(c.B, own.B, stickerColour.B + 1e-5f);
                Assert.Equal(1f, c.A);
            }
        }
        Assert.True(moved > 50);
    }

    /// <summary>
    /// In order, the segments come in over the lower left corner, go out at the lower right, go out
    /// over the top, and lie wholly outside the 200 by 200 texture.
    /// </summary>
    public static TheoryData<Vector2, Vector2> EdgeSegments => new()
    {
        { new Vector2(-80, -80), new Vector2(10, 10) },
        { new Vector2(195, 5), new Vector2(260, -40) },
        { new Vector2(100, 199), new Vector2(100, 260) },
        { new Vector2(500, 500), new Vector2(600, 500) },
    };

    [Theory]
    [MemberData(nameof(EdgeSegments))]
    public void Painting_at_and_beyond_the_edges_keeps_inside_the_texture(Vector2 from, Vector2 to)
    {
        var tex = Opaque();
        Drawing.mRestDistance[0] = 20f;
        Drawing.PaintLine(0, to, from, 28f, Blue, 1f, tex);
        // Runs the segment the other way round, so an edge that one call leaves is entered by the
        // other.
        Drawing.PaintLineStiker(0, from, to, 28f, Blue, 1f, tex, Opaque());
        var block = Drawing.LastBlock;
        Assert.True(block.X >= 0 && block.Y >= 0 && block.XMax <= tex.Width && block.YMax <= tex.Height, $"block {block} leaves the texture");
    }

    [Fact]
    public void A_changed_radius_rebuilds_the_mask_once_instead_of_reading_past_its_end()
    {
        var tex = Opaque(400, 400);
        Drawing.PaintLine(0, new Vector2(200, 200), new Vector2(100, 200), 56f, Blue, 1f, tex);
        Assert.Equal((56, 1), (Drawing.MaskRadius, Drawing.MaskBuilds));
        // Radius 56 has 112 * 112 = 12544 cells and radius 84 needs 168 * 168 = 28224, so the old
        // mask would be too short. The next segment keeps 84 and must reuse the new mask, which
        // leaves the builds at 2.
        Drawing.PaintLine(0, new Vector2(200, 300), new Vector2(100, 300), 84f, Blue, 1f, tex);
        Drawing.PaintLine(0, new Vector2(300, 300), new Vector2(200, 300), 84f, Blue, 1f, tex);
        Assert.Equal((84, 2), (Drawing.MaskRadius, Drawing.MaskBuilds));
        Assert.Equal(168 * 168, Drawing.mBrush!.Length);
    }

    [Fact]
    public void Each_segment_takes_its_noise_from_the_engine_random_source_so_a_seeded_scene_repeats()
    {
        Color32[] Run(int seed)
        {
            Drawing.ResetState();
            Drawing.mRestDistance[0] = 20f;
            // The noise is not seeded by hand here, so equal pictures depend on the segments
            // taking it from this scene's random source.
            World.Scene = new Scene(seed: seed);
            var tex = Opaque();
            Drawing.PaintLine(0, new Vector2(150, 150), new Vector2(50, 50), 28f, Blue, 1f, tex);
            Drawing.PaintLine(0, new Vector2(150, 50), new Vector2(150, 150), 28f, Blue, 1f, tex);
            return tex.GetPixels();
        }
        try
        {
            Assert.Equal(Run(5), Run(5));
            Assert.NotEqual(Run(5), Run(6));
        }
        finally { Main.ResetStatics(); }
    }

    [Fact]
    public void The_same_seed_paints_the_same_pixels()
    {
        Color32[] Run(int seed)
        {
            Drawing.ResetState();
            Drawing.mRestDistance[0] = 20f;
            var tex = Opaque();
            Drawing.Noise.Seed(new RandomSource(seed));
            Drawing.PaintLine(0, new Vector2(150, 150), new Vector2(50, 50), 28f, Blue, 1f, tex);
            return tex.GetPixels();
        }
        Assert.Equal(Run(5), Run(5));
        // A different seed must change pixels, which shows that the noise really reaches the
        // picture.
        Assert.NotEqual(Run(5), Run(6));
    }

    /// <summary>A body on a transparent ground: an opaque ellipse with a soft rim, nearly transparent windows and colours
    /// that change from pixel to pixel.</summary>
    private static Texture2D Body(int w, int h, int seed)
    {
        var t = new Texture2D(w, h, "body");
        var rnd = new Random(seed);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                float ex = (x - w / 2f) / (w * 0.45f), ey = (y - h / 2f) / (h * 0.42f);
                var e = ex * ex + ey * ey;
                // The rim fades between e = 0.9 and 1: at 0.95 alpha is about 127. Inside it, some
                // patches of 17 by 11 pixels get 1 to 25 instead, so that nearly transparent
                // pixels are painted too.
                var a = e < 0.9f ? 255 : e < 1f ? (int)(2550 * (1f - e)) : 0;
                if (e < 0.9f && (x / 17 + y / 11) % 5 == 0) a = rnd.Next(1, 26);
                // The byte casts wrap round: x = 100 gives a green of 300 - 256 = 44.
                t.SetPixel(x, y, new Color32((byte)rnd.Next(256), (byte)(x * 3), (byte)(y * 5), (byte)a));
            }
        return t;
    }

    /// <summary>A segment the plain way: the whole block read, one dab per centre, the whole block written back.</summary>
    private static void PlainSegment(Vector2 to, Vector2 from, int rad, Color col, Texture2D tex, Texture2D? sticker, float[] mask, ref float rest)
    {
        var dist = MathF.Sqrt((from.X - to.X) * (from.X - to.X) + (from.Y - to.Y) * (from.Y - to.Y));
        var spacing = rad * 0.5f;
        // Too short to reach the next dab, so the length is only saved up for the segment that
        // follows.
        if (dist + rest <= spacing)
        {
            rest += dist;
            return;
        }
        // The block reaches one radius beyond the segment and is cut to the texture. For a segment
        // wholly outside, say at x = 500 on a width of 300 with radius 56, both sides are cut to
        // 300 and the block is empty, yet the carried distance below still moves on.
        int x0 = (int)Math.Clamp(MathF.Min(from.X, to.X) - rad, 0, tex.Width), y0 = (int)Math.Clamp(MathF.Min(from.Y, to.Y) - rad, 0, tex.Height);
        int x1 = (int)Math.Clamp(MathF.Max(from.X, to.X) + rad, 0, tex.Width), y1 = (int)Math.Clamp(MathF.Max(from.Y, to.Y) + rad, 0, tex.Height);
        int bw = x1 - x0, bh = y1 - y0;
        var block = new ColorBlock();
        block.Read(tex, x0, y0, bw, bh);
        var stickerBlock = new ColorBlock();
        if (sticker != null) stickerBlock.Read(sticker, x0, y0, bw, bh);
        void DabAt(int cx, int cy)
        {
            if (sticker == null) Drawing.fDrawPoint(block, bw, bh, mask, rad, cx, cy, col);
            else Drawing.fDrawPointStiker(block, bw, bh, mask, rad, cx, cy, col, stickerBlock);
        }
        float lx = from.X - x0, ly = from.Y - y0;
        // A length of 0 has no direction and would divide by zero, so one dab is placed and rest
        // stays as it is.
        if (dist == 0f) DabAt((int)lx, (int)ly);
        else
        {
            float ux = (to.X - from.X) / dist, uy = (to.Y - from.Y) / dist;
            // Can be negative, since rest may be as large as the radius: with radius 56 and rest
            // 40 the first dab lies 12 before the start.
            var u = spacing - rest;
            for (; u < dist; u += spacing) DabAt((int)(lx + ux * u), (int)(ly + uy * u));
            // Here u is past the end by 0 up to just under one spacing, so rest comes out above
            // half the radius and at most the radius. The next segment, even one of no length,
            // therefore passes the check at the top.
            rest = rad - (u - dist);
        }
        block.Write(tex, x0, y0);
    }

    [Theory]
    [InlineData(56, false)]
    [InlineData(56, true)]
    [InlineData(9, false)]
    [InlineData(9, true)]
    [InlineData(1, false)]
    public void Strokes_over_a_body_and_past_its_edges_paint_the_same_pixels_as_whole_blocks_dab_by_dab(int rad, bool withSticker)
    {
        var painted = Body(300, 160, 1);
        // Both versions must start from the same picture, as the final comparison is exact.
        var plain = painted.Clone();
        var sticker = withSticker ? Body(300, 160, 2) : null;
        var mask = Drawing.AlphaOf(Drawing.getBrush(rad));
        var plainRest = 0f;
        var walk = new Random(rad);
        var strokes = new List<Vector2[]>();
        for (var s = 0; s < 8; s++)
        {
            // Strokes may begin up to 30 pixels outside the 300 by 160 picture and wander further,
            // which brings cut and empty blocks into play.
            var p = new Vector2(walk.Next(-30, 330), walk.Next(-30, 190));
            var v = new Vector2(walk.Next(-20, 21), walk.Next(-20, 21));
            var points = new List<Vector2> { p };
            for (var k = 0; k < 25; k++)
            {
                v += new Vector2(walk.Next(-6, 7), walk.Next(-6, 7));
                p += v * (float)walk.NextDouble();
                points.Add(p);
            }
            strokes.Add(points.ToArray());
        }
        Drawing.Noise.Seed(new RandomSource(9));
        foreach (var points in strokes)
        {
            // The first point of a stroke is a segment of no length, as the tools send it.
            for (var k = 0; k < points.Length; k++)
            {
                var from = points[Math.Max(k - 1, 0)];
                if (sticker == null) Drawing.PaintLine(0, points[k], from, rad, Blue, 1f, painted);
                else Drawing.PaintLineStiker(0, points[k], from, rad, Blue, 1f, painted, sticker);
                painted.Apply();
            }
        }
        // The same seed again, so the plain version has to use the random values in the same
        // order. A shortcut in PaintLine that skipped or added one would shift the strengths after
        // it and show as different pixels.
        Drawing.Noise.Seed(new RandomSource(9));
        foreach (var points in strokes)
            for (var k = 0; k < points.Length; k++)
                PlainSegment(points[k], points[Math.Max(k - 1, 0)], rad, Blue, plain, sticker, mask, ref plainRest);
        // Keeps the comparison from passing on pictures that were scarcely painted.
        Assert.True(Drawing.Dabs > 100, $"only {Drawing.Dabs} dabs");
        Assert.Equal(plain.GetPixels(), painted.GetPixels());
    }

    [Fact]
    public void A_sticker_smaller_than_the_picture_is_refused_by_name()
    {
        // Above the spacing of 14, so the segment is long enough to paint and the size of the
        // sticker matters: 20 by 20 against a picture of 200 by 200.
        Drawing.mRestDistance[0] = 20f;
        var e = Assert.Throws<ArgumentException>(() =>
            Drawing.PaintLineStiker(0, new Vector2(50, 50), new Vector2(10, 10), 28f, Blue, 1f, Opaque(), new Texture2D(20, 20, "tiny sticker")));
        Assert.Contains("tiny sticker", e.Message);
    }
}
