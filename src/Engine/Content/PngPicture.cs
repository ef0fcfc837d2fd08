using SkiaSharp;

namespace TinyGarage.Engine;

/// <summary>
/// PNG files in and out. Reading is guarded: the header's width and height are checked before anything is decoded, so
/// a damaged or enormous file costs a few bytes read and an error naming what is wrong, never the memory to hold it.
/// </summary>
public static class PngPicture
{
    /// <summary>No side may be longer than this.</summary>
    public const int MaxSide = 8192;

    /// <summary>At most this many pixels are decoded (about 128 MB of pixels at four bytes each).</summary>
    public const long MaxPixels = 32L * 1024 * 1024;

    /// <summary>Larger files are not read at all.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>A PNG of the pixels (row 0 at the bottom, straight alpha).</summary>
    public static byte[] Encode(ReadOnlySpan<Color32> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0 || pixels.Length < width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not make a picture of {width}x{height}", nameof(pixels));
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        var target = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
        // PNG rows start at the top.
        for (var y = 0; y < height; y++) pixels.Slice((height - 1 - y) * width, width).CopyTo(target.Slice(y * width, width));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100)
            ?? throw new InvalidOperationException($"a picture of {width}x{height} could not be encoded as PNG");
        return data.ToArray();
    }

    /// <summary>The width and height in a PNG's first 24 bytes (the signature and the IHDR chunk); false when the bytes
    /// are not the start of a PNG.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> head, out int width, out int height)
    {
        width = height = 0;
        if (head.Length < 24 || !head[..8].SequenceEqual(Signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        var w = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head.Slice(16, 4));
        var h = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(head.Slice(20, 4));
        if (w == 0 || h == 0 || w > int.MaxValue || h > int.MaxValue) return false;
        width = (int)w;
        height = (int)h;
        return true;
    }

    /// <summary>
    /// Reads a PNG file, scaled down (keeping its shape) to fit <paramref name="fitWidth"/> x <paramref name="fitHeight"/>
    /// when it is larger (0: its own size). A file that is not a readable PNG of an allowed size throws
    /// <see cref="InvalidDataException"/> saying why; one that cannot be read throws the input error.
    /// </summary>
    public static PngPixels Read(string file, int fitWidth = 0, int fitHeight = 0)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (stream.Length > MaxFileBytes) throw new InvalidDataException($"the file is {stream.Length / (1024 * 1024)} MB, more than the {MaxFileBytes / (1024 * 1024)} MB read");
        var head = new byte[24];
        var got = stream.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
        if (!TryReadSize(head.AsSpan(0, got), out var w, out var h)) throw new InvalidDataException("it is not a PNG (no PNG header)");
        if (w > MaxSide || h > MaxSide || (long)w * h > MaxPixels) throw new InvalidDataException($"it is {w}x{h} pixels, larger than the {MaxSide} pixels a side or {MaxPixels} pixels decoded");
        stream.Position = 0;
        using var codec = SKCodec.Create(stream, out var result)
            ?? throw new InvalidDataException($"it cannot be decoded ({result})");
        if (codec.Info.Width != w || codec.Info.Height != h) throw new InvalidDataException("its header does not match its picture");
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var full = new SKBitmap(info);
        var decoded = codec.GetPixels(info, full.GetPixels());
        if (decoded is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
            throw new InvalidDataException($"it cannot be decoded ({decoded})");
        if (decoded == SKCodecResult.IncompleteInput) throw new InvalidDataException("it is cut short");
        var (tw, th) = Fit(w, h, fitWidth, fitHeight);
        SKBitmap? scaled = null;
        try
        {
            var source = full;
            if (tw != w || th != h)
            {
                scaled = full.Resize(new SKImageInfo(tw, th, SKColorType.Rgba8888, SKAlphaType.Unpremul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear))
                    ?? throw new InvalidDataException($"it cannot be scaled to {tw}x{th}");
                source = scaled;
            }
            var rows = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(source.GetPixelSpan());
            var pixels = new Color32[tw * th];
            for (var y = 0; y < th; y++) rows.Slice(y * tw, tw).CopyTo(pixels.AsSpan((th - 1 - y) * tw, tw));
            return new PngPixels(tw, th, pixels);
        }
        finally
        {
            scaled?.Dispose();
        }
    }

    /// <summary>The size a picture of w x h is shown at inside a box, never larger than itself; 0 leaves a side free.</summary>
    public static (int Width, int Height) Fit(int w, int h, int boxWidth, int boxHeight)
    {
        var k = 1.0;
        if (boxWidth > 0) k = Math.Min(k, (double)boxWidth / w);
        if (boxHeight > 0) k = Math.Min(k, (double)boxHeight / h);
        return (Math.Max(1, (int)Math.Round(w * k)), Math.Max(1, (int)Math.Round(h * k)));
    }
}
