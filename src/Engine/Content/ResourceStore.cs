using System.Numerics;
using System.Xml;

namespace TinyGarage.Engine;

/// <summary>How a sprite is made from its SVG.</summary>
public sealed record SpriteOptions
{
    /// <summary>Texture pixels per world unit, for world sprites; scaled with the raster density.</summary>
    public float PixelsPerUnit { get; init; } = 100f;

    public Vector2 Pivot { get; init; } = new(0.5f, 0.5f);

    /// <summary>Raster density in pixels per canvas unit; 0 uses the store's density. Paintable textures use 1.</summary>
    public float RasterScale { get; init; }

    /// <summary>Size in canvas units to draw the picture at; the SVG's own size when zero.</summary>
    public Vector2 Size { get; init; }
}

/// <summary>
/// Loads content addressed by slash paths without extension under one root folder: templates (.json), sprites (.svg,
/// rasterised with Svg.Skia at the size they are shown) and sound clips (.wav). Paths may not leave the root.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Template> _templates = new();
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly Dictionary<string, AudioClip> _clips = new();
    private readonly HashSet<string> _loading = new();
    private readonly Queue<string> _warmUpTemplates = new();
    private readonly Queue<(string Path, SpriteOptions Options)> _warmUp = new();
    private readonly List<Texture2D> _pictures = new();
    private readonly Queue<PictureSource> _unrastered = new();
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _workerErrors = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, SvgInfo> _svgInfo = new();
    private HashSet<string>? _cachedFiles;
    private readonly Dictionary<Texture2D, PictureSource> _sourceOf = new(ReferenceEqualityComparer.Instance);
    private readonly int _ownerThread = Environment.CurrentManagedThreadId;
    private Task? _preload;
    private Task? _worker;
    private int _workerPending;
    private int _rasterCount;

    // Without a trailing separator, so that the "inside the root" check in FileFor holds for "Resources/" too.
    public ResourceStore(string? root) { Root = root == null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)); }

    /// <summary>The content folder, or null for a store with nothing in it.</summary>
    public string? Root { get; }

    public ComponentRegistry Components { get; } = new();

    /// <summary>Pixels per canvas unit at which SVGs are rasterised (the screen height over 720, at least 1).</summary>
    public float RasterScale { get; set; } = 1f;

    /// <summary>Counts rasterisations, for tests and start-up figures.</summary>
    public int RasterCount => Volatile.Read(ref _rasterCount);

    /// <summary>A folder where rasterised sprites are kept between runs, keyed by the SVG's content and the raster size;
    /// null keeps nothing. A damaged or unreadable cache file is ignored and drawn again.</summary>
    public string? RasterCacheFolder { get; set; }

    /// <summary>Where the store reports a picture found broken when it is first drawn; nothing when null.</summary>
    public Log? Log { get; set; }

    /// <summary>Work waiting for idle time: queued templates not yet read, their sprites not yet loaded, and loaded
    /// sprites the raster cache lacks.</summary>
    public int WarmUpPending => _warmUpTemplates.Count + _warmUp.Count + _unrastered.Count + Volatile.Read(ref _workerPending);

    /// <summary>Pictures loaded from content whose pixels are in memory now.</summary>
    public int PicturesWithPixels => _pictures.Count(t => t.HasPixels);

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

    /// <summary>Queues every sprite a template names, so they can be rasterised before the template is first built. Costs
    /// nothing now: the template is read in an idle step.</summary>
    public void QueueWarmUp(string templatePath) => _warmUpTemplates.Enqueue(templatePath);

    private void CollectSprites(JNode node) => CollectSprites(node, _warmUp);

    private void CollectSprites(JNode node, Queue<(string Path, SpriteOptions Options)> into)
    {
        if (node["components"] is { } comps)
        {
            foreach (var entry in comps.Items)
            {
                if (entry["type"]?.Text is not { } name || !Components.TryGet(name, out var type)) continue;
                foreach (var (key, value) in entry.Members)
                {
                    if (MemberCache.Find(type, key) is not { } member || member.Type != typeof(Sprite) || value.Kind == JKind.Null) continue;
                    into.Enqueue(ValueConverter.SpriteRef(value));
                }
            }
        }
        if (node["children"] is { } children) foreach (var c in children.Items) CollectSprites(c, into);
    }

    /// <summary>Rasterises queued sprites until the budget is spent (at least one); false when nothing is left. With a
    /// raster cache, pictures the cache lacks are drawn into it on a worker thread and not kept in memory, so that a
    /// frame never waits for one and a picture's first use only reads it; pictures found broken there are logged here.</summary>
    public bool WarmUpStep(TimeSpan budget)
    {
        LogWorkerErrors();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var spent = false;
        while (_warmUp.Count == 0 && _warmUpTemplates.Count > 0 && !spent)
        {
            try
            {
                if (LoadTemplate(_warmUpTemplates.Dequeue()) is { } template) CollectSprites(template.Root);
            }
            catch (Exception e) when (IsContentError(e)) { } // reported when the template is built
            spent = System.Diagnostics.Stopwatch.GetElapsedTime(start) >= budget;
        }
        while (_warmUp.Count > 0 && !spent)
        {
            var (path, options) = _warmUp.Dequeue();
            try { LoadSprite(path, options); }
            catch (Exception e) when (IsContentError(e)) { } // reported when the template is built
            spent = System.Diagnostics.Stopwatch.GetElapsedTime(start) >= budget;
        }
        if (_unrastered.Count > 0 && _worker is not { IsCompleted: false })
        {
            var batch = _unrastered.ToArray();
            _unrastered.Clear();
            Volatile.Write(ref _workerPending, batch.Length);
            _worker = Task.Run(() =>
            {
                foreach (var picture in batch)
                {
                    picture.EnsureCached(_workerErrors.Enqueue);
                    Interlocked.Decrement(ref _workerPending);
                }
            });
        }
        return WarmUpPending > 0;
    }

    /// <summary>What the store knows of an SVG file without keeping its bytes: its document size and content hash, and
    /// the length and time of the file they were read from.</summary>
    private readonly record struct SvgInfo(long Length, DateTime Written, Vector2 Size, UInt128 Hash)
    {
        public bool Matches(FileInfo stat) => stat.Length == Length && stat.LastWriteTimeUtc == Written;

        /// <summary>Reads and checks the document's size; a broken document throws.</summary>
        public static SvgInfo Of(FileInfo stat, byte[] bytes, string fileForErrors) =>
            new(stat.Length, stat.LastWriteTimeUtc, SvgRasterizer.ReadSize(bytes, fileForErrors), RasterCache.ContentHash(bytes));
    }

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
            var first = Task.Run(DrawFirstPictures);
            foreach (var path in ContentFiles(root, ".json")) Try(() => ReadTemplate(path));
            Task.WaitAll(pictures, clips, first);
            _cachedFiles = listed.Result;
        });
    }

    /// <summary>Templates whose pictures a preload starts drawing when the raster cache lacks them, at
    /// <see cref="RasterScale"/>: what the first frame shows, so that a first run does not wait as long for them.</summary>
    public List<string> PreloadFirst { get; } = new();

    private void DrawFirstPictures()
    {
        var sprites = new Queue<(string Path, SpriteOptions Options)>();
        foreach (var path in PreloadFirst)
            if (_templates.GetValueOrDefault(path) is { } template) CollectSprites(template.Root, sprites);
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

    private static void Try(Action read)
    {
        try { read(); }
        catch (Exception e) when (IsContentError(e)) { }
    }

    /// <summary>What reading content may throw: a broken or unreadable file, never a fault of the game's own.</summary>
    private static bool IsContentError(Exception e) =>
        e is ResourceException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException;

    /// <summary>
    /// Reads a content file through <see cref="SafeFile"/>: only a regular file, at most <paramref name="maxBytes"/>.
    /// Whatever stops the read (no rights, a pipe or a device in its place, a folder, a file too large) is a
    /// <see cref="ResourceException"/> naming the file, as a broken file is.
    /// </summary>
    private byte[] ReadContent(string file, long maxBytes = SafeFile.MaxDocumentBytes)
    {
        try { return SafeFile.ReadAllBytes(file, maxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ResourceException(RelativeName(file), "file", $"cannot be read: {e.Message}");
        }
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

    /// <summary>Every file with an extension under the root, as resource paths, in ordinal order.</summary>
    private static List<string> ContentFiles(string root, string extension)
    {
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*" + extension, SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, file).Replace(Path.DirectorySeparatorChar, '/');
            var path = relative[..^extension.Length];
            if (IsSafePath(path)) found.Add(path);
        }
        found.Sort(StringComparer.Ordinal);
        return found;
    }

    private void LogWorkerErrors()
    {
        while (_workerErrors.TryDequeue(out var error)) Log?.Error(error);
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, byte> _reported = new();

    /// <summary>Reports a line once per run, however often the picture it is about is drawn.</summary>
    private void ReportOnce(string text)
    {
        if (_reported.TryAdd(text, 0)) Report(text);
    }

    /// <summary>Logs a picture's problem now on the store's own thread; from another thread it waits for the next idle
    /// step or <see cref="LoadPixels"/>, since the log belongs to the game's thread.</summary>
    private void Report(string text)
    {
        if (Environment.CurrentManagedThreadId == _ownerThread) Log?.Error(text);
        else _workerErrors.Enqueue(text);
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

    /// <summary>Finds the content folder: the one next to the program, else the nearest "Resources" above it.</summary>
    public static string? FindDefaultRoot()
    {
        var env = Environment.GetEnvironmentVariable("TINYGARAGE_RESOURCES");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return env;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "Resources");
            if (Directory.Exists(Path.Combine(candidate, "Sounds")) || File.Exists(Path.Combine(candidate, "resources.txt"))) return candidate;
        }
        return null;
    }

    /// <summary>The file for a resource path with an extension, or null when the path is not a safe content path.</summary>
    public string? FileFor(string path, string extension)
    {
        if (Root == null || !IsSafePath(path)) return null;
        var full = Path.GetFullPath(Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar) + extension));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A content path is relative, uses '/' and has no empty, "." or ".." parts.</summary>
    public static bool IsSafePath(string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.StartsWith('/') || path.Contains('\\') || path.Contains(':') || path.Contains('\0')) return false;
        foreach (var part in path.Split('/'))
            if (part.Length == 0 || part == "." || part == "..") return false;
        return true;
    }

    public bool Exists(string path) =>
        new[] { ".json", ".svg", ".wav" }.Any(ext => FileFor(path, ext) is { } f && File.Exists(f));

    /// <summary>The resource at a path as a T, or null if there is none of that kind; a broken file throws.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(Template)) return LoadTemplate(path) as T;
        if (typeof(T) == typeof(Sprite)) return LoadSprite(path) as T;
        if (typeof(T) == typeof(Texture2D)) return LoadSprite(path)?.Texture as T;
        if (typeof(T) == typeof(AudioClip)) return LoadClip(path) as T;
        return Load(path) as T;
    }

    /// <summary>Whatever resource the path names: a template, a sprite or a clip; null if none.</summary>
    public object? Load(string path) => (object?)LoadTemplate(path) ?? (object?)LoadSprite(path) ?? LoadClip(path);

    public Template? LoadTemplate(string path)
    {
        JoinPreload();
        return ReadTemplate(path);
    }

    private Template? ReadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        var file = FileFor(path, ".json");
        if (file == null || !File.Exists(file)) return null;
        if (!_loading.Add(path)) throw new ResourceException(file, "base", $"template \"{path}\" builds on itself");
        try
        {
            var doc = JNode.Parse(ReadContent(file), RelativeName(file));
            var root = TemplateMerge.Resolve(doc, (basePath, at) =>
                _loading.Contains(basePath) ? throw at.Error($"base template \"{basePath}\" builds on itself")
                : ReadTemplate(basePath)?.Root ?? throw at.Error($"base template \"{basePath}\" does not exist"));
            CheckComponents(root);
            t = new Template(path, RelativeName(file), root);
            _templates[path] = t;
            return t;
        }
        finally { _loading.Remove(path); }
    }

    private void CheckComponents(JNode node)
    {
        if (node["components"] is { } comps)
        {
            foreach (var entry in comps.Items)
            {
                var name = (entry["type"] ?? throw entry.Error("a component needs a \"type\"")).AsString("type");
                if (!Components.TryGet(name, out var type)) throw entry.Error($"unknown component type \"{name}\"");
                foreach (var (key, value) in entry.Members)
                {
                    if (key is "type" or "enabled" or "index" or "remove" or "$comment") continue;
                    if (MemberCache.Find(type, key) == null) throw value.Error($"{name} has no value \"{key}\"");
                }
            }
        }
        if (node["children"] is { } ch) foreach (var c in ch.Items) CheckComponents(c);
    }

    private string RelativeName(string file) => Root == null ? file : "Resources/" + Path.GetRelativePath(Root, file).Replace('\\', '/');

    public Sprite? LoadSprite(string path, SpriteOptions? options = null)
    {
        JoinPreload();
        var sprite = ReadSprite(path, options);
        LogWorkerErrors();
        return sprite;
    }

    private Sprite? ReadSprite(string path, SpriteOptions? options)
    {
        options ??= new SpriteOptions();
        var scale = options.RasterScale > 0 ? options.RasterScale : RasterScale;
        var key = $"{path}|{options.PixelsPerUnit}|{options.Pivot}|{scale}|{options.Size}";
        if (_sprites.TryGetValue(key, out var s)) return s;
        var file = FileFor(path, ".svg");
        if (file == null) return null;
        var stat = new FileInfo(file);
        if (!stat.Exists) return null;
        byte[]? bytes = null;
        // What the preload found, if the file is still the one it read; else the file is read and checked now.
        if (!_svgInfo.TryGetValue(path, out var info) || !info.Matches(stat))
        {
            bytes = ReadContent(file);
            info = SvgInfo.Of(stat, bytes, RelativeName(file));
        }
        // One raster serves every size a picture is shown at up to its own: it is drawn at the SVG's size, or at a larger
        // size asked for, and a sprite shown smaller draws the same texture into its smaller rectangle. Sprites that
        // differ in scale or pivot keep textures of their own, since game code may write into one (a body to paint)
        // and not the other.
        var doc = info.Size;
        var native = options.Size.X > 0 && options.Size.Y > 0 ? options.Size : doc;
        var raster = doc.X >= native.X && doc.Y >= native.Y ? doc : native;
        // Refused before any memory is taken for it: a picture too large for the device or the pixel budget.
        SvgRasterizer.PixelSize(raster, scale, RelativeName(file));
        var textureKey = $"{path}|{options.PixelsPerUnit}|{options.Pivot}|{scale}|{raster}";
        if (!_textures.TryGetValue(textureKey, out var texture))
        {
            if (RasterCacheFolder != null)
            {
                // Only the size is known now; the pixels are made when the picture is first drawn or read, or in idle time.
                var picture = new PictureSource(this, path, file, RasterCacheFolder, scale, raster, info.Hash);
                texture = picture.CreateTexture();
                _sourceOf[texture] = picture;
                if (!picture.IsCached(_cachedFiles)) _unrastered.Enqueue(picture);
            }
            else texture = RasterizeAndKeep(bytes ?? ReadContent(file), file, scale, raster).Item1;
            texture.Name = path;
            _pictures.Add(texture);
            _textures[textureKey] = texture;
        }
        s = new Sprite(texture, new RectF(0, 0, texture.Width, texture.Height), options.Pivot, options.PixelsPerUnit * texture.Width / MathF.Max(1, native.X), path)
        {
            NativeSize = native,
        };
        _sprites[key] = s;
        return s;
    }

    /// <summary>How a picture's pixels are made again: from the raster cache, else by drawing the SVG (and caching it).</summary>
    private sealed class PictureSource(ResourceStore store, string path, string file, string cache, float scale, Vector2 size, UInt128 hash)
    {

        private WeakReference<Texture2D>? _texture;
        private bool _broken;

        /// <summary>The texture made by <see cref="CreateTexture"/>, while it is alive.</summary>
        public Texture2D? Texture => _texture != null && _texture.TryGetTarget(out var t) ? t : null;

        /// <summary>The texture, at the raster size, without its pixels.</summary>
        public Texture2D CreateTexture()
        {
            var w = Math.Max(1, (int)MathF.Ceiling(size.X * scale));
            var h = Math.Max(1, (int)MathF.Ceiling(size.Y * scale));
            var texture = new Texture2D(w, h, path, target => Fill(target, w, h), $"{path}|{scale}|{size}");
            _texture = new WeakReference<Texture2D>(texture);
            return texture;
        }

        /// <summary>Whether the cache holds the picture as the store first read it: listed in <paramref name="listed"/>
        /// (the cache's files when the store was preloaded), else found on disk.</summary>
        public bool IsCached(HashSet<string>? listed = null) =>
            RasterCache.FileFor(cache, hash, scale, size) is { } name && (listed?.Contains(Path.GetFileName(name)) == true || File.Exists(name));

        private Task<Color32[]?>? _early;
        private Color32[]? _kept;

        /// <summary>Starts drawing the picture on a worker now, for a first use soon: that use waits for it rather
        /// than drawing it again.</summary>
        public void DrawEarly(int w, int h, Action<string> report) =>
            _early ??= Task.Run(() => Bytes() is { } bytes ? Draw(bytes, w, h, report) : null);

        /// <summary>Draws the picture into the cache if it is not there and not in memory already; safe on a worker
        /// thread, as it touches only the file, the cache and the rasteriser (which draws on several threads at once).</summary>
        public void EnsureCached(Action<string> report)
        {
            if (_broken || _texture == null || !_texture.TryGetTarget(out var t) || t.HasPixels) return;
            var bytes = Bytes();
            if (bytes == null || RasterCache.Exists(cache, RasterCache.ContentHash(bytes), scale, size)) return;
            Draw(bytes, t.Width, t.Height, report, keep: false);
        }

        private byte[]? Bytes()
        {
            try { return SafeFile.ReadAllBytes(file, SafeFile.MaxDocumentBytes); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        }

        private void Fill(Span<Color32> target, int w, int h)
        {
            // Drawn early: taken once; after it the cache has the picture.
            if (Interlocked.Exchange(ref _early, null) is { } early && early.Result is { } drawnEarly)
            {
                drawnEarly.CopyTo(target);
                return;
            }
            if (_kept is { } kept)
            {
                kept.CopyTo(target);
                return;
            }
            if (!_broken && Bytes() is { } bytes)
            {
                if (RasterCache.TryReadPixels(cache, RasterCache.ContentHash(bytes), scale, size, w, h, target)) return;
                if (Draw(bytes, w, h, store.Report) is { } drawn)
                {
                    drawn.CopyTo(target);
                    return;
                }
            }
            // Drawn as nothing: a picture that cannot be made is reported once and left transparent.
            target.Clear();
        }

        /// <summary>Draws the picture (and caches it); <paramref name="keep"/>: for a use now, so that without a
        /// writable cache the pixels stay here.</summary>
        private Color32[]? Draw(byte[] bytes, int w, int h, Action<string> report, bool keep = true)
        {
            try
            {
                var (texture, _) = store.RasterizeAndKeep(bytes, file, scale, size, out var cached);
                if (texture.Width != w || texture.Height != h)
                    throw new ResourceException(store.RelativeName(file), "document", $"the picture changed size while the game ran ({texture.Width}x{texture.Height}, was {w}x{h})");
                // A cache that cannot be written (a full disk, a folder without rights): the pixels are kept here, so
                // the picture is not drawn again each time its texture is freed and comes back.
                if (!cached && keep) _kept = texture.PixelArray;
                return texture.PixelArray;
            }
            catch (ResourceException e)
            {
                _broken = true;
                report($"{e.Message}; the picture is drawn as nothing");
                return null;
            }
        }
    }

    private (Texture2D, Vector2) RasterizeAndKeep(byte[] bytes, string file, float scale, Vector2 size) =>
        RasterizeAndKeep(bytes, file, scale, size, out _);

    private (Texture2D, Vector2) RasterizeAndKeep(byte[] bytes, string file, float scale, Vector2 size, out bool cached)
    {
        var result = SvgRasterizer.Rasterize(bytes, RelativeName(file), scale, size, ReportOnce);
        Interlocked.Increment(ref _rasterCount);
        cached = RasterCache.Write(RasterCacheFolder, RasterCache.ContentHash(bytes), scale, size, result.Texture, result.Size);
        return result;
    }

    public AudioClip? LoadClip(string path)
    {
        JoinPreload();
        return ReadClip(path);
    }

    private AudioClip? ReadClip(string path)
    {
        if (_clips.TryGetValue(path, out var c)) return c;
        var file = FileFor(path, ".wav");
        if (file == null || !File.Exists(file)) return null;
        c = WavReader.Read(Path.GetFileNameWithoutExtension(file), ReadContent(file, SafeFile.MaxClipBytes), RelativeName(file));
        _clips[path] = c;
        return c;
    }

    /// <summary>Files of a folder with an extension, in ordinal file-name order, as resource paths.</summary>
    public List<string> ListFolder(string folder, string extension)
    {
        if (Root == null || !IsSafePath(folder)) return new List<string>();
        var dir = Path.Combine(Root, folder.Replace('/', Path.DirectorySeparatorChar));
        if (!Directory.Exists(dir)) return new List<string>();
        return Directory.GetFiles(dir, "*" + extension)
            .Select(Path.GetFileName)
            .OrderBy(n => n, StringComparer.Ordinal)
            .Select(n => folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(n))
            .ToList();
    }

    /// <summary>Every clip of a folder in file-name order.</summary>
    public List<AudioClip> LoadAllClips(string folder) => ListFolder(folder, ".wav").Select(p => LoadClip(p)!).ToList();

    /// <summary>Every sprite texture of a folder in file-name order, with its file name.</summary>
    public List<(string Name, Texture2D Texture)> LoadAllTextures(string folder) =>
        ListFolder(folder, ".svg").Select(p => (p[(p.LastIndexOf('/') + 1)..], LoadSprite(p)!.Texture)).ToList();
}

