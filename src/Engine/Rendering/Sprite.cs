namespace TinyGarage.Engine;

/// <summary>A rectangle of a texture with a pivot and a scale in pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, RectF rect, System.Numerics.Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name ?? texture.Name;
    }

    /// <summary>A sprite over the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f, string? name = null) =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), new System.Numerics.Vector2(0.5f, 0.5f), pixelsPerUnit, name);

    public Texture2D Texture { get; }

    /// <summary>Pixel rectangle inside the texture (origin bottom-left).</summary>
    public RectF Rect { get; }

    /// <summary>Pivot as a fraction of the rectangle.</summary>
    public System.Numerics.Vector2 Pivot { get; }

    public float PixelsPerUnit { get; }
    public string Name { get; }

    private readonly System.Numerics.Vector2? _nativeSize;

    /// <summary>Size in canvas units; an SVG sprite rasterised at a higher density keeps the size it was drawn at.</summary>
    public System.Numerics.Vector2 NativeSize { get => _nativeSize ?? Rect.Size; init => _nativeSize = value; }
}
