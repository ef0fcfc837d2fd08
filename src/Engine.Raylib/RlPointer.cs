namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Polls the mouse's left button and the first touch point once per frame and turns changes into pointer input for
/// the scene: down, up, and a move only when the position changed. Positions are render pixels, origin bottom-left.
/// Where the X server reports raw button events (<see cref="XRawButtons"/>), clicks shorter than a frame, which
/// raylib's once-a-frame state misses, are added from them (<see cref="RawClickMerge"/>).
/// </summary>
internal sealed class RlPointer : IDisposable
{
    private readonly XRawButtons? _raw;
    private readonly RawClickMerge _merge = new();
    private readonly List<bool> _fresh = new();
    private readonly List<bool> _taken = new();
    private readonly List<PointerInput> _out = new();
    private Vector2? _last;
    private bool _ignoreRawRelease;

    public RlPointer(XRawButtons? raw) { _raw = raw; }

    public void Poll(EventSystem events, int renderWidth, int renderHeight)
    {
        // Desktop touch screens reach raylib as mouse input, and raylib mirrors the mouse as touch point 0, so both are
        // read as one pointer and a press is never counted twice.
        var touching = RL.GetTouchPointCount() > 0;
        var pressed = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left) || (touching && !AnyOtherMouseButtonDown());
        var raw = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        var p = ToRenderPixels(raw, renderWidth, renderHeight);
        var rawAt = TakeRaw(renderWidth, renderHeight) ?? p;

        _out.Clear();
        var wasDown = _merge.Down;
        _merge.Frame(_taken, pressed, p, rawAt, _out);
        if (pressed == wasDown && _last != p)
        {
            events.Enqueue(new PointerInput(PointerAction.Move, p));
            _last = p;
        }
        foreach (var input in _out)
        {
            events.Enqueue(input);
            _last = input.Position;
        }
    }

    /// <summary>While a script owns the pointer: raw changes are read and dropped, so none of them turns up later as a click.</summary>
    public void Ignore()
    {
        _fresh.Clear();
        _raw?.Drain(_fresh);
        _fresh.Clear();
    }

    /// <summary>Reads the raw changes since the last frame into <see cref="_taken"/>, leaving out clicks made outside the
    /// window, and returns the pointer's place when there were any.</summary>
    private Vector2? TakeRaw(int renderWidth, int renderHeight)
    {
        _taken.Clear();
        if (_raw == null) return null;
        _fresh.Clear();
        _raw.Drain(_fresh);
        if (_fresh.Count == 0) return null;
        var point = RawPointInWindow(renderWidth, renderHeight, out var inside);
        foreach (var press in _fresh)
        {
            if (press && !inside && !_merge.Down) { _ignoreRawRelease = true; continue; }
            if (!press && _ignoreRawRelease) { _ignoreRawRelease = false; continue; }
            _taken.Add(press);
        }
        return point;
    }

    /// <summary>The raw pointer place in render pixels (origin bottom-left) and whether it is inside the window.</summary>
    private Vector2? RawPointInWindow(int renderWidth, int renderHeight, out bool inside)
    {
        inside = RL.IsCursorOnScreen();
        if (_raw!.Pointer() is not { } root) return null;
        var window = RL.GetWindowPosition();
        var x = root.X - window.X;
        var y = root.Y - window.Y;
        inside = x >= 0 && y >= 0 && x < RL.GetScreenWidth() && y < RL.GetScreenHeight();
        return ToRenderPixels(new Vector2(x, y), renderWidth, renderHeight);
    }

    private static bool AnyOtherMouseButtonDown() =>
        RL.IsMouseButtonDown(Raylib_cs.MouseButton.Right) || RL.IsMouseButtonDown(Raylib_cs.MouseButton.Middle);

    /// <summary>Raylib reports the pointer in screen units, origin top-left; high-DPI windows have more pixels than units.</summary>
    private static Vector2 ToRenderPixels(Vector2 raw, int renderWidth, int renderHeight)
    {
        var sx = RL.GetScreenWidth() > 0 ? renderWidth / (float)RL.GetScreenWidth() : 1f;
        var sy = RL.GetScreenHeight() > 0 ? renderHeight / (float)RL.GetScreenHeight() : 1f;
        return new Vector2(raw.X * sx, renderHeight - raw.Y * sy);
    }

    public void Dispose() => _raw?.Dispose();
}
