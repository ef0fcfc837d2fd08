using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>Routes the primary pointer to the components under it.</summary>
/// <remarks>
/// Routing rules:
/// <list type="bullet">
/// <item>Hits are tested front-most first: overlay canvases before camera canvases, higher sorting order first, and
/// within a canvas the graphic drawn last first. Only enabled graphics with the hit-test flag on, on active objects,
/// inside every mask above them (on its picture's opaque part, as it is drawn) and under no canvas group that blocks hits with <see cref="CanvasGroup.BlocksRaycasts"/>
/// off, can be hit.</item>
/// <item>An event goes to the nearest handler of its kind on the hit object or its ancestors; disabled components and
/// objects being destroyed are skipped.</item>
/// <item>Down goes to the nearest down handler (or, if there is none, the nearest click handler); that object takes the
/// press. Up, and click, go to the object that took the press; click only if the nearest click handler under the pointer
/// at release is that same object, and only if no drag was handed to another object.</item>
/// <item>A drag starts when the pressed pointer has moved <see cref="DragThreshold"/> pixels from the press; it goes to
/// the nearest drag handler above the object hit at the press. If that is not the pressed object, the pressed object
/// gets its up at once and no click follows. Drag and end drag go to the object that took the drag start. One drag at a
/// time.</item>
/// <item>Enter and exit keep firing while a drag is under way, as the pointer passes over objects: each object on the
/// hierarchy path between the old and the new hit, up to their common ancestor, gets exit or enter.</item>
/// <item>On release the order is up, click, drop (to the nearest drop handler under the pointer, when an object is being
/// dragged), end drag.</item>
/// <item>An object destroyed during a press or drag receives nothing more; the gesture ends without it.</item>
/// </list>
/// </remarks>
public sealed class EventSystem
{
    private readonly Scene _scene;
    private readonly Queue<PointerInput> _queue = new();
    private readonly PointerEventData _data = new();
    private readonly List<SceneObject> _hovered = new();
    private readonly List<SceneObject> _newChain = new();

    internal EventSystem(Scene scene) { _scene = scene; }

    /// <summary>Pixels the pressed pointer must travel before a drag starts.</summary>
    public float DragThreshold { get; set; } = 10f;

    public PointerEventData Pointer => _data;
    public Vector2 PointerPosition => _data.Position;
    public bool PointerHeld => _data.IsPressed;
    public bool PressedThisFrame { get; private set; }
    public bool ReleasedThisFrame { get; private set; }

    /// <summary>Queues an action; it is routed in the next frame, before the frame step.</summary>
    public void Enqueue(PointerInput input) => _queue.Enqueue(input);

    /// <summary>
    /// Sees each queued action before it is routed, and returns true when it has taken the action itself (it is then
    /// not routed); a game that reads taps its own way sets it, and may route actions of its own with <see cref="Route"/>.
    /// </summary>
    public Func<PointerInput, bool>? Intercept { get; set; }

    internal void ProcessQueued()
    {
        PressedThisFrame = false;
        ReleasedThisFrame = false;
        while (_queue.Count > 0)
        {
            var input = _queue.Dequeue();
            if (Intercept?.Invoke(input) == true) continue;
            Route(input);
        }
    }

    /// <summary>Routes one action at once; the queue is the normal way in.</summary>
    public void Route(PointerInput input)
    {
        _data.Delta = input.Position - _data.Position;
        _data.Position = input.Position;
        var hit = RaycastObject(input.Position);
        _data.Hit = hit;
        switch (input.Action)
        {
            case PointerAction.Down:
                if (_data.IsPressed) Release(hit);
                UpdateHover(hit);
                Press(hit);
                break;
            case PointerAction.Move:
                UpdateHover(hit);
                if (_data.IsPressed) MoveWhilePressed();
                break;
            case PointerAction.Up:
                UpdateHover(hit);
                if (_data.IsPressed) Release(hit);
                break;
        }
    }

