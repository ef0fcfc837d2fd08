namespace TinyGarage.Engine;

/// <summary>A picture's pixels as the engine keeps them: row 0 at the bottom, straight alpha.</summary>
public sealed record PngPixels(int Width, int Height, Color32[] Pixels);
