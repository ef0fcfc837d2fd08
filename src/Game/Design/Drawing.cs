using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// Paints soft, ragged-edged strokes into the pixels of a texture. A stroke arrives as straight segments; each is covered
/// with round dabs half a radius apart, and the distance left over at the end of a segment is carried into the next,
/// so the dabs keep an even rhythm. A dab blends a colour (or, for stickers, the pixels of a second, pixel-aligned
/// texture) into the visible pixels under a falloff mask with a random strength per pixel; every pixel it writes
/// becomes opaque, and transparent pixels are never touched. The routines never upload: the caller applies the
/// texture once per segment.
/// </summary>
/// <remarks>
/// All arithmetic is single precision. A segment works in its bounding block grown by the radius and clamped to the
/// texture, and of that block reads and writes back only the rectangle its dabs can change (the mask's cells that can
/// paint, placed on each dab's centre), so the rectangle the host uploads is no larger either. The dab works a vector
/// of neighbouring pixels at a time (<see cref="Vector{T}"/> lanes), random strength included, and allocates nothing;
/// the mask is built once per radius.
/// Called from the frame loop only; the static tables are not synchronised.
/// </remarks>
public static class Drawing
{
    /// <summary>The brush mask for <see cref="MaskRadius"/>; only the alpha of each cell is read.</summary>
    public static Color[]? mBrush;

    /// <summary>The carried distance per slot; the paint and sticker tools share slot 0.</summary>
    public static readonly float[] mRestDistance = new float[1];

    private static float[] _brushAlpha = Array.Empty<float>();
    private static readonly ColorBlock Block = new();
    private static readonly ColorBlock StikerBlock = new();

    /// <summary>The radius the current mask was built for (-1 before the first painting call).</summary>
    public static int MaskRadius { get; private set; } = -1;

    /// <summary>How many times a mask has been built; the mask is rebuilt only when the radius changes.</summary>
    public static int MaskBuilds { get; private set; }

    /// <summary>The random strength of the dabs; each painted segment reseeds it from the engine's random source.</summary>
    public static BrushNoise Noise { get; } = new();

    /// <summary>Dabs painted by the line routines since the last <see cref="ResetState"/>.</summary>
    public static int Dabs { get; private set; }

    /// <summary>The rectangle of the texture the last painted segment read and wrote back: the part of its block that its
    /// dabs can change (empty when they can change no pixel).</summary>
    public static RectInt LastBlock { get; private set; }

    /// <summary>Forgets the mask and the carried distance, as at the start of the process.</summary>
    public static void ResetState()
    {
        mBrush = null;
        _brushAlpha = Array.Empty<float>();
        MaskRadius = -1;
        MaskBuilds = 0;
        Dabs = 0;
        mRestDistance[0] = 0f;
        LastBlock = default;
    }

    public static Texture2D PaintLine(int index, Vector2 to, Vector2 from, float rad, Color col, float hardness, Texture2D tex) =>
        Segment(index, to, from, rad, col, tex, null);

    public static Texture2D PaintLineStiker(int index, Vector2 to, Vector2 from, float rad, Color col, float hardness, Texture2D tex, Texture2D stiker) =>
        Segment(index, to, from, rad, col, tex, stiker ?? throw new ArgumentNullException(nameof(stiker)));

