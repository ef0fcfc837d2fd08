using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>Builds the frame's draw list: the camera pass (camera canvases and world sprites by sorting order), then
/// the overlay canvases by sorting order. Within a canvas, hierarchy order is drawing order: later siblings on top.
/// A build reuses the scene's scratch storage and allocates nothing once the lists have grown to the frame's size.
/// A component that throws while drawing is skipped, and reported like one that throws in its frame step.</summary>
public static class DrawBuilder
{
    public static RectF UvOf(Sprite s) =>
        new(s.Rect.X / s.Texture.Width, s.Rect.Y / s.Texture.Height, s.Rect.Width / s.Texture.Width, s.Rect.Height / s.Texture.Height);

    /// <summary>Fills <paramref name="canvases"/> with the root canvases in drawing order: camera canvases before overlay
    /// ones, then by sorting order, then in scene order.</summary>
    internal static void CanvasesInDrawOrder(Scene scene, List<Canvas> canvases)
    {
        canvases.Clear();
        foreach (var r in scene.Roots)
        {
            if (!r.ActiveInHierarchy || !r.IsAlive || r.GetComponent<Canvas>() is not { Enabled: true } c) continue;
            // Insertion keeps equal keys in scene order.
            var i = canvases.Count;
            while (i > 0 && Later(canvases[i - 1], c)) i--;
            canvases.Insert(i, c);
        }
    }

    private static bool Later(Canvas a, Canvas b)
    {
        int ka = a.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0, kb = b.RenderMode == RenderMode.ScreenSpaceOverlay ? 1 : 0;
        return ka != kb ? ka > kb : a.SortingOrder > b.SortingOrder;
    }

    public static void Build(Scene scene, DrawList list)
    {
        list.Clear();
        var scratch = scene.DrawScratch;
        var cam = scene.MainCamera;
        if (cam != null) list.ClearColor = cam.Background;
        var canvases = scratch.Canvases;
        CanvasesInDrawOrder(scene, canvases);
        foreach (var c in canvases) c.Sync();

        // The camera pass: camera canvases and world roots, ordered by sorting order, stable.
        var pass = scratch.Pass;
        pass.Clear();
        foreach (var c in canvases)
            if (c.RenderMode == RenderMode.ScreenSpaceCamera) AddToPass(pass, c.SortingOrder, c);
        if (cam != null)
        {
            foreach (var r in scene.Roots)
            {
                if (!r.ActiveInHierarchy || !r.IsAlive || r.GetComponent<Canvas>() != null) continue;
                CollectSprites(r, pass);
                CollectParticles(r, pass);
            }
        }
        var ctx = scratch.Context;
        foreach (var item in pass)
        {
            switch (item.What)
            {
                case Canvas canvas: DrawTree(canvas.SceneObject, ctx.Reset(list, cam)); break;
                case SpriteRenderer sr:
                    try { sr.Emit(list, cam!); }
                    catch (Exception e) { sr.Scene.ReportDrawError(sr, e); }
                    break;
                case ParticleSystem ps:
                    try { ps.Emit(ctx.Reset(list, cam, world: true)); }
                    catch (Exception e) { ps.Scene.ReportDrawError(ps, e); }
                    break;
            }
        }

        foreach (var c in canvases)
            if (c.RenderMode == RenderMode.ScreenSpaceOverlay) DrawTree(c.SceneObject, ctx.Reset(list, cam));
        ctx.Reset(list, null);
    }

    /// <summary>
    /// The commands of one object and everything under it, exactly as the frame's build draws them, without the rest
    /// of the scene: on a canvas in hierarchy order with masks and clips, in the world the sprites by sorting order
    /// through the camera. Empty when the object is not on screen.
    /// </summary>
    public static void BuildTree(SceneObject root, DrawList list)
    {
        list.Clear();
        if (!root.ActiveInHierarchy || !root.IsAlive) return;
        var cam = root.Scene.MainCamera;
        if (root.GetComponentInParent<Canvas>() != null)
        {
            DrawTree(root, new DrawContext(list, cam));
            return;
        }
        if (cam == null) return;
        var pass = new List<DrawScratch.PassItem>();
        CollectSprites(root, pass);
        foreach (var item in pass)
            if (item.What is SpriteRenderer sr) sr.Emit(list, cam);
    }

    /// <summary>Adds in sorting order; an entry goes after those with the same order already there.</summary>
    private static void AddToPass(List<DrawScratch.PassItem> pass, int order, Component what)
    {
        var i = pass.Count;
        while (i > 0 && pass[i - 1].Order > order) i--;
        pass.Insert(i, new DrawScratch.PassItem(order, what));
    }

    private static void CollectSprites(SceneObject o, List<DrawScratch.PassItem> pass)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
            if (c is SpriteRenderer { Enabled: true, Destroyed: false } sr && o.IsAlive) AddToPass(pass, sr.SortingOrder, sr);
        foreach (var child in o.Transform.Children) CollectSprites(child.SceneObject, pass);
    }

    private static void CollectParticles(SceneObject o, List<DrawScratch.PassItem> pass)
    {
        if (!o.ActiveInHierarchy) return;
        foreach (var c in o.Components)
            if (c is ParticleSystem { Enabled: true, Destroyed: false } ps) AddToPass(pass, ps.SortingOrder, ps);
        foreach (var child in o.Transform.Children) CollectParticles(child.SceneObject, pass);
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
        if (mask != null && o.Rect is { } rt) ApplyMask(o, mask, rt, ctx);
        foreach (var child in o.Transform.Children) DrawTree(child.SceneObject, ctx);
        ctx.Alpha = savedAlpha;
        ctx.Clip = savedClip;
        ctx.Mask = savedMask;
    }

    private static void ApplyMask(SceneObject o, Mask mask, RectTransform rt, DrawContext ctx)
    {
        var m = rt.LocalToWorld;
        var r = rt.Rect;
        var c0 = ctx.P(r.XMin, r.YMin, m);
        var c1 = ctx.P(r.XMin, r.YMax, m);
        var c2 = ctx.P(r.XMax, r.YMax, m);
        var c3 = ctx.P(r.XMax, r.YMin, m);
        var bounds = RectF.FromMinMax(Vector2.Min(Vector2.Min(c0, c1), Vector2.Min(c2, c3)), Vector2.Max(Vector2.Max(c0, c1), Vector2.Max(c2, c3)));
        ctx.Clip = ctx.Clip is { } outer ? Intersect(outer, bounds) : bounds;
        var img = o.GetComponent<Image>();
        if (img?.Sprite != null)
        {
            var d = img.DrawRect();
            var drawn = mask.Drawn ??= new DrawMask(null, default, new Vector2[4], default);
            drawn.Set(img.Sprite.Texture, UvOf(img.Sprite), ctx.P(d.XMin, d.YMin, m), ctx.P(d.XMin, d.YMax, m), ctx.P(d.XMax, d.YMax, m),
                ctx.P(d.XMax, d.YMin, m), bounds);
            ctx.Mask = drawn;
        }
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
