/*
 * Sizes a sprite in world units, then maps its corners through the transform and the camera into
 * one quad.
 */
using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>Draws a sprite in the camera world.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public int SortingOrder { get; set; }
    public bool FlipX { get; set; }

    internal void Emit(DrawList list, Camera cam)
    {
        if (Sprite is not { } s) return;
        var size = s.Rect.Size / s.PixelsPerUnit;
        // Puts the pivot at the local origin: 200x100 pixels at 100 per unit, pivot (0.5, 0.5),
        // span (-1, -0.5) to (1, 0.5).
        var min = -s.Pivot * size;
        var max = min + size;
        var m = Transform.LocalToWorld;
        Vector2 P(float x, float y) => cam.WorldToScreen(Vector3.Transform(new Vector3(x, y, 0), m));
        var uv = DrawBuilder.UvOf(s);
        // The negative width runs u from right to left while the corners stay put.
        if (FlipX) uv = new RectF(uv.XMax, uv.Y, -uv.Width, uv.Height);
        list.Add(new DrawCommand(s.Texture, P(min.X, min.Y), P(min.X, max.Y), P(max.X, max.Y), P(max.X, min.Y), uv, Color, null, null, this));
    }
}
