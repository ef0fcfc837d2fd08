namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Polls the mouse's left button and the first touch point once per frame and turns changes into pointer input for
/// the scene: down, up, and a move only when the position changed. Positions are render pixels, origin bottom-left.
/// </summary>
/// <remarks>
/// Raylib's button state is read once a frame, so a click whose press and release both fall between two frames (a
/// touchpad's tap, a quick click) never shows in it. Where the X server reports raw button events
/// (<see cref="XRawButtons"/>), those fill the gap: raylib's state still decides presses and releases it sees, and
/// each raw press-and-release that raylib did not see becomes a down and an up at the pointer's place, made inside
/// the window. The raw stream reaches us no later than raylib's own events, at most a frame earlier, so a raw change
/// waits in <see cref="_pending"/> until raylib shows it or it is known to be missed.
/// </remarks>
internal sealed class RlPointer : IDisposable
{
    // A raylib change with no raw counterpart yet (touch input has none) is owed for this many frames, then dropped.
    private const int OwedFrames = 3;

    private readonly XRawButtons? _raw;
    private readonly List<bool> _fresh = new();
    private readonly List<bool> _pending = new();
    private bool _down;
    private Vector2? _last;
    private bool _ignoreRawRelease;
    private bool? _owed;
    private int _owedFrames;

    public RlPointer(XRawButtons? raw) { _raw = raw; }

    public bool ReadsRawButtons => _raw != null;

    public void Poll(EventSystem events, int renderWidth, int renderHeight)
    {
        // Desktop touch screens reach raylib as mouse input, and raylib mirrors the mouse as touch point 0, so both are
        // read as one pointer and a press is never counted twice.
        var touching = RL.GetTouchPointCount() > 0;
        var pressed = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left) || (touching && !AnyOtherMouseButtonDown());
        var raw = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        var p = ToRenderPixels(raw, renderWidth, renderHeight);
        TakeRaw(renderWidth, renderHeight, out var rawPoint);

        if (pressed != _down)
        {
            // Raw clicks that came before the change raylib saw were missed by it.
            EmitMissedClicks(events, rawPoint ?? p, seen: pressed);
            events.Enqueue(new PointerInput(pressed ? PointerAction.Down : PointerAction.Up, p));
            _down = pressed;
            _last = p;
            return;
        }
        if (_last != p) events.Enqueue(new PointerInput(PointerAction.Move, p));
        _last = p;
        EmitMissedClicks(events, rawPoint ?? p, seen: null);
    }

    /// <summary>Moves the raw changes since the last frame into the pending list, dropping presses made outside the window.</summary>
    private void TakeRaw(int renderWidth, int renderHeight, out Vector2? point)
    {
        point = null;
        if (_raw == null) return;
        _fresh.Clear();
        _raw.Drain(_fresh);
        if (_owed != null && ++_owedFrames > OwedFrames) _owed = null;
        if (_fresh.Count == 0) return;
        point = RawPointInWindow(renderWidth, renderHeight, out var inside);
        foreach (var press in _fresh)
        {
            if (_owed == press) { _owed = null; continue; }
            if (press && !inside && !_down) { _ignoreRawRelease = true; continue; }
            if (!press && _ignoreRawRelease) { _ignoreRawRelease = false; continue; }
            _pending.Add(press);
        }
    }

    /// <summary>
    /// Turns pending raw changes into input. With <paramref name="seen"/> set, raylib has just shown that change: its
    /// raw counterpart is the last such change pending (raylib has read everything up to a moment just before our
    /// read), and complete clicks ahead of it are sent first. Without it, complete clicks pending are sent; a lone
    /// press or release stays, since raylib may show it next frame.
    /// </summary>
    private void EmitMissedClicks(EventSystem events, Vector2 at, bool? seen)
    {
        var counterpart = seen is { } s ? _pending.LastIndexOf(s) : -1;
        var limit = seen != null && counterpart >= 0 ? counterpart : _pending.Count;
        var state = _down;
        var i = 0;
        while (i < limit)
        {
            var change = _pending[i];
            if (change == state) { i++; continue; } // repeats the state we are in: nothing to send
            // A change and its undoing: one click raylib never saw (press then release while up, or the reverse while held).
            if (i + 1 < limit && _pending[i + 1] == state)
            {
                events.Enqueue(new PointerInput(state ? PointerAction.Up : PointerAction.Down, at));
                events.Enqueue(new PointerInput(state ? PointerAction.Down : PointerAction.Up, at));
                _last = at;
                i += 2;
                continue;
            }
            break;
        }
        if (seen == null) { _pending.RemoveRange(0, i); return; }
        if (counterpart >= 0) { _pending.RemoveRange(0, counterpart + 1); return; }
        // Raylib saw a change the raw stream has not reported yet: when it comes, it is not a new change.
        _pending.RemoveRange(0, i);
        if (_raw != null) { _owed = seen; _owedFrames = 0; }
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
