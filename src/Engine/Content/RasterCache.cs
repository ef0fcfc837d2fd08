using System.IO.Compression;
using System.Numerics;
using System.IO.Hashing;

namespace TinyGarage.Engine;

/// <summary>Rasterised sprites kept on disk between runs, so later starts skip drawing the SVGs again.</summary>
internal static class RasterCache
{
    private const int Magic = 0x31524754; // "TGR1"
    private static readonly byte[] RendererVersion =
        System.Text.Encoding.UTF8.GetBytes(typeof(Svg.Skia.SKSvg).Assembly.GetName().Version?.ToString() ?? "");

    /// <summary>The file for a picture: named by a 128-bit hash of the SVG's bytes, the raster size and the renderer's
    /// version (so a newer renderer draws everything afresh). The hash only has to tell pictures apart, not resist an
    /// attacker: the cache is the player's own folder.</summary>
    internal static string? FileFor(string? folder, UInt128 svg, float scale, Vector2 size)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        var hash = new XxHash128();
        Span<UInt128> content = [svg];
        hash.Append(System.Runtime.InteropServices.MemoryMarshal.AsBytes(content));
        Span<float> numbers = [scale, size.X, size.Y];
        hash.Append(System.Runtime.InteropServices.MemoryMarshal.AsBytes(numbers));
        hash.Append(RendererVersion);
        return Path.Combine(folder, Convert.ToHexString(hash.GetCurrentHash()) + ".raster");
    }

    /// <summary>What a picture's cache files are keyed by: a 128-bit hash of the SVG's bytes.</summary>
    public static UInt128 ContentHash(ReadOnlySpan<byte> svg) => XxHash128.HashToUInt128(svg);

    public static bool Exists(string? folder, UInt128 svg, float scale, Vector2 size) =>
        FileFor(folder, svg, scale, size) is { } file && File.Exists(file);

    /// <summary>Reads the cached pixels of a picture of the given size straight into <paramref name="target"/> (exactly
    /// width x height); false when absent or damaged.</summary>
    public static bool TryReadPixels(string? folder, UInt128 svg, float scale, Vector2 size, int width, int height, Span<Color32> target)
    {
        var file = FileFor(folder, svg, scale, size);
        if (file == null || !File.Exists(file) || target.Length != width * height) return false;
        try
        {
            using var stream = new ZLibStream(File.OpenRead(file), CompressionMode.Decompress);
            Span<int> head = stackalloc int[5];
            stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(head));
            if (head[0] != Magic || head[1] != width || head[2] != height) return false;
            stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(target));
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>Writes a picture's pixels into the cache; false when there is no cache or it cannot be written.</summary>
    public static bool Write(string? folder, UInt128 svg, float scale, Vector2 size, Texture2D texture, Vector2 native)
    {
        var file = FileFor(folder, svg, scale, size);
        if (file == null) return false;
        try
        {
            Directory.CreateDirectory(folder!);
            var temp = file + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".tmp";
            using (var stream = new ZLibStream(File.Create(temp), CompressionLevel.Fastest))
            using (var writer = new BinaryWriter(stream))
            {
                writer.Write(Magic);
                writer.Write(texture.Width);
                writer.Write(texture.Height);
                writer.Write(native.X);
                writer.Write(native.Y);
                writer.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(texture.RawPixels));
            }
            File.Move(temp, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs time (and the store keeps what it drew; see PictureSource).
            return false;
        }
    }
}