/// <summary>Rasterises SVG documents into textures with Svg.Skia; several threads may rasterise at once, each with a
/// document of its own.</summary>
public static class SvgRasterizer
{

    // A small picture with what the game's pictures are made of: gradients, a clip, groups, shapes, paths and strokes.
    private const string WarmUpPicture = """
        <svg xmlns="http://www.w3.org/2000/svg" width="8" height="8" viewBox="0 0 80 80">
          <defs>
            <linearGradient id="a" x1="0" y1="0" x2="0" y2="1"><stop offset="0" stop-color="#3FA9F5"/><stop offset="1" stop-color="#7FD3FF"/></linearGradient>
            <radialGradient id="b" cx="0.4" cy="0.3" r="0.7"><stop offset="0" stop-color="#FFFFFF"/><stop offset="1" stop-color="#F5B700"/></radialGradient>
            <clipPath id="c"><rect x="0" y="0" width="60" height="60" rx="8"/></clipPath>
          </defs>
          <rect width="80" height="80" fill="url(#a)"/>
          <g clip-path="url(#c)" transform="translate(4 4) rotate(10 40 40)" opacity="0.9">
            <circle cx="30" cy="30" r="20" fill="url(#b)" stroke="#20A35A" stroke-width="3"/>
            <ellipse cx="50" cy="50" rx="12" ry="6" fill="#FF5E57" fill-opacity="0.6"/>
            <path d="M10 70 Q 40 40 70 70 T 90 70 C 60 80 30 80 10 70 Z" fill="#4CD97B" stroke="#000" stroke-linecap="round" stroke-linejoin="round"/>
            <polygon points="5,5 20,5 12,18" fill="#D63031"/>
            <line x1="0" y1="0" x2="80" y2="80" stroke="#FFF" stroke-width="2" stroke-dasharray="4 2"/>
          </g>
        </svg>
        """;

