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

/// <summary>What to draw this frame, back to front; produced by the engine, drawn by the host.</summary>
public sealed class DrawList
{
    private readonly List<DrawCommand> _commands = new();
    public IReadOnlyList<DrawCommand> Commands => _commands;
    public Color ClearColor { get; set; } = new(0.12f, 0.13f, 0.2f);
    public void Add(in DrawCommand c) => _commands.Add(c);
    public void Clear() => _commands.Clear();
    public int Count => _commands.Count;

    /// <summary>Commands whose source is a component on the object at <paramref name="path"/>.</summary>
    public IEnumerable<DrawCommand> From(SceneObject obj) => _commands.Where(c => c.Source is Component comp && comp.SceneObject == obj);

    /// <summary>Index of the first command drawn for the object, or −1.</summary>
    public int IndexOf(SceneObject obj)
    {
        for (var i = 0; i < _commands.Count; i++)
            if (_commands[i].Source is Component c && c.SceneObject == obj) return i;
        return -1;
    }
}
