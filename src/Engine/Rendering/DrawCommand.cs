using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>One textured quad to draw: corners in screen pixels (origin bottom-left), a texture rectangle and a tint.</summary>
public readonly struct DrawCommand
{
    public DrawCommand(Texture2D? texture, Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight,
        RectF uv, Color color, RectF? clip, DrawMask? mask, object? source)
    {
        Texture = texture;
        BottomLeft = bottomLeft; TopLeft = topLeft; TopRight = topRight; BottomRight = bottomRight;
        Uv = uv; Color = color; Clip = clip; Mask = mask; Source = source;
    }

    /// <summary>Null draws a solid quad in <see cref="Color"/>.</summary>
    public Texture2D? Texture { get; }
    public Vector2 BottomLeft { get; }
    public Vector2 TopLeft { get; }
    public Vector2 TopRight { get; }
    public Vector2 BottomRight { get; }

    /// <summary>Normalised texture rectangle, v = 0 at the bottom row.</summary>
    public RectF Uv { get; }
    public Color Color { get; }

    /// <summary>Screen rectangle outside which nothing of the quad is drawn.</summary>
    public RectF? Clip { get; }
    public DrawMask? Mask { get; }

    /// <summary>The component that produced the quad, for tests and tools.</summary>
    public object? Source { get; }

    public Vector2 Center => (BottomLeft + TopRight) / 2;
    public RectF Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight));
            var max = Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight));
            return RectF.FromMinMax(min, max);
        }
    }
}