    private static Texture2D Segment(int index, Vector2 to, Vector2 from, float rad, Color col, Texture2D tex, Texture2D? stiker)
    {
        if ((uint)index >= (uint)mRestDistance.Length) throw new ArgumentOutOfRangeException(nameof(index), $"there is no carried-distance slot {index}");
        var r = (int)rad;
        EnsureMask(r);
        var rest = mRestDistance[index];
        var dx = from.X - to.X;
        var dy = from.Y - to.Y;
        var dist = MathF.Sqrt(dx * dx + dy * dy);
        var spacing = rad * 0.5f;
        LastBlock = default;
        if (dist + rest <= spacing)
        {
            mRestDistance[index] = dist + rest;
            return tex;
        }
        if (stiker != null && (stiker.Width < tex.Width || stiker.Height < tex.Height))
            throw new ArgumentException($"sticker {stiker.Name} ({stiker.Width}x{stiker.Height}) is smaller than {tex.Name} ({tex.Width}x{tex.Height})", nameof(stiker));

        int w = tex.Width, h = tex.Height;
        var x0 = (int)Clamp(MathF.Min(from.X, to.X) - rad, 0, w);
        var y0 = (int)Clamp(MathF.Min(from.Y, to.Y) - rad, 0, h);
        var x1 = (int)Clamp(MathF.Max(from.X, to.X) + rad, 0, w);
        var y1 = (int)Clamp(MathF.Max(from.Y, to.Y) + rad, 0, h);
        int bw = x1 - x0, bh = y1 - y0;
        if (World.HasScene) Noise.Seed(World.Scene.Random);
        var lx = from.X - x0;
        var ly = from.Y - y0;

        // The dabs' centres first, so that only the pixels they can reach are read and written back.
        var count = 0;
        if (dist == 0f)
        {
            // A segment without length (the first point of a stroke) has no direction: one dab at the point, and the
            // carried distance stays as it was.
            AddCentre(ref count, (int)lx, (int)ly);
        }
        else
        {
            var ux = (to.X - from.X) / dist;
            var uy = (to.Y - from.Y) / dist;
            var u = spacing - rest;
            while (u < dist)
            {
                AddCentre(ref count, (int)(lx + ux * u), (int)(ly + uy * u));
                u += spacing;
            }
            // The dabs run past the segment's end by u − dist; what remains of a full radius is carried, so the first
            // dab of the next segment falls up to one spacing before its start.
            mRestDistance[index] = rad - (u - dist);
        }
        var part = Reach(count, r, bw, bh);
        if (part.IsEmpty)
        {
            Dabs += count;
            return tex;
        }
        Block.Read(tex, x0, y0, bw, bh, part);
        ColorBlock? sb = null;
        if (stiker != null)
        {
            StikerBlock.Read(stiker, x0, y0, bw, bh, part);
            sb = StikerBlock;
        }
        for (var i = 0; i < count; i++)
            Dab(Block, sb, bw, bh, _brushAlpha, r, _centres[2 * i], _centres[2 * i + 1], col);
        Dabs += count;
        Block.Write(tex, x0, y0, part);
        LastBlock = new RectInt(x0 + part.X, y0 + part.Y, part.Width, part.Height);
        return tex;
    }

    /// <summary>The dab centres of the segment being painted, x and y in block pixels by turns; grows to the longest
    /// segment's and is kept.</summary>
    private static int[] _centres = new int[32];

    private static void AddCentre(ref int count, int x, int y)
    {
        if (2 * count + 2 > _centres.Length) Array.Resize(ref _centres, 2 * _centres.Length);
        _centres[2 * count] = x;
        _centres[2 * count + 1] = y;
        count++;
    }

    /// <summary>
    /// The part of a block of <paramref name="w"/> × <paramref name="h"/> that the first <paramref name="count"/> dabs
    /// of <see cref="_centres"/> can change: the mask's cells that can paint (see <see cref="SpansOf"/>) placed on each
    /// centre, less row 0 and column 0 of the block.
    /// </summary>
    private static RectInt Reach(int count, int rad, int w, int h)
    {
        SpansOf(_brushAlpha, 2 * rad);
        var cells = _cellsReached;
        int xMin = int.MaxValue, yMin = int.MaxValue, xMax = int.MinValue, yMax = int.MinValue;
        for (var i = 0; i < count; i++)
        {
            int cx = _centres[2 * i] - rad, cy = _centres[2 * i + 1] - rad;
            int xs = Math.Max(cx + cells.X, 1), xe = Math.Min(cx + cells.XMax, w);
            int ys = Math.Max(cy + cells.Y, 1), ye = Math.Min(cy + cells.YMax, h);
            if (xs >= xe || ys >= ye) continue;
            xMin = Math.Min(xMin, xs);
            xMax = Math.Max(xMax, xe);
            yMin = Math.Min(yMin, ys);
            yMax = Math.Max(yMax, ye);
        }
        return xMin < xMax ? new RectInt(xMin, yMin, xMax - xMin, yMax - yMin) : default;
    }

    /// <summary>Builds the mask when there is none or the radius has changed (a resized window changes the radius).</summary>
    private static void EnsureMask(int rad)
    {
        if (mBrush != null && MaskRadius == rad) return;
        mBrush = getBrush(rad);
        _brushAlpha = AlphaOf(mBrush);
        MaskRadius = rad;
        MaskBuilds++;
    }

