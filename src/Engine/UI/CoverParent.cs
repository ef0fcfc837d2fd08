using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>
/// Makes a backdrop fill its parent (a page stretched over the canvas) whatever the window's shape. A picture drawn
/// for the 1280x720 play area is scaled uniformly about its pivot until it covers, never below the scale it was made
/// with. A backdrop given <see cref="Above"/> and <see cref="Below"/> colours is instead extended where the window is
/// taller than the picture: bands continue its top and bottom edges as far as the canvas reaches, and it is scaled
/// only to cover the width, so what the play stands on in the picture (a floor, a lift) stays where the play area
/// puts it.
/// </summary>
/// <remarks>
/// Each band shows the picture's own outermost texel row stretched outward, so pillars, walls and floor lines run on
/// instead of stopping at a flat edge. It draws a sprite over that row of the picture's own texture (the same texture
/// object, so nothing is rasterised twice and the host keeps one copy), and is made again whenever the picture's sprite
/// changes. The strip runs from the middle of the edge row to the picture's edge: under bilinear filtering that samples
/// the edge row alone. A picture with no sprite, or drawn with its aspect kept inside its rectangle (its edge is then
/// not the rectangle's), gets bands of the solid colours instead.
/// </remarks>
public sealed class CoverParent : Component, ILateEngineStep
{
    /// <summary>How far the bands reach beyond the picture, in canvas units: more than any window shape needs.</summary>
    public const float BandReach = 4000f;

    private Vector3? _madeScale;
    private Image? _above;
    private Image? _below;
    private Sprite? _bandsOf;
    private bool _bandsMade;
    private Color _aboveColour;
    private Color _belowColour;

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

    /// <summary>
    /// Makes the two bands on first use, keeps them showing the picture's current edge rows, and shows them exactly
    /// when the picture itself is shown.
    /// </summary>
    private void KeepBands()
    {
        if (_above == null || _below == null)
        {
            _aboveColour = BandColour(Above!);
            _belowColour = BandColour(Below!);
            _above = Band("Above", top: true);
            _below = Band("Below", top: false);
        }
        var picture = GetComponent<Image>();
        var shown = picture == null || picture.Enabled;
        if (_above.Enabled != shown) _above.Enabled = shown;
        if (_below.Enabled != shown) _below.Enabled = shown;

        var edge = picture is { PreserveAspect: false, Fill: Image.FillKind.Simple } ? picture.Sprite : null;
        if (_bandsMade && ReferenceEquals(edge, _bandsOf))
        {
            if (edge != null && _above.Color != picture!.Color) _above.Color = _below.Color = picture.Color;
            return;
        }
        _bandsMade = true;
        _bandsOf = edge;
        if (edge == null)
        {
            _above.Sprite = _below.Sprite = null;
            _above.Color = _aboveColour;
            _below.Color = _belowColour;
            return;
        }
        _above.Sprite = EdgeRow(edge, top: true);
        _below.Sprite = EdgeRow(edge, top: false);
        _above.Color = _below.Color = picture!.Color;
    }

    /// <summary>
    /// A sprite over half of the picture's outermost texel row, from the row's middle to the picture's edge (rows count
    /// from the bottom): stretched over a band, every point of it samples that row and nothing inside the picture.
    /// </summary>
    public static Sprite EdgeRow(Sprite picture, bool top)
    {
        var r = picture.Rect;
        var strip = top ? new RectF(r.X, r.YMax - 0.5f, r.Width, 0.5f) : new RectF(r.X, r.Y, r.Width, 0.5f);
        return new Sprite(picture.Texture, strip, new Vector2(0.5f, top ? 0 : 1), picture.PixelsPerUnit, picture.Name + (top ? " (top edge)" : " (bottom edge)"));
    }

    private Color BandColour(string colour)
    {
        if (Color.TryParseHex(colour, out var c)) return c;
        Scene.Log.Error($"{SceneObject.Path}: the band colour \"{colour}\" is not a colour (#RRGGBB); the band is left see-through");
        return new Color(0, 0, 0, 0);
    }

    private Image Band(string name, bool top)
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
        return image;
    }
}
