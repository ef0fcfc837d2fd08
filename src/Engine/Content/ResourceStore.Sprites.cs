using System.Numerics;

namespace TinyGarage.Engine;

public sealed partial class ResourceStore
{
    private readonly Dictionary<string, Sprite> _sprites = new();
    private readonly Dictionary<string, Texture2D> _textures = new();
    private readonly List<Texture2D> _pictures = new();
    private readonly Dictionary<Texture2D, PictureSource> _sourceOf = new(ReferenceEqualityComparer.Instance);
    private int _rasterCount;

    /// <summary>Counts rasterisations, for tests and start-up figures.</summary>
    public int RasterCount => Volatile.Read(ref _rasterCount);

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

    private (Texture2D, Vector2) RasterizeAndKeep(byte[] bytes, string file, float scale, Vector2 size) =>
        RasterizeAndKeep(bytes, file, scale, size, out _);

    private (Texture2D, Vector2) RasterizeAndKeep(byte[] bytes, string file, float scale, Vector2 size, out bool cached)
    {
        var result = SvgRasterizer.Rasterize(bytes, RelativeName(file), scale, size, ReportOnce);
        Interlocked.Increment(ref _rasterCount);
        cached = RasterCache.Write(RasterCacheFolder, RasterCache.ContentHash(bytes), scale, size, result.Texture, result.Size);
        return result;
    }
}