    /// <summary>The falloff mask of a dab: (2 × rad)² cells, measured against the diameter.</summary>
    public static Color[] getBrush(int rad)
    {
        var d = 2 * rad;
        var brush = new Color[Math.Max(0, d * d)];
        if (d < 1) return brush;
        for (var i = 0; i < d; i++)
        {
            for (var j = 0; j < d; j++)
            {
                var p = rad + 0.5f - i;
                var q = rad + 0.5f - j;
                var dist = MathF.Sqrt(p * p + q * q);
                brush[i * d + j] = new Color(1f, 0f, 0f, GaussFalloffRandom(dist, d));
            }
        }
        return brush;
    }

    /// <summary>The alpha of each cell of a mask, the form the dabs read it in.</summary>
    public static float[] AlphaOf(Color[] brush)
    {
        var a = new float[brush.Length];
        for (var i = 0; i < a.Length; i++) a[i] = brush[i].A;
        return a;
    }

    public static float GaussFalloffRandom(float distance, float inRadius)
    {
        var q = MathF.Pow(distance / inRadius, 2.5f);
        var f = MathF.Pow(360f, -0.01f - q);
        return Clamp(f, 0f, 1f);
    }

    /// <summary>One dab of <paramref name="col"/> centred on block pixel (centerX, centerY).</summary>
    public static ColorBlock fDrawPoint(ColorBlock texPixels, int texWidth, int texHeight, float[] brush, int rad, int centerX, int centerY, Color col)
    {
        Dab(texPixels, null, texWidth, texHeight, brush, rad, centerX, centerY, col);
        return texPixels;
    }

    /// <summary>One dab revealing <paramref name="stiker"/> (laid out like <paramref name="texPixels"/>).</summary>
    public static ColorBlock fDrawPointStiker(ColorBlock texPixels, int texWidth, int texHeight, float[] brush, int rad, int centerX, int centerY, Color col, ColorBlock stiker)
    {
        Dab(texPixels, stiker ?? throw new ArgumentNullException(nameof(stiker)), texWidth, texHeight, brush, rad, centerX, centerY, col);
        return texPixels;
    }

    private static float Clamp(float v, float lo, float hi) => MathF.Min(MathF.Max(v, lo), hi);

    private static void Dab(ColorBlock px, ColorBlock? st, int w, int h, float[] brush, int rad, int cx, int cy, Color col)
    {
        if (rad <= 0) return;
        var d = 2 * rad;
        if (brush.Length < d * d) throw new ArgumentException($"the mask has {brush.Length} cells, a dab of radius {rad} needs {d * d}", nameof(brush));
        if (px.Length < w * h || (st != null && st.Length < w * h)) throw new ArgumentException($"the block is smaller than {w}x{h}", nameof(px));
        // Row 0 and column 0 of the block are never painted: a pixel is painted only at x > 0 and y > 0.
        int xs0 = Math.Max(cx - rad, 1), xe0 = Math.Min(cx + rad, w);
        int ys = Math.Max(cy - rad, 1), ye = Math.Min(cy + rad, h);
        if (xs0 >= xe0 || ys >= ye) return;
        var spans = SpansOf(brush, d);
        // A vector that starts in the row may reach past its end: the planes have room for it (ColorBlock.Padding),
        // and the mask is read from a copy with the same room.
        if (st == null) DabRows<WithColour>(px, px, _paddedBrush, spans, w, rad, cx, cy, xs0, xe0, ys, ye, col);
        else DabRows<WithSticker>(px, st, _paddedBrush, spans, w, rad, cx, cy, xs0, xe0, ys, ye, col);
    }

    /// <summary>What a dab blends towards: the colour (<see cref="WithColour"/>) or a sticker's pixels (<see cref="WithSticker"/>).
    /// A type argument, so each kind has a loop of its own with no test inside.</summary>
    private struct WithColour;

    private struct WithSticker;

