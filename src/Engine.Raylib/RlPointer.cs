namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Polls the mouse's left button and the first touch point once per frame and turns changes into pointer input for
/// the scene: down, up, and a move only when the position changed. Positions are render pixels, origin bottom-left.
/// </summary>
internal sealed class RlPointer
{
    private bool _down;
    private Vector2? _last;

    public void Poll(EventSystem events, int renderWidth, int renderHeight)
    {
        // Desktop touch screens reach raylib as mouse input, and raylib mirrors the mouse as touch point 0, so both are
        // read as one pointer and a press is never counted twice.
        var touching = RL.GetTouchPointCount() > 0;
        var pressed = RL.IsMouseButtonDown(Raylib_cs.MouseButton.Left) || (touching && !AnyOtherMouseButtonDown());
        var raw = touching ? RL.GetTouchPosition(0) : RL.GetMousePosition();
        var p = ToRenderPixels(raw, renderWidth, renderHeight);

        if (pressed && !_down) events.Enqueue(new PointerInput(PointerAction.Down, p));
        else if (!pressed && _down) events.Enqueue(new PointerInput(PointerAction.Up, p));
        else if (_last != p) events.Enqueue(new PointerInput(PointerAction.Move, p));
        _down = pressed;
        _last = p;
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
}
