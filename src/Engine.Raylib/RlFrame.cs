namespace TinyGarage.Engine.Raylib;

/// <summary>
/// The picture of the whole screen that the renderer draws into: it keeps what was drawn from frame to frame, so only
/// what changed is drawn again, and it is copied to the screen (a plain copy, no drawing) before every swap.
/// </summary>
internal sealed unsafe partial class RlFrame : IDisposable
{
    private const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40, ColorBufferBit = 0x4000;

    private uint _framebuffer, _texture;
    private int _width, _height;
    private bool _unavailable;

    /// <summary>Whether there is a picture to draw into; without one the renderer draws straight to the screen.</summary>
    public bool Ready => _framebuffer != 0;

    public int Width => _width;
    public int Height => _height;

    /// <summary>Makes the picture for a screen of this size, if it is not that size already; true when a new one was
    /// made (it holds nothing yet). A GL that cannot make one is logged once and the renderer does without.</summary>
    public bool Prepare(int width, int height, Log log)
    {
        if (_unavailable || (_framebuffer != 0 && width == _width && height == _height)) return false;
        Release();
        var texture = Rlgl.LoadTexture(null, width, height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
        var framebuffer = texture == 0 ? 0 : Rlgl.LoadFramebuffer();
        if (framebuffer != 0)
            Rlgl.FramebufferAttach(framebuffer, texture, Raylib_cs.FramebufferAttachType.ColorChannel0, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        if (framebuffer == 0 || !Rlgl.FramebufferComplete(framebuffer))
        {
            if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
            if (texture != 0) Rlgl.UnloadTexture(texture);
            _unavailable = true;
            log.Warning("No off-screen frame could be made; the whole screen is drawn every frame");
            return false;
        }
        (_framebuffer, _texture, _width, _height) = (framebuffer, texture, width, height);
        return true;
    }

    /// <summary>Directs drawing into the picture (raylib's viewport and projection for its size).</summary>
    public void Begin() => RL.BeginTextureMode(new Raylib_cs.RenderTexture2D
    {
        Id = _framebuffer,
        Texture = new RlTexture { Id = _texture, Width = _width, Height = _height, Mipmaps = 1, Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8 },
    });

    /// <summary>Back to the screen.</summary>
    public void End() => RL.EndTextureMode();

    /// <summary>Copies the picture onto the screen's back buffer, pixel for pixel.</summary>
    public void Show() => CopyToScreen(new RectInt(0, 0, _width, _height));

    /// <summary>Copies a rectangle of one picture into the same place of another of the same size (a plain copy).</summary>
    public static void Copy(RlFrame from, RlFrame to, RectInt r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(ReadFramebuffer, from._framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, to._framebuffer);
        BlitFramebuffer(r.X, r.Y, r.XMax, r.YMax, r.X, r.Y, r.XMax, r.YMax, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, to._framebuffer);
    }

    /// <summary>Copies a rectangle of the picture into the same place of the screen's back buffer (a plain copy).</summary>
    public void CopyToScreen(RectInt r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(r.X, r.Y, r.XMax, r.YMax, r.X, r.Y, r.XMax, r.YMax, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    private void Release()
    {
        if (_framebuffer != 0) Rlgl.UnloadFramebuffer(_framebuffer);
        if (_texture != 0) Rlgl.UnloadTexture(_texture);
        (_framebuffer, _texture) = (0, 0);
    }

    public void Dispose() => Release();

    // Raylib-cs declares rlBlitFramebuffer without its parameters; the library's function passes them to
    // glBlitFramebuffer as they are (two rectangles by their corners, the buffers to copy) with nearest filtering.
    [System.Runtime.InteropServices.LibraryImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);
}