    /// <summary>The rows ys … ye − 1 of a dab, columns xs0 … xe0 − 1 at most; <paramref name="st"/> is read only for a sticker.</summary>
    private static void DabRows<TTarget>(ColorBlock px, ColorBlock st, float[] brush, int[] spans, int w, int rad, int cx, int cy,
        int xs0, int xe0, int ys, int ye, Color col) where TTarget : struct
    {
        var d = 2 * rad;
        ref var r0 = ref MemoryMarshal.GetArrayDataReference(px.R);
        ref var g0 = ref MemoryMarshal.GetArrayDataReference(px.G);
        ref var b0 = ref MemoryMarshal.GetArrayDataReference(px.B);
        ref var a0 = ref MemoryMarshal.GetArrayDataReference(px.A);
        ref var sr0 = ref MemoryMarshal.GetArrayDataReference(st.R);
        ref var sg0 = ref MemoryMarshal.GetArrayDataReference(st.G);
        ref var sb0 = ref MemoryMarshal.GetArrayDataReference(st.B);
        ref var sa0 = ref MemoryMarshal.GetArrayDataReference(st.A);
        ref var cell0 = ref MemoryMarshal.GetArrayDataReference(brush);
        var colR = new Vector<float>(col.R);
        var colG = new Vector<float>(col.G);
        var colB = new Vector<float>(col.B);
        var all = new Vector<int>(-1);
        // The generators' state stays in a local for the whole dab.
        var state = Noise.State;
        var n = Vector<float>.Count;
        for (var y = ys; y < ye; y++)
        {
            var row = y * w;
            var cellRow = y - cy + rad;
            var brushRow = cellRow * d + rad - cx; // + x gives the cell of pixel x
            // Only the cells that can reach the opacity threshold are worked (see SpansOf).
            int xs = Math.Max(xs0, cx - rad + spans[2 * cellRow]), xe = Math.Min(xe0, cx - rad + spans[2 * cellRow + 1]);
            var x = xs;
            for (; x + n <= xe; x += n)
                state = Work<TTarget>(ref r0, ref g0, ref b0, ref a0, ref cell0, ref sr0, ref sg0, ref sb0, ref sa0,
                    row + x, brushRow + x, all, state, colR, colG, colB);
            if (x >= xe) continue;
            // The last vector ends at the row's end and overlaps pixels already done, or, in a row shorter than a
            // vector, reaches past its end; the lanes of pixels outside this vector's share of the row are masked off.
            int at;
            Vector<int> lanes;
            if (xe - xs >= n)
            {
                at = xe - n;
                lanes = Vector.GreaterThanOrEqual(LaneIndex, new Vector<int>(x - at));
            }
            else
            {
                at = x;
                lanes = Vector.LessThan(LaneIndex, new Vector<int>(xe - x));
            }
            state = Work<TTarget>(ref r0, ref g0, ref b0, ref a0, ref cell0, ref sr0, ref sg0, ref sb0, ref sa0,
                row + at, brushRow + at, lanes, state, colR, colG, colB);
        }
        Noise.State = state;
    }

