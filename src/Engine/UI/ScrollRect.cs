/*
 * Scrolls a content rectangle behind a viewport, either by dragging or by setting a normalised
 * position. Both ways end in a write to Content.AnchoredPosition, which is the scroll state
 * itself: the normalised positions are worked out from it on each read through Bounds, in the
 * viewport's local space. OnBeginDrag has to run before OnDrag, which measures from the two start
 * values saved there. Without Content, reads give 0 and writes and drags do nothing.
 */
using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>A scroll view: a content rectangle moved inside a viewport, with a normalised position per axis.</summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 _dragStartContent;
    private Vector2 _dragStartPointer;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; }

    /// <summary>Whether the content follows a dragging finger.</summary>
    public bool FollowFinger { get; set; } = true;

    private RectTransform View => Viewport ?? (RectTransform)Transform;

    /// <summary>0 shows the left end of the content, 1 the right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (Content == null) return 0;
            var (cMin, cSize, vMin, vSize) = Bounds(0);
            var range = cSize - vSize;
            // Content 300 wide starting at -50 in a view 100 wide starting at 0 has a range of 200
            // and gives 50 / 200 = 0.25. Content that fits the view leaves no range to divide by,
            // so the answer is then just 0 or 1.
            return range <= 0.0001f ? (vMin > cMin ? 1 : 0) : (vMin - cMin) / range;
        }
        set => SetNormalized(0, value);
    }

    /// <summary>0 shows the bottom of the content, 1 the top.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (Content == null) return 0;
            var (cMin, cSize, vMin, vSize) = Bounds(1);
            var range = cSize - vSize;
            return range <= 0.0001f ? (vMin > cMin ? 1 : 0) : (vMin - cMin) / range;
        }
        set => SetNormalized(1, value);
    }

    /// <summary>
    /// Solves the getters' formula for the content's start: 0.25 of a range of 200 puts it 50
    /// before the view's. The value is not clamped here, so one outside 0 to 1 moves the content
    /// past its end.
    /// </summary>
    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        var (cMin, cSize, vMin, vSize) = Bounds(axis);
        var range = cSize - vSize;
        var wantedMin = vMin - value * range;
        var delta = wantedMin - cMin;
        var p = Content.AnchoredPosition;
        // Bounds are in viewport space; convert the shift to the content's parent space.
        var shift = axis == 0 ? new Vector2(delta, 0) : new Vector2(0, delta);
        Content.AnchoredPosition = p + ViewToContentParent(shift);
    }

    /// <summary>
    /// Subtracting the transformed origin cancels translation, leaving just the scale and rotation
    /// between the two spaces.
    /// </summary>
    private Vector2 ViewToContentParent(Vector2 v)
    {
        if (Content?.Parent is not { } parent) return v;
        var a = Vector3.Transform(Vector3.Zero, View.LocalToWorld);
        var b = Vector3.Transform(new Vector3(v, 0), View.LocalToWorld);
        var la = Vector3.Transform(a, parent.WorldToLocal);
        var lb = Vector3.Transform(b, parent.WorldToLocal);
        return new Vector2(lb.X - la.X, lb.Y - la.Y);
    }

    private (float cMin, float cSize, float vMin, float vSize) Bounds(int axis)
    {
        var view = View;
        var vr = view.Rect;
        var toView = Content!.LocalToWorld * view.WorldToLocal;
        var cr = Content.Rect;
        var p0 = Vector3.Transform(new Vector3(cr.XMin, cr.YMin, 0), toView);
        var p1 = Vector3.Transform(new Vector3(cr.XMax, cr.YMax, 0), toView);
        // Min and Abs keep start and size right when a negative scale swaps the corners.
        return axis == 0
            ? (MathF.Min(p0.X, p1.X), MathF.Abs(p1.X - p0.X), vr.XMin, vr.Width)
            : (MathF.Min(p0.Y, p1.Y), MathF.Abs(p1.Y - p0.Y), vr.YMin, vr.Height);
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null || !FollowFinger) return;
        _dragStartContent = Content.AnchoredPosition;
        _dragStartPointer = View.ScreenToLocal(e.PressPosition);
    }

    public void OnDrag(PointerEventData e)
    {
        if (Content == null || !FollowFinger) return;
        var now = View.ScreenToLocal(e.Position);
        var d = ViewToContentParent(now - _dragStartPointer);
        if (!Horizontal) d.X = 0;
        if (!Vertical) d.Y = 0;
        // Offsets from the drag's start, not the previous event, so clamping builds up no error.
        // This write comes first because the clamps below read the position back.
        Content.AnchoredPosition = _dragStartContent + d;
        if (Horizontal) HorizontalNormalizedPosition = MathUtil.Clamp01(HorizontalNormalizedPosition);
        if (Vertical) VerticalNormalizedPosition = MathUtil.Clamp01(VerticalNormalizedPosition);
    }

    public void OnEndDrag(PointerEventData e) { }
}
