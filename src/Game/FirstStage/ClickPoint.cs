using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A first-stage tool button: a press picks the tool up onto the carrier under the finger, drags move the carrier,
/// and a release (or a target that is done with the tool) sends it gliding back into its slot.
/// </summary>
/// <remarks>
/// States: resting in the slot; carried (the carrier's child, following the finger); parked (carried with
/// <see cref="IsStopCursor"/> set, the carrier held still by a target); gliding home (<see cref="isActive"/>); resting
/// again on arrival. Every path that lets go of the tool ends in the glide, and the glide always ends in the slot.
/// </remarks>
public class ClickPoint : Component, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const float CarriedScale = 1.5f;
    private const float ReleasedScale = 0.8f;
    private const float SnapDistance = 0.1f;
    private static readonly Color SlotPressedTint = new(0.62f, 0.74f, 1f, 1f);

    private Transform? _transform;
    private Vector3 _pos;
    public Enumerators.Tools Tool = Enumerators.Tools.NONE;
    public Transform? Cursor;
    private Animator? _animator;
    public Canvas? Canvas;
    public Image? Image;
    private ControllTools? _controllTools;
    private Image? _pumpIcon;

    /// <summary>The tool's working part (hammer face, rag, grease nozzle, hose tip, spout) in the button's own units from
    /// its centre, y up: carried, this point is at the finger. Set in the page template.</summary>
    public Vector2 WorkPoint;

    public bool isActive;
    private bool _isActivDrag;
    private Vector3 _homeLocal;
    private Vector3 _homeScale = Vector3.One;
    private Image? _slotImage;
    private Color _slotColor = Color.White;
    private bool _started;

    /// <summary>The carrier is parked: drag movements do not move it.</summary>
    public bool IsStopCursor { get; set; }

    /// <summary>Whether the tool sits in its slot (not carried, not gliding).</summary>
    public bool IsHome => _transform != null && Transform.Parent == _transform && !isActive;

    /// <summary>Where the slot wants the tool now; the slot moves with the bar's animation and the window's size.</summary>
    public Vector3 HomePosition => _transform?.TransformPoint(_homeLocal) ?? _pos;

    /// <summary>The pump's and nozzle's carried look (the image on the child "Image"), or none.</summary>
    public Image? PumpIcon => _pumpIcon;

    /// <summary>The nozzle's fuel flow: the first child of its carried look.</summary>
    public SceneObject? FuelFlow =>
        Tool == Enumerators.Tools.GAS && SceneObject.Find("Image") is { Transform.ChildCount: > 0 } icon ? icon.Transform.GetChild(0).SceneObject : null;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        IsStopCursor = false;
        if (Tool is Enumerators.Tools.PUMP or Enumerators.Tools.GAS)
        {
            _pumpIcon = SceneObject.Find("Image")?.GetComponent<Image>();
            if (_pumpIcon == null) Scene.Log.Error($"ClickPoint on {SceneObject.Path}: the carried look \"Image\" is missing");
            else _pumpIcon.Enabled = false;
            FuelFlow?.SetActive(false);
        }
        Cursor = World.Find("Cursor")?.Transform;
        if (Cursor == null) Scene.Log.Error($"ClickPoint on {SceneObject.Path}: the scene has no tool carrier \"Cursor\"");
        _transform = Transform.Parent;
        _pos = Transform.Position;
        _homeLocal = Transform.LocalPosition;
        _homeScale = Transform.LocalScale;
        _slotImage = _transform?.SceneObject.GetComponent<Image>();
        if (_slotImage != null) _slotColor = _slotImage.Color;
        Image ??= GetComponent<Image>();
        _animator = GetComponent<Animator>();
        var points = AppManager.AnimationManager.Get().ClickPointsFirst;
        if (!points.TryAdd(Tool, this) && points[Tool] != this)
            throw new InvalidOperationException($"the tool {Enumerators.Name(Tool)} has two buttons ({points[Tool].SceneObject.Path} and {SceneObject.Path})");
        Canvas = AppManager.UiManager.Canvas.GetComponent<Canvas>();
        isActive = false;
        CheckWorkPoint();
        if (AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE) is GamePage page)
            _controllTools = page.PageTransform?.SceneObject.GetComponent<ControllTools>();
    }

    /// <summary>A working point outside what the tool shows when carried is a broken template: logged, the centre used.</summary>
    private void CheckWorkPoint()
    {
        var look = (_pumpIcon?.SceneObject ?? SceneObject).Rect;
        if (look == null) return;
        var centre = _pumpIcon != null ? look.AnchoredPosition : Vector2.Zero;
        var d = WorkPoint - centre;
        var half = look.Size / 2;
        if (float.IsFinite(WorkPoint.X) && float.IsFinite(WorkPoint.Y) && MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y) return;
        Scene.Log.Error($"ClickPoint on {SceneObject.Path}: WorkPoint {WorkPoint} lies outside the tool's carried picture; the centre is used");
        WorkPoint = centre;
    }

    private static Button? Back => AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE) is GamePage page ? page._back : null;
    private string ToolName => Enumerators.Name(Tool);

    // ----- pointer events -----

    public void OnPointerDown(PointerEventData e)
    {
        // A press on a tool that is on its way home (or a finished tool) picks nothing up.
        if (!IsHome || Cursor == null || Cursor.ChildCount > 0) return;
        AppManager.GameManager.Get().SelectingTool(Tool);
        if (Back != null) Back.Interactable = false;
        PickUp(e);
        Follow(e);
        _isActivDrag = true;
    }

    public void OnBeginDrag(PointerEventData e) => PickUp(e);
    public void OnDrag(PointerEventData e) => Follow(e);
    public void OnEndDrag(PointerEventData e) => Release();
    public void OnPointerUp(PointerEventData e) => Release();

    /// <summary>Puts the tool on the carrier under the finger, 1.5 times its size, and lets its targets take hits.</summary>
    private void PickUp(PointerEventData e)
    {
        if (_isActivDrag || !IsHome || Cursor == null) return;
        Transform.SetParent(Cursor, false);
        _controllTools?.OffRaycastTarget();
        // The working part at the finger.
        Transform.LocalPosition = new Vector3(-WorkPoint * CarriedScale, 0);
        if (Tool is Enumerators.Tools.PUMP or Enumerators.Tools.GAS)
        {
            if (Image != null) Image.Enabled = false;
            if (_pumpIcon != null) _pumpIcon.Enabled = true;
        }
        Transform.LocalScale = new Vector3(CarriedScale);
        if (_slotImage != null) _slotImage.Color = SlotPressedTint;
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.GET_TOOL, false, 0.8f);
        Scene.Log.Info("Enumerators.SoundCode.GET_TOOL");
        AppManager.QuestManager.ShowArrow(Enumerators.StateRepair.First, ToolName);
        // The tool's own damage and arrows come to the front, so nothing of another tool hides what this one must find.
        AppManager.GameManager.GetGameCarActiv()?.ObjectLevel?.Find("FirstRepair/" + ToolName)?.SetAsLastSibling();
        SetActivRaycastTarget(true);
    }

    /// <summary>Moves the carrier under the finger, unless a target has parked it.</summary>
    private void Follow(PointerEventData e)
    {
        if (IsStopCursor || Cursor == null || Transform.Parent != Cursor || isActive) return;
        Cursor.Position = ScreenToWorld(e.Position);
    }

    /// <summary>A screen point to a world point through the main canvas's own rectangle and transform.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        if (Canvas?.Transform is not RectTransform rect) return new Vector3(screen, 0);
        var local = rect.ScreenToLocal(screen);
        return rect.TransformPoint(new Vector3(local, 0));
    }

    /// <summary>Lets go of the tool: it is deselected and glides home. Also run by the targets, with no event.</summary>
    public void Release()
    {
        _isActivDrag = false;
        if (_transform == null || Transform.Parent == _transform) return;
        var game = AppManager.GameManager.Get();
        switch (Tool)
        {
            case Enumerators.Tools.GPL:
                // At work (its picture hidden, the point's own animation showing it) the gun stays parked until the work
                // ends, already at the size of a tool on its way home.
                if (Image == null || Image.Enabled) OnEndDragGPL();
                else ShrinkOnTheWayHome();
                return;
            case Enumerators.Tools.PUMP:
                if (AppManager.UiManager.Get(Enumerators.Popup.PSI_POPUP) is PSIpopup psi) psi.IsPump = false;
                AppManager.UiManager.HidePopup(Enumerators.Popup.PSI_POPUP);
                ReleaseCarriedLook(game);
                break;
            case Enumerators.Tools.GAS:
                if (AppManager.UiManager.Get(Enumerators.Popup.GAS_POPUP) is GasPopup gas) gas.IsPump = false;
                AppManager.UiManager.HidePopup(Enumerators.Popup.GAS_POPUP);
                ReleaseCarriedLook(game);
                FuelFlow?.SetActive(false);
                break;
            default:
                game.SelectingTool(Enumerators.Tools.NONE);
                IsPlayAnimation(false);
                isActive = true;
                break;
        }
        AppManager.QuestManager.HideArrow(Enumerators.StateRepair.First, ToolName);
        ShrinkOnTheWayHome();
    }

    private void ReleaseCarriedLook(GameManager game)
    {
        game.SelectingTool(Enumerators.Tools.NONE);
        if (Image != null) Image.Enabled = true;
        if (_pumpIcon != null) _pumpIcon.Enabled = false;
        IsPlayAnimation(false);
        isActive = true;
    }

    private void ShrinkOnTheWayHome()
    {
        if (_transform != null && Transform.Parent?.Name != _transform.Name) Transform.LocalScale = new Vector3(ReleasedScale);
    }

    /// <summary>The grease gun's release: called when the finger lets go, and when its work on a point has ended.</summary>
    public void OnEndDragGPL()
    {
        AppManager.GameManager.Get().SelectingTool(Enumerators.Tools.NONE);
        IsPlayAnimation(false);
        if (Image != null) Image.Enabled = true;
        isActive = true;
        AppManager.QuestManager.HideArrow(Enumerators.StateRepair.First, ToolName);
        ShrinkOnTheWayHome();
    }

    // ----- the rest -----

    /// <summary>Called by the hammer's working animation at each strike.</summary>
    [AnimationEvent]
    public void UseTool()
    {
        if (Tool == Enumerators.Tools.MOLOTOK) AppManager.SoundManager.PlaySound(Enumerators.SoundCode.USE_MOLOTOK, false, 0.8f);
    }

    public void IsPlayAnimation(bool isActiv) => _animator?.SetBool("IsRepair", isActiv);

    /// <summary>Switches the hit-test flag of this tool's touch zones on the active level.</summary>
    public void SetActivRaycastTarget(bool isActiv)
    {
        if (AppManager.GameManager.GetGameCarActiv()?.TuchZoneTool.TryGetValue(Tool, out var zones) != true) return;
        foreach (var zone in zones!) zone.RaycastTarget = isActiv;
    }

    protected override void Update()
    {
        // A release the window never reported (the finger left it, the host lost the up): nothing may stay carried
        // without a finger, except the grease gun at work, which its target sends home.
        if (!isActive && _transform != null && Transform.Parent == Cursor && !Scene.Events.PointerHeld && !AppManager.QuestManager.isWorking)
            Release();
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
        if (_transform == null) return;
        Transform.SetParent(_transform, true);
        Transform.SetAsFirstSibling();
        RestInSlot();
        SetActivRaycastTarget(false);
        _controllTools?.OnRaycastTarget();
        if (Back != null) Back.Interactable = true;
        AppManager.QuestManager.CheckComplictQuest(Enumerators.StateRepair.First, ToolName);
    }

    /// <summary>Puts the tool straight back into its slot, as it was at start; used when a level is left.</summary>
    public void ReturnHome()
    {
        if (_transform == null) return;
        var away = Transform.Parent != _transform;
        _isActivDrag = false;
        IsPlayAnimation(false);
        if (Image != null) Image.Enabled = true;
        if (_pumpIcon != null) _pumpIcon.Enabled = false;
        FuelFlow?.SetActive(false);
        if (away)
        {
            Transform.SetParent(_transform, false);
            Transform.SetAsFirstSibling();
            _controllTools?.OnRaycastTarget();
        }
        RestInSlot();
    }

    /// <summary>The tool as it lies in its slot at start: its own place, size and turn, the slot's colour, not carried.</summary>
    private void RestInSlot()
    {
        Transform.LocalPosition = _homeLocal;
        Transform.LocalScale = _homeScale;
        Transform.LocalRotation = Quaternion.Identity;
        if (_slotImage != null) _slotImage.Color = _slotColor;
        IsStopCursor = false;
        isActive = false;
    }
}
