using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A rectangle of texture pixels as four planes of floats 0..1 (red, green, blue, alpha), row by row from the bottom:
/// the pixel at block column c and row r is element r × Width + c of each plane. Planes let a dab work on a whole
/// vector of neighbouring pixels at once. The planes are kept and reused, so reading block after block allocates only
/// when a block is larger than any before it.
/// </summary>
/// <remarks>
/// Every plane holds at least <see cref="Padding"/> elements past <see cref="Length"/>, so a vector that starts at any
/// pixel of the block can be read and written whole; what lies past the block is never part of a pixel.
/// </remarks>
public sealed class ColorBlock
{
    private static readonly float[] ByteToFloat = BuildByteTable();

    /// <summary>The elements each plane holds past the block's last pixel: one vector of floats.</summary>
    public static int Padding => Vector<float>.Count;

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

    public float[] R { get; private set; } = new float[Padding];
    public float[] G { get; private set; } = new float[Padding];
    public float[] B { get; private set; } = new float[Padding];
    public float[] A { get; private set; } = new float[Padding];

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
        var n = width * height + Padding;
        if (R.Length >= n) return;
        R = new float[n];
        G = new float[n];
        B = new float[n];
        A = new float[n];
    }

    /// <summary>Reads the block (x, y, width, height) of <paramref name="tex"/>; each byte b becomes b / 255.</summary>
    public void Read(Texture2D tex, int x, int y, int width, int height) => Read(tex, x, y, width, height, new RectInt(0, 0, width, height));

    /// <summary>
    /// Makes this the block (x, y, width, height) of <paramref name="tex"/> but reads only the pixels of
    /// <paramref name="part"/> (in block columns and rows); the rest of the planes is left undefined.
    /// </summary>
    public void Read(Texture2D tex, int x, int y, int width, int height, RectInt part)
    {
        if (!tex.Readable) throw new InvalidOperationException($"texture {tex.Name} is not readable");
        CheckBlock(tex, x, y, width, height);
        CheckPart(part, width, height);
        Resize(width, height);
        ReadOnlySpan<Color32> pixels = tex.RawPixels;
        for (var row = part.Y; row < part.YMax; row++)
            ToPlanes(pixels.Slice((y + row) * tex.Width + x + part.X, part.Width), row * width + part.X);
    }

    /// <summary>Writes the block back to (x, y) of <paramref name="tex"/> (rounded to bytes); it is not uploaded.</summary>
    public void Write(Texture2D tex, int x, int y) => Write(tex, x, y, new RectInt(0, 0, Width, Height));

    /// <summary>Writes only the pixels of <paramref name="part"/> (in block columns and rows) back, to (x, y) + part.</summary>
    public void Write(Texture2D tex, int x, int y, RectInt part)
    {
        CheckBlock(tex, x, y, Width, Height);
        CheckPart(part, Width, Height);
        var n = part.Width * part.Height;
        // Sized for the whole block, so writing parts of one size of block allocates at most once.
        if (_staging.Length < Length) _staging = new Color32[Length];
        for (var row = 0; row < part.Height; row++)
            FromPlanes((part.Y + row) * Width + part.X, _staging.AsSpan(row * part.Width, part.Width));
        tex.SetPixels(x + part.X, y + part.Y, part.Width, part.Height, _staging.AsSpan(0, n));
    }

    /// <summary>One row of pixels into the planes from element <paramref name="o"/> on: eight pixels at a time where the
    /// machine has the vectors for it, each channel divided by 255 exactly as one at a time.</summary>
    private void ToPlanes(ReadOnlySpan<Color32> src, int o)
    {
        var c = 0;
        if (Vector256.IsHardwareAccelerated && Fma.IsSupported)
        {
            ref var words = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Color32, uint>(src));
            ref float r = ref MemoryMarshal.GetArrayDataReference(R), g = ref MemoryMarshal.GetArrayDataReference(G);
            ref float b = ref MemoryMarshal.GetArrayDataReference(B), a = ref MemoryMarshal.GetArrayDataReference(A);
            if ((uint)(o + src.Length) > (uint)R.Length) throw new ArgumentOutOfRangeException(nameof(o));
            var bytes = Vector256.Create(0xFFu);
            for (; c + 8 <= src.Length; c += 8)
            {
                var v = Vector256.LoadUnsafe(ref words, (nuint)c);
                var at = (nuint)(o + c);
                Over255((v & bytes).AsInt32()).StoreUnsafe(ref r, at);
                Over255(((v >> 8) & bytes).AsInt32()).StoreUnsafe(ref g, at);
                Over255(((v >> 16) & bytes).AsInt32()).StoreUnsafe(ref b, at);
                Over255((v >> 24).AsInt32()).StoreUnsafe(ref a, at);
            }
        }
        else if (Vector256.IsHardwareAccelerated)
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

    /// <summary>
    /// b / 255 for bytes b without a division: the product with the reciprocal, corrected once by its remainder
    /// (q + (b − 255 q) / 255, both steps fused), which is the correctly rounded quotient for every byte.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Over255(Vector256<int> b)
    {
        var f = Vector256.ConvertToSingle(b);
        var inverse = Vector256.Create(1f / 255f);
        var q = f * inverse;
        var remainder = Fma.MultiplyAddNegated(q, Vector256.Create(255f), f);
        return Fma.MultiplyAdd(remainder, inverse, q);
    }

    /// <summary>The planes' elements from <paramref name="o"/> on as pixels: each channel times 255, rounded half to
    /// even and held to 0..255, eight at a time where the machine has the vectors for it, the same bytes as one at a
    /// time.</summary>
    private void FromPlanes(int o, Span<Color32> target)
    {
        var i = 0;
        if (Vector256.IsHardwareAccelerated)
        {
            if ((uint)(o + target.Length) > (uint)R.Length) throw new ArgumentOutOfRangeException(nameof(o));
            ref var words = ref MemoryMarshal.GetReference(MemoryMarshal.Cast<Color32, uint>(target));
            ref float r = ref MemoryMarshal.GetArrayDataReference(R), g = ref MemoryMarshal.GetArrayDataReference(G);
            ref float b = ref MemoryMarshal.GetArrayDataReference(B), a = ref MemoryMarshal.GetArrayDataReference(A);
            if (Avx2.IsSupported)
            {
                for (; i + 8 <= target.Length; i += 8)
                {
                    var at = (nuint)(o + i);
                    Packed(Rounded(ref r, at), Rounded(ref g, at), Rounded(ref b, at), Rounded(ref a, at)).StoreUnsafe(ref words, (nuint)i);
                }
            }
            for (; i + 8 <= target.Length; i += 8)
            {
                var at = (nuint)(o + i);
                var v = Channel(ref r, at) | (Channel(ref g, at) << 8) | (Channel(ref b, at) << 16) | (Channel(ref a, at) << 24);
                v.StoreUnsafe(ref words, (nuint)i);
            }
        }
        for (; i < target.Length; i++)
            target[i] = new Color32(ToByte(R[o + i]), ToByte(G[o + i]), ToByte(B[o + i]), ToByte(A[o + i]));
    }

    /// <summary>
    /// Eight channel values times 255, rounded half to even (the processor's rounding) to whole numbers no larger than
    /// 255. A value that is not a number, or below the range of whole numbers, becomes the lowest whole number, which
    /// the packing in <see cref="Packed"/> then holds to 0 as <see cref="ToByte"/> does.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> Rounded(ref float plane, nuint at) =>
        Avx.ConvertToVector256Int32(Avx.Min(Vector256.Create(255f), Vector256.LoadUnsafe(ref plane, at) * 255f));

    /// <summary>Packs four channels of eight pixels, each held to 0..255, into the eight pixels' bytes R, G, B, A.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Packed(Vector256<int> r, Vector256<int> g, Vector256<int> b, Vector256<int> a)
    {
        // Per 128-bit half: R0-3 G0-3 B0-3 A0-3 (bytes), then each pixel's four bytes gathered together.
        var bytes = Avx2.PackUnsignedSaturate(Avx2.PackSignedSaturate(r, g), Avx2.PackSignedSaturate(b, a));
        return Avx2.Shuffle(bytes, PixelOrder).AsUInt32();
    }

    private static readonly Vector256<byte> PixelOrder = Vector256.Create(
        (byte)0, 4, 8, 12, 1, 5, 9, 13, 2, 6, 10, 14, 3, 7, 11, 15,
        0, 4, 8, 12, 1, 5, 9, 13, 2, 6, 10, 14, 3, 7, 11, 15);

    /// <summary>
    /// Eight channel values as bytes. Held to 0..255 before the conversion, which then never meets a value out of
    /// range; the held minimum and maximum give the second operand for a value that is not a number, so that becomes
    /// 0 as in <see cref="ToByte"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<uint> Channel(ref float plane, nuint at)
    {
        var rounded = Vector256.Round(Vector256.LoadUnsafe(ref plane, at) * 255f);
        var held = Vector256.MinNative(Vector256.MaxNative(rounded, Vector256<float>.Zero), Vector256.Create(255f));
        return Vector256.ConvertToInt32Native(held).AsUInt32();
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

    private static void CheckPart(RectInt part, int w, int h)
    {
        if (part.X < 0 || part.Y < 0 || part.Width < 0 || part.Height < 0 || (long)part.X + part.Width > w || (long)part.Y + part.Height > h)
            throw new ArgumentOutOfRangeException(nameof(part), $"part {part} is outside a block of {w}x{h}");
    }

    private static float[] BuildByteTable()
    {
        var t = new float[256];
        for (var b = 0; b < 256; b++) t[b] = b / 255f;
        return t;
    }
}
