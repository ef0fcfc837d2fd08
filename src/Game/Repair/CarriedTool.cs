using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A tool button of a repair stage that the child carries: a press picks the tool up onto the tool carrier "Cursor"
/// under the finger, drags move the carrier, and a release (by the finger, or by a target that is done with the tool)
/// sends the tool gliding back to its place in its slot, where it rests again as it did at start.
/// </summary>
/// <remarks>
/// States: resting in the slot; carried (the carrier's child, following the finger); parked (carried with
/// <see cref="IsStopCursor"/> set, the carrier held still by a target at work); gliding home (<see cref="isActive"/>);
/// resting again on arrival. The stages differ in what a press may take, how each tool lets go and what it shows while
/// carried: those are the hooks below.
/// </remarks>
public abstract class CarriedTool : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>Closer than this to its place in the slot, a tool gliding home has arrived.</summary>
    public const float SnapDistance = 0.1f;

    private readonly float _defaultCarriedScale;
    private Transform? _transform;
    private Vector3 _pos;
    private Vector3? _homeLocal;
    private Vector3 _homeScale = Vector3.One;
    protected ControllTools? _controllTools;

    /// <summary>The pointer-down of the current press has already run the pick-up.</summary>
    protected bool _isActivDrag;

    public Transform? Cursor;
    public Canvas? Canvas;
    public Image? Image;

    /// <summary>The tool's working part in the button's own units from its centre, y up: carried, this point is at the
    /// finger. Set in the page template.</summary>
    public Vector2 WorkPoint;

    /// <summary>How large the tool is drawn while carried (its resting size is the button's own scale in the slot). Set
    /// in the page template.</summary>
    public float CarriedScale;

    /// <summary>The tool is gliding home.</summary>
    public bool isActive;

    protected CarriedTool(float defaultCarriedScale)
    {
        _defaultCarriedScale = defaultCarriedScale;
        CarriedScale = defaultCarriedScale;
    }

    /// <summary>The carrier is parked: drag movements do not move it.</summary>
    public bool IsStopCursor { get; set; }

    /// <summary>The slot the tool rests in: the button's parent at start-up.</summary>
    public Transform? HomeSlot => _transform;

    /// <summary>Where the tool rests: its place in its slot, wherever the slot (and the bar) is now.</summary>
    public Vector3 HomePosition => _transform != null && _homeLocal is { } local ? _transform.TransformPoint(local) : _pos;

    /// <summary>The tool's size in its slot, to which every way home returns it.</summary>
    public Vector3 RestingScale => _homeScale;

    /// <summary>Whether the tool sits in its slot (not carried, not gliding).</summary>
    public bool IsHome => _transform != null && Transform.Parent == _transform && !isActive;

    /// <summary>On the carrier and not on its way home: carried, or parked by a target at work.</summary>
    public bool IsInHand => Cursor != null && Transform.Parent == Cursor && !isActive;

    /// <summary>Carried and free to work: not parked by a target.</summary>
    public bool IsFreeInHand => IsInHand && !IsStopCursor;

    /// <summary>The repair stage whose quests this tool serves.</summary>
    protected abstract Enumerators.StateRepair Stage { get; }

    /// <summary>The tool's name in the quests: the name of its value in its stage's enumeration.</summary>
    protected abstract string ToolName { get; }

    /// <summary>Whether the tool's parent has the slot's name: false while it is carried or gliding home.</summary>
    protected bool ParentIsSlot => _transform != null && Transform.Parent?.Name == _transform.Name;

    /// <summary>
    /// Finds the carrier, the slot (unless the tool is still travelling with the carrier: a new showing must not adopt
    /// the carrier as its slot), the canvas, the button's image and the page's tool switch, and checks the tool's
    /// template values. The resting place and size are taken once, the first time the slot is found.
    /// </summary>
    protected void FindPlace()
    {
        Cursor = World.Find("Cursor")?.Transform;
        if (Transform.Parent != null && Transform.Parent != Cursor)
        {
            _transform = Transform.Parent;
            _pos = Transform.Position;
            if (_homeLocal == null)
            {
                _homeLocal = Transform.LocalPosition;
                _homeScale = Transform.LocalScale;
            }
        }
        Canvas = AppManager.UiManager.Canvas.GetComponent<Canvas>();
        Image ??= GetComponent<Image>();
        if (AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE) is GamePage page)
            _controllTools = page.PageTransform?.SceneObject.GetComponent<ControllTools>();
        CheckCarriedScale();
        CheckWorkPoint();
    }

    /// <summary>The picture the tool shows while carried, and its centre in the button's own units.</summary>
    protected virtual (RectTransform? Look, Vector2 Centre) CarriedLook => (SceneObject.Rect, Vector2.Zero);

    /// <summary>A working point outside the tool's carried picture is a broken template: logged, and the centre is used.</summary>
    private void CheckWorkPoint()
    {
        var (look, centre) = CarriedLook;
        if (look == null) return;
        var d = WorkPoint - centre;
        var half = look.Size / 2;
        if (float.IsFinite(WorkPoint.X) && float.IsFinite(WorkPoint.Y) && MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y) return;
        Scene.Log.Error($"{GetType().Name} on {SceneObject.Path}: WorkPoint {WorkPoint} lies outside the tool's {look.Size.X}x{look.Size.Y} carried picture; the centre is used");
        WorkPoint = centre;
    }

    /// <summary>A carried size that is not a positive number is a broken template: logged, and the usual size is used.</summary>
    private void CheckCarriedScale()
    {
        if (float.IsFinite(CarriedScale) && CarriedScale > 0) return;
        Scene.Log.Error($"{GetType().Name} on {SceneObject.Path}: CarriedScale {CarriedScale} is not a positive size; {_defaultCarriedScale} is used");
        CarriedScale = _defaultCarriedScale;
    }

    // ----- pointer events -----

    public void OnPointerDown(PointerEventData e)
    {
        if (!StartPress()) return;
        SetBackInteractable(false);
        PickUp(e);
        Follow(e);
        _isActivDrag = true;
    }

    public void OnBeginDrag(PointerEventData e) => PickUp(e);
    public void OnDrag(PointerEventData e) => Follow(e);
    public void OnEndDrag(PointerEventData e) => Release(e);
    public void OnPointerUp(PointerEventData e) => Release(e);

    /// <summary>Whether a press takes the tool, and what the press does first; false leaves the press to nothing.</summary>
    protected abstract bool StartPress();

    /// <summary>Whether this pick-up goes ahead; the pointer-down's own pick-up makes the begin-drag after it take nothing.</summary>
    protected abstract bool MayPickUp();

    /// <summary>The pick-up: the tool goes onto the carrier at its carried size, and its targets start to take hits.</summary>
    public void PickUp(PointerEventData? e)
    {
        if (!MayPickUp()) return;
        var kept = Transform.LocalPosition;
        if (Cursor != null) Transform.SetParent(Cursor, false);
        Transform.LocalPosition = CarriedPosition(kept);
        _controllTools?.OffRaycastTarget();
        Transform.LocalScale = new Vector3(CarriedScale);
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.GET_TOOL, false, 0.8f);
        AppManager.QuestManager.ShowArrow(Stage, ToolName);
        OnPickedUp();
        SetActivRaycastTarget(true);
    }

    /// <summary>The tool's place on the carrier: its working part at the finger. <paramref name="kept"/> is its place in the slot.</summary>
    protected virtual Vector3 CarriedPosition(Vector3 kept) => new(-WorkPoint * CarriedScale, 0);

    /// <summary>What a tool shows or changes once it is on the carrier.</summary>
    protected virtual void OnPickedUp() { }

    /// <summary>Whether a drag movement moves the carrier.</summary>
    protected virtual bool FollowsFinger => !IsStopCursor;

    /// <summary>The follow step: the carrier goes under the finger.</summary>
    public void Follow(PointerEventData? e)
    {
        if (e == null || !FollowsFinger) return;
        var world = ScreenToWorld(e.Position);
        if (Cursor != null) Cursor.Position = world;
        OnFollowed(world, e);
    }

    /// <summary>What else follows the finger, at the finger's world point.</summary>
    protected virtual void OnFollowed(Vector3 world, PointerEventData e) { }

    /// <summary>A screen point to a world point of the main canvas, through its own rectangle and transform.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        if (Canvas?.SceneObject.Rect is not { } rect) return new Vector3(Scene.ScreenToCanvasWorld(screen), 0);
        var local = rect.ScreenToLocal(screen);
        return rect.TransformPoint(new Vector3(local, 0));
    }

    /// <summary>The release: by lifting the finger (with its event) or sent by a target (without one).</summary>
    public void Release(PointerEventData? e = null)
    {
        _isActivDrag = false;
        LetGo(e);
    }

    /// <summary>How the tool lets go: most tools start their glide home, a tool at work stays parked.</summary>
    protected abstract void LetGo(PointerEventData? e);

    /// <summary>Switches the hit-test flag of this tool's touch zones on the active level.</summary>
    public abstract void SetActivRaycastTarget(bool isActiv);

    // ----- the glide home -----

    protected override void Update()
    {
        if (!isActive) return;
        _pos = HomePosition;
        if (Vector3.Distance(Transform.Position, _pos) >= SnapDistance)
        {
            LerpPos();
            return;
        }
        Arrive();
    }

    /// <summary>One step of the glide home: a fraction clamp(dt × 10, 0, 1) of the remaining way.</summary>
    public void LerpPos()
    {
        var t = MathUtil.Clamp01(World.Time.DeltaTime * 10f);
        Transform.Position = Vector3.Lerp(Transform.Position, _pos, t);
    }

    private void Arrive()
    {
        if (_transform != null)
        {
            Transform.SetParent(_transform, true);
            Transform.SetAsFirstSibling();
        }
        RestInSlot();
        _controllTools?.OnRaycastTarget();
        SetActivRaycastTarget(false);
        OnArrived();
        SetBackInteractable(true);
        AppManager.QuestManager.CheckComplictQuest(Stage, ToolName);
    }

    /// <summary>What the tool's stage settles when the tool is back in its slot, before its quest is checked.</summary>
    protected virtual void OnArrived() { }

    /// <summary>The tool as it lies in its slot at start: its own place, size and turn, not carried, not parked.</summary>
    protected virtual void RestInSlot()
    {
        if (_transform != null)
        {
            if (_homeLocal is { } local) Transform.LocalPosition = local;
            Transform.LocalScale = _homeScale;
            Transform.LocalRotation = Quaternion.Identity;
        }
        IsStopCursor = false;
        isActive = false;
    }

    /// <summary>Lets the game page's Back take taps, or not, while a tool is in use.</summary>
    public static void SetBackInteractable(bool value)
    {
        if (AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE) is GamePage { _back: { } back }) back.Interactable = value;
    }
}
