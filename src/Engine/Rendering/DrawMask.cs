using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>A mask that limits drawing to where a texture rectangle is opaque (or to a rectangle when it has no texture).
/// The draw-list builder keeps one per mask and refills it each frame, so a mask is told apart by reference.</summary>
public sealed class DrawMask
{
    public DrawMask(Texture2D? texture, RectF uvRect, Vector2[] corners, RectF screenBounds)
    {
        Texture = texture; UvRect = uvRect; Corners = corners; ScreenBounds = screenBounds;
    }

    public Texture2D? Texture { get; private set; }
    public RectF UvRect { get; private set; }

    /// <summary>Bottom-left, top-left, top-right, bottom-right, in screen pixels.</summary>
    public Vector2[] Corners { get; }
    public RectF ScreenBounds { get; private set; }

    internal void Set(Texture2D? texture, RectF uvRect, Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, RectF screenBounds)
    {
        Texture = texture; UvRect = uvRect; ScreenBounds = screenBounds;
        Corners[0] = bl; Corners[1] = tl; Corners[2] = tr; Corners[3] = br;
    }

    /// <summary>Maps a screen point into the mask's unit square (0..1 on both axes across the mask's corners).</summary>
    public Vector2 ToUnit(Vector2 screen)
    {
        // Corners: bottom-left, top-left, top-right, bottom-right.
        var o = Corners[0];
        var ax = Corners[3] - o;
        var ay = Corners[1] - o;
        var d = screen - o;
        var det = ax.X * ay.Y - ax.Y * ay.X;
        if (MathF.Abs(det) < 1e-6f) return new Vector2(-1, -1);
        return new Vector2((d.X * ay.Y - d.Y * ay.X) / det, (ax.X * d.Y - ax.Y * d.X) / det);
    }
}
