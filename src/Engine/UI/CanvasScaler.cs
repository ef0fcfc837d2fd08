namespace TinyGarage.Engine;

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
