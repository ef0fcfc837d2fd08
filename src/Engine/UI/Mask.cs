namespace TinyGarage.Engine;

/// <summary>Limits what its children draw to its own image's opaque shape, or to its rectangle without an image.</summary>
public sealed class Mask : Component
{
    /// <summary>Whether the mask's own image is drawn too.</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    /// <summary>The mask as last drawn; refilled by the draw-list builder every frame.</summary>
    internal DrawMask? Drawn { get; set; }
}
