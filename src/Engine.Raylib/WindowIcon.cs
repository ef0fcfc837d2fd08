namespace TinyGarage.Engine.Raylib;

/// <summary>
/// The window's icon, drawn from the game's icon picture at a few sizes on a worker thread while the window opens (or
/// read from the raster cache, which keeps it between runs), and handed to the window once drawn (desktops pick the
/// size they show). A missing or broken picture is logged and the
/// window keeps the desktop's default icon.
/// </summary>
internal sealed class WindowIcon
{
    private static readonly int[] Sizes = { 32, 64, 128 };

    private readonly Task<(List<(int Size, byte[] Rgba)>? Images, string? Problem)> _drawing;
    private bool _done;

    private WindowIcon(Task<(List<(int Size, byte[] Rgba)>? Images, string? Problem)> drawing) { _drawing = drawing; }

    /// <summary>Starts drawing the picture <paramref name="path"/> (a content path of an SVG) of the store.</summary>
    public static WindowIcon Start(ResourceStore store, string path) => new(Task.Run(() => Draw(store, path)));

    // Runs on a worker thread; what went wrong is logged on the main thread, which owns the log.
    internal static (List<(int Size, byte[] Rgba)>? Images, string? Problem) Draw(ResourceStore store, string path)
    {
        var file = store.FileFor(path, ".svg");
        if (file == null || !File.Exists(file))
        {
            return (null, $"The window icon {path}.svg is missing; the window keeps the desktop's icon");
        }
        try
        {
            var bytes = File.ReadAllBytes(file);
            var hash = RasterCache.ContentHash(bytes);
            var images = new List<(int, byte[])>();
            foreach (var size in Sizes)
            {
                var pixels = Pixels(store.RasterCacheFolder, bytes, hash, file, size);
                // The engine's rows start at the bottom, the window system's at the top.
                var rgba = new byte[size * size * 4];
                for (var y = 0; y < size; y++)
                    System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan((size - 1 - y) * size, size)).CopyTo(rgba.AsSpan(y * size * 4));
                images.Add((size, rgba));
            }
            return (images, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ResourceException)
        {
            return (null, $"The window icon {file} cannot be drawn ({e.Message}); the window keeps the desktop's icon");
        }
    }

    /// <summary>The icon's pixels at one size, from the raster cache if it has them (so that a start with every picture
    /// cached never loads the rasteriser), else drawn and cached.</summary>
    private static Color32[] Pixels(string? cache, byte[] svg, UInt128 hash, string file, int size)
    {
        var pixels = new Color32[size * size];
        var square = new Vector2(size, size);
        if (RasterCache.TryReadPixels(cache, hash, 1f, square, size, size, pixels)) return pixels;
        var (texture, native) = SvgRasterizer.Rasterize(svg, file, 1f, square);
        if (texture.Width != size || texture.Height != size)
            throw new ResourceException(file, "document", $"the icon came out {texture.Width}x{texture.Height}, not {size}x{size}");
        texture.RawPixels.CopyTo(pixels);
        RasterCache.Write(cache, hash, 1f, square, texture, native);
        return pixels;
    }

    /// <summary>Gives the window its icon once it is drawn; call on the main thread each frame until it returns true.</summary>
    public unsafe bool TryApply(Log log)
    {
        if (_done) return true;
        if (!_drawing.IsCompleted) return false;
        _done = true;
        if (_drawing.Exception is { } failed)
        {
            log.Warning($"The window icon could not be drawn ({failed.InnerException?.Message}); the window keeps the desktop's icon");
            return true;
        }
        if (_drawing.Result.Problem is { } problem) log.Warning(problem);
        if (_drawing.Result.Images is not { Count: > 0 } images) return true;
        var handles = images.Select(i => System.Runtime.InteropServices.GCHandle.Alloc(i.Rgba, System.Runtime.InteropServices.GCHandleType.Pinned)).ToList();
        try
        {
            var list = stackalloc Raylib_cs.Image[images.Count];
            for (var i = 0; i < images.Count; i++)
            {
                list[i] = new Raylib_cs.Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = images[i].Size,
                    Height = images[i].Size,
                    Mipmaps = 1,
                    Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window system copies the pixels.
            RL.SetWindowIcons(list, images.Count);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
        return true;
    }
}
