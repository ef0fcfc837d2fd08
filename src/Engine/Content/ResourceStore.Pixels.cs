namespace TinyGarage.Engine;

public sealed partial class ResourceStore
{
    private const long CollectAfterBytes = 16L << 20;
    private long _releasedBytes;

    /// <summary>Pictures loaded from content.</summary>
    public int PictureCount => _pictures.Count;

    /// <summary>The pictures loaded from content, for figures and tests.</summary>
    public IReadOnlyList<Texture2D> Pictures => _pictures;

    /// <summary>Pictures loaded from content that the host holds a copy of.</summary>
    public int PicturesUploaded => _pictures.Count(t => t.HostHandle != null);

    /// <summary>The size of those copies, at four bytes a pixel; a copy the host shares between pictures counts once.</summary>
    public long UploadedBytes => _pictures.Where(t => t.HostHandle != null).DistinctBy(t => t.HostHandle).Sum(t => 4L * t.Width * t.Height);

    /// <summary>Pictures loaded from content whose pixels are in memory now.</summary>
    public int PicturesWithPixels => _pictures.Count(t => t.HasPixels);

    /// <summary>
    /// Drops the pixels of pictures the host has a current copy of (<see cref="Texture2D.HostHandle"/> set, nothing to
    /// upload) and that nothing needs in memory; they are read back from the raster cache if they are needed again. A
    /// host calls it after drawing; cheap when there is nothing to drop. Returns how many were dropped.
    /// </summary>
    public int ReleaseUploadedPixels()
    {
        var n = 0;
        foreach (var t in _pictures)
        {
            if (t.HostHandle == null || !t.ReleasePixels()) continue;
            n++;
            _releasedBytes += 4L * t.Width * t.Height;
        }
        // Dropped pictures are large objects, which the collector only looks at now and then; after a screenful of
        // them a collection in the background gives their memory back.
        if (_releasedBytes >= CollectAfterBytes)
        {
            _releasedBytes = 0;
            GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        }
        return n;
    }

    /// <summary>
    /// Makes the pixels of pictures about to be drawn for the first time, several at once on spare cores: read from the
    /// raster cache, or drawn (the first frame of a run without a cache). Pictures found broken are logged, once.
    /// </summary>
    public void LoadPixels(IReadOnlyList<Texture2D> textures)
    {
        // Only those the cache lacks: a cached one is read straight into its upload by the host, without an array.
        var drawn = new List<Texture2D>();
        foreach (var t in textures)
            if (_sourceOf.TryGetValue(t, out var picture) && !t.HasPixels && !picture.IsCached()) drawn.Add(t);
        if (drawn.Count == 1) _ = drawn[0].RawPixels;
        else if (drawn.Count > 1) Parallel.ForEach(drawn, t => _ = t.RawPixels);
        LogWorkerErrors();
    }
}
