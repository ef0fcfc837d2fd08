namespace TinyGarage.Engine;

/// <summary>What the builder keeps between frames so that a frame allocates nothing: the canvases in order, the camera
/// pass, and one walk context.</summary>
internal sealed class DrawScratch
{
    public readonly List<Canvas> Canvases = new();
    public readonly List<PassItem> Pass = new();
    public readonly DrawContext Context = new(new DrawList(), null);

    /// <summary>One entry of the camera pass: a camera canvas, a world sprite or a world particle system.</summary>
    public readonly record struct PassItem(int Order, Component What);
}
