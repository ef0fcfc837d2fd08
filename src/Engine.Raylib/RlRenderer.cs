namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Draws the engine's draw list with rlgl: each command is a textured quad with free corners (so rotation and
/// non-uniform scale just work), grouped into batches of consecutive commands that share a texture, a clip and a mask.
/// </summary>
/// <remarks>
/// Coordinates stay in render pixels: raylib's high-DPI scale is taken out of the model-view matrix, the projection is
/// raylib's own (origin top-left), so y is flipped once per vertex. Clip rectangles go straight to GL's scissor, and the
/// mask shader reads gl_FragCoord, both of which count from the bottom-left like the draw list. Textures are held
/// premultiplied (see <see cref="RlTextures"/>), so the tint is premultiplied too and blending is "one, one minus source
/// alpha": the same picture as straight-alpha blending, without dark fringes where filtering meets transparent pixels.
/// </remarks>
internal sealed class RlRenderer : IDisposable
{
    private readonly RlTextures _textures = new();
    private readonly RlMaskShader? _maskShader;

    private RectF? _clip;
    private DrawMask? _mask;
    private bool _maskActive;

    public RlRenderer(Log log) { _maskShader = RlMaskShader.TryCreate(log); }

    public int TextureCount => _textures.Count;

    /// <summary>Makes the pixels of several pictures at once before their first draw; one at a time when not set.</summary>
    public Action<IReadOnlyList<Texture2D>>? LoadPixels { get; set; }

    /// <summary>Draws the list between BeginDrawing and EndDrawing, leaving raylib's state as it found it.</summary>
    public void Draw(DrawList list, int width, int height, double now)
    {
        if (LoadPixels != null && _textures.PicturesToLoad(list) is { Count: > 1 } pictures) LoadPixels(pictures);
        RL.ClearBackground(ToOpaque(list.ClearColor));
        Rlgl.DrawRenderBatchActive();
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        _clip = null;
        _mask = null;
        _maskActive = false;

        var commands = list.Commands;
        var i = 0;
        while (i < commands.Count)
        {
            var first = commands[i];
            var end = i + 1;
            while (end < commands.Count && SameBatch(first, commands[end])) end++;
            if (Prepare(first, width, height, now))
            {
                Rlgl.SetTexture(_textures.Get(first.Texture, now));
                Rlgl.Begin(Raylib_cs.DrawMode.Quads);
                for (var k = i; k < end; k++) Quad(commands[k], height);
                Rlgl.End();
            }
            i = end;
        }

        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (_maskActive) RlMaskShader.End();
        Rlgl.DisableScissorTest();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        _textures.Sweep(now);
    }

    private static bool SameBatch(in DrawCommand a, in DrawCommand b) =>
        ReferenceEquals(a.Texture, b.Texture) && a.Clip == b.Clip && ReferenceEquals(a.Mask, b.Mask);

    /// <summary>Sets the clip and the mask for the next batch; false when nothing of it can show.</summary>
    private bool Prepare(in DrawCommand c, int width, int height, double now)
    {
        if (c.Clip != _clip)
        {
            Rlgl.DrawRenderBatchActive();
            _clip = c.Clip;
            if (_clip is { } r)
            {
                var x0 = Math.Clamp((int)MathF.Round(r.XMin), 0, width);
                var y0 = Math.Clamp((int)MathF.Round(r.YMin), 0, height);
                var x1 = Math.Clamp((int)MathF.Round(r.XMax), 0, width);
                var y1 = Math.Clamp((int)MathF.Round(r.YMax), 0, height);
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            }
            else Rlgl.DisableScissorTest();
        }
        if (c.Clip is { Width: <= 0 } or { Height: <= 0 }) return false;

        if (!ReferenceEquals(c.Mask, _mask))
        {
            // Uniforms take effect at once, so what was queued under the old mask is drawn first.
            Rlgl.DrawRenderBatchActive();
            _mask = c.Mask;
            if (_mask != null && _maskShader != null && RlMaskShader.HasArea(_mask))
            {
                var id = _textures.Get(_mask.Texture, now);
                _maskShader.Begin(_mask, id, _mask.Texture?.Width ?? 1, _mask.Texture?.Height ?? 1);
                _maskActive = true;
            }
            else if (_maskActive)
            {
                RlMaskShader.End();
                _maskActive = false;
            }
        }
        return c.Mask == null || _maskShader == null || RlMaskShader.HasArea(c.Mask);
    }

    private static void Quad(in DrawCommand c, int height)
    {
        var color = c.Color;
        var a = Math.Clamp(color.A, 0f, 1f);
        Rlgl.Color4ub(Byte(color.R * a), Byte(color.G * a), Byte(color.B * a), Byte(a));
        var uv = c.Uv;
        Vertex(c.BottomLeft, uv.XMin, uv.YMin, height);
        Vertex(c.TopLeft, uv.XMin, uv.YMax, height);
        Vertex(c.TopRight, uv.XMax, uv.YMax, height);
        Vertex(c.BottomRight, uv.XMax, uv.YMin, height);
    }

    private static void Vertex(Vector2 p, float u, float v, int height)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, height - p.Y);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static RlColor ToOpaque(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), (byte)255);

    public void Dispose()
    {
        _textures.Dispose();
        _maskShader?.Dispose();
    }
}
