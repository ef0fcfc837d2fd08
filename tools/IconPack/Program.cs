using System.Buffers.Binary;
using System.Numerics;
using SkiaSharp;
using TinyGarage.Engine;

// Rasterises the application icon for the packages: OUT/png/NxN.png (16 to 512 pixels, for the hicolor theme),
// OUT/TinyGarage.ico (16 to 256, each a PNG; the Windows executable's icon) and OUT/TinyGarage.icns (16 to 1024; the
// macOS bundle's). Usage: IconPack ICON.svg OUT
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: IconPack ICON.svg OUTPUT_FOLDER");
    return 2;
}
var (source, output) = (args[0], args[1]);
byte[] svg;
try { svg = File.ReadAllBytes(source); }
catch (Exception e) when (e is IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{source}: cannot be read ({e.Message})");
    return 1;
}

var pngs = new Dictionary<int, byte[]>();
try
{
    foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512, 1024 }) pngs[size] = Png(svg, source, size);
}
catch (ResourceException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

Directory.CreateDirectory(Path.Combine(output, "png"));
foreach (var size in IconFiles.HicolorSizes) IconFiles.Write(Path.Combine(output, "png", $"{size}x{size}.png"), pngs[size]);
IconFiles.Write(Path.Combine(output, "TinyGarage.ico"), IconFiles.Ico(IconFiles.IcoSizes.Select(s => (s, pngs[s]))));
IconFiles.Write(Path.Combine(output, "TinyGarage.icns"), IconFiles.Icns(pngs));
Console.WriteLine($"icons of {source} written to {output}");
return 0;

static byte[] Png(byte[] svg, string file, int size)
{
    var (texture, _) = SvgRasterizer.Rasterize(svg, file, 1f, new Vector2(size, size));
    // The engine keeps row 0 at the bottom; a PNG starts at the top.
    var info = new SKImageInfo(size, size, SKColorType.Rgba8888, SKAlphaType.Unpremul);
    using var bitmap = new SKBitmap(info);
    var rows = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Color32>(bitmap.GetPixelSpan());
    var pixels = texture.RawPixels;
    for (var y = 0; y < size; y++) pixels.Slice((size - 1 - y) * size, size).CopyTo(rows.Slice(y * size, size));
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    return data.ToArray();
}

/// <summary>The icon containers: a Windows .ico and a macOS .icns, both holding PNG images.</summary>
internal static class IconFiles
{
    public static readonly int[] HicolorSizes = { 16, 24, 32, 48, 64, 128, 256, 512 };
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    // The icns element types for PNG data: the size in pixels each holds (the @2x types hold twice their point size).
    private static readonly (string Type, int Pixels)[] IcnsTypes =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)list.Count);
        var offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngs)
    {
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, pixels) in IcnsTypes)
        {
            var png = pngs[pixels];
            System.Text.Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + png.Length);
            body.Write(head);
            body.Write(png);
        }
        using var file = new MemoryStream();
        System.Text.Encoding.ASCII.GetBytes("icns", head);
        BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + (int)body.Length);
        file.Write(head);
        body.WriteTo(file);
        return file.ToArray();
    }

    /// <summary>Writes to a temporary name and renames, so a half-written icon never takes the place of a whole one.</summary>
    public static void Write(string file, byte[] bytes)
    {
        var temp = file + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, file, true);
    }
}