    /// <summary>One vector of pixels from pixel <paramref name="i"/> with mask cells from <paramref name="c"/> on; gives
    /// the generators' state after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector<uint> Work<TTarget>(ref float r0, ref float g0, ref float b0, ref float a0, ref float cell0,
        ref float sr0, ref float sg0, ref float sb0, ref float sa0, int i, int c, Vector<int> lanes, Vector<uint> state,
        Vector<float> colR, Vector<float> colG, Vector<float> colB) where TTarget : struct
    {
        var stiker = typeof(TTarget) == typeof(WithSticker);
        var o = (nuint)i;
        var pr = Vector.LoadUnsafe(ref r0, o);
        var pg = Vector.LoadUnsafe(ref g0, o);
        var pb = Vector.LoadUnsafe(ref b0, o);
        var pa = Vector.LoadUnsafe(ref a0, o);
        var ba = Vector.LoadUnsafe(ref cell0, (nuint)c);
        Vector<float> sr = default, sg = default, sb = default, sa = default;
        if (stiker)
        {
            sr = Vector.LoadUnsafe(ref sr0, o);
            sg = Vector.LoadUnsafe(ref sg0, o);
            sb = Vector.LoadUnsafe(ref sb0, o);
            sa = Vector.LoadUnsafe(ref sa0, o);
        }
        state = BrushNoise.Step(state);
        Blend(ref pr, ref pg, ref pb, ref pa, ba, BrushNoise.StrengthOf(state), colR, colG, colB, stiker, sr, sg, sb, sa, lanes);
        Vector.StoreUnsafe(pr, ref r0, o);
        Vector.StoreUnsafe(pg, ref g0, o);
        Vector.StoreUnsafe(pb, ref b0, o);
        Vector.StoreUnsafe(pa, ref a0, o);
        return state;
    }

    private static float[]? _spanBrush;
    private static int[] _spans = Array.Empty<int>();
    private static float[] _paddedBrush = new float[ColorBlock.Padding];
    private static RectInt _cellsReached;

    /// <summary>
    /// Per mask row, the first and the end column of the cells whose alpha is at least 0.5. A cell below that can never
    /// paint: the candidate alpha lies between the base alpha and the cell's, weighted by a strength of at least 0.5,
    /// so it reaches 0.75 only if the cell's alpha is at least 1 − 0.25 / t ≥ 0.5. Skipping those cells changes no
    /// pixel and saves nearly half of the work. Kept for the last mask asked about, with the rectangle of cells that
    /// holds all the spans (<see cref="_cellsReached"/>) and a copy of the mask with room for one vector past its end
    /// (<see cref="_paddedBrush"/>).
    /// </summary>
    private static int[] SpansOf(float[] brush, int d)
    {
        if (ReferenceEquals(brush, _spanBrush) && _spans.Length == 2 * d) return _spans;
        var spans = new int[2 * d];
        int rowFirst = d, rowEnd = 0, colFirst = d, colEnd = 0;
        for (var r = 0; r < d; r++)
        {
            int first = d, end = 0;
            for (var c = 0; c < d; c++)
            {
                if (brush[r * d + c] < 0.5f) continue;
                if (c < first) first = c;
                end = c + 1;
            }
            spans[2 * r] = first;
            spans[2 * r + 1] = end;
            if (first >= end) continue;
            rowFirst = Math.Min(rowFirst, r);
            rowEnd = r + 1;
            colFirst = Math.Min(colFirst, first);
            colEnd = Math.Max(colEnd, end);
        }
        var padded = new float[d * d + ColorBlock.Padding];
        Array.Copy(brush, padded, d * d);
        _spanBrush = brush;
        _spans = spans;
        _paddedBrush = padded;
        _cellsReached = rowFirst < rowEnd ? new RectInt(colFirst, rowFirst, colEnd - colFirst, rowEnd - rowFirst) : default;
        return spans;
    }

    private static readonly Vector<int> LaneIndex = BuildLaneIndex();

    private static Vector<int> BuildLaneIndex()
    {
        Span<int> lanes = stackalloc int[Vector<int>.Count];
        for (var i = 0; i < lanes.Length; i++) lanes[i] = i;
        return new Vector<int>(lanes);
    }

    /// <summary>
    /// The blend of one vector of pixels with strengths <paramref name="t"/>: towards the colour, or for a sticker
    /// (<paramref name="stiker"/>) towards its pixels (sr … sa); lanes off in <paramref name="lanes"/> are left alone.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Blend(ref Vector<float> pr, ref Vector<float> pg, ref Vector<float> pb, ref Vector<float> pa, Vector<float> ba,
        Vector<float> t, Vector<float> colR, Vector<float> colG, Vector<float> colB,
        bool stiker, Vector<float> sr, Vector<float> sg, Vector<float> sb, Vector<float> sa, Vector<int> lanes)
    {
        var one = Vector<float>.One;
        var zero = Vector<float>.Zero;
        // Nearly transparent pixels drop their own colour and start from opaque white.
        var low = Vector.LessThan(pa, new Vector<float>(0.1f));
        var baseR = Vector.ConditionalSelect(low, one, pr);
        var baseG = Vector.ConditionalSelect(low, one, pg);
        var baseB = Vector.ConditionalSelect(low, one, pb);
        var baseA = Vector.ConditionalSelect(low, one, pa);
        var candA = baseA + (ba - baseA) * t;
        var write = lanes & ~Vector.Equals(pa, zero) & Vector.GreaterThanOrEqual(candA, new Vector<float>(0.75f));
        Vector<float> tr = colR, tg = colG, tb = colB;
        if (stiker)
        {
            write &= ~Vector.Equals(sa, zero);
            tr = Vector.ConditionalSelect(low, colR, sr);
            tg = Vector.ConditionalSelect(low, colG, sg);
            tb = Vector.ConditionalSelect(low, colB, sb);
        }
        pr = Vector.ConditionalSelect(write, baseR + (tr - baseR) * t, pr);
        pg = Vector.ConditionalSelect(write, baseG + (tg - baseG) * t, pg);
        pb = Vector.ConditionalSelect(write, baseB + (tb - baseB) * t, pb);
        pa = Vector.ConditionalSelect(write, one, pa);
    }
}
