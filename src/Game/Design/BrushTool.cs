namespace VantorProject;

/// <summary>The brush of the paint and sticker tools.</summary>
public sealed class BrushTool
{
    /// <summary>The brush radius in texture pixels for a canvas zoom (screen height / 720 on a plain window).</summary>
    public static float WidthFor(float zoom) => zoom <= 1.5f ? zoom * 56f : zoom * 41f;

    public BrushTool(float zoom) => Width = WidthFor(zoom);

    public float Width;

    /// <summary>Handed to the brush routines, which do not use it.</summary>
    public float Hardness = 1f;

    /// <summary>Not used: the dab spacing is half of <see cref="Width"/>.</summary>
    public float Spacing = 15f;
}
