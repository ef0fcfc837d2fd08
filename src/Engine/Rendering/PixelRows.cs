namespace TinyGarage.Engine;

/// <summary>
/// A picture's pixels read in order from the bottom row up, a band of whole rows at a time, so that a host can hand
/// them on without a copy of the whole picture.
/// </summary>
public abstract class PixelRows : IDisposable
{
    protected PixelRows(int width, int height)
    {
        Width = width;
        Height = height;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The rows read so far.</summary>
    public int Row { get; private set; }

    /// <summary>Fills <paramref name="band"/> (whole rows) with the next rows.</summary>
    public void Read(Span<Color32> band)
    {
        if (band.Length % Width != 0 || Row + band.Length / Width > Height)
            throw new ArgumentException($"a band of {band.Length} pixels is not whole rows within {Width}x{Height} after row {Row}", nameof(band));
        ReadRows(band);
        Row += band.Length / Width;
    }

    /// <summary>Fills <paramref name="band"/> with the rows from <see cref="Row"/> on.</summary>
    protected abstract void ReadRows(Span<Color32> band);

    public virtual void Dispose() => GC.SuppressFinalize(this);

    /// <summary>Rows of pixels held in memory.</summary>
    public static PixelRows Of(Color32[] pixels, int width, int height) => new ArrayRows(pixels, width, height);

    private sealed class ArrayRows(Color32[] pixels, int width, int height) : PixelRows(width, height)
    {
        protected override void ReadRows(Span<Color32> band) => pixels.AsSpan(Row * Width, band.Length).CopyTo(band);
    }
}
