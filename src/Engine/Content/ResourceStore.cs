namespace TinyGarage.Engine;

/// <summary>
/// Loads content addressed by slash paths without extension under one root folder: templates (.json), sprites (.svg,
/// rasterised with Svg.Skia at the size they are shown) and sound clips (.wav). Paths may not leave the root.
/// </summary>
/// <remarks>
/// This file is the front: settings, <see cref="Load{T}"/> and how problems are reported. The rest is split by concern:
/// ResourceStore.Paths.cs (safe content paths and reading files), ResourceStore.Templates.cs (templates),
/// ResourceStore.Sprites.cs (sprites and their textures), ResourceStore.PictureSource.cs (how a picture's pixels are
/// made again), ResourceStore.Pixels.cs (pixels made and dropped, picture figures), ResourceStore.Clips.cs (sound
/// clips), ResourceStore.Preload.cs (reading the folder while the window opens), ResourceStore.WarmUp.cs (idle-time
/// loading) and ResourceStore.SvgInfo.cs; the pictures are drawn by <see cref="SvgRasterizer"/>.
/// </remarks>
public sealed partial class ResourceStore
{
    private readonly System.Collections.Concurrent.ConcurrentQueue<string> _workerErrors = new();
    private readonly int _ownerThread = Environment.CurrentManagedThreadId;

    // Without a trailing separator, so that the "inside the root" check in FileFor holds for "Resources/" too.
    public ResourceStore(string? root) { Root = root == null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)); }

    /// <summary>The content folder, or null for a store with nothing in it.</summary>
    public string? Root { get; }

    public ComponentRegistry Components { get; } = new();

    /// <summary>Pixels per canvas unit at which SVGs are rasterised (the screen height over 720, at least 1).</summary>
    public float RasterScale { get; set; } = 1f;

    /// <summary>A folder where rasterised sprites are kept between runs, keyed by the SVG's content and the raster size;
    /// null keeps nothing. A damaged or unreadable cache file is ignored and drawn again.</summary>
    public string? RasterCacheFolder { get; set; }

    /// <summary>Where the store reports a picture found broken when it is first drawn; nothing when null.</summary>
    public Log? Log { get; set; }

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

    private static void Try(Action read)
    {
        try { read(); }
        catch (Exception e) when (IsContentError(e)) { }
    }

    /// <summary>What reading content may throw: a broken or unreadable file, never a fault of the game's own.</summary>
    private static bool IsContentError(Exception e) =>
        e is ResourceException or IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException;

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
}
