using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>
/// A transform laid out as a rectangle inside its parent's rectangle: anchors (fractions of the parent), a pivot
/// (fraction of the own rectangle), a size delta and an anchored position of the pivot relative to the anchors.
/// </summary>
/// <remarks>
/// Rectangle size = parent size × (anchorMax − anchorMin) + sizeDelta. The local position of the pivot is
/// parentRect.min + parent size × lerp(anchorMin, anchorMax, pivot) + anchoredPosition. Canvas units are laid out
/// against the 1280x720 play area, which the canvas scaler fits into the window.
/// </remarks>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100), _anchoredPosition;
    private float _z;

    internal RectTransform(SceneObject owner) : base(owner) { }

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkDirty(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkDirty(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkDirty(); } }

    /// <summary>Stretches the rectangle over the whole parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One; _sizeDelta = Vector2.Zero; _anchoredPosition = Vector2.Zero;
        MarkDirty();
    }

    private RectF ParentRect => Parent is RectTransform p ? p.Rect : new RectF(0, 0, 0, 0);

    /// <summary>The rectangle in this transform's local space (the pivot is the origin).</summary>
    public RectF Rect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var ps = ParentRect.Size;
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>Sets the size along both axes, keeping the anchors.</summary>
    public void SetSize(Vector2 size)
    {
        var ps = ParentRect.Size;
        SizeDelta = size - ps * (_anchorMax - _anchorMin);
    }

    private Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var a = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
            return pr.Min + pr.Size * a;
        }
    }

    public override Vector3 LocalPosition
    {
        get { var p = AnchorReference + _anchoredPosition; return new Vector3(p, _z); }
        set { _anchoredPosition = new Vector2(value.X, value.Y) - AnchorReference; _z = value.Z; MarkDirty(); }
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        var m = LocalToWorld;
        return new[]
        {
            Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m),
            Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m),
        };
    }

    /// <summary>Whether a screen point falls inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) => Rect.Contains(ScreenToLocal(screen));

    /// <summary>A screen point (pixels, origin bottom-left) to a point in this rectangle's local space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen)
    {
        var world = SceneObject.Scene.ScreenToCanvasWorld(screen);
        var local = Vector3.Transform(new Vector3(world, 0), WorldToLocal);
        return new Vector2(local.X, local.Y);
    }

    /// <summary>A local point of this rectangle to screen pixels.</summary>
    public Vector2 LocalToScreen(Vector2 local)
    {
        var world = Vector3.Transform(new Vector3(local, 0), LocalToWorld);
        return SceneObject.Scene.CanvasWorldToScreen(new Vector2(world.X, world.Y));
    }
}
