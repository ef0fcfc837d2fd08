using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// Tap-to-use help, for children who cannot yet press, drag and hold: with the setting on, during the repairs the
/// taps are read here and turned into the presses and drags the tools know. A tool tapped in its slot is picked up and
/// stays selected (a finger of this helper holds it); a tap on one of its targets takes it there and does that
/// target's work as if the tool had been held there the time needed (the rag and the brush rub to and fro, the
/// others stay, the gauges fill by themselves); when the tool has done what it can it goes home. On the scan display a
/// tap on a wire's end and a tap on its slot join them. A tap anywhere else puts the tool back and then acts as
/// always, so Next and Back still answer. The design stage is not touched: painting, stickers and discs work as ever.
/// </summary>
public sealed class TapToUse : Component
{
    /// <summary>How long a target may take before the helper lets go of it (no target takes nearly as long).</summary>
    public const float MostWork = 20f;
    private const float RubEvery = 0.12f;

    private readonly Queue<Vector2> _moves = new();
    private Vector2 _finger;
    private bool _fingerDown;
    private bool _swallowing;
    private Component? _tool;
    private Component? _target;
    private Vector2 _targetAt;
    private float _working = -1;
    private float _sinceRub;
    private bool _rubOut;
    private SceneObject? _wireEnd;
    private bool _wireJoin;

    /// <summary>The tool held by the helper, or null.</summary>
    public Component? Tool => _tool;

    /// <summary>The target being worked on, or null.</summary>
    public Component? Target => _target;

    private static bool InRepairs =>
        Settings.Current.TapToUse && AppManager.StateManager.State == Enumerators.AppState.GAME
        && AppManager.GameManager.GetGameCarActiv() is { StateRepair: Enumerators.StateRepair.First or Enumerators.StateRepair.Second };

    protected override void Start() => Scene.Events.Intercept = Take;

    protected override void OnDestroy()
    {
        if (Scene.Events.Intercept == Take) Scene.Events.Intercept = null;
    }

    /// <summary>Sees every pointer action first; returns true when the helper has taken it.</summary>
    private bool Take(PointerInput input)
    {
        if (!InRepairs)
        {
            LetGo();
            return false;
        }
        switch (input.Action)
        {
            case PointerAction.Down:
                _swallowing = Tap(input.Position);
                return _swallowing;
            case PointerAction.Up:
                var swallowed = _swallowing;
                _swallowing = false;
                return swallowed;
            default:
                // While the helper holds a tool the real pointer's wanderings must not move it.
                return _swallowing || _fingerDown || _wireJoin;
        }
    }

    /// <summary>A tap; returns whether the helper took it.</summary>
    private bool Tap(Vector2 at)
    {
        // While a target works, or a wire is being joined, taps wait.
        if (_target != null || _wireJoin) return true;
        var hit = Scene.Events.RaycastObject(at);
        if (!_fingerDown)
        {
            // A slot holds an end of its own: a tap there, with another end chosen, joins that end to it.
            if (_wireEnd is { } chosen && Found<SlotWire>(hit) is { } slot && chosen.Transform.Parent != slot.Transform)
            {
                JoinWire(chosen, slot);
                _wireEnd = null;
                return true;
            }
            if (WireEndAt(hit) is { } end)
            {
                _wireEnd = end;
                return true;
            }
            _wireEnd = null;
            if (ToolAtHome(hit) is not { } tool) return false;
            _tool = tool;
            _finger = at;
            _fingerDown = true;
            Scene.Events.Route(new PointerInput(PointerAction.Down, at));
            return true;
        }
        if (TargetOf(hit) is { } target)
        {
            _target = target;
            _targetAt = at;
            _working = 0;
            _sinceRub = 0;
            _rubOut = false;
            Glide(at);
            return true;
        }
        // A tap on the tool (or its slot) puts it back; a tap elsewhere puts it back and then does what it always does.
        var onTool = _tool != null && Found<CarriedTool>(hit) == _tool;
        LetGo();
        return onTool;
    }

    private void Glide(Vector2 to, int steps = 6)
    {
        var from = _moves.Count > 0 ? _moves.Last() : _finger;
        for (var i = 1; i <= steps; i++) _moves.Enqueue(Vector2.Lerp(from, to, (float)i / steps));
    }