    private void Press(SceneObject? hit)
    {
        PressedThisFrame = true;
        _data.IsPressed = true;
        _data.Dragging = false;
        _data.PressPosition = _data.Position;
        _data.PressHit = hit;
        _data.PointerDrag = null;
        var down = FindHandlerObject<IPointerDownHandler>(hit);
        if (down != null) Send<IPointerDownHandler>(down, Kind.Down);
        _data.PointerPress = down ?? FindHandlerObject<IPointerClickHandler>(hit);
    }

    private void MoveWhilePressed()
    {
        if (!_data.Dragging && Vector2.Distance(_data.Position, _data.PressPosition) >= DragThreshold)
        {
            var target = FindHandlerObject<IDragHandler>(_data.PressHit) ?? FindHandlerObject<IBeginDragHandler>(_data.PressHit);
            _data.Dragging = true;
            if (target != null)
            {
                if (_data.PointerPress != null && _data.PointerPress != target)
                {
                    var press = _data.PointerPress;
                    _data.PointerPress = null;
                    Send<IPointerUpHandler>(press, Kind.Up);
                }
                _data.PointerDrag = target;
                Send<IBeginDragHandler>(target, Kind.BeginDrag);
            }
        }
        if (_data.Dragging && _data.PointerDrag is { } drag && Alive(drag))
            Send<IDragHandler>(drag, Kind.Drag);
    }

    private void Release(SceneObject? hit)
    {
        ReleasedThisFrame = true;
        var press = _data.PointerPress;
        var drag = _data.PointerDrag;
        var dragging = _data.Dragging;
        _data.IsPressed = false;
        if (press != null && Alive(press))
        {
            Send<IPointerUpHandler>(press, Kind.Up);
            if (FindHandlerObject<IPointerClickHandler>(hit) == press)
                Send<IPointerClickHandler>(press, Kind.Click);
        }
        // A drop needs something dropped: a gesture whose dragged object is gone (or that never had one) drops nothing.
        if (dragging && drag != null && Alive(drag))
        {
            var drop = FindHandlerObject<IDropHandler>(hit);
            if (drop != null) Send<IDropHandler>(drop, Kind.Drop);
            if (Alive(drag)) Send<IEndDragHandler>(drag, Kind.EndDrag);
        }
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
    }

    private void UpdateHover(SceneObject? hit)
    {
        if (hit == _data.PointerEnter) return;
        var newChain = _newChain;
        newChain.Clear();
        for (var t = hit?.Transform; t != null; t = t.Parent) newChain.Add(t.SceneObject);
        // Exit the old chain below the common ancestor, deepest first.
        SceneObject? common = null;
        for (var i = 0; i < _hovered.Count; i++)
        {
            var o = _hovered[i];
            if (newChain.Contains(o))
            {
                common = o;
                break;
            }
            if (Alive(o)) SendAll<IPointerExitHandler>(o, Kind.Exit);
        }
        _data.PointerEnter = hit;
        // Enter the new chain below the common ancestor, deepest first (as the finger meets the front-most object).
        foreach (var o in newChain)
        {
            if (o == common) break;
            SendAll<IPointerEnterHandler>(o, Kind.Enter);
        }
        _hovered.Clear();
        _hovered.AddRange(newChain);
    }

    /// <summary>Drops every reference to a destroyed object so no further events reach it.</summary>
    internal void Forget(SceneObject o)
    {
        if (_data.PointerPress == o) _data.PointerPress = null;
        if (_data.PointerDrag == o) _data.PointerDrag = null;
        if (_data.PressHit == o) _data.PressHit = null;
        if (_data.PointerEnter == o) _data.PointerEnter = null;
        _hovered.Remove(o);
    }

