/*
 * Paints a stroke as line segments on the texture it is handed, using the inherited brush and the
 * current colour, which starts as opaque red.
 */
using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>Free-hand paint on the car in the colour picked in the colour popup.</summary>
public class PaintCar : CarPictureTool
{
    public PaintCar(Transform obj, DesignCar designCar) : base(obj, new Color(1f, 0f, 0f, 1f)) { }

    protected override Enumerators.SoundCode Sound => Enumerators.SoundCode.USE_PAINTING;
    protected override float SoundVolume => 0.8f;

    protected override void PaintSegment(Vector2 p1, Vector2 p2, Texture2D tex) =>
        Drawing.PaintLine(0, p1, p2, _brush.Width, _col, _brush.Hardness, tex);

    /// <summary>
    /// Only a boxed Color passes: null or a Color32 throws before the current colour is touched.
    /// </summary>
    public override void SelectContent(object param)
    {
        if (param is not Color color) throw new ArgumentException($"the paint tool takes a colour, not {param?.GetType().Name ?? "nothing"}", nameof(param));
        _col = color;
    }
}