    /// <summary>Draws a small built-in picture, so that the rasteriser's first-use costs are paid before a real one.</summary>
    public static void WarmUp() => Rasterize(System.Text.Encoding.UTF8.GetBytes(WarmUpPicture), "warm-up picture", 1, default);

    /// <summary>Returns the texture (row 0 at the bottom) and the picture's size in canvas units. A picture beyond
    /// <see cref="PictureLimits"/> (in pixels, depth, elements or the time it takes to draw) throws a
    /// <see cref="ResourceException"/>; references to anything outside the document are left out, each reported
    /// through <paramref name="report"/>.</summary>
    public static (Texture2D Texture, Vector2 Size) Rasterize(byte[] svgBytes, string file, float scale, Vector2 wantedSize, Action<string>? report = null)
    {
        var contained = SvgCheck.Contained(svgBytes, file, report, out var docSize);
        var size = wantedSize.X > 0 && wantedSize.Y > 0 ? wantedSize : docSize;
        var (w, h) = PixelSize(size, scale, file);
        // The SVG library cannot be stopped once it has started: a picture that takes too long is given up (its drawing
        // finishes on its thread and is thrown away), so that nothing waits for it past the limit. The thread is one of
        // its own, not the pool's: pictures are drawn from pool threads, which would otherwise wait on each other.
        Texture2D? texture = null;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        var drawing = new Thread(() =>
        {
            try { texture = Draw(contained, file, docSize, w, h); }
            catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }, DrawStackBytes) { IsBackground = true, Name = "picture" };
        drawing.Start();
        if (!drawing.Join(PictureLimits.MaxDrawTime))
            throw new ResourceException(file, "document", $"drawing it took longer than {PictureLimits.MaxDrawTime.TotalSeconds:0} s; the picture is too complex to draw");
        failure?.Throw();
        return (texture!, size);
    }

