using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>
/// Draws a set of draw commands into pixels on the processor, as the host draws them on the screen: each quad's texture
/// rectangle sampled between pixels, tinted, clipped, masked and blended over what lies under it with premultiplied
/// alpha. It takes a picture of part of the screen from the engine's own pixels, with no graphics device.
/// </summary>
/// <remarks>
/// <see cref="Capture"/> runs on the game's thread and keeps everything the commands point to that may change: the
/// geometry, and a copy of the pixels of every texture game code writes to. Pictures from content are read later, in
/// <see cref="Compose"/>, which may run on any thread (their pixels never change, and reading them leaves the texture
/// as it was).
/// </remarks>
public sealed class PictureComposer
{
    private readonly List<Layer> _layers = new();
    private readonly Dictionary<Texture2D, Color32[]> _written = new();

    private PictureComposer(int width, int height)
    {
        Width = width;
        Height = height;
    }

    /// <summary>The size of the picture in pixels.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>How many quads the picture is made of.</summary>
    public int LayerCount => _layers.Count;

    /// <summary>
    /// Takes what the commands draw inside <paramref name="region"/> (screen pixels, origin bottom-left), to be composed
    /// into a picture of <paramref name="width"/> x <paramref name="height"/> pixels, in the commands' order.
    /// </summary>
    public static PictureComposer Capture(IEnumerable<DrawCommand> commands, RectF region, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture of {width}x{height} pixels");
        var c = new PictureComposer(width, height);
        // Screen to picture pixels.
        var sx = width / region.Width;
        var sy = height / region.Height;
        Vector2 P(Vector2 s) => new((s.X - region.X) * sx, (s.Y - region.Y) * sy);
        RectF R(RectF r) => RectF.FromMinMax(P(r.Min), P(r.Max));
        foreach (var cmd in commands)
        {
            if (cmd.Color.A <= 0.001f) continue;
            var quad = new Quad(P(cmd.BottomLeft), P(cmd.TopLeft), P(cmd.BottomRight), cmd.Uv);
            if (quad.Degenerate) continue;
            Quad? mask = null;
            Texture2D? maskTexture = null;
            if (cmd.Mask is { } m)
            {
                mask = new Quad(P(m.Corners[0]), P(m.Corners[1]), P(m.Corners[3]), m.UvRect);
                maskTexture = m.Texture;
                c.Keep(maskTexture);
            }
            c.Keep(cmd.Texture);
            var clip = cmd.Clip is { } k ? R(k) : (RectF?)null;
            if (cmd.Mask is { } mk) clip = clip is { } a ? Intersect(a, R(mk.ScreenBounds)) : R(mk.ScreenBounds);
            c._layers.Add(new Layer(cmd.Texture, quad, cmd.Color, clip, maskTexture, mask));
        }
        return c;
    }

    // A texture that game code writes to is copied now; a picture from content is read when composed.
    private void Keep(Texture2D? t)
    {
        if (t == null || t.CanReleasePixels || _written.ContainsKey(t)) return;
        _written[t] = t.GetPixels();
    }

