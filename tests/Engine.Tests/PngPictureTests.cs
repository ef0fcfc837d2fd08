/*
 * Checks PngPicture by writing files into a temporary folder and reading them back. Good pictures
 * come from Gradient through Encode; refused ones are raw bytes, some made by Header, which gives
 * a PNG start that claims any size without the pixels to match. The folder lives as long as one
 * test and is deleted with its files in Dispose.
 */
namespace TinyGarage.Engine.Tests;

/// <summary>PNG files in and out: the pixels come back the right way up, and nothing large or broken is decoded.</summary>
public class PngPictureTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tinygarage-png-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Neighbouring pixels differ along both axes, so a flipped or shifted picture cannot pass as
    /// equal, and the first column is half transparent to put alpha to the test. The colours stay
    /// within a byte for x up to 12 and y up to 8.
    /// </summary>
    private static Color32[] Gradient(int w, int h)
    {
        var p = new Color32[w * h];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++) p[y * w + x] = new Color32((byte)(x * 20), (byte)(y * 30), 90, (byte)(x == 0 ? 128 : 255));
        return p;
    }

    [Fact]
    public void Pixels_written_and_read_back_are_the_same_with_row_zero_at_the_bottom()
    {
        var pixels = Gradient(7, 5);
        var file = Path.Combine(_dir, "a.png");
        File.WriteAllBytes(file, PngPicture.Encode(pixels, 7, 5));
        Assert.True(PngPicture.TryReadSize(File.ReadAllBytes(file), out var w, out var h));
        Assert.Equal((7, 5), (w, h));
        var back = PngPicture.Read(file);
        Assert.Equal((7, 5), (back.Width, back.Height));
        Assert.Equal(pixels, back.Pixels);
    }

    [Fact]
    public void A_picture_read_to_fit_a_box_keeps_its_shape_and_is_never_made_larger()
    {
        var file = Path.Combine(_dir, "b.png");
        File.WriteAllBytes(file, PngPicture.Encode(Gradient(12, 4), 12, 4));
        // The tighter side decides: 6/12 is less than 6/4, so both sides are halved to 6x2.
        var fitted = PngPicture.Read(file, 6, 6);
        Assert.Equal((6, 2), (fitted.Width, fitted.Height));
        var small = PngPicture.Read(file, 100, 100);
        Assert.Equal((12, 4), (small.Width, small.Height));
    }

    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "not a PNG", "hello"u8.ToArray(), "not a PNG" },
        { "empty", [], "not a PNG" },
        { "a huge size in the header", Header(50000, 50000), "larger than" },
        { "too many pixels", Header(8000, 8000), "larger than" },
        { "a header and nothing after it", Header(10, 10), "" },
    };

    /// <summary>
    /// Builds the 33 bytes of a PNG signature and header chunk. Width and height are big-endian at
    /// bytes 16 and 20, and the checksum at the end stays zero. As no picture data follows, a size
    /// refusal can only come from the header.
    /// </summary>
    private static byte[] Header(uint w, uint h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(20), h);
        b[24] = 8;
        b[25] = 6;
        return b;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_not_a_readable_png_of_an_allowed_size_is_refused_saying_why(string what, byte[] bytes, string why)
    {
        var file = Path.Combine(_dir, "x.png");
        File.WriteAllBytes(file, bytes);
        var e = Assert.Throws<InvalidDataException>(() => PngPicture.Read(file));
        Assert.True(e.Message.Contains(why, StringComparison.Ordinal), $"{what}: {e.Message}");
    }
}
