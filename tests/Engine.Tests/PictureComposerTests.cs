/*
 * Checks the picture that PictureComposer makes from a list of draw commands. Each test builds its
 * commands by hand, hands them to Capture with a screen region and a picture size, and looks at
 * single pixels of what Compose returns. Textures and pictures share one layout, row zero at the
 * bottom, so a pixel is found at y * w + x.
 */
using System.Numerics;

namespace TinyGarage.Engine.Tests;

/// <summary>Draw commands drawn on the processor: what lands where, tinted, blended, clipped, turned.</summary>
public class PictureComposerTests
{
    private static readonly Color32 Red = new(255, 0, 0, 255), Blue = new(0, 0, 255, 255), Green = new(0, 255, 0, 255), White = new(255, 255, 255, 255);

    /// <summary>A 2x2 texture: red bottom-left, blue bottom-right, green top-left, white top-right.</summary>
    private static Texture2D Quarters()
    {
        var t = new Texture2D(2, 2, "quarters");
        // The bottom row comes first, left to right, then the top row.
        t.SetPixels([Red, Blue, Green, White]);
        return t;
    }

    /// <summary>
    /// Corners go bottom-left, top-left, top-right, bottom-right, the order that ties each to its
    /// corner of the texture. A null texture gives a plain quad in the tint.
    /// </summary>
    private static DrawCommand Quad(Texture2D? texture, RectF r, Color? tint = null, RectF? clip = null) =>
        new(texture, r.Min, new Vector2(r.XMin, r.YMax), r.Max, new Vector2(r.XMax, r.YMin), new RectF(0, 0, 1, 1), tint ?? Color.White, clip, null, null);

    private static Color32 At(Color32[] p, int w, int x, int y) => p[y * w + x];

    [Fact]
    public void A_texture_lands_on_its_quad_the_right_way_up_and_outside_stays_clear()
    {
        var c = PictureComposer.Capture([Quad(Quarters(), new RectF(2, 2, 4, 4))], new RectF(0, 0, 8, 8), 8, 8);
        var p = c.Compose();
        // Each texel covers 2x2 pixels, so the quad fills columns and rows 2 to 5 and these four
        // checks sit in its corners.
        Assert.Equal(Red, At(p, 8, 2, 2));
        Assert.Equal(Blue, At(p, 8, 5, 2));
        Assert.Equal(Green, At(p, 8, 2, 5));
        Assert.Equal(White, At(p, 8, 5, 5));
        Assert.Equal(default, At(p, 8, 0, 0));
        Assert.Equal(default, At(p, 8, 7, 7));
    }

    [Fact]
    public void The_region_is_scaled_into_the_picture_size()
    {
        // The screen region is twice the picture: the 4x4 quad becomes 2x2 pixels.
        var c = PictureComposer.Capture([Quad(Quarters(), new RectF(4, 4, 4, 4))], new RectF(0, 0, 16, 16), 8, 8);
        var p = c.Compose();
        Assert.Equal(Red, At(p, 8, 2, 2));
        Assert.Equal(White, At(p, 8, 3, 3));
        // The quad's far edge at 8 becomes 4 at half scale, so pixel 4 is the first one outside.
        Assert.Equal(default, At(p, 8, 4, 4));
    }

    public static TheoryData<string, float, Color32> Blends => new()
    {
        // a white quad tinted, drawn over opaque blue: the pixel that results
        { "opaque red tint", 1f, Red },
        { "half red", 0.5f, new Color32(128, 0, 128, 255) },
        { "nothing", 0f, Blue },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void A_tinted_quad_blends_over_what_lies_under_it(string what, float alpha, Color32 expected)
    {
        var under = Quad(null, new RectF(0, 0, 4, 4), new Color(0, 0, 1));
        var over = Quad(null, new RectF(0, 0, 4, 4), new Color(1, 0, 0, alpha));
        var p = PictureComposer.Capture([under, over], new RectF(0, 0, 4, 4), 4, 4).Compose();
        var got = At(p, 4, 1, 1);
        // Red and blue may be one off through rounding, alpha may not.
        Assert.True(Math.Abs(got.R - expected.R) <= 1 && Math.Abs(got.B - expected.B) <= 1 && got.A == expected.A, $"{what}: {got}");
    }

    [Fact]
    public void A_clip_keeps_the_quad_inside_it()
    {
        var p = PictureComposer.Capture([Quad(null, new RectF(0, 0, 8, 8), clip: new RectF(0, 0, 4, 8))], new RectF(0, 0, 8, 8), 8, 8).Compose();
        // The clip ends at x = 4, so column 3 is the last one drawn and column 4 the first left
        // clear.
        Assert.Equal(255, At(p, 8, 3, 3).A);
        Assert.Equal(0, At(p, 8, 4, 3).A);
    }

    [Fact]
    public void A_turned_quad_is_drawn_turned()
    {
        // A quarter turn to the left about the centre: the texture's bottom-left (red) comes to the bottom-right.
        var t = Quarters();
        // The corners keep Quad's order but start at the bottom-right: the texture's bottom-right
        // (blue) lands at the top-right and its top-left (green) at the bottom-left.
        var turned = new DrawCommand(t, new Vector2(6, 2), new Vector2(2, 2), new Vector2(2, 6), new Vector2(6, 6), new RectF(0, 0, 1, 1), Color.White, null, null, null);
        var p = PictureComposer.Capture([turned], new RectF(0, 0, 8, 8), 8, 8).Compose();
        Assert.Equal(Red, At(p, 8, 5, 2));
        Assert.Equal(Blue, At(p, 8, 5, 5));
        Assert.Equal(Green, At(p, 8, 2, 2));
    }

    [Fact]
    public void A_written_texture_is_taken_as_it_was_at_the_capture()
    {
        var t = Quarters();
        var c = PictureComposer.Capture([Quad(t, new RectF(0, 0, 2, 2))], new RectF(0, 0, 2, 2), 2, 2);
        // Overwritten between Capture and Compose: the red still seen shows that Capture took the
        // pixels as they were and Compose does not go back to the texture.
        t.SetPixels([Blue, Blue, Blue, Blue]);
        Assert.Equal(Red, c.Compose()[0]);
    }
}
