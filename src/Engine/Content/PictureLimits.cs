namespace TinyGarage.Engine;

/// <summary>
/// How large and how complex a picture (or the window) may be. A picture beyond them is refused with one line naming
/// its file and drawn as nothing, before any memory is taken for it or the SVG library sees it. The game's own art
/// stays far below every limit: its largest picture has about 300 elements nested 5 deep.
/// </summary>
public static class PictureLimits
{
    /// <summary>The most pixels a picture or the window may have: 8192x4096 (an 8K screen fits), 128 MiB of pixels.</summary>
    public const long MaxPixels = 8192L * 4096;

    /// <summary>The longest side without a graphics device to ask; the host lowers <see cref="MaxSide"/> to what its
    /// device allows.</summary>
    public const int DefaultMaxSide = 8192;

    /// <summary>Nested elements an SVG may have (the SVG library runs out of stack somewhere past 5,000).</summary>
    public const int MaxDepth = 256;

    /// <summary>Elements an SVG may have; at this count a picture still draws in about a second.</summary>
    public const int MaxElements = 20_000;

    private static int _maxSide = DefaultMaxSide;

    /// <summary>The longest side in pixels of a picture or the window: the largest texture the graphics device takes,
    /// at most <see cref="DefaultMaxSide"/>.</summary>
    public static int MaxSide
    {
        get => Volatile.Read(ref _maxSide);
        set => Volatile.Write(ref _maxSide, Math.Clamp(value, 64, DefaultMaxSide));
    }

    /// <summary>How long drawing one picture may take before it is given up and drawn as nothing.</summary>
    public static TimeSpan MaxDrawTime { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Why a picture or window of that many pixels is refused, or null when it is within the limits.</summary>
    public static string? Refusal(double width, double height)
    {
        if (!double.IsFinite(width) || !double.IsFinite(height)) return "its size is not a finite number";
        var side = MaxSide;
        if (width > side || height > side) return $"{Math.Ceiling(width)}x{Math.Ceiling(height)} pixels has a side longer than the {side} allowed";
        if (width * height > MaxPixels) return $"{Math.Ceiling(width)}x{Math.Ceiling(height)} pixels is more than the {MaxPixels} allowed";
        return null;
    }
}
