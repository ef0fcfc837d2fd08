using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>Something that adds quads to the draw list while its tree is walked.</summary>
internal interface IDrawable
{
    void Emit(DrawContext ctx);
}

/// <summary>State of the tree walk: accumulated group alpha, clip rectangle and mask, and the space mapping.</summary>
internal sealed class DrawContext
{
    public DrawContext(DrawList list, Camera? camera) { List = list; Camera = camera; }

    public DrawList List { get; }
    public Camera? Camera { get; }
    public bool World { get; set; }
    public float Alpha { get; set; } = 1f;
    public RectF? Clip { get; set; }
    public DrawMask? Mask { get; set; }

    public Vector2 ToScreen(Vector3 world) =>
        World ? (Camera?.WorldToScreen(world) ?? new Vector2(world.X, world.Y)) : new Vector2(world.X, world.Y);

    /// <summary>Adds a quad given in the local space of <paramref name="source"/>'s transform.</summary>
    public void Quad(Component source, Texture2D? texture, RectF local, RectF uv, Color color)
    {
        var a = color.A * Alpha;
        if (a <= 0.001f) return;
        var m = source.Transform.LocalToWorld;
        Vector2 P(float x, float y) => ToScreen(Vector3.Transform(new Vector3(x, y, 0), m));
        List.Add(new DrawCommand(texture, P(local.XMin, local.YMin), P(local.XMin, local.YMax), P(local.XMax, local.YMax),
            P(local.XMax, local.YMin), uv, color with { A = a }, Clip, Mask, source));
    }
}

/// <summary>Builds the frame's draw list: the camera pass (camera canvases and world sprites by sorting order), then
/// the overlay canvases by sorting order. Within a canvas, hierarchy order is drawing order: later siblings on top.
/// A component that throws while drawing is skipped, and reported like one that throws in its frame step.</summary>
public static class DrawBuilder
{
    public static RectF UvOf(Sprite s) =>
        new(s.Rect.X / s.Texture.Width, s.Rect.Y / s.Texture.Height, s.Rect.Width / s.Texture.Width, s.Rect.Height / s.Texture.Height);

    /// <summary>Root canvases in the order they are drawn, back to front.</summary>
    public static List<Canvas> CanvasesInDrawOrder(Scene scene)
    {
        var canvases = new List<Canvas>();
        foreach (var r in scene.Roots)
            if (r.ActiveInHierarchy && r.IsAlive && r.GetComponent<Canvas>() is { Enabled: true } c) canvases.Add(c);
        return canvases
            .Select((c, i) => (c, i))
            .OrderBy(t => t.c.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0)
            .ThenBy(t => t.c.SortingOrder)
            .ThenBy(t => t.i)
            .Select(t => t.c)
            .ToList();
    }

    public static void Build(Scene scene, DrawList list)
    {
        list.Clear();
        var cam = scene.MainCamera;
        if (cam != null) list.ClearColor = cam.Background;
        var canvases = CanvasesInDrawOrder(scene);
        foreach (var c in canvases) c.Sync();

        // The camera pass: camera canvases and world roots, ordered by sorting order, stable.
        var pass = new List<(int order, int seq, Action draw)>();
        var seq = 0;
        foreach (var c in canvases.Where(c => c.RenderMode == RenderMode.ScreenSpaceCamera))
        {
            var canvas = c;
            pass.Add((canvas.SortingOrder, seq++, () => DrawTree(canvas.SceneObject, new DrawContext(list, cam))));
        }
        if (cam != null)
        {
            foreach (var r in scene.Roots)
            {
                if (!r.ActiveInHierarchy || !r.IsAlive || r.GetComponent<Canvas>() != null) continue;
                foreach (var sr in r.GetComponentsInChildren<SpriteRenderer>())
                {
                    if (!sr.Enabled || !sr.SceneObject.IsAlive) continue;
                    var s = sr;
                    pass.Add((s.SortingOrder, seq++, () =>
                    {
                        try { s.Emit(list, cam); }
                        catch (Exception e) { s.Scene.ReportDrawError(s, e); }
                    }));
                }
                foreach (var ps in r.GetComponentsInChildren<ParticleSystem>())
                {
                    if (!ps.Enabled) continue;
                    var p = ps;
                    pass.Add((p.SortingOrder, seq++, () =>
                    {
                        try { p.Emit(new DrawContext(list, cam) { World = true }); }
                        catch (Exception e) { p.Scene.ReportDrawError(p, e); }
                    }));
                }
            }
        }
        foreach (var item in pass.OrderBy(p => p.order).ThenBy(p => p.seq)) item.draw();

        foreach (var c in canvases.Where(c => c.RenderMode == RenderMode.ScreenSpaceOverlay))
            DrawTree(c.SceneObject, new DrawContext(list, cam));
    }

    private static void DrawTree(SceneObject o, DrawContext ctx)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        var savedAlpha = ctx.Alpha;
        var savedClip = ctx.Clip;
        var savedMask = ctx.Mask;
        if (o.GetComponent<CanvasGroup>() is { Enabled: true } g) ctx.Alpha *= g.Alpha;
        var mask = o.GetComponent<Mask>() is { Enabled: true } mk ? mk : null;
        foreach (var comp in o.Components)
        {
            if (!comp.Enabled || comp.Destroyed || comp is not IDrawable d) continue;
            if (mask != null && !mask.ShowMaskGraphic && comp is Image) continue;
            try { d.Emit(ctx); }
            catch (Exception e) { comp.Scene.ReportDrawError(comp, e); }
        }
        if (mask != null && o.Rect is { } rt)
        {
            var corners = rt.GetWorldCorners().Select(c => ctx.ToScreen(c)).ToArray();
            var bounds = RectF.FromMinMax(Vector2.Min(Vector2.Min(corners[0], corners[1]), Vector2.Min(corners[2], corners[3])),
                Vector2.Max(Vector2.Max(corners[0], corners[1]), Vector2.Max(corners[2], corners[3])));
            ctx.Clip = ctx.Clip is { } outer ? Intersect(outer, bounds) : bounds;
            var img = o.GetComponent<Image>();
            if (img?.Sprite != null)
            {
                var r = img.DrawRect();
                var m = rt.LocalToWorld;
                Vector2 P(float x, float y) => ctx.ToScreen(Vector3.Transform(new Vector3(x, y, 0), m));
                ctx.Mask = new DrawMask(img.Sprite.Texture, UvOf(img.Sprite), new[] { P(r.XMin, r.YMin), P(r.XMin, r.YMax), P(r.XMax, r.YMax), P(r.XMax, r.YMin) }, bounds);
            }
        }
        foreach (var child in o.Transform.Children) DrawTree(child.SceneObject, ctx);
        ctx.Alpha = savedAlpha;
        ctx.Clip = savedClip;
        ctx.Mask = savedMask;
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Min(a.Max, b.Max);
        if (max.X < min.X) max.X = min.X;
        if (max.Y < min.Y) max.Y = min.Y;
        return RectF.FromMinMax(min, max);
    }
}