    // The SVG library walks a document recursively; a stack of its own keeps the deepest document allowed well inside it.
    private const int DrawStackBytes = 8 << 20;

    /// <summary>The raster size of a picture of <paramref name="size"/> canvas units at <paramref name="scale"/>;
    /// throws a <see cref="ResourceException"/> naming the file when it is beyond <see cref="PictureLimits"/>.</summary>
    public static (int Width, int Height) PixelSize(Vector2 size, float scale, string file)
    {
        double w = Math.Max(1, Math.Ceiling((double)size.X * scale)), h = Math.Max(1, Math.Ceiling((double)size.Y * scale));
        if (PictureLimits.Refusal(w, h) is { } why) throw new ResourceException(file, "document", $"at this window's size the picture is {why}");
        return ((int)w, (int)h);
    }

    private static Texture2D Draw(byte[] svgBytes, string file, Vector2 docSize, int w, int h)
    {
        using var svg = new Svg.Skia.SKSvg();
        using var stream = new MemoryStream(svgBytes);
        SkiaSharp.SKPicture? picture;
        try { picture = svg.Load(stream); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new ResourceException(file, "document", $"the SVG could not be read ({e.GetType().Name}: {e.Message})");
        }
        if (picture == null) throw new ResourceException(file, "document", "the SVG could not be drawn");
        var cull = picture.CullRect;
        var srcW = cull.Width > 0 && float.IsFinite(cull.Width) ? cull.Width : docSize.X;
        var srcH = cull.Height > 0 && float.IsFinite(cull.Height) ? cull.Height : docSize.Y;
        var texture = new Texture2D(w, h, file);
        var bands = BandsFor(w, h);
        var bandHeight = (h + bands - 1) / bands;
        var pixels = texture.PixelArray;
        if (bands == 1) DrawBand(picture, cull, srcW, srcH, pixels, w, h, 0, h);
        else Parallel.For(0, bands, i => DrawBand(picture, cull, srcW, srcH, pixels, w, h, i * bandHeight, Math.Min(bandHeight, h - i * bandHeight)));
        return texture;
    }

