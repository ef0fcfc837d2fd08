/*
 * Merges pixel rectangles whose XMax and YMax lie one past the last pixel.
 */
namespace TinyGarage.Engine;

/// <summary>An integer pixel rectangle.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public RectInt Union(RectInt o)
    {
        // Without these checks a default rectangle would stretch the union to (0,0).
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        int x0 = Math.Min(X, o.X), y0 = Math.Min(Y, o.Y), x1 = Math.Max(XMax, o.XMax), y1 = Math.Max(YMax, o.YMax);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }
}
