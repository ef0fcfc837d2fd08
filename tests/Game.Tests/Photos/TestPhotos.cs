using TinyGarage.Engine;

namespace TinyGarage.Game.Tests.Photos;

/// <summary>Small PNG files for the tests, each of one colour, written with a chosen time.</summary>
public static class TestPhotos
{
    public static byte[] Png(int width = 48, int height = 30, byte shade = 120)
    {
        var pixels = new Color32[width * height];
        Array.Fill(pixels, new Color32(shade, 60, (byte)(255 - shade), 255));
        return PngPicture.Encode(pixels, width, height);
    }

    /// <summary>Writes a photo file into the folder (made if missing) and sets when it was written.</summary>
    public static string Add(string folder, string name, DateTime writtenUtc, byte shade = 120)
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, name);
        File.WriteAllBytes(file, Png(shade: shade));
        File.SetLastWriteTimeUtc(file, writtenUtc);
        return file;
    }

    /// <summary>A PNG header that claims the given size, followed by nothing that decodes.</summary>
    public static byte[] Header(uint width, uint height)
    {
        var head = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(head, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(20), height);
        head[24] = 8;
        head[25] = 6;
        return head;
    }
}
