namespace TinyGarage.Engine;

/// <summary>Fills a picture's pixels (row 0 at the bottom) into a buffer of exactly its size.</summary>
public delegate void PixelFill(Span<Color32> target);
