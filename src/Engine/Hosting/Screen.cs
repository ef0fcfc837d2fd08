using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>The size of the drawing surface in pixels, set by the host, and the scale at which the play area fits it.</summary>
public sealed class Screen
{
    /// <summary>The play area every canvas is laid out for, in canvas units.</summary>
    public static readonly Vector2 ReferenceSize = new(1280, 720);

    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public float Dpi { get; set; } = 96;

    /// <summary>
    /// Screen pixels per canvas unit: the largest scale at which the whole 1280x720 play area fits both the width and
    /// the height. A window of another shape shows more canvas across or down (the backgrounds fill it), never less.
    /// Every conversion between screen pixels and canvas units uses this scale (through the canvases' transforms).
    /// </summary>
    public float CanvasScale => FitScale(Width, Height);

    /// <summary>The fitting scale for a surface of this size in pixels.</summary>
    public static float FitScale(int width, int height)
    {
        if (width <= 0 || height <= 0) return 1f;
        return MathF.Min(width / ReferenceSize.X, height / ReferenceSize.Y);
    }
}