    /// <summary>Pictures of at least this many pixels (the backdrops, the undersides) are drawn in horizontal bands on
    /// several threads at once; drawing one takes most of a first start's wait for the main menu.</summary>
    public const int BandedPixels = 512 * 512;

    /// <summary>How many bands a picture of that size is drawn in: one for small pictures, else a band per 180 rows
    /// or so, at most four. The same size always gives the same bands, so a picture always comes out the same.</summary>
    public static int BandsFor(int w, int h) => (long)w * h < BandedPixels ? 1 : Math.Clamp(h / 180, 1, 4);

    // Draws rows top .. top + rows (counted from the picture's top) of the whole picture into the texture. A band's
    // shapes are clipped at its edges, so a few edge pixels along curves come out a shade apart from a drawing in one
    // piece; the bands meet without a seam.
    private static void DrawBand(SkiaSharp.SKPicture picture, SkiaSharp.SKRect cull, float srcW, float srcH, Color32[] target, int w, int h, int top, int rows)
    {
        if (rows <= 0) return;
        var info = new SkiaSharp.SKImageInfo(w, rows, SkiaSharp.SKColorType.Rgba8888, SkiaSharp.SKAlphaType.Unpremul);
        using var bitmap = new SkiaSharp.SKBitmap(info);
        using (var canvas = new SkiaSharp.SKCanvas(bitmap))
        {
            canvas.Clear(SkiaSharp.SKColors.Transparent);
            canvas.Translate(0, -top);
            canvas.Scale(w / srcW, h / srcH);
            canvas.Translate(-cull.Left, -cull.Top);
            canvas.DrawPicture(picture);
        }
        // Skia's rows start at the top, the engine's at the bottom; both hold R, G, B, A bytes.
        var source = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        for (var y = 0; y < rows; y++) source.Slice(y * w, w).CopyTo(target.AsSpan((h - 1 - (top + y)) * w, w));
    }

    /// <summary>The document's width and height, from its attributes or its viewBox; a broken document, or one beyond
    /// <see cref="PictureLimits"/>, throws.</summary>
    public static Vector2 ReadSize(byte[] svgBytes, string file) => SvgCheck.ReadSize(svgBytes, file);
}
