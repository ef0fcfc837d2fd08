using System.Numerics;

namespace TinyGarage.Engine;

public enum RenderMode
{
    /// <summary>Drawn over everything, after the camera pass.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn in the camera pass, ordered with the world sprites by sorting order.</summary>
    ScreenSpaceCamera,
}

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

/// <summary>
/// Scales a canvas so that its layout is made against the play area of <see cref="Screen.ReferenceSize"/> (1280x720
/// units, <see cref="ReferenceHeight"/> tall): the whole play area fits the window's width and height at any shape,
/// and the canvas spans more units across or down where the window's shape differs.
/// </summary>
public sealed class CanvasScaler : Component
{
    public enum ScaleMode { ConstantFactor, FitPlayArea }

    public ScaleMode Mode { get; set; } = ScaleMode.FitPlayArea;

    /// <summary>The play area's height in canvas units (its width keeps the reference shape).</summary>
    public float ReferenceHeight { get; set; } = Screen.ReferenceSize.Y;

    /// <summary>The factor in <see cref="ScaleMode.ConstantFactor"/> mode; setting it switches to that mode.</summary>
    public float ScaleFactor
    {
        get => _factor;
        set { _factor = value; Mode = ScaleMode.ConstantFactor; }
    }

    private float _factor = 1f;

    /// <summary>Screen pixels per canvas unit; in fit mode <see cref="Screen.CanvasScale"/> for the default play area.</summary>
    public float CurrentScale => Mode == ScaleMode.ConstantFactor ? _factor : Scene.Screen.CanvasScale * (Screen.ReferenceSize.Y / ReferenceHeight);
}

/// <summary>Fades and gates the interaction of a subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing under this group takes pointer hits.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Limits what its children draw to its own image's opaque shape, or to its rectangle without an image.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask's own image is drawn too.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    /// <summary>The mask as last drawn; refilled by the draw-list builder every frame.</summary>
    internal DrawMask? Drawn { get; set; }
}
