using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A rectangle of texture pixels as four planes of floats 0..1 (red, green, blue, alpha), row by row from the bottom:
/// the pixel at block column c and row r is element r × Width + c of each plane. Planes let a dab work on a whole
/// vector of neighbouring pixels at once. The planes are kept and reused, so reading block after block allocates only
/// when a block is larger than any before it.
/// </summary>
public sealed class ColorBlock
{
    private static readonly float[] ByteToFloat = BuildByteTable();

    public float[] R = Array.Empty<float>();
    public float[] G = Array.Empty<float>();
    public float[] B = Array.Empty<float>();
    public float[] A = Array.Empty<float>();
    private Color32[] _staging = Array.Empty<Color32>();

    public ColorBlock() { }

    /// <summary>A block of the given size with every pixel set to <paramref name="fill"/>.</summary>
    public ColorBlock(int width, int height, Color fill)
    {
        Resize(width, height);
        Array.Fill(R, fill.R, 0, width * height);
        Array.Fill(G, fill.G, 0, width * height);
        Array.Fill(B, fill.B, 0, width * height);
        Array.Fill(A, fill.A, 0, width * height);
    }

    public int Width { get; private set; }
    public int Height { get; private set; }
    public int Length => Width * Height;

    public Color this[int index]
    {
        get => new(R[index], G[index], B[index], A[index]);
        set { R[index] = value.R; G[index] = value.G; B[index] = value.B; A[index] = value.A; }
    }

    /// <summary>Sets the size; the planes grow when needed and their contents are then undefined.</summary>
    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        var n = width * height;
        if (R.Length >= n) return;
        R = new float[n];
        G = new float[n];
        B = new float[n];
        A = new float[n];
    }

    /// <summary>Reads the block (x, y, width, height) of <paramref name="tex"/>; each byte b becomes b / 255.</summary>
    public void Read(Texture2D tex, int x, int y, int width, int height)
    {
        if (!tex.Readable) throw new InvalidOperationException($"texture {tex.Name} is not readable");
        CheckBlock(tex, x, y, width, height);
        Resize(width, height);
        ReadOnlySpan<Color32> pixels = tex.RawPixels;
        for (var row = 0; row < height; row++)
            ToPlanes(pixels.Slice((y + row) * tex.Width + x, width), row * width);
    }

    /// <summary>Writes the block back to (x, y) of <paramref name="tex"/> (rounded to bytes); it is not uploaded.</summary>
    public void Write(Texture2D tex, int x, int y)
    {
        CheckBlock(tex, x, y, Width, Height);
        var n = Length;
        if (_staging.Length < n) _staging = new Color32[n];
        FromPlanes(_staging.AsSpan(0, n));
        tex.SetPixels(x, y, Width, Height, _staging.AsSpan(0, n));
    }

    /// <summary>One row of pixels into the planes from element <paramref name="o"/> on: eight pixels at a time where the
    /// machine has the vectors for it, each channel divided by 255 exactly as one at a time.</summary>
    private void ToPlanes(ReadOnlySpan<Color32> src, int o)
    {
        var c = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var words = MemoryMarshal.Cast<Color32, uint>(src);
            var bytes = Vector256.Create(0xFFu);
            var scale = Vector256.Create(255f);
            for (; c + 8 <= words.Length; c += 8)
            {
                var v = Vector256.Create(words.Slice(c, 8));
                Vector256.Divide(Vector256.ConvertToSingle((v & bytes).AsInt32()), scale).CopyTo(R.AsSpan(o + c, 8));
                Vector256.Divide(Vector256.ConvertToSingle(((v >> 8) & bytes).AsInt32()), scale).CopyTo(G.AsSpan(o + c, 8));
                Vector256.Divide(Vector256.ConvertToSingle(((v >> 16) & bytes).AsInt32()), scale).CopyTo(B.AsSpan(o + c, 8));
                Vector256.Divide(Vector256.ConvertToSingle((v >> 24).AsInt32()), scale).CopyTo(A.AsSpan(o + c, 8));
            }
        }
        var table = ByteToFloat;
        for (; c < src.Length; c++)
        {
            var p = src[c];
            R[o + c] = table[p.R];
            G[o + c] = table[p.G];
            B[o + c] = table[p.B];
            A[o + c] = table[p.A];
        }
    }

    /// <summary>The planes as pixels: each channel times 255, rounded half to even and held to 0..255, eight at a time
    /// where the machine has the vectors for it, the same bytes as one at a time.</summary>
    private void FromPlanes(Span<Color32> target)
    {
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            var words = MemoryMarshal.Cast<Color32, uint>(target);
            for (; i + 8 <= target.Length; i += 8)
            {
                var v = Channel(R, i) | (Channel(G, i) << 8) | (Channel(B, i) << 16) | (Channel(A, i) << 24);
                v.CopyTo(words.Slice(i, 8));
            }
        }
        for (; i < target.Length; i++)
            target[i] = new Color32(ToByte(R[i]), ToByte(G[i]), ToByte(B[i]), ToByte(A[i]));
    }

    private static Vector256<uint> Channel(float[] plane, int i)
    {
        var rounded = Vector256.Round(Vector256.Create(plane.AsSpan(i, 8)) * 255f);
        var held = Vector256.Min(Vector256.Max(Vector256.ConvertToInt32(rounded), Vector256<int>.Zero), Vector256.Create(255));
        return held.AsUInt32();
    }

    private static byte ToByte(float v)
    {
        var i = (int)MathF.Round(v * 255f);
        return (byte)(i < 0 ? 0 : i > 255 ? 255 : i);
    }

    private static void CheckBlock(Texture2D tex, int x, int y, int w, int h)
    {
        if (x < 0 || y < 0 || w < 0 || h < 0 || (long)x + w > tex.Width || (long)y + h > tex.Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"block ({x},{y},{w}x{h}) is outside {tex.Name} ({tex.Width}x{tex.Height})");
    }

    private static float[] BuildByteTable()
    {
        var t = new float[256];
        for (var b = 0; b < 256; b++) t[b] = b / 255f;
        return t;
    }
}
