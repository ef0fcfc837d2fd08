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

    private readonly ScreenDamage _damage = new();
    private readonly RlFrame _frame = new();
    private readonly GlxScreenCopy? _screenCopy;
    private readonly Log _log;

    private RectInt _region, _scissor;
    private RectF? _clip;
    private DrawMask? _mask;
    private bool _maskActive;

    public RlRenderer(Log log)
    {
        _log = log;
        _maskShader = RlMaskShader.TryCreate(log);
        _screenCopy = GlxScreenCopy.TryOpen(log);
    }

    /// <summary>Whether the renderer puts this frame on screen itself in <see cref="Show"/> (known after
    /// <see cref="Update"/>): then the buffers must not be swapped (EndDrawing), since the back buffer holds the frame
    /// and only the parts of it that changed are copied into it and put on screen.</summary>
    public bool PresentsItself => _screenCopy != null && _frame.Ready && !_swapping;

    public int TextureCount => _textures.Count;

    /// <summary>Pictures to be drawn soon, made ahead in spare time by <see cref="MakeAhead"/>.</summary>
    public void Expect(List<Texture2D> textures) => _textures.Expect(textures);

    /// <summary>Makes expected pictures within <paramref name="budget"/>; see <see cref="RlTextures.MakeAhead"/>.</summary>
    public void MakeAhead(double now, TimeSpan budget) => _textures.MakeAhead(now, budget);

    /// <summary>Whether expected pictures wait to be made.</summary>
    public bool MakingAhead => _textures.MakingAhead;

    /// <summary>Makes the pixels of several pictures at once before their first draw; one at a time when not set.</summary>
    public Action<IReadOnlyList<Texture2D>>? LoadPixels { get; set; }

    /// <summary>
    /// Takes the frame's list and compares it with the last one; true when the screen has to be drawn again. Call it
    /// every frame, drawn or not: the textures on screen count as in use, the unused ones are freed.
    /// </summary>
    public bool Update(DrawList list, int width, int height, double now)
    {
        _list = list;
        if (_textures.PicturesToLoad(list) is { Count: > 1 } pictures)
        {
            LoadPixels?.Invoke(pictures);
            _textures.CreateAll(pictures, now);
        }
        if (_frame.Prepare(width, height, _log))
        {
            _damage.Invalidate();
            _underlay.Prepare(width, height, _log);
            _underlayCount = 0;
            _wholeUntil = now + ResizeSettleSeconds;
        }
        // A window that changed size gets a back buffer of its new size only at a swap (the GL learns the size there),
        // and a copy of parts of a buffer of the old size would reach past its edge: for a while after a change of size
        // every frame is shown whole and swapped, and after the last swap (which leaves the back buffer undefined) the
        // whole frame is copied into the back buffer again.
        var swapping = _screenCopy != null && now < _wholeUntil;
        if (_swapping && !swapping) _backStale = true;
        _swapping = swapping;
        var regions = _damage.Update(list, width, height);
        // What is not drawn again is still on screen: its textures are in use.
        foreach (var c in list.Commands)
        {
            _textures.Touch(c.Texture, now);
            if (c.Mask != null) _textures.Touch(c.Mask.Texture, now);
        }
        _textures.Sweep(now);
        return regions.Length > 0 || !_frame.Ready || _swapping;
    }

    /// <summary>Seconds after a change of size during which every frame is swapped (where parts are put on screen).</summary>
    private const double ResizeSettleSeconds = 0.5;

    private double _wholeUntil = double.MinValue;
    private bool _swapping, _backStale;

    // The parts of the frame drawn since they were last copied into the back buffer and put on screen.
    private readonly RectInt[] _toShow = new RectInt[ScreenDamage.MaxRegions];
    private int _toShowCount;
    private bool _showWhole;

    /// <summary>Draws the list given to <see cref="Update"/> between BeginDrawing and EndDrawing, leaving raylib's state
    /// as it found it.</summary>
    /// <remarks>
    /// The frame is kept in a picture of the screen's size: only the parts where the list differs from the last one
    /// are drawn there again (see <see cref="ScreenDamage"/>), and <see cref="Show"/> copies it to the screen (where
    /// parts of the back buffer can be put on screen, <see cref="GlxScreenCopy"/>, only the parts drawn). The commands at
    /// the bottom of the list that have not changed for a while are kept drawn in a second picture, so a part drawn
    /// again starts from a copy of them (for the menu, its whole-screen backdrop) instead of drawing them again.
    /// Without these pictures (a GL with no framebuffer objects) the whole list is drawn to the screen each time.
    /// </remarks>
    public void Draw(int width, int height, double now)
    {
        var list = _list ?? throw new InvalidOperationException("Update comes before Draw");
        Rlgl.DrawRenderBatchActive();
        if (!_frame.Ready)
        {
            DrawRegion(list, new RectInt(0, 0, width, height), 0, width, height, now);
            return;
        }
        var regions = _damage.Regions;
        if (regions.Length > 0)
        {
            UpdateUnderlay(list, width, height, now);
            _frame.Begin();
            // The parts never overlap, so the kept bottom can be copied into all of them before any is drawn: the GL
            // then draws them all in one go instead of finishing each part's drawing before the next part's copy.
            if (_underlayCount > 0)
            {
                foreach (var r in regions) RlFrame.Copy(_underlay, _frame, r);
            }
            foreach (var r in regions)
            {
                DrawRegion(list, r, _underlayCount, width, height, now);
                AddShown(r, width, height);
            }
            _frame.End();
        }
    }

    private void AddShown(RectInt r, int width, int height)
    {
        if (r == new RectInt(0, 0, width, height) || _toShowCount == _toShow.Length) _showWhole = true;
        else _toShow[_toShowCount++] = r;
    }

    /// <summary>After <see cref="Draw"/>: copies the frame to the screen's back buffer (where the GL first has to finish
    /// drawing it; the wait is the GL's, as a swap's is).</summary>
    /// <remarks>Where the renderer puts frames on screen itself (<see cref="PresentsItself"/>) the back buffer keeps the
    /// last frame, since it is never swapped: only the parts drawn since the last call are copied into it and put on
    /// screen; the whole of it when nothing was drawn (a screen shown again in case the window system lost it).</remarks>
    public void Show()
    {
        if (!_frame.Ready) return;
        if (!PresentsItself)
        {
            _frame.Show();
            (_toShowCount, _showWhole) = (0, false);
            return;
        }
        var whole = _showWhole || _backStale;
        if (whole) _frame.Show();
        else
        {
            for (var i = 0; i < _toShowCount; i++) _frame.CopyToScreen(_toShow[i]);
        }
        Rlgl.DrawRenderBatchActive();
        _screenCopy!.Finish();
        if (whole || _toShowCount == 0) _screenCopy.Copy(new RectInt(0, 0, _frame.Width, _frame.Height));
        else
        {
            for (var i = 0; i < _toShowCount; i++) _screenCopy.Copy(_toShow[i]);
        }
        _screenCopy.Flush();
        (_toShowCount, _showWhole, _backStale) = (0, false, false);
    }

    private bool _warmedUp;

    /// <summary>
    /// Once, in a frame with time to spare: draws a picture under a mask into a small picture of its own, off screen. A
    /// software GL builds a program for each new way of drawing at its first use (10-15 ms for this one), and the game
    /// draws under a mask only deep in play (the underside's scan window, the stickers): built here, it does not take
    /// from the frame where the mask first shows.
    /// </summary>
    public void WarmUp()
    {
        if (_warmedUp) return;
        _warmedUp = true;
        if (_maskShader == null) return;
        const int side = 8;
        using var target = new RlFrame();
        // A GL that cannot make the picture cannot make the renderer's frame either, and that is logged already.
        if (!target.Prepare(side, side, new Log())) return;
        var white = _textures.Get(null, 0);
        var mask = new DrawMask(null, new RectF(0, 0, 1, 1), [new(0, 0), new(0, side), new(side, side), new(side, 0)], new RectF(0, 0, side, side));
        target.Begin();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        _maskShader.Begin(mask, white, 1, 1);
        Rlgl.SetTexture(white);
        Rlgl.Begin(Raylib_cs.DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Vertex(new Vector2(0, 0), 0, 0, side);
        Vertex(new Vector2(0, side), 0, 1, side);
        Vertex(new Vector2(side, side), 1, 1, side);
        Vertex(new Vector2(side, 0), 1, 0, side);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        RlMaskShader.End();
        Rlgl.SetTexture(0);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
        target.End();
    }

    /// <summary>The next frame is drawn again in full.</summary>
    public void Invalidate() => _damage.Invalidate();

    /// <summary>Draws the list given to <see cref="Update"/> again in full into the frame, leaving what the renderer
    /// keeps (the last list, the kept bottom) as it is: for checking that a partial redraw left the same pixels.</summary>
    public void DrawWhole(int width, int height, double now)
    {
        if (_list == null || !_frame.Ready) return;
        Rlgl.DrawRenderBatchActive();
        _frame.Begin();
        DrawRegion(_list, new RectInt(0, 0, width, height), 0, width, height, now);
        _frame.End();
        _showWhole = true;
    }

    /// <summary>How many commands at the bottom of the list are kept drawn now.</summary>
    public int KeptCount => _underlayCount;

    /// <summary>Frames over which the bottom of the list must stay the same before it is kept drawn.</summary>
    private const int QuietFrames = 30;

    private readonly RlFrame _underlay = new();
    private readonly int[] _firstChanges = new int[QuietFrames];
    private int _firstChangeAt;
    private int _underlayCount;
    private DrawList? _list;

    /// <summary>Keeps the kept-drawn bottom of the list current: dropped when one of its commands changed, drawn again
    /// (once) when more of the list has stayed the same for <see cref="QuietFrames"/> frames.</summary>
    private void UpdateUnderlay(DrawList list, int width, int height, double now)
    {
        if (!_underlay.Ready) return;
        var first = _damage.FirstChange;
        if (first < _underlayCount) _underlayCount = 0;
        _firstChanges[_firstChangeAt] = first;
        _firstChangeAt = (_firstChangeAt + 1) % QuietFrames;
        var quiet = int.MaxValue;
        foreach (var f in _firstChanges) quiet = Math.Min(quiet, f);
        quiet = Math.Min(quiet, list.Count);
        if (quiet <= _underlayCount) return;
        _underlay.Begin();
        DrawRegion(list, new RectInt(0, 0, width, height), 0, width, height, now, quiet);
        _underlay.End();
        _underlayCount = quiet;
    }

    /// <summary>Draws again, clipped to <paramref name="region"/>, every command from <paramref name="from"/> (before
    /// <paramref name="to"/>) that can touch it; from the first command on, the region is cleared first.</summary>
    private void DrawRegion(DrawList list, RectInt region, int from, int width, int height, double now, int to = int.MaxValue)
    {
        _region = region;
        Rlgl.LoadIdentity();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.AlphaPremultiply);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(region.X, region.Y, region.Width, region.Height);
        _scissor = region;
        if (from == 0) RL.ClearBackground(ToOpaque(list.ClearColor));
        _clip = null;
        _mask = null;
        _maskActive = false;

        var commands = list.Commands;
        var quads = _damage.Quads;
        var count = Math.Min(commands.Count, to);
        var i = from;
        while (i < count)
        {
            if (!ScreenDamage.Overlap(quads[i].Area, region))
            {
                i++;
                continue;
            }
            var first = commands[i];
            var end = i + 1;
            while (end < count && SameBatch(first, commands[end])) end++;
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
    }

    private static bool SameBatch(in DrawCommand a, in DrawCommand b) =>
        ReferenceEquals(a.Texture, b.Texture) && a.Clip == b.Clip && ReferenceEquals(a.Mask, b.Mask);

    /// <summary>Sets the clip and the mask for the next batch; false when nothing of it can show.</summary>
    private bool Prepare(in DrawCommand c, int width, int height, double now)
    {
        if (c.Clip != _clip)
        {
            _clip = c.Clip;
            var s = _region;
            if (_clip is { } r)
            {
                var x0 = Math.Clamp((int)MathF.Round(r.XMin), 0, width);
                var y0 = Math.Clamp((int)MathF.Round(r.YMin), 0, height);
                var x1 = Math.Clamp((int)MathF.Round(r.XMax), 0, width);
                var y1 = Math.Clamp((int)MathF.Round(r.YMax), 0, height);
                x0 = Math.Max(x0, s.X); y0 = Math.Max(y0, s.Y);
                x1 = Math.Min(x1, s.XMax); y1 = Math.Min(y1, s.YMax);
                s = new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            }
            if (s != _scissor)
            {
                Rlgl.DrawRenderBatchActive();
                _scissor = s;
                Rlgl.Scissor(s.X, s.Y, s.Width, s.Height);
            }
        }
        if (c.Clip is { Width: <= 0 } or { Height: <= 0 } || _scissor.IsEmpty) return false;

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
        _frame.Dispose();
        _underlay.Dispose();
        _textures.Dispose();
        _maskShader?.Dispose();
    }
}
