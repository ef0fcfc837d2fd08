using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>How a sprite is made from its SVG.</summary>
public sealed record SpriteOptions
{
    /// <summary>Texture pixels per world unit, for world sprites; scaled with the raster density.</summary>
    public float PixelsPerUnit { get; init; } = 100f;

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Raster density in pixels per canvas unit; 0 uses the store's density. Paintable textures use 1.</summary>
    public float RasterScale { get; init; }

    /// <summary>Size in canvas units to draw the picture at; the SVG's own size when zero.</summary>
    public Vector2 Size { get; init; }
}
