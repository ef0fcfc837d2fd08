using System.IO.Compression;
using System.Numerics;
using System.Security.Cryptography;

namespace TinyGarage.Engine;

/// <summary>Rasterised sprites kept on disk between runs, so later starts skip drawing the SVGs again.</summary>
internal static class RasterCache
{
    private const int Magic = 0x31524754; // "TGR1"
    private static readonly string RendererVersion = typeof(Svg.Skia.SKSvg).Assembly.GetName().Version?.ToString() ?? "";

    private static string? FileFor(string? folder, byte[] svg, float scale, Vector2 size)
    {
        if (string.IsNullOrEmpty(folder)) return null;
        using var sha = SHA256.Create();
        sha.TransformBlock(svg, 0, svg.Length, null, 0);
        // The renderer's version is part of the key, so a newer renderer draws everything afresh.
        var extra = BitConverter.GetBytes(scale).Concat(BitConverter.GetBytes(size.X)).Concat(BitConverter.GetBytes(size.Y))
            .Concat(System.Text.Encoding.UTF8.GetBytes(RendererVersion)).ToArray();
        sha.TransformFinalBlock(extra, 0, extra.Length);
        return Path.Combine(folder, Convert.ToHexString(sha.Hash!)[..32] + ".raster");
    }

    public static bool Exists(string? folder, byte[] svg, float scale, Vector2 size) =>
        FileFor(folder, svg, scale, size) is { } file && File.Exists(file);

    /// <summary>The cached pixels of a picture of the given size, read straight into one array; null when absent or damaged.</summary>
    public static Color32[]? TryReadPixels(string? folder, byte[] svg, float scale, Vector2 size, int width, int height)
    {
        var file = FileFor(folder, svg, scale, size);
        if (file == null || !File.Exists(file)) return null;
        try
        {
            using var stream = new ZLibStream(File.OpenRead(file), CompressionMode.Decompress);
            using var reader = new BinaryReader(stream);
            if (reader.ReadInt32() != Magic || reader.ReadInt32() != width || reader.ReadInt32() != height) return null;
            reader.ReadSingle();
            reader.ReadSingle();
            var pixels = new Color32[width * height];
            stream.ReadExactly(System.Runtime.InteropServices.MemoryMarshal.AsBytes(pixels.AsSpan()));
            return pixels;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    public static (Texture2D, Vector2)? TryRead(string? folder, byte[] svg, float scale, Vector2 size)
    {
        var file = FileFor(folder, svg, scale, size);
        if (file == null || !File.Exists(file)) return null;
        try
        {
            using var stream = new ZLibStream(File.OpenRead(file), CompressionMode.Decompress);
            using var reader = new BinaryReader(stream);
            if (reader.ReadInt32() != Magic) return null;
            var w = reader.ReadInt32();
            var h = reader.ReadInt32();
            var native = new Vector2(reader.ReadSingle(), reader.ReadSingle());
            if (w <= 0 || h <= 0 || w > 16384 || h > 16384) return null;
            var texture = new Texture2D(w, h);
            var bytes = reader.ReadBytes(w * h * 4);
            if (bytes.Length != w * h * 4) return null;
            System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(bytes).CopyTo(texture.RawPixels);
            return (texture, native);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or EndOfStreamException)
        {
            return null;
        }
    }

    public static void Write(string? folder, byte[] svg, float scale, Vector2 size, Texture2D texture, Vector2 native)
    {
        var file = FileFor(folder, svg, scale, size);
        if (file == null) return;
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A cache that cannot be written only costs time.
        }
    }
}
