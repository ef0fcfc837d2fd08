using System.Numerics;

namespace TinyGarage.Engine;

public sealed partial class ResourceStore
{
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
            var texture = new Texture2D(w, h, path, target => Fill(target, w, h), $"{path}|{scale}|{size}", () => Rows(w, h));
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

        /// <summary>The pixels a band at a time: straight from the raster cache's file where it has the picture, else made
        /// whole as <see cref="Fill"/> makes them. A file found damaged part way is removed and the rest of the rows come
        /// from the picture drawn again.</summary>
        private PixelRows Rows(int w, int h)
        {
            if (Volatile.Read(ref _early) == null && _kept == null && !_broken && Bytes() is { } bytes
                && RasterCache.OpenPixels(cache, RasterCache.ContentHash(bytes), scale, size, w, h, out var file) is { } stream)
                return new CachedRows(stream, file!, w, h, () => Whole(w, h));
            return PixelRows.Of(Whole(w, h), w, h);
        }

        private Color32[] Whole(int w, int h)
        {
            var pixels = new Color32[w * h];
            Fill(pixels, w, h);
            return pixels;
        }

        /// <summary>Rows read from a raster cache file as they are asked for.</summary>
        private sealed class CachedRows(Stream stream, string file, int w, int h, Func<Color32[]> whole) : PixelRows(w, h)
        {
            private Color32[]? _whole;

            protected override void ReadRows(Span<Color32> band)
            {
                if (_whole == null)
                {
                    try
                    {
                        stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(band));
                        return;
                    }
                    catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
                    {
                        stream.Dispose();
                        RasterCache.Discard(file);
                        _whole = whole();
                    }
                }
                _whole.AsSpan(Row * Width, band.Length).CopyTo(band);
            }

            public override void Dispose()
            {
                stream.Dispose();
                base.Dispose();
            }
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
}