    private static bool Alive(SceneObject o) => o.IsAlive && o.ActiveInHierarchy;

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled component of type T.</summary>
    public static SceneObject? FindHandlerObject<T>(SceneObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!o.IsAlive) return null;
            foreach (var c in o.Components)
                if (c is T && c.Enabled && !c.Destroyed) return o;
        }
        return null;
    }

    /// <summary>The events a handler can be sent, so that sending one needs no delegate.</summary>
    private enum Kind { Down, Up, Click, BeginDrag, Drag, EndDrag, Drop, Enter, Exit }

    /// <summary>Sends the event to the first enabled handler of type T on the object.</summary>
    private void Send<T>(SceneObject o, Kind kind) where T : class
    {
        // Only one handler is called, after the search: a handler that changes the object's components cannot upset it.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is T && c.Enabled && !c.Destroyed)
            {
                Dispatch(c, kind);
                return;
            }
        }
    }

    /// <summary>Sends the event to every enabled handler of type T on the object, as they were before the first call.</summary>
    private void SendAll<T>(SceneObject o, Kind kind) where T : class
    {
        var components = o.Components;
        var count = components.Count;
        var snapshot = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++) snapshot[i] = components[i];
            for (var i = 0; i < count; i++)
            {
                var c = snapshot[i];
                if (c is T && c.Enabled && !c.Destroyed && o.IsAlive) Dispatch(c, kind);
            }
        }
        finally
        {
            Array.Clear(snapshot, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(snapshot);
        }
    }

    /// <summary>Calls the handler; one that throws is reported like a component that throws in its frame step.</summary>
    private void Dispatch(Component c, Kind kind)
    {
        try
        {
            switch (kind)
            {
                case Kind.Down: ((IPointerDownHandler)c).OnPointerDown(_data); break;
                case Kind.Up: ((IPointerUpHandler)c).OnPointerUp(_data); break;
                case Kind.Click: ((IPointerClickHandler)c).OnPointerClick(_data); break;
                case Kind.BeginDrag: ((IBeginDragHandler)c).OnBeginDrag(_data); break;
                case Kind.Drag: ((IDragHandler)c).OnDrag(_data); break;
                case Kind.EndDrag: ((IEndDragHandler)c).OnEndDrag(_data); break;
                case Kind.Drop: ((IDropHandler)c).OnDrop(_data); break;
                case Kind.Enter: ((IPointerEnterHandler)c).OnPointerEnter(_data); break;
                case Kind.Exit: ((IPointerExitHandler)c).OnPointerExit(_data); break;
            }
        }
        catch (Exception e) { _scene.ReportError(c, e); }
    }

    private readonly List<Canvas> _canvases = new();

    /// <summary>The front-most graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var canvases = _canvases;
        DrawBuilder.CanvasesInDrawOrder(_scene, canvases);
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            Graphic? best = null;
            Walk(canvases[i].SceneObject, screen, ref best);
            if (best != null) return best;
        }
        return null;
    }

    public SceneObject? RaycastObject(Vector2 screen) => Raycast(screen)?.SceneObject;

    /// <summary>A mask with a picture lets hits through only where the picture is opaque, as it draws; else its rectangle.</summary>
    private static bool InsideMask(SceneObject o, RectTransform rect, Vector2 screen) =>
        o.GetComponent<Image>() is { Enabled: true, Sprite: not null } image ? image.ShapeContains(screen) : rect.ContainsScreenPoint(screen);

    private static bool Accepts(SceneObject o, Vector2 screen)
    {
        foreach (var c in o.Components)
            if (c is IRaycastFilter f && c.Enabled && !c.Destroyed && !f.IsRaycastLocationValid(screen)) return false;
        return true;
    }

    private static void Walk(SceneObject o, Vector2 screen, ref Graphic? best)
    {
        if (!o.ActiveSelf || !o.IsAlive) return;
        if (o.GetComponent<CanvasGroup>() is { Enabled: true, BlocksRaycasts: false }) return;
        if (o.GetComponent<Mask>() is { Enabled: true } && o.Rect is { } mr && !InsideMask(o, mr, screen)) return;
        foreach (var c in o.Components)
            if (c is Graphic { Enabled: true, RaycastTarget: true } g && !c.Destroyed && g.HitTest(screen) && Accepts(o, screen)) best = g;
        foreach (var child in o.Transform.Children) Walk(child.SceneObject, screen, ref best);
    }
}
