using System.Buffers;

namespace TinyGarage.Engine.Raylib;

/// <summary>The GPU copy of one engine texture, kept in the texture's host handle.</summary>
internal sealed class GpuTexture
{
    public GpuTexture(uint id, Texture2D owner) { Id = id; Owner = new WeakReference<Texture2D>(owner); }

    public uint Id { get; }
    public WeakReference<Texture2D> Owner { get; }
    public double LastUsed { get; set; }
}

/// <summary>
/// Makes and keeps the GPU textures: created from the pixels on first use, then only the changed rectangle is uploaded.
/// </summary>
/// <remarks>
/// Engine rows start at the bottom and are uploaded as they are, so GL's t = 0 is the bottom row and the draw list's
/// texture coordinates pass straight through. Pixels are premultiplied on the way up so that bilinear filtering does not
/// bleed the colour of transparent pixels into the edges; the renderer blends accordingly.
/// A GPU texture is freed when its engine texture has been collected or has not been drawn for a minute; it is made
/// again from the pixels if it is drawn later. A shorter wait (a few seconds, so a page or level left would be freed
/// at once) measured no lower: a picture from content is then read back from the raster cache into a new pixel array
/// each time it returns, and that garbage on the large-object heap took the place of the GPU memory freed.
/// </remarks>
internal sealed unsafe class RlTextures : IDisposable
{
    private const double UnusedSeconds = 60;
    private const double SweepEvery = 1;

    private readonly List<GpuTexture> _live = new();
    private double _lastSweep;

    public int Count => _live.Count;

    /// <summary>The GL texture id to draw <paramref name="texture"/> with (raylib's white texel for null).</summary>
    public uint Get(Texture2D? texture, double now)
    {
        if (texture == null) return Rlgl.GetTextureIdDefault();
        if (texture.HostHandle is not GpuTexture gpu)
        {
            gpu = Create(texture);
            texture.HostHandle = gpu;
            _live.Add(gpu);
        }
        else if (!texture.PendingUpload.IsEmpty)
        {
            Upload(gpu, texture, texture.TakePendingUpload());
        }
        gpu.LastUsed = now;
        return gpu.Id;
    }

    private static GpuTexture Create(Texture2D texture)
    {
        var count = texture.Width * texture.Height;
        var staging = ArrayPool<Color32>.Shared.Rent(count);
        try
        {
            Premultiply(texture.RawPixels, staging.AsSpan(0, count));
            uint id;
            fixed (Color32* p = staging)
                id = Rlgl.LoadTexture(p, texture.Width, texture.Height, Raylib_cs.PixelFormat.UncompressedR8G8B8A8, 1);
            var handle = Handle(id, texture);
            RL.SetTextureFilter(handle, Raylib_cs.TextureFilter.Bilinear);
            RL.SetTextureWrap(handle, Raylib_cs.TextureWrap.Clamp);
            texture.TakePendingUpload();
            return new GpuTexture(id, texture);
        }
        finally { ArrayPool<Color32>.Shared.Return(staging); }
    }

    private static void Upload(GpuTexture gpu, Texture2D texture, RectInt r)
    {
        r = Clamp(r, texture);
        if (r.IsEmpty) return;
        var staging = ArrayPool<Color32>.Shared.Rent(r.Width * r.Height);
        try
        {
            var pixels = texture.RawPixels;
            for (var row = 0; row < r.Height; row++)
                Premultiply(pixels.Slice((r.Y + row) * texture.Width + r.X, r.Width), staging.AsSpan(row * r.Width, r.Width));
            fixed (Color32* p = staging)
                RL.UpdateTextureRec(Handle(gpu.Id, texture), new Raylib_cs.Rectangle(r.X, r.Y, r.Width, r.Height), p);
        }
        finally { ArrayPool<Color32>.Shared.Return(staging); }
    }

    private static RectInt Clamp(RectInt r, Texture2D t)
    {
        int x0 = Math.Max(0, r.X), y0 = Math.Max(0, r.Y), x1 = Math.Min(t.Width, r.XMax), y1 = Math.Min(t.Height, r.YMax);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private static void Premultiply(ReadOnlySpan<Color32> source, Span<Color32> target)
    {
        for (var i = 0; i < source.Length; i++)
        {
            var c = source[i];
            if (c.A == 255) { target[i] = c; continue; }
            var a = c.A;
            target[i] = new Color32((byte)((c.R * a + 127) / 255), (byte)((c.G * a + 127) / 255), (byte)((c.B * a + 127) / 255), a);
        }
    }

    private static RlTexture Handle(uint id, Texture2D t) => new()
    {
        Id = id,
        Width = t.Width,
        Height = t.Height,
        Mipmaps = 1,
        Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Frees the GPU textures nobody draws any more; cheap enough to call every frame.</summary>
    public void Sweep(double now)
    {
        if (now - _lastSweep < SweepEvery) return;
        _lastSweep = now;
        for (var i = _live.Count - 1; i >= 0; i--)
        {
            var gpu = _live[i];
            var alive = gpu.Owner.TryGetTarget(out var owner);
            if (alive && now - gpu.LastUsed < UnusedSeconds) continue;
            Rlgl.UnloadTexture(gpu.Id);
            if (alive && ReferenceEquals(owner!.HostHandle, gpu)) owner.HostHandle = null;
            _live.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach (var gpu in _live)
        {
            Rlgl.UnloadTexture(gpu.Id);
            if (gpu.Owner.TryGetTarget(out var owner) && ReferenceEquals(owner.HostHandle, gpu)) owner.HostHandle = null;
        }
        _live.Clear();
    }
}
