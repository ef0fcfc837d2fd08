namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Finds the parts of the screen that a new draw list changes against the last one drawn, so that only they are drawn
/// again: a screen where nothing moves draws nothing, moving clouds draw only around the clouds.
/// </summary>
/// <remarks>
/// The lists are compared command by command at the same index. Where two commands differ, the pixels either of them
/// can touch are damaged. Any pixel outside the damage is covered by the same commands, in the same order, in both
/// lists, so it keeps its colour; drawing the whole list again clipped to the damage gives the same screen as drawing
/// it all. The damage is kept as a few rectangles (overlapping ones merged); a frame of a new size, a new clear colour
/// or after <see cref="Invalidate"/> is damaged all over.
/// </remarks>
internal sealed class ScreenDamage
{
    /// <summary>At most this many rectangles; more are merged into the nearest.</summary>
    public const int MaxRegions = 8;

    /// <summary>Past this share of the screen the whole screen is drawn: a few passes cost more than one.</summary>
    private const float WholeScreenShare = 0.6f;

    private List<DrawnQuad> _previous = new(), _current = new();
    private readonly RectInt[] _regions = new RectInt[MaxRegions];
    private int _count;
    private int _width, _height;
    private Color _clearColor;
    private bool _invalid = true;

    /// <summary>The quads of the list given last, in order; their <see cref="DrawnQuad.Area"/> says where each draws.</summary>
    public IReadOnlyList<DrawnQuad> Quads => _current;

    /// <summary>The rectangles to draw again, in draw-list pixels (origin bottom-left), after <see cref="Update"/>.</summary>
    public ReadOnlySpan<RectInt> Regions => _regions.AsSpan(0, _count);

    /// <summary>The index of the first command that differs from the last list (all of them when damaged all over);
    /// <see cref="int.MaxValue"/> when none does.</summary>
    public int FirstChange { get; private set; }

    /// <summary>The next list is damaged all over (the picture it would be drawn over is gone).</summary>
    public void Invalidate() => _invalid = true;

    /// <summary>Takes the frame's list, compares it with the last one and returns the damage.</summary>
    public ReadOnlySpan<RectInt> Update(DrawList list, int width, int height)
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        var commands = list.Commands;
        for (var i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            _current.Add(new DrawnQuad(c, AreaOf(c, width, height)));
        }
        _count = 0;
        var whole = new RectInt(0, 0, width, height);
        if (_invalid || width != _width || height != _height || list.ClearColor != _clearColor)
        {
            _invalid = false;
            (_width, _height, _clearColor) = (width, height, list.ClearColor);
            Add(whole);
            FirstChange = 0;
            return Regions;
        }
        var shared = Math.Min(_previous.Count, _current.Count);
        FirstChange = _previous.Count == _current.Count ? int.MaxValue : shared;
        for (var i = 0; i < shared; i++)
        {
            if (_previous[i].Equals(_current[i])) continue;
            FirstChange = Math.Min(FirstChange, i);
            Add(_previous[i].Area);
            Add(_current[i].Area);
        }
        for (var i = shared; i < _previous.Count; i++) Add(_previous[i].Area);
        for (var i = shared; i < _current.Count; i++) Add(_current[i].Area);
        long area = 0;
        for (var i = 0; i < _count; i++) area += (long)_regions[i].Width * _regions[i].Height;
        if (area > WholeScreenShare * width * height)
        {
            _count = 0;
            Add(whole);
        }
        return Regions;
    }

    /// <summary>The pixels a command can touch: its corners' box widened by a pixel for filtering, inside its clip
    /// (as the renderer rounds it for the scissor) and the screen.</summary>
    public static RectInt AreaOf(in DrawCommand c, int width, int height)
    {
        var b = c.Bounds;
        int x0 = (int)MathF.Floor(b.XMin) - 1, y0 = (int)MathF.Floor(b.YMin) - 1;
        int x1 = (int)MathF.Ceiling(b.XMax) + 1, y1 = (int)MathF.Ceiling(b.YMax) + 1;
        if (c.Clip is { } clip)
        {
            x0 = Math.Max(x0, (int)MathF.Round(clip.XMin)); y0 = Math.Max(y0, (int)MathF.Round(clip.YMin));
            x1 = Math.Min(x1, (int)MathF.Round(clip.XMax)); y1 = Math.Min(y1, (int)MathF.Round(clip.YMax));
        }
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0); x1 = Math.Min(x1, width); y1 = Math.Min(y1, height);
        return x1 > x0 && y1 > y0 ? new RectInt(x0, y0, x1 - x0, y1 - y0) : default;
    }

    public static bool Overlap(RectInt a, RectInt b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private void Add(RectInt r)
    {
        if (r.IsEmpty) return;
        // Whatever the new rectangle overlaps is merged into it, until it overlaps nothing left.
        for (var i = 0; i < _count; i++)
        {
            if (!Overlap(_regions[i], r)) continue;
            r = r.Union(_regions[i]);
            _regions[i] = _regions[--_count];
            i = -1;
        }
        if (_count < MaxRegions)
        {
            _regions[_count++] = r;
            return;
        }
        // Full: into the rectangle that grows least by it (which may now overlap others: merged on the next add).
        var best = 0;
        var growth = long.MaxValue;
        for (var i = 0; i < _count; i++)
        {
            var u = _regions[i].Union(r);
            var g = (long)u.Width * u.Height - (long)_regions[i].Width * _regions[i].Height;
            if (g < growth) (best, growth) = (i, g);
        }
        var merged = _regions[best].Union(r);
        _regions[best] = _regions[--_count];
        Add(merged);
    }
}
