using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>
/// Scales a backdrop uniformly about its pivot so that its rectangle covers its parent's (a page stretched over the
/// canvas), and never below the scale it was made with: a picture drawn for the 1280x720 play area also fills a window
/// of another shape, where the canvas spans more units across or down.
/// </summary>
public sealed class CoverParent : Component, ILateEngineStep
{
    private Vector3? _madeScale;

    /// <summary>The factor last applied on top of the made scale (1 when the picture already covers).</summary>
    public float Cover { get; private set; } = 1f;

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
        Cover = MathF.Max(1f, MathF.Max(room.X / own.X, room.Y / own.Y));
        var scale = _madeScale.Value * new Vector3(Cover, Cover, 1);
        if (rt.LocalScale != scale) rt.LocalScale = scale;
    }
}
