using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A second-stage tool button: picked up by a press, carried under the finger on the tool carrier "Cursor", released
/// by lifting the finger (or by a target), and then gliding back to its place in its slot. The wire tool
/// carries the scan window, whose picture stays fixed in the world while the window moves with the finger.
/// </summary>
/// <remarks>
/// States: resting in the slot; carried (the carrier's child, following the finger); parked (carried with
/// <see cref="IsStopCursor"/> set, held still by a target at work); gliding home (<see cref="isActive"/>); resting again
/// on arrival, always at the slot's own place and resting size, visible. Only a tool carried and not parked works on
/// targets and knobs (<see cref="IsFreeInHand"/>); a tool pressed on its way home is caught: it is carried again at its
/// carried size under the finger.
/// </remarks>
public class ClickTool : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private static readonly Vector3 ScanOffset = new(-40, 30, 0);

    public Enumerators.ToolsSecond ToolsSecond = Enumerators.ToolsSecond.NONE;
    private Transform? _transform;
    private Vector3 _pos;
    private Vector3? _homeLocal;
    public Transform? Cursor;
    private Animator? _animatorSprayer;
    public Canvas? Canvas;
    public Image? Image;
    private ControllTools? _controllTools;

    /// <summary>The brush's working effect, shown while the brush works on a target.</summary>
    public SceneObject? WorkEffect;

    private Transform? _objectCursorScan;
    private Vector3 _posState;
    private Transform? _objectState;
    private Vector3 _statPosScan = ScanOffset;
    public UIFixedWrench? Wrench;

    /// <summary>The tool's working part (jaw, nozzle, bristles) in the button's own units from its centre, y up: carried,
    /// this point is at the finger. Set in the page template; the wire tool, whose lens is its working part, has none.</summary>
    public Vector2 WorkPoint;

    /// <summary>How large the tool is drawn while carried (its resting size is the button's own scale in the slot).</summary>
    public float CarriedScale = 1f;

    public bool isActive;
    private bool _isActivDrag;
    private Color _homeColor = Color.White;
    private bool _homeColorTaken;
    private Vector3 _homeScale = Vector3.One;

    public bool IsStopCursor { get; set; }
    public Transform? ObjectCursorScan => _objectCursorScan;
    /// <summary>Where the tool rests: its place in its slot, wherever the slot (and the bar) is now.</summary>
    public Vector3 HomePosition => _transform != null && _homeLocal is { } local ? _transform.TransformPoint(local) : _pos;
    public Transform? HomeSlot => _transform;
    /// <summary>The tool's size in its slot, to which every way home returns it.</summary>
    public Vector3 RestingScale => _homeScale;
    /// <summary>On the carrier and not on its way home: carried, or parked by a target at work.</summary>
    public bool IsInHand => Cursor != null && Transform.Parent == Cursor && !isActive;
    /// <summary>Carried and free to work: the only state in which targets and knobs take the tool.</summary>
    public bool IsFreeInHand => IsInHand && !IsStopCursor;
    private string Name2 => Enumerators.Name(ToolsSecond);

    protected override void Start() => StartUp();

    /// <summary>The tool's start-up; it runs again whenever the second tool bar is shown, so a new car's layout is found.</summary>
    public void StartUp()
    {
        Cursor = World.Find("Cursor")?.Transform;
        // A tool still travelling with the carrier keeps its slot; the start-up of a new showing must not adopt the carrier.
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
        CheckWorkPoint();
        var registry = AppManager.AnimationManager.Get().ClickPointsSecond;
        registry.TryAdd(ToolsSecond, this);
        Canvas = AppManager.UiManager.Canvas.GetComponent<Canvas>();
        Image ??= GetComponent<Image>();
        if (Image != null && !_homeColorTaken)
        {
            _homeColor = Image.Color;
            _homeColorTaken = true;
        }
        if (AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE) is GamePage page)
            _controllTools = page.PageTransform?.SceneObject.GetComponent<ControllTools>();
        if (ToolsSecond == Enumerators.ToolsSecond.WIRE)
        {
            _objectCursorScan = AppManager.GameManager.GetGameCarActiv()?.RepairSecond?.Find("Window_Scan");
            _objectState = _objectCursorScan?.Find("Mask_Window/Image_Scan_mask");
            _objectCursorScan?.SceneObject.SetActive(false);
            _statPosScan = ScanOffset;
        }
        if (ToolsSecond == Enumerators.ToolsSecond.SPRAY_WITH_OIL && Transform.ChildCount > 0)
            _animatorSprayer = Transform.GetChild(0).SceneObject.GetComponent<Animator>();
    }

    /// <summary>A working point outside the tool's own picture is a broken template: logged, and the centre is used.</summary>
    private void CheckWorkPoint()
    {
        if (SceneObject.Rect is not { } rect) return;
        var half = rect.Size / 2;
        if (float.IsFinite(WorkPoint.X) && float.IsFinite(WorkPoint.Y) && MathF.Abs(WorkPoint.X) <= half.X && MathF.Abs(WorkPoint.Y) <= half.Y) return;
        Scene.Log.Error($"ClickTool on {SceneObject.Path}: WorkPoint {WorkPoint} lies outside the tool's {rect.Size.X}x{rect.Size.Y} picture; the centre is used");
        WorkPoint = Vector2.Zero;
    }

    // ----- pointer events -----

    public void OnPointerDown(PointerEventData e)
    {
        // A tool at work on a target stays there, and a press while another tool is carried takes nothing.
        if (Cursor == null || IsInHand || (Cursor.ChildCount > 0 && Transform.Parent != Cursor)) return;
        if (isActive) CatchOnTheWayHome();
        SetBackInteractable(false);
        PickUp(e);
        Follow(e);
        _isActivDrag = true;
    }

    public void OnPointerUp(PointerEventData e) => Release(e);
    public void OnBeginDrag(PointerEventData e) => PickUp(e);
    public void OnDrag(PointerEventData e) => Follow(e);
    public void OnEndDrag(PointerEventData e) => Release(e);

    /// <summary>A press on the tool gliding home: the glide ends and the tool is the child's again, looking like itself.</summary>
    private void CatchOnTheWayHome()
    {
        isActive = false;
        IsStopCursor = false;
        if (Image != null)
        {
            Image.Enabled = true;
            Image.Color = _homeColor;
        }
        // The work that sent it home is over; only the wire's display keeps the flag past its tool's glide.
        if (ToolsSecond != Enumerators.ToolsSecond.WIRE) AppManager.QuestManager.isWorking = false;
    }

    /// <summary>The pick-up: the tool goes onto the carrier and its targets start to take hits.</summary>
    public void PickUp(PointerEventData? e)
    {
        if (_isActivDrag)
        {
            _isActivDrag = false;
            return;
        }
        // The working part at the finger; the wire tool keeps the place it had in its slot.
        Vector3? local = ToolsSecond == Enumerators.ToolsSecond.WIRE ? null : new Vector3(-WorkPoint * CarriedScale, 0);
        if (ToolsSecond == Enumerators.ToolsSecond.WIRE)
        {
            if (Image != null) Image.Enabled = false;
            _objectCursorScan?.SceneObject.SetActive(true);
            if (_objectState != null) _posState = _objectState.Position;
        }
        var keep = Transform.LocalPosition;
        if (Cursor != null) Transform.SetParent(Cursor, false);
        Transform.LocalPosition = local ?? keep;
        if (Image != null) Image.RaycastTarget = false;
        _controllTools?.OffRaycastTarget();
        Transform.LocalScale = new Vector3(CarriedScale);
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.GET_TOOL, false, 0.8f);
        AppManager.QuestManager.ShowArrow(Enumerators.StateRepair.Second, Name2);
        SetActivRaycastTarget(true);
    }

    /// <summary>The follow step: the carrier goes under the finger; the scan window follows; a claiming knob turns.</summary>
    public void Follow(PointerEventData? e)
    {
        if (IsStopCursor || e == null) return;
        var world = ScreenToWorld(e.Position);
        if (Cursor != null) Cursor.Position = world;
        if (ToolsSecond == Enumerators.ToolsSecond.WIRE && _objectCursorScan != null)
        {
            _objectCursorScan.Position = world + CanvasUnits(_statPosScan);
            if (_objectState != null) _objectState.Position = _posState;
        }
        Wrench?.OnDrag(e);
    }

    /// <summary>A screen point to a world point of the main canvas, through its own rectangle and transform.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        if (Canvas?.SceneObject.Rect is not { } rect) return new Vector3(Scene.ScreenToCanvasWorld(screen), 0);
        var local = rect.ScreenToLocal(screen);
        return rect.TransformPoint(new Vector3(local, 0));
    }

    /// <summary>An offset given in canvas units, as a world offset at the canvas's real scale.</summary>
    private Vector3 CanvasUnits(Vector3 offset) =>
        Canvas == null ? offset : Vector3.TransformNormal(offset, Canvas.Transform.LocalToWorld);

    /// <summary>The tool looks like itself again after a knob made it see-through.</summary>
    public void ShowAsItself()
    {
        if (Image != null) Image.Color = _homeColor;
    }

    /// <summary>A target has taken the tool: a knob that claimed it on the way lets it go, and the tool is seen again.</summary>
    public void LetGoOfKnob()
    {
        if (Wrench == null) return;
        ShowAsItself();
        Wrench.OnEndDrag(null);
        Wrench = null;
    }

    /// <summary>The release: by lifting the finger (with its event) or sent by a target (without one).</summary>
    public void Release(PointerEventData? e = null)
    {
        _isActivDrag = false;
        if (!IsInHand) return;
        // A knob made the tool see-through while it turned it; let go, it is seen again.
        ShowAsItself();
        switch (ToolsSecond)
        {
            case Enumerators.ToolsSecond.WRENCH:
                if (Image == null || Image.Enabled) OnEndDragGPL();
                if (!IsHome) Transform.LocalScale = _homeScale;
                break;
            case Enumerators.ToolsSecond.SPRAY_WITH_OIL:
                AppManager.QuestManager.HideArrow(Enumerators.StateRepair.Second, Name2);
                OffPshik();
                if (AppManager.SoundManager.IsPlaySound(Enumerators.SoundCode.USE_SPRAY_WITH_OIL))
                    AppManager.SoundManager.StopSound(Enumerators.SoundCode.USE_SPRAY_WITH_OIL);
                Transform.LocalScale = _homeScale;
                isActive = true;
                StopSprayStrokes();
                break;
            case Enumerators.ToolsSecond.METAL_BRUSH:
                AppManager.QuestManager.HideArrow(Enumerators.StateRepair.Second, Name2);
                if (AppManager.SoundManager.IsPlaySound(Enumerators.SoundCode.USE_METAL_BRUSH))
                    AppManager.SoundManager.StopSound(Enumerators.SoundCode.USE_METAL_BRUSH);
                WorkEffect?.SetActive(false);
                Transform.LocalScale = _homeScale;
                isActive = true;
                break;
            case Enumerators.ToolsSecond.WIRE:
                if (AppManager.QuestManager.isWorking) return;
                Transform.LocalScale = _homeScale;
                _objectCursorScan?.SceneObject.SetActive(false);
                if (Image != null) Image.Enabled = true;
                isActive = true;
                break;
        }
        if (Image != null) Image.RaycastTarget = true;
        if (Wrench != null)
        {
            Wrench.OnEndDrag(e);
            Wrench = null;
        }
    }

    /// <summary>
    /// Ends the spray strokes of every stain of the level. Removing every timer of the game here would also cancel the
    /// delays of the game page and the popups (a Back tapped just before would be lost), so only the spray's own go.
    /// </summary>
    private static void StopSprayStrokes()
    {
        var car = AppManager.GameManager.GetGameCarActiv();
        if (car == null || !car.RepairsSecondTable.TryGetValue(Enumerators.ToolsSecond.SPRAY_WITH_OIL, out var stains)) return;
        foreach (var stain in stains) AppManager.TimerManager.StopTimer(stain.ScaleObj);
    }

    private bool IsHome => _transform != null && Transform.Parent?.Name == _transform.Name;

    /// <summary>The release of the wrench: it glides home.</summary>
    public void OnEndDragGPL()
    {
        AppManager.GameManager.Get().SelectingTool(Enumerators.Tools.NONE);
        if (Image != null) Image.Enabled = true;
        isActive = true;
        AppManager.QuestManager.HideArrow(Enumerators.StateRepair.Second, Name2);
        if (!IsHome) Transform.LocalScale = _homeScale;
    }

    /// <summary>The release of the wire tool at the end of its blink sequence.</summary>
    public void OnEndDragWirte()
    {
        Transform.LocalScale = _homeScale;
        _objectCursorScan?.SceneObject.SetActive(false);
        if (Image != null) Image.Enabled = true;
        isActive = true;
    }

    /// <summary>The spray starts its "Pshik": the mist puffs and the spray hisses.</summary>
    public void OnPshik()
    {
        _animatorSprayer?.SetBool("Pshik", true);
        if (!AppManager.SoundManager.IsPlaySound(Enumerators.SoundCode.USE_SPRAY_WITH_OIL))
            AppManager.SoundManager.PlaySound(Enumerators.SoundCode.USE_SPRAY_WITH_OIL, false, 0.8f);
    }

    public void OffPshik()
    {
        _animatorSprayer?.SetBool("Pshik", false);
        AppManager.SoundManager.StopSound(Enumerators.SoundCode.USE_SPRAY_WITH_OIL);
    }

    /// <summary>Switches the hit-test flag of this tool's touch zones on the active level.</summary>
    public void SetActivRaycastTarget(bool isActiv)
    {
        var car = AppManager.GameManager.GetGameCarActiv();
        if (car == null || !car.TuchZoneTool2.TryGetValue(ToolsSecond, out var zones)) return;
        foreach (var zone in zones) zone.RaycastTarget = isActiv;
    }

    /// <summary>Parks the scan window at a world position, its picture back in place.</summary>
    public void FixPos(Vector3 pos)
    {
        if (_objectCursorScan == null) return;
        _objectCursorScan.Position = pos;
        if (_objectState != null) _objectState.Position = _posState;
    }

    // ----- the glide home -----

    protected override void Update()
    {
        if (!isActive) return;
        _pos = HomePosition;
        if (Vector3.Distance(Transform.Position, _pos) >= 0.1f)
        {
            LerpPos();
            return;
        }
        Arrive();
    }

    public void LerpPos()
    {
        var k = MathUtil.Clamp01(World.Time.DeltaTime * 10f);
        Transform.Position = Vector3.Lerp(Transform.Position, _pos, k);
    }

    private void Arrive()
    {
        if (_transform != null)
        {
            Transform.SetParent(_transform, true);
            Transform.SetAsFirstSibling();
            // It rests as it did at start: its own place, size and turn in the slot, seen and ready to take.
            if (_homeLocal is { } local) Transform.LocalPosition = local;
            Transform.LocalScale = _homeScale;
            Transform.LocalRotation = Quaternion.Identity;
        }
        isActive = false;
        if (Image != null)
        {
            Image.Color = _homeColor;
            Image.Enabled = true;
        }
        _controllTools?.OnRaycastTarget();
        IsStopCursor = false;
        SetActivRaycastTarget(false);
        if (ToolsSecond != Enumerators.ToolsSecond.WIRE) AppManager.QuestManager.isWorking = false;
        SetBackInteractable(true);
        AppManager.QuestManager.CheckComplictQuest(Enumerators.StateRepair.Second, Name2);
    }

    private static void SetBackInteractable(bool value)
    {
        if (AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE) is GamePage { _back: { } back }) back.Interactable = value;
    }
}
