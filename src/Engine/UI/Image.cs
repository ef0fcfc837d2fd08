using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>Draws a sprite (or a plain colour) stretched over its rectangle.</summary>
public sealed class Image : Graphic
{
    public enum FillKind { Simple, Horizontal, Vertical }

    public Sprite? Sprite { get; set; }
    public bool PreserveAspect { get; set; }
    public FillKind Fill { get; set; } = FillKind.Simple;

    /// <summary>The part shown when <see cref="Fill"/> is not simple, 0..1.</summary>
    public float FillAmount { get; set; } = 1f;

    /// <summary>Pixels whose alpha is below this take no hits (0: the whole rectangle hits).</summary>
    public float AlphaHitThreshold { get; set; }

    /// <summary>Sets the rectangle to the sprite's own size in canvas units.</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SetSize(Sprite.NativeSize);
    }

    internal RectF DrawRect()
    {
        var r = RectTransform.Rect;
        if (!PreserveAspect || Sprite == null) return r;
        var s = Sprite.NativeSize;
        if (s.X <= 0 || s.Y <= 0) return r;
        var k = MathF.Min(r.Width / s.X, r.Height / s.Y);
        var w = s.X * k;
        var h = s.Y * k;
        var p = RectTransform.Pivot;
        return new RectF(r.X + (r.Width - w) * p.X, r.Y + (r.Height - h) * p.Y, w, h);
    }

    internal override void Emit(DrawContext ctx)
    {
        var r = DrawRect();
        var uv = Sprite == null ? new RectF(0, 0, 1, 1) : DrawBuilder.UvOf(Sprite);
        if (Fill == FillKind.Horizontal)
        {
            var f = MathUtil.Clamp01(FillAmount);
            r = r with { Width = r.Width * f };
            uv = uv with { Width = uv.Width * f };
        }
        else if (Fill == FillKind.Vertical)
        {
            var f = MathUtil.Clamp01(FillAmount);
            r = r with { Height = r.Height * f };
            uv = uv with { Height = uv.Height * f };
        }
        ctx.Quad(this, Sprite?.Texture, r, uv, Color);
    }

    /// <summary>Whether a screen point lies on the opaque part of the picture (a mask's shape); the rectangle without a readable sprite.</summary>
    public bool ShapeContains(Vector2 screen)
    {
        var local = RectTransform.ScreenToLocal(screen);
        var r = DrawRect();
        if (!r.Contains(local)) return false;
        if (Sprite is not { Texture.Readable: true } sprite) return true;
        var u = (local.X - r.X) / r.Width;
        var v = (local.Y - r.Y) / r.Height;
        var px = (int)Math.Clamp(sprite.Rect.X + u * sprite.Rect.Width, 0, sprite.Texture.Width - 1);
        var py = (int)Math.Clamp(sprite.Rect.Y + v * sprite.Rect.Height, 0, sprite.Texture.Height - 1);
        return sprite.Texture.GetPixel(px, py).A >= 128;
    }

    public override bool HitTest(Vector2 screen)
    {
        var local = RectTransform.ScreenToLocal(screen);
        var r = DrawRect();
        if (!r.Contains(local)) return false;
        if (AlphaHitThreshold <= 0 || Sprite == null || !Sprite.Texture.Readable) return true;
        var u = (local.X - r.X) / r.Width;
        var v = (local.Y - r.Y) / r.Height;
        var px = (int)Math.Clamp(Sprite.Rect.X + u * Sprite.Rect.Width, 0, Sprite.Texture.Width - 1);
        var py = (int)Math.Clamp(Sprite.Rect.Y + v * Sprite.Rect.Height, 0, Sprite.Texture.Height - 1);
        return Sprite.Texture.GetPixel(px, py).A / 255f >= AlphaHitThreshold;
    }
}
