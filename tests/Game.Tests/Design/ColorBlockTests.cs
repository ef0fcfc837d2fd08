/*
 * Compares ColorBlock, which holds pixels as four float planes, with plain arithmetic done one
 * channel at a time. The first test reads a rectangle from a texture, checks the floats and writes
 * them back; the second fills the planes with awkward floats and checks the bytes written against
 * Reference. All comparisons are exact, because a difference of one in a byte would be a changed
 * pixel.
 */
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests.Design;

/// <summary>The brush's block of float planes: reading and writing pixels gives exactly what one channel at a time gives
/// (b / 255 in, round half to even of v × 255 held to 0..255 out), at every width, so the vectors change no pixel.</summary>
public sealed class ColorBlockTests
{
    private static byte Reference(float v)
    {
        // MathF.Round sends halves to the even neighbour, so 1.5 and 2.5 both give 2. The clamp
        // comes after the cast, so -1 becomes -255 and then 0, and 2 becomes 510 and then 255.
        var i = (int)MathF.Round(v * 255f);
        return (byte)(i < 0 ? 0 : i > 255 ? 255 : i);
    }

    /// <summary>
    /// The widths lie below, at and above eight; 13 and 67 leave 5 and 3 pixels over after whole
    /// groups of eight, so leftovers at a row's end are covered too.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(13)]
    [InlineData(67)]
    public void Every_byte_reads_as_itself_over_255_and_writes_back_unchanged(int width)
    {
        // The block starts at (2, 3) and is smaller than the texture, leaving a border on all four
        // sides where a misplaced write would show.
        var tex = new Texture2D(width + 3, 260, "body");
        // The casts wrap modulo 256. Going down a column, the channels change by 1, 7, -1 and 3,
        // all odd, so any 256 rows in a row hold each byte value once per channel.
        for (var y = 0; y < tex.Height; y++)
            for (var x = 0; x < tex.Width; x++)
                tex.SetPixel(x, y, new Color32((byte)(x + y), (byte)(y * 7 + x), (byte)(255 - y), (byte)(x * 31 + y * 3)));
        var block = new ColorBlock();
        block.Read(tex, 2, 3, width, 256);
        for (var row = 0; row < 256; row++)
            for (var c = 0; c < width; c++)
            {
                var p = tex.GetPixel(2 + c, 3 + row);
                // The planes are stored row by row with no padding: at width 13, row 2, column 4
                // is index 30.
                var i = row * width + c;
                Assert.Equal((p.R / 255f, p.G / 255f, p.B / 255f, p.A / 255f), (block.R[i], block.G[i], block.B[i], block.A[i]));
            }
        var copy = tex.Clone();
        block.Write(copy, 2, 3);
        Assert.Equal(tex.GetPixels(), copy.GetPixels());
    }

    [Fact]
    public void Values_between_bytes_out_of_range_and_not_numbers_write_as_one_channel_at_a_time_does()
    {
        var values = new List<float> { -1f, -0f, 0f, 1f, 2f, float.NaN, float.PositiveInfinity, float.NegativeInfinity, 1e-9f, 0.99999f };
        for (var k = 0; k <= 255; k++)
        {
            // Times 255 this is about k + 0.5, where rounding tips over. The next two lines add
            // the nearest floats just above and below, by changing the bit pattern by one.
            values.Add((k + 0.5f) / 255f);
            values.Add(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits((k + 0.5f) / 255f) + 1));
            values.Add(BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits((k + 0.5f) / 255f) - 1));
            values.Add(k / 255f);
        }
        // 10 special values and 4 for each of 256 steps make 1034, which is not a multiple of
        // eight.
        var n = values.Count;
        var block = new ColorBlock(n, 1, new Color(0, 0, 0, 0));
        for (var i = 0; i < n; i++)
        {
            // Each plane is shifted by one more place, so every value passes through all four
            // channels, and mixed-up planes would give different pixels.
            block.R[i] = values[i];
            block.G[i] = values[(i + 1) % n];
            block.B[i] = values[(i + 2) % n];
            block.A[i] = values[(i + 3) % n];
        }
        var tex = new Texture2D(n, 1, "out");
        block.Write(tex, 0, 0);
        for (var i = 0; i < n; i++)
            Assert.Equal(new Color32(Reference(values[i]), Reference(values[(i + 1) % n]), Reference(values[(i + 2) % n]), Reference(values[(i + 3) % n])),
                tex.GetPixel(i, 0));
    }
}
