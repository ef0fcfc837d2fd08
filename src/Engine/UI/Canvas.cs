using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>
/// The root of a user interface tree. Its rectangle covers the screen in canvas units: the root is placed at the screen
/// centre in pixels and scaled by the scale factor, so canvas world space is screen pixels for every canvas.
/// </summary>
public sealed class Canvas : Component
{
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public int SortingOrder { get; set; }

    /// <summary>Used when no <see cref="CanvasScaler"/> is on the object.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float EffectiveScale => GetComponent<CanvasScaler>() is { Enabled: true } s ? s.CurrentScale : ScaleFactor;

    protected internal override void Awake() => Sync();

    private (long Frame, Vector2 Screen, float Scale) _synced = (-1, default, 0);

    /// <summary>Lays the root rectangle over the screen; asked for at the start of a frame and before drawing, it lays the
    /// canvas out once a frame unless the screen or the scale has changed in between.</summary>
    public void Sync()
    {
        if (Transform is not RectTransform rt || Transform.Parent != null) return;
        var scale = EffectiveScale;
        if (scale <= 0) scale = 1;
        var screen = new Vector2(Scene.Screen.Width, Scene.Screen.Height);
        var key = (Scene.Time.FrameCount, screen, scale);
        if (_synced == key) return;
        _synced = key;
        var size = screen / scale;
        if (rt.SizeDelta != size || rt.AnchorMin != rt.AnchorMax) { rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f); rt.SizeDelta = size; }
        if (rt.Pivot != new Vector2(0.5f)) rt.Pivot = new Vector2(0.5f);
        var pos = new Vector3(screen / 2, 0);
        if (rt.LocalPosition != pos) rt.LocalPosition = pos;
        var s = new Vector3(scale, scale, 1);
        if (rt.LocalScale != s) rt.LocalScale = s;
    }
}
