namespace TinyGarage.Engine;

public sealed partial class ResourceStore
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, SvgInfo> _svgInfo = new();
    private HashSet<string>? _cachedFiles;
    private Task? _preload;

    /// <summary>
    /// Starts reading the content folder on worker threads: every template, every sound clip, the size and content
    /// hash of every SVG, and the names in the raster cache, so that a host can open its window meanwhile. Every load
    /// waits for it to finish first. A file that cannot be read or is broken is left out, and its first real load
    /// reads it again and reports it as always. Set <see cref="RasterCacheFolder"/> before.
    /// </summary>
    public void StartPreload()
    {
        if (Root == null || _preload != null) return;
        var root = Root;
        var cache = RasterCacheFolder;
        _preload = Task.Run(() =>
        {
            var svgs = ContentFiles(root, ".svg");
            var pictures = Task.Run(() => Parallel.ForEach(svgs, ReadSvgInfo));
            var listed = Task.Run(() =>
            {
                var names = ListCache(cache);
                // No cache at all: the first frame's pictures will be drawn, so the rasteriser's first-use costs
                // (loading, compiling its code) start now, before their templates are read. With a cache, whether
                // they are all in it is known once their templates are read (see DrawFirstPictures).
                if (names is not { Count: > 0 }) WarmUpRasteriser();
                return names;
            });
            var clips = Task.Run(() =>
            {
                foreach (var path in ContentFiles(root, ".wav")) Try(() => ReadClip(path));
            });
            // The first frame's templates first, so that drawing their pictures can start.
            foreach (var path in PreloadFirst) Try(() => ReadTemplate(path));
            var firstTemplates = PreloadFirst.Select(_templates.GetValueOrDefault).OfType<Template>().ToList();
            var first = Task.Run(() => DrawFirstPictures(firstTemplates));
            foreach (var path in ContentFiles(root, ".json")) Try(() => ReadTemplate(path));
            Task.WaitAll(pictures, clips, first);
            _cachedFiles = listed.Result;
        });
    }

    /// <summary>Templates whose pictures a preload starts drawing when the raster cache lacks them, at
    /// <see cref="RasterScale"/>: what the first frame shows, so that a first run does not wait as long for them.</summary>
    public List<string> PreloadFirst { get; } = new();

    // Given the templates, since the others are put together meanwhile.
    private void DrawFirstPictures(List<Template> templates)
    {
        var sprites = new Queue<(string Path, SpriteOptions Options)>();
        foreach (var template in templates) CollectSprites(template.Root, sprites);
        foreach (var (path, options) in sprites) Try(() => ReadSprite(path, options));
        // A picture of the first frame that the cache lacks (each checked for its own file): the rasteriser will be
        // needed at once. A cache that has them all leaves it unloaded until idle time draws a picture.
        if (_unrastered.Count > 0) WarmUpRasteriser();
        // Each on a worker of its own, while the pages are built; nothing here waits for them.
        foreach (var picture in _unrastered)
            if (picture.Texture is { } t) picture.DrawEarly(t.Width, t.Height, Report);
    }

    private int _warmingUp;

    /// <summary>Starts the rasteriser's first-use costs on a worker, once.</summary>
    private void WarmUpRasteriser()
    {
        if (Interlocked.Exchange(ref _warmingUp, 1) == 0) _ = Task.Run(() => Try(SvgRasterizer.WarmUp));
    }

    /// <summary>Waits for a preload started by <see cref="StartPreload"/>, if any; after it the store is the caller's alone.</summary>
    private void JoinPreload()
    {
        if (_preload is not { } preload) return;
        _preload = null;
        try { preload.Wait(); }
        catch (AggregateException) { } // whatever it did not read is read on first use
    }

    private void ReadSvgInfo(string path)
    {
        if (FileFor(path, ".svg") is not { } file) return;
        Try(() =>
        {
            var stat = new FileInfo(file);
            _svgInfo[path] = SvgInfo.Of(stat, ReadContent(file), RelativeName(file));
        });
    }

    private static HashSet<string>? ListCache(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return null;
        try { return Directory.EnumerateFiles(folder, "*.raster").Select(Path.GetFileName).ToHashSet()!; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
