namespace TinyGarage.Engine.Raylib;

/// <summary>Textures on the GPU through raylib: bilinear, clamped at the edges.</summary>
internal sealed unsafe class RlTextureDevice : ITextureDevice
{
    public uint White => Rlgl.GetTextureIdDefault();

    public uint Create(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        uint id;
        fixed (Color32* p = pixels)
            id = Rlgl.LoadTexture(p, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
        return Prepared(id, width, height);
    }

    public uint Create(int width, int height) => Prepared(Rlgl.LoadTexture(null, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1), width, height);

    private static uint Prepared(uint id, int width, int height)
    {
        var handle = Handle(id, width, height);
        RL.SetTextureFilter(handle, Raylib_cs.TextureFilter.Bilinear);
        RL.SetTextureWrap(handle, Raylib_cs.TextureWrap.Clamp);
        return id;
    }

    public void Update(uint id, int width, int height, RectInt rect, ReadOnlySpan<Color32> pixels)
    {
        fixed (Color32* p = pixels)
            RL.UpdateTextureRec(Handle(id, width, height), new Raylib_cs.Rectangle(rect.X, rect.Y, rect.Width, rect.Height), p);
    }

    public void Delete(uint id) => Rlgl.UnloadTexture(id);

    private static RlTexture Handle(uint id, int width, int height) => new()
    {
        Id = id,
        Width = width,
        Height = height,
        Mipmaps = 1,
        Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
    };
}
