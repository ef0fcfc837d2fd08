using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>
/// Makes a backdrop fill its parent (a page stretched over the canvas) whatever the window's shape. A picture drawn
/// for the 1280x720 play area is scaled uniformly about its pivot until it covers, never below the scale it was made
/// with. A backdrop given <see cref="Above"/> and <see cref="Below"/> colours is instead extended where the window is
/// taller than the picture: bands of those colours continue its top and bottom edges as far as the canvas reaches,
/// and it is scaled only to cover the width, so what the play stands on in the picture (a floor, a lift) stays where
/// the play area puts it.
/// </summary>
public sealed class CoverParent : Component, ILateEngineStep
{
    /// <summary>How far the bands reach beyond the picture, in canvas units: more than any window shape needs.</summary>
    public const float BandReach = 4000f;

    private Vector3? _madeScale;
    private Image? _above;
    private Image? _below;

    /// <summary>The factor last applied on top of the made scale (1 when the picture already covers).</summary>
    public float Cover { get; private set; } = 1f;

    /// <summary>The colour (#RRGGBB) that continues the picture's top edge upward; none scales to cover instead.</summary>
    public string? Above { get; set; }

    /// <summary>The colour (#RRGGBB) that continues the picture's bottom edge downward.</summary>
    public string? Below { get; set; }

    /// <summary>Whether the picture is extended with bands rather than scaled to cover the height.</summary>
    public bool Extends => Above != null && Below != null;

    public Image? BandAbove => _above;
    public Image? BandBelow => _below;

    protected internal override void OnEnable() => Fit();

    void ILateEngineStep.LateStep() => Fit();

    /// <summary>Applies the cover scale for the parent's current size; runs after every frame step and when enabled.</summary>
    public void Fit()
    {
        if (Transform is not RectTransform rt || rt.Parent is not RectTransform parent) return;
        _madeScale ??= rt.LocalScale;
        var own = rt.Size;
        var room = parent.Size;
        if (own.X <= 0 || own.Y <= 0) return;
        Cover = Extends ? MathF.Max(1f, room.X / own.X) : MathF.Max(1f, MathF.Max(room.X / own.X, room.Y / own.Y));
        var scale = _madeScale.Value * new Vector3(Cover, Cover, 1);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
        if (Extends) KeepBands();
    }

    /// <summary>Makes the two bands on first use and shows them exactly when the picture itself is shown.</summary>
    private void KeepBands()
    {
        _above ??= Band("Above", Above!, top: true);
        _below ??= Band("Below", Below!, top: false);
        var shown = GetComponent<Image>() is not { } picture || picture.Enabled;
        if (_above.Enabled != shown) _above.Enabled = shown;
        if (_below.Enabled != shown) _below.Enabled = shown;
    }

    private Image Band(string name, string colour, bool top)
    {
        var o = Scene.CreateObject(name, Transform, rect: true);
        var rt = o.Rect!;
        // Across the picture's whole width, from its edge outward; one unit over the edge, so no seam shows.
        rt.AnchorMin = new Vector2(0, top ? 1 : 0);
        rt.AnchorMax = new Vector2(1, top ? 1 : 0);
        rt.Pivot = new Vector2(0.5f, top ? 0 : 1);
        rt.SizeDelta = new Vector2(0, BandReach);
        rt.AnchoredPosition = new Vector2(0, top ? -1 : 1);
        var image = o.AddComponent<Image>();
        image.RaycastTarget = false;
        if (!Color.TryParseHex(colour, out var c))
        {
            Scene.Log.Error($"{SceneObject.Path}: the band colour \"{colour}\" is not a colour (#RRGGBB); the band is left see-through");
            c = new Color(0, 0, 0, 0);
        }
        image.Color = c;
        return image;
    }
}
