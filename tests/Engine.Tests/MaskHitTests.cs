/*
 * Checks that a mask limits pointer hits on the graphics beneath it to the part it shows. Lens
 * builds the same scene each time, with or without a round picture on the mask, and the tests cast
 * rays at points given in screen pixels from the centre, (640, 360).
 */
using System.Numerics;
using TinyGarage.Engine;
using Xunit;

namespace TinyGarage.Engine.Tests;

public class MaskHitTests
{
    /// <summary>A round lens 200 wide at the screen centre over a picture that fills its rectangle.</summary>
    private static (Scene Scene, Graphic Inside, Mask Mask) Lens(bool withPicture)
    {
        var scene = new Scene();
        scene.Screen.Width = 1280;
        scene.Screen.Height = 720;
        var canvas = scene.CreateObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var lens = scene.CreateObject("Lens", canvas.Transform, rect: true);
        lens.Rect!.SizeDelta = new Vector2(200, 200);
        var shape = new Texture2D(20, 20, "round");
        for (var y = 0; y < 20; y++)
            for (var x = 0; x < 20; x++)
            {
                // A circle of radius 10 about the middle of the 20 by 20 texture. Pixel (0, 9)
                // gives 90.25 + 0.25 = 90.5 and is opaque; the corner (0, 0) gives 180.5 and is
                // transparent.
                var inside = (x - 9.5f) * (x - 9.5f) + (y - 9.5f) * (y - 9.5f) <= 100;
                shape.SetPixel(x, y, new Color32(255, 255, 255, inside ? (byte)255 : (byte)0));
            }
        var image = lens.AddComponent<Image>();
        // The lens must not take hits itself, so that a ray finds either the picture under it or
        // nothing.
        image.RaycastTarget = false;
        if (withPicture) image.Sprite = Sprite.Create(shape);
        var mask = lens.AddComponent<Mask>();
        var picture = scene.CreateObject("Picture", lens.Transform, rect: true);
        picture.Rect!.SizeDelta = new Vector2(200, 200);
        var inner = picture.AddComponent<Image>();
        scene.Step(0.016f);
        return (scene, inner, mask);
    }

    [Theory]
    [InlineData(640, 360, true)]        // the centre of the lens
    [InlineData(640 + 95, 360, true)]   // near its edge, still on the glass
    [InlineData(640 + 95, 360 + 95, false)] // the rectangle's corner, outside the round glass
    [InlineData(640 + 120, 360, false)] // outside the rectangle
    public void A_round_lens_lets_hits_through_only_where_it_shows_what_is_under_it(float x, float y, bool hit)
    {
        var (scene, inner, _) = Lens(withPicture: true);
        Assert.Equal(hit ? inner : null, scene.Events.Raycast(new Vector2(x, y)));
    }

    [Fact]
    public void A_mask_without_a_picture_limits_hits_to_its_rectangle()
    {
        var (scene, inner, _) = Lens(withPicture: false);
        // The same corner point that the round lens refuses.
        Assert.Same(inner, scene.Events.Raycast(new Vector2(640 + 95, 360 + 95)));
        Assert.Null(scene.Events.Raycast(new Vector2(640 + 120, 360)));
    }
}