    /// <summary>The picture's pixels, row 0 at the bottom, straight (not premultiplied) alpha.</summary>
    public Color32[] Compose()
    {
        var acc = new Vector4[Width * Height];
        var read = new Dictionary<Texture2D, Color32[]>(_written);
        foreach (var layer in _layers) Draw(layer, acc, read);
        var result = new Color32[acc.Length];
        for (var i = 0; i < acc.Length; i++)
        {
            var p = acc[i];
            if (p.W <= 0.0005f) continue;
            result[i] = new Color32(Byte(p.X / p.W), Byte(p.Y / p.W), Byte(p.Z / p.W), Byte(p.W));
        }
        return result;
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    // Optimised from the first call: a photo is taken once a level, too seldom for the runtime to warm these loops up.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private void Draw(Layer layer, Vector4[] acc, Dictionary<Texture2D, Color32[]> read)
    {
        var texels = Pixels(layer.Texture, read);
        var maskTexels = Pixels(layer.MaskTexture, read);
        var b = layer.Quad.Bounds;
        if (layer.Clip is { } clip) b = Intersect(b, clip);
        int x0 = Math.Max(0, (int)MathF.Floor(b.XMin)), x1 = Math.Min(Width, (int)MathF.Ceiling(b.XMax));
        int y0 = Math.Max(0, (int)MathF.Floor(b.YMin)), y1 = Math.Min(Height, (int)MathF.Ceiling(b.YMax));
        var tint = new Vector4(layer.Color.R * layer.Color.A, layer.Color.G * layer.Color.A, layer.Color.B * layer.Color.A, layer.Color.A);
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                if (layer.Clip is { } c && !c.Contains(p)) continue;
                if (!layer.Quad.ToUv(p, out var u, out var v)) continue;
                var src = layer.Texture == null ? Vector4.One : Sample(layer.Texture, texels!, u, v);
                if (layer.Mask is { } mq)
                {
                    if (!mq.ToUv(p, out var mu, out var mv)) continue;
                    if (layer.MaskTexture != null && Sample(layer.MaskTexture, maskTexels!, mu, mv).W < 0.5f) continue;
                }
                src *= tint;
                if (src.W <= 0) continue;
                ref var dst = ref acc[y * Width + x];
                dst = src + dst * (1 - src.W);
            }
        }
    }

    private static Color32[]? Pixels(Texture2D? t, Dictionary<Texture2D, Color32[]> read)
    {
        if (t == null) return null;
        if (read.TryGetValue(t, out var p)) return p;
        p = new Color32[t.Width * t.Height];
        t.CopyPixelsTo(p);
        read[t] = p;
        return p;
    }

    /// <summary>Bilinear sample of premultiplied colour at normalised texture coordinates, edges clamped.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static Vector4 Sample(Texture2D t, Color32[] px, float u, float v)
    {
        int w = t.Width, h = t.Height;
        var fx = u * w - 0.5f;
        var fy = v * h - 0.5f;
        var ix = (int)MathF.Floor(fx);
        var iy = (int)MathF.Floor(fy);
        var ax = fx - ix;
        var ay = fy - iy;
        Vector4 At(int x, int y)
        {
            var c = px[Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)];
            var a = c.A / 255f;
            return new Vector4(c.R / 255f * a, c.G / 255f * a, c.B / 255f * a, a);
        }
        var bottom = Vector4.Lerp(At(ix, iy), At(ix + 1, iy), ax);
        var top = Vector4.Lerp(At(ix, iy + 1), At(ix + 1, iy + 1), ax);
        return Vector4.Lerp(bottom, top, ay);
    }

    private static RectF Intersect(RectF a, RectF b)
    {
        var min = Vector2.Max(a.Min, b.Min);
        var max = Vector2.Max(min, Vector2.Min(a.Max, b.Max));
        return RectF.FromMinMax(min, max);
    }

    private sealed record Layer(Texture2D? Texture, Quad Quad, Color Color, RectF? Clip, Texture2D? MaskTexture, Quad? Mask);

    /// <summary>A parallelogram from its bottom-left corner and two edges, with the texture rectangle it shows.</summary>
    private readonly record struct Quad
    {
        private readonly Vector2 _origin;
        private readonly Vector2 _ex;
        private readonly Vector2 _ey;
        private readonly float _det;
        private readonly RectF _uv;

        public Quad(Vector2 bottomLeft, Vector2 topLeft, Vector2 bottomRight, RectF uv)
        {
            _origin = bottomLeft;
            _ex = bottomRight - bottomLeft;
            _ey = topLeft - bottomLeft;
            _det = _ex.X * _ey.Y - _ex.Y * _ey.X;
            _uv = uv;
        }

        public bool Degenerate => MathF.Abs(_det) < 1e-6f;

        public RectF Bounds
        {
            get
            {
                var c = new[] { _origin, _origin + _ex, _origin + _ey, _origin + _ex + _ey };
                var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
                var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
                return RectF.FromMinMax(min, max);
            }
        }

        /// <summary>The texture coordinates at a point, false outside the quad.</summary>
        public bool ToUv(Vector2 p, out float u, out float v)
        {
            var d = p - _origin;
            var a = (d.X * _ey.Y - d.Y * _ey.X) / _det;
            var b = (_ex.X * d.Y - _ex.Y * d.X) / _det;
            u = _uv.X + a * _uv.Width;
            v = _uv.Y + b * _uv.Height;
            return a is >= 0 and < 1 && b is >= 0 and < 1;
        }
    }
}
