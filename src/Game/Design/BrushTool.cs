namespace VantorProject;

/// <summary>The brush of the paint and sticker tools.</summary>
public sealed class BrushTool
{
    /// <summary>The brush radius in texture pixels for a canvas zoom (screen height / 720 on a plain window).</summary>
    public static float WidthFor(float zoom) => zoom <= 1.5f ? zoom * 56f : zoom * 41f;

    public BrushTool(float zoom) => Width = WidthFor(zoom);

    public float Width;

    /// <summary>The hardness handed to the stroke routines with each segment; their falloff mask is fixed, so every
    /// value paints the same stroke.</summary>
    public float Hardness = 1f;

    /// <summary>The nominal dab spacing kept with the brush's settings; the stroke routines space their dabs at half of
    /// <see cref="Width"/> whatever this holds.</summary>
    public float Spacing = 15f;
}
