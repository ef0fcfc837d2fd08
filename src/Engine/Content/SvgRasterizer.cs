using System.Numerics;

namespace TinyGarage.Engine;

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
