namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Merges the button state read once a frame with the raw stream of button changes into the pointer's down and up.
/// </summary>
/// <remarks>
/// The state read once a frame decides every press and release it shows. A click whose press and release both fall
/// between two reads never shows in it; the raw stream has it, and each such raw press-and-release (or, while held,
/// release-and-press) becomes a down and an up at the pointer's place. The raw stream reaches us no later than the
/// window library's own events and at most a frame earlier, so a raw change waits until the state shows it, or until
/// it is known to be missed (its undoing has come too). A change the state shows first is owed by the raw stream for
/// a few frames, so that it is not taken for a new one when it comes (touch input has no raw stream at all).
/// </remarks>
internal sealed class RawClickMerge
{
    private const int OwedFrames = 3;

    private readonly List<bool> _pending = new();
    private bool? _owed;
    private int _owedFrames;

    /// <summary>Whether the pointer is down, as last sent.</summary>
    public bool Down { get; private set; }

    /// <summary>Raw changes waiting for the state to show them (true for a press).</summary>
    public IReadOnlyList<bool> Pending => _pending;

    /// <summary>
    /// One frame: <paramref name="raw"/> holds the raw changes since the last frame (true for a press), empty where
    /// there is no raw stream; <paramref name="pressed"/> is the state read now, at <paramref name="at"/>; clicks only
    /// the raw stream saw are sent at <paramref name="rawAt"/>. The actions to send are added to <paramref name="output"/>.
    /// </summary>
    public void Frame(IReadOnlyList<bool> raw, bool pressed, Vector2 at, Vector2 rawAt, List<PointerInput> output)
    {
        if (_owed != null && ++_owedFrames > OwedFrames) _owed = null;
        foreach (var press in raw)
        {
            if (_owed == press) { _owed = null; continue; }
            _pending.Add(press);
        }
        if (pressed != Down)
        {
            SendMissed(rawAt, pressed, output);
            output.Add(new PointerInput(pressed ? PointerAction.Down : PointerAction.Up, at));
            Down = pressed;
            return;
        }
        SendMissed(rawAt, null, output);
    }

    /// <summary>
    /// With <paramref name="seen"/> set, the state has just shown that change: its raw counterpart is the last such change
    /// pending (the state was read a moment before the raw stream), and complete clicks ahead of it are sent first.
    /// Without it, complete clicks pending are sent and a lone change stays, since the state may show it next frame.
    /// </summary>
    private void SendMissed(Vector2 at, bool? seen, List<PointerInput> output)
    {
        var counterpart = seen is { } s ? _pending.LastIndexOf(s) : -1;
        var limit = counterpart >= 0 ? counterpart : _pending.Count;
        var state = Down;
        var i = 0;
        while (i < limit)
        {
            var change = _pending[i];
            if (change == state) { i++; continue; } // repeats the state we are in: nothing to send
            if (i + 1 < limit && _pending[i + 1] == state)
            {
                output.Add(new PointerInput(state ? PointerAction.Up : PointerAction.Down, at));
                output.Add(new PointerInput(state ? PointerAction.Down : PointerAction.Up, at));
                i += 2;
                continue;
            }
            break;
        }
        if (seen == null) { _pending.RemoveRange(0, i); return; }
        if (counterpart >= 0) { _pending.RemoveRange(0, counterpart + 1); return; }
        _pending.RemoveRange(0, i);
        _owed = seen;
        _owedFrames = 0;
    }
}
