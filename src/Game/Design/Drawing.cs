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
/// All arithmetic is single precision. A segment reads and writes only its bounding block grown by the radius and
/// clamped to the texture. The dab works a vector of neighbouring pixels at a time (<see cref="Vector{T}"/> lanes),
/// random strength included, and allocates nothing; the mask is built once per radius.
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

    /// <summary>The block the last painted segment read and wrote back (empty when a segment touched no pixel).</summary>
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
        Block.Read(tex, x0, y0, bw, bh);
        if (stiker != null) StikerBlock.Read(stiker, x0, y0, bw, bh);
        var sb = stiker != null ? StikerBlock : null;
        var lx = from.X - x0;
        var ly = from.Y - y0;

        if (dist == 0f)
        {
            // A segment without length (the first point of a stroke) has no direction: one dab at the point, and the
            // carried distance stays as it was.
            Dab(Block, sb, bw, bh, _brushAlpha, r, (int)lx, (int)ly, col);
            Dabs++;
        }
        else
        {
            var ux = (to.X - from.X) / dist;
            var uy = (to.Y - from.Y) / dist;
            var u = spacing - rest;
            while (u < dist)
            {
                Dab(Block, sb, bw, bh, _brushAlpha, r, (int)(lx + ux * u), (int)(ly + uy * u), col);
                Dabs++;
                u += spacing;
            }
            // The full radius less the overshoot, not the spacing less the overshoot.
            mRestDistance[index] = rad - (u - dist);
        }
        Block.Write(tex, x0, y0);
        LastBlock = new RectInt(x0, y0, bw, bh);
        return tex;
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
        // Row 0 and column 0 of the block are never painted: the tests are "greater than 0".
        int xs0 = Math.Max(cx - rad, 1), xe0 = Math.Min(cx + rad, w);
        int ys = Math.Max(cy - rad, 1), ye = Math.Min(cy + rad, h);
        if (xs0 >= xe0 || ys >= ye) return;
        var spans = SpansOf(brush, d);

        var k = new Kernel(px, st, brush, col);
        var n = Vector<float>.Count;
        var full = new Vector<int>(-1);
        for (var y = ys; y < ye; y++)
        {
            var row = y * w;
            var cellRow = y - cy + rad;
            var brushRow = cellRow * d + rad - cx; // + x gives the cell of pixel x
            // Only the cells that can reach the opacity threshold are worked (see SpansOf).
            int xs = Math.Max(xs0, cx - rad + spans[2 * cellRow]), xe = Math.Min(xe0, cx - rad + spans[2 * cellRow + 1]);
            if (xs >= xe) continue;
            var x = xs;
            for (; x + n <= xe; x += n) k.Run(row + x, brushRow + x, full);
            if (x == xe) continue;
            if (xe - xs >= n)
            {
                // The last vector ends at the row's end and overlaps pixels already done; those lanes are masked off.
                var start = xe - n;
                k.Run(row + start, brushRow + start, Vector.GreaterThanOrEqual(LaneIndex, new Vector<int>(x - start)));
            }
            else
            {
                k.RunShort(row + x, brushRow + x, xe - x);
            }
        }
    }

    private static float[]? _spanBrush;
    private static int[] _spans = Array.Empty<int>();

    /// <summary>
    /// Per mask row, the first and the end column of the cells whose alpha is at least 0.5. A cell below that can never
    /// paint: the candidate alpha lies between the base alpha and the cell's, weighted by a strength of at least 0.5,
    /// so it reaches 0.75 only if the cell's alpha is at least 1 − 0.25 / t ≥ 0.5. Skipping those cells changes no
    /// pixel and saves nearly half of the work. Kept for the last mask asked about.
    /// </summary>
    private static int[] SpansOf(float[] brush, int d)
    {
        if (ReferenceEquals(brush, _spanBrush) && _spans.Length == 2 * d) return _spans;
        var spans = new int[2 * d];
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
        }
        _spanBrush = brush;
        _spans = spans;
        return spans;
    }

    private static readonly Vector<int> LaneIndex = BuildLaneIndex();

    private static Vector<int> BuildLaneIndex()
    {
        Span<int> lanes = stackalloc int[Vector<int>.Count];
        for (var i = 0; i < lanes.Length; i++) lanes[i] = i;
        return new Vector<int>(lanes);
    }

    /// <summary>The per-pixel work of a dab over one vector of pixels.</summary>
    private readonly ref struct Kernel
    {
        private readonly ref float _r, _g, _b, _a, _brush;
        private readonly ref float _sr, _sg, _sb, _sa;
        private readonly bool _stiker;
        private readonly Vector<float> _colR, _colG, _colB;

        public Kernel(ColorBlock px, ColorBlock? st, float[] brush, Color col)
        {
            _r = ref MemoryMarshal.GetArrayDataReference(px.R);
            _g = ref MemoryMarshal.GetArrayDataReference(px.G);
            _b = ref MemoryMarshal.GetArrayDataReference(px.B);
            _a = ref MemoryMarshal.GetArrayDataReference(px.A);
            _brush = ref MemoryMarshal.GetArrayDataReference(brush);
            _stiker = st != null;
            var s = st ?? px;
            _sr = ref MemoryMarshal.GetArrayDataReference(s.R);
            _sg = ref MemoryMarshal.GetArrayDataReference(s.G);
            _sb = ref MemoryMarshal.GetArrayDataReference(s.B);
            _sa = ref MemoryMarshal.GetArrayDataReference(s.A);
            _colR = new Vector<float>(col.R);
            _colG = new Vector<float>(col.G);
            _colB = new Vector<float>(col.B);
        }

        /// <summary>Pixels i … i + lanes − 1 with mask cells c …; lanes off in <paramref name="lanes"/> are left alone.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Run(int i, int c, Vector<int> lanes)
        {
            var o = (nuint)i;
            var pr = Vector.LoadUnsafe(ref _r, o);
            var pg = Vector.LoadUnsafe(ref _g, o);
            var pb = Vector.LoadUnsafe(ref _b, o);
            var pa = Vector.LoadUnsafe(ref _a, o);
            var ba = Vector.LoadUnsafe(ref _brush, (nuint)c);
            Vector<float> sr = default, sg = default, sb = default, sa = default;
            if (_stiker)
            {
                sr = Vector.LoadUnsafe(ref _sr, o);
                sg = Vector.LoadUnsafe(ref _sg, o);
                sb = Vector.LoadUnsafe(ref _sb, o);
                sa = Vector.LoadUnsafe(ref _sa, o);
            }
            Compute(ref pr, ref pg, ref pb, ref pa, ba, sr, sg, sb, sa, lanes);
            Vector.StoreUnsafe(pr, ref _r, o);
            Vector.StoreUnsafe(pg, ref _g, o);
            Vector.StoreUnsafe(pb, ref _b, o);
            Vector.StoreUnsafe(pa, ref _a, o);
        }

        /// <summary>A run shorter than one vector: copied into a padded vector whose spare lanes have alpha 0.</summary>
        public void RunShort(int i, int c, int count)
        {
            var n = Vector<float>.Count;
            Span<float> buf = stackalloc float[9 * n];
            buf.Clear();
            for (var j = 0; j < count; j++)
            {
                buf[j] = Unsafe.Add(ref _r, i + j);
                buf[n + j] = Unsafe.Add(ref _g, i + j);
                buf[2 * n + j] = Unsafe.Add(ref _b, i + j);
                buf[3 * n + j] = Unsafe.Add(ref _a, i + j);
                buf[4 * n + j] = Unsafe.Add(ref _brush, c + j);
                buf[5 * n + j] = Unsafe.Add(ref _sr, i + j);
                buf[6 * n + j] = Unsafe.Add(ref _sg, i + j);
                buf[7 * n + j] = Unsafe.Add(ref _sb, i + j);
                buf[8 * n + j] = Unsafe.Add(ref _sa, i + j);
            }
            var pr = new Vector<float>(buf.Slice(0, n));
            var pg = new Vector<float>(buf.Slice(n, n));
            var pb = new Vector<float>(buf.Slice(2 * n, n));
            var pa = new Vector<float>(buf.Slice(3 * n, n));
            Compute(ref pr, ref pg, ref pb, ref pa, new Vector<float>(buf.Slice(4 * n, n)),
                new Vector<float>(buf.Slice(5 * n, n)), new Vector<float>(buf.Slice(6 * n, n)),
                new Vector<float>(buf.Slice(7 * n, n)), new Vector<float>(buf.Slice(8 * n, n)), new Vector<int>(-1));
            for (var j = 0; j < count; j++)
            {
                Unsafe.Add(ref _r, i + j) = pr[j];
                Unsafe.Add(ref _g, i + j) = pg[j];
                Unsafe.Add(ref _b, i + j) = pb[j];
                Unsafe.Add(ref _a, i + j) = pa[j];
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Compute(ref Vector<float> pr, ref Vector<float> pg, ref Vector<float> pb, ref Vector<float> pa, Vector<float> ba,
            Vector<float> sr, Vector<float> sg, Vector<float> sb, Vector<float> sa, Vector<int> lanes)
        {
            var one = Vector<float>.One;
            var zero = Vector<float>.Zero;
            // Nearly transparent pixels drop their own colour and start from opaque white.
            var low = Vector.LessThan(pa, new Vector<float>(0.1f));
            var baseR = Vector.ConditionalSelect(low, one, pr);
            var baseG = Vector.ConditionalSelect(low, one, pg);
            var baseB = Vector.ConditionalSelect(low, one, pb);
            var baseA = Vector.ConditionalSelect(low, one, pa);
            var t = Noise.NextStrength();
            var candA = baseA + (ba - baseA) * t;
            var write = lanes & ~Vector.Equals(pa, zero) & Vector.GreaterThanOrEqual(candA, new Vector<float>(0.75f));
            Vector<float> tr = _colR, tg = _colG, tb = _colB;
            if (_stiker)
            {
                write &= ~Vector.Equals(sa, zero);
                tr = Vector.ConditionalSelect(low, _colR, sr);
                tg = Vector.ConditionalSelect(low, _colG, sg);
                tb = Vector.ConditionalSelect(low, _colB, sb);
            }
            pr = Vector.ConditionalSelect(write, baseR + (tr - baseR) * t, pr);
            pg = Vector.ConditionalSelect(write, baseG + (tg - baseG) * t, pg);
            pb = Vector.ConditionalSelect(write, baseB + (tb - baseB) * t, pb);
            pa = Vector.ConditionalSelect(write, one, pa);
        }
    }
}
