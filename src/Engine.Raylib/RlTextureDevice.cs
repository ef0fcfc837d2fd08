namespace TinyGarage.Engine.Raylib;

/// <summary>Textures on the GPU through raylib: bilinear, clamped at the edges.</summary>
internal sealed unsafe class RlTextureDevice : ITextureDevice
{
    private uint _white;

    /// <summary>A white texture of its own, sampled as the pictures are (bilinear, clamped, neither side a power of two),
    /// so that a plain colour is drawn in the same GL state as a picture. Raylib's own white texel is sampled nearest and
    /// repeated: a software GL builds a shader for that state the first time it is drawn, tens of milliseconds in the
    /// frame where the first fade or the finish's flash begins.</summary>
    public uint White
    {
        get
        {
            if (_white != 0) return _white;
            Span<Color32> pixels = stackalloc Color32[WhiteSide * WhiteSide];
            pixels.Fill(new Color32(255, 255, 255, 255));
            var id = Create(pixels, WhiteSide, WhiteSide);
            _white = id != 0 ? id : Rlgl.GetTextureIdDefault();
            return _white;
        }
    }

    private const int WhiteSide = 3;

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
