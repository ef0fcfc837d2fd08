namespace TinyGarage.Engine;

/// <summary>
/// A texture: row 0 is the bottom row. Writes mark a dirty rectangle; <see cref="Apply"/> hands the changed rectangle
/// (and only that) to the host for upload.
/// </summary>
/// <remarks>
/// A picture loaded from content may hold no pixels in memory: they are made (or read from the raster cache) when first
/// needed, and dropped again by <see cref="ReleasePixels"/> once the host has its copy. A texture that is written to, or
/// that game code marks with <see cref="KeepPixels"/>, keeps its pixels for good: an editable or painted texture, or one
/// whose pixels are read back often.
/// </remarks>
public sealed class Texture2D
{
    private Color32[]? _pixels;
    private PixelFill? _source;
    private RectInt _dirty;
    private RectInt _pendingUpload;

    public Texture2D(int width, int height, string name = "texture", bool readable = true)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture {name} must have a positive size");
        // The pixel count must not wrap: pictures are kept within PictureLimits long before this.
        if ((long)width * height > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(width), $"texture {name} of {width}x{height} pixels is too large");
        Width = width;
        Height = height;
        Name = name;
        Readable = readable;
        _pixels = new Color32[width * height];
        _pendingUpload = new RectInt(0, 0, width, height);
    }

    /// <summary>A texture whose pixels come from <paramref name="source"/> when first needed and again after a release.</summary>
    /// <param name="contentKey">Names the picture the source makes; see <see cref="SharedContentKey"/>.</param>
    /// <param name="rows">Reads the same pixels a band of rows at a time, where the source can do that without making
    /// them all at once.</param>
    public Texture2D(int width, int height, string name, PixelFill source, string? contentKey = null, Func<PixelRows>? rows = null) : this(width, height, name, (Color32[]?)null)
    {
        _source = source;
        _contentKey = contentKey;
        _rows = rows;
    }

    private readonly Func<PixelRows>? _rows;

    private readonly string? _contentKey;

    /// <summary>
    /// While the texture is an unwritten picture from content, the name of that picture at its raster size: textures
    /// with the same key hold the same pixels, so a host may keep one GPU copy for all of them. Null for a texture
    /// that is written to or kept (its pixels are its own).
    /// </summary>
    public string? SharedContentKey => CanReleasePixels ? _contentKey : null;

    private Texture2D(int width, int height, string name, Color32[]? pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture {name} must have a positive size");
        // The pixel count must not wrap: pictures are kept within PictureLimits long before this.
        if ((long)width * height > Array.MaxLength) throw new ArgumentOutOfRangeException(nameof(width), $"texture {name} of {width}x{height} pixels is too large");
        Width = width;
        Height = height;
        Name = name;
        Readable = true;
        _pixels = pixels;
        _pendingUpload = new RectInt(0, 0, width, height);
    }

    /// <summary>
    /// Whether the pixels stay in memory after the host has uploaded them. Set it on a texture that game code edits or
    /// reads back (a body to paint, stickers); any write sets it too, since a painted texture cannot be made again.
    /// </summary>
    public bool KeepPixels { get; set; }

    /// <summary>Whether the pixels are in memory now.</summary>
    public bool HasPixels => _pixels != null;

    /// <summary>Whether the pixels can be dropped and made again (a picture from content that nothing has written).</summary>
    public bool CanReleasePixels => _source != null && !KeepPixels;

    private Color32[] Pixels => _pixels ??= Restore();

    /// <summary>The pixel array itself, for a texture made only to hand its pixels on.</summary>
    internal Color32[] PixelArray => Pixels;

    private Color32[] Restore()
    {
        var p = new Color32[Width * Height];
        _source!(p);
        return p;
    }

    /// <summary>
    /// Copies the pixels into <paramref name="target"/> (at least width x height). A picture that holds no pixels now
    /// has its source fill the buffer and stays without them, so a host can upload it again with no new array.
    /// </summary>
    public void CopyPixelsTo(Span<Color32> target)
    {
        var count = Width * Height;
        if (target.Length < count) throw new ArgumentException($"a buffer of {target.Length} pixels is smaller than {Name} ({Width}x{Height})", nameof(target));
        // The field is read once, so a copy made on a worker while the game's thread drops the pixels stays whole.
        var pixels = _pixels;
        if (pixels != null) pixels.CopyTo(target);
        else _source!(target[..count]);
    }

    /// <summary>
    /// The pixels a band of rows at a time, from the bottom: from memory if they are there, else from a source that
    /// reads them so; null when neither (<see cref="CopyPixelsTo"/> then makes them whole). The texture stays without
    /// its pixels.
    /// </summary>
    public PixelRows? OpenPixelRows()
    {
        var pixels = _pixels;
        if (pixels != null) return PixelRows.Of(pixels, Width, Height);
        return _rows?.Invoke();
    }

    /// <summary>
    /// Drops the pixels when they can be made again and the host holds a current copy (no pending upload, no uncommitted
    /// write); true if they were dropped. They come back on the next read.
    /// </summary>
    public bool ReleasePixels()
    {
        if (_pixels == null || !CanReleasePixels || !_dirty.IsEmpty || !_pendingUpload.IsEmpty) return false;
        _pixels = null;
        return true;
    }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; set; }

    /// <summary>Whether game code may read the pixels back.</summary>
    public bool Readable { get; set; }

    /// <summary>Bumped on every <see cref="Apply"/>; lets hosts and tests see uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Owned by the host that draws the texture.</summary>
    public object? HostHandle { get; set; }

    /// <summary>The raw pixel store, row 0 at the bottom; for hosts and the rasteriser.</summary>
    public Span<Color32> RawPixels => Pixels;

    public Color32 GetPixel(int x, int y) => Pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 c)
    {
        KeepPixels = true;
        Pixels[Index(x, y)] = c;
        _dirty = _dirty.Union(new RectInt(x, y, 1, 1));
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"pixel ({x},{y}) is outside {Name} ({Width}x{Height})");
        return y * Width + x;
    }

    /// <summary>Reads a block of pixels, row by row from the bottom.</summary>
    public Color32[] GetPixels(int x, int y, int width, int height)
    {
        CheckReadable();
        CheckBlock(x, y, width, height);
        var result = new Color32[width * height];
        for (var row = 0; row < height; row++)
            Array.Copy(Pixels, (y + row) * Width + x, result, row * width, width);
        return result;
    }

    public Color32[] GetPixels() => GetPixels(0, 0, Width, Height);

    /// <summary>Writes a block of pixels, row by row from the bottom.</summary>
    public void SetPixels(int x, int y, int width, int height, ReadOnlySpan<Color32> block)
    {
        CheckBlock(x, y, width, height);
        if (block.Length < width * height) throw new ArgumentException($"block of {block.Length} pixels is smaller than {width}x{height}", nameof(block));
        KeepPixels = true;
        var pixels = Pixels;
        for (var row = 0; row < height; row++)
            block.Slice(row * width, width).CopyTo(pixels.AsSpan((y + row) * Width + x, width));
        _dirty = _dirty.Union(new RectInt(x, y, width, height));
    }

    public void SetPixels(ReadOnlySpan<Color32> all) => SetPixels(0, 0, Width, Height, all);

    private void CheckReadable()
    {
        if (!Readable) throw new InvalidOperationException($"texture {Name} is not readable");
    }

    private void CheckBlock(int x, int y, int w, int h)
    {
        // In long arithmetic, so a huge width or height cannot wrap around and pass.
        if (x < 0 || y < 0 || w < 0 || h < 0 || (long)x + w > Width || (long)y + h > Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block ({x},{y},{w}x{h}) is outside {Name} ({Width}x{Height})");
    }

    /// <summary>Commits the pixel writes since the last call: the changed rectangle is queued for upload.</summary>
    public void Apply()
    {
        if (_dirty.IsEmpty) return;
        _pendingUpload = _pendingUpload.Union(_dirty);
        _dirty = default;
        Version++;
    }

    /// <summary>The rectangle the host still has to upload; empty when the GPU copy is current.</summary>
    public RectInt PendingUpload => _pendingUpload;

    /// <summary>Called by the host after uploading <see cref="PendingUpload"/>.</summary>
    public RectInt TakePendingUpload()
    {
        var r = _pendingUpload;
        _pendingUpload = default;
        return r;
    }

    /// <summary>A deep copy with its own pixels, which it keeps (a copy is made to be edited).</summary>
    public Texture2D Clone(string? name = null)
    {
        var t = new Texture2D(Width, Height, name ?? Name + " (copy)", Readable) { KeepPixels = true };
        Pixels.CopyTo(t._pixels!, 0);
        return t;
    }
}