    private void JoinWire(SceneObject end, SlotWire slot)
    {
        _wireJoin = true;
        var from = Centre(end);
        _finger = from;
        Scene.Events.Route(new PointerInput(PointerAction.Down, from));
        _fingerDown = true;
        Glide(Centre(slot.SceneObject), 8);
    }

    protected override void Update()
    {
        if (!InRepairs)
        {
            LetGo();
            return;
        }
        if (_moves.Count > 0)
        {
            _finger = _moves.Dequeue();
            Scene.Events.Route(new PointerInput(PointerAction.Move, _finger));
            return;
        }
        if (_wireJoin)
        {
            _wireJoin = false;
            Lift();
            return;
        }
        if (_target == null) return;
        _working += Scene.Time.DeltaTime;
        if (Done(_target) || !Carried || _working > MostWork)
        {
            _target = null;
            if (!Carried || _working > MostWork) LetGo();
            return;
        }
        if (Rubs)
        {
            _sinceRub += Scene.Time.DeltaTime;
            if (_sinceRub < RubEvery) return;
            _sinceRub = 0;
            _rubOut = !_rubOut;
            // Off the target and back on, as a hand rubs: each new touch is a stroke.
            var away = _targetAt + new Vector2(0, RubReach());
            Glide(_rubOut ? away : _targetAt, 1);
        }
    }

    /// <summary>Whether the held tool is still on the carrier (not gone home).</summary>
    private bool Carried => _tool switch
    {
        ClickPoint p => !p.isActive && !p.IsHome,
        ClickTool t => !t.isActive && t.Transform.Parent != t.HomeSlot,
        _ => false,
    };

    private bool Rubs => _tool switch
    {
        ClickPoint p => p.Tool == Enumerators.Tools.RAG,
        ClickTool t => t.ToolsSecond == Enumerators.ToolsSecond.METAL_BRUSH,
        _ => false,
    };

    /// <summary>How far off the target a rub goes, in pixels: beyond its touch zone.</summary>
    private float RubReach()
    {
        if (_target?.Transform is not RectTransform rect) return 120;
        var a = rect.LocalToScreen(new Vector2(rect.Rect.XMin, rect.Rect.YMin));
        var b = rect.LocalToScreen(new Vector2(rect.Rect.XMax, rect.Rect.YMax));
        return MathF.Abs(b.Y - a.Y) + 30;
    }

    private static bool Done(Component target) => target switch
    {
        CarHandle h => h.IsRepair,
        CarDnoHandle d => d.IsRepair,
        _ => true,
    };

    /// <summary>Lifts the helper's finger where it is and forgets the tool and the target.</summary>
    private void LetGo()
    {
        _moves.Clear();
        _target = null;
        _wireJoin = false;
        if (_fingerDown) Lift();
        _tool = null;
    }

    private void Lift()
    {
        _fingerDown = false;
        Scene.Events.Route(new PointerInput(PointerAction.Up, _finger));
    }

    private static T? Found<T>(SceneObject? hit) where T : class =>
        EventSystem.FindHandlerObject<T>(hit)?.GetComponent<T>() ?? hit?.GetComponentInParent<T>();

    private static Component? ToolAtHome(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<ClickPoint>() is { IsHome: true, Enabled: true } p) return p;
            if (t.SceneObject.GetComponent<ClickTool>() is { isActive: false, Enabled: true } c && c.Transform.Parent == c.HomeSlot) return c;
        }
        return null;
    }

    /// <summary>A target of the held tool under the tap, not yet repaired.</summary>
    private Component? TargetOf(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
        {
            if (_tool is ClickPoint p && t.SceneObject.GetComponent<CarHandle>() is { IsRepair: false } h && h._tools == p.Tool) return h;
            if (_tool is ClickTool c && t.SceneObject.GetComponent<CarDnoHandle>() is { IsRepair: false } d && d.Tools == c.ToolsSecond) return d;
        }
        return null;
    }

    private static SceneObject? WireEndAt(SceneObject? hit)
    {
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<DragHandeler>() != null) return t.SceneObject;
        return null;
    }

    private static Vector2 Centre(SceneObject o)
    {
        if (o.Transform is not RectTransform rect) return Vector2.Zero;
        var r = rect.Rect;
        return rect.LocalToScreen(new Vector2(r.XMin + r.Width / 2, r.YMin + r.Height / 2));
    }
}
