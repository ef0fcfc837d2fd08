namespace TinyGarage.Engine.Raylib;

/// <summary>Where <see cref="RlTextures"/> keeps its textures: the GPU through raylib, or a stand-in in tests. Pixels
/// come premultiplied, row 0 at the bottom.</summary>
internal interface ITextureDevice
{
    /// <summary>The texture to draw "no texture" with (a white texel).</summary>
    uint White { get; }

    uint Create(ReadOnlySpan<Color32> pixels, int width, int height);

    /// <summary>A texture whose pixels are all given afterwards through <see cref="Update"/>.</summary>
    uint Create(int width, int height);

    void Update(uint id, int width, int height, RectInt rect, ReadOnlySpan<Color32> pixels);

    void Delete(uint id);
}
