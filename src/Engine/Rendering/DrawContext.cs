using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>State of the tree walk: accumulated group alpha, clip rectangle and mask, and the space mapping.</summary>
internal sealed class DrawContext
{
    public DrawContext(DrawList list, Camera? camera) { List = list; Camera = camera; }

    public DrawList List { get; private set; }
    public Camera? Camera { get; private set; }
    public bool World { get; set; }
    public float Alpha { get; set; } = 1f;
    public RectF? Clip { get; set; }
    public DrawMask? Mask { get; set; }

    /// <summary>Starts a new walk with this context.</summary>
    public DrawContext Reset(DrawList list, Camera? camera, bool world = false)
    {
        List = list; Camera = camera; World = world; Alpha = 1f; Clip = null; Mask = null;
        return this;
    }

    public Vector2 ToScreen(Vector3 world) =>
        World ? (Camera?.WorldToScreen(world) ?? new Vector2(world.X, world.Y)) : new Vector2(world.X, world.Y);

    /// <summary>Adds a quad given in the local space of <paramref name="source"/>'s transform.</summary>
    public void Quad(Component source, Texture2D? texture, RectF local, RectF uv, Color color)
    {
        var a = color.A * Alpha;
        if (a <= 0.001f) return;
        var m = source.Transform.LocalToWorld;
        List.Add(new DrawCommand(texture, P(local.XMin, local.YMin, m), P(local.XMin, local.YMax, m), P(local.XMax, local.YMax, m),
            P(local.XMax, local.YMin, m), uv, color with { A = a }, Clip, Mask, source));
    }

    public Vector2 P(float x, float y, in Matrix4x4 m) => ToScreen(Vector3.Transform(new Vector3(x, y, 0), m));
}
