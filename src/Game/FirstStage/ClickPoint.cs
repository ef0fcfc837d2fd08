using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A first-stage tool button (hammer, rag, grease gun, pump, fuel nozzle), carried as every repair tool is
/// (<see cref="CarriedTool"/>): carried at 1.5 times its size, it glides home at 0.8 times and tints its slot meanwhile.
/// The pump and the nozzle are carried with their own look, the image on the child "Image".
/// </summary>
/// <remarks>
/// Every path that lets go of the tool ends in the glide, and the glide always ends in the slot; a press on a tool on
/// its way home takes nothing.
/// </remarks>
public class ClickPoint : CarriedTool
{
    private const float ReleasedScale = 0.8f;
    private static readonly Color SlotPressedTint = new(0.62f, 0.74f, 1f, 1f);

    public Enumerators.Tools Tool = Enumerators.Tools.NONE;
    private Animator? _animator;
    private Image? _pumpIcon;
    private Image? _slotImage;
    private Color _slotColor = Color.White;
    private bool _started;

    public ClickPoint() : base(1.5f) { }

    /// <summary>The pump's and nozzle's carried look (the image on the child "Image"), or none.</summary>
    public Image? PumpIcon => _pumpIcon;

    /// <summary>The nozzle's fuel flow: the first child of its carried look.</summary>
    public SceneObject? FuelFlow =>
        Tool == Enumerators.Tools.GAS && SceneObject.Find("Image") is { Transform.ChildCount: > 0 } icon ? icon.Transform.GetChild(0).SceneObject : null;

    protected override Enumerators.StateRepair Stage => Enumerators.StateRepair.First;
    protected override string ToolName => Enumerators.Name(Tool);
    private bool HasCarriedLook => Tool is Enumerators.Tools.PUMP or Enumerators.Tools.GAS;

    protected override void Start()
    {
        if (_started) return;
        _started = true;
        IsStopCursor = false;
        if (HasCarriedLook)
        {
            _pumpIcon = SceneObject.Find("Image")?.GetComponent<Image>();
            if (_pumpIcon == null) Scene.Log.Error($"ClickPoint on {SceneObject.Path}: the carried look \"Image\" is missing");
            else _pumpIcon.Enabled = false;
            FuelFlow?.SetActive(false);
        }
        FindPlace();
        if (Cursor == null) Scene.Log.Error($"ClickPoint on {SceneObject.Path}: the scene has no tool carrier \"Cursor\"");
        _slotImage = HomeSlot?.SceneObject.GetComponent<Image>();
        if (_slotImage != null) _slotColor = _slotImage.Color;
        _animator = GetComponent<Animator>();
        var points = AppManager.AnimationManager.Get().ClickPointsFirst;
        if (!points.TryAdd(Tool, this) && points[Tool] != this)
            throw new InvalidOperationException($"the tool {Enumerators.Name(Tool)} has two buttons ({points[Tool].SceneObject.Path} and {SceneObject.Path})");
        isActive = false;
    }

    /// <summary>The pump and the nozzle are carried as their own look, whose working tip the working point names.</summary>
    protected override (RectTransform? Look, Vector2 Centre) CarriedLook =>
        _pumpIcon != null ? (_pumpIcon.SceneObject.Rect, _pumpIcon.SceneObject.Rect?.AnchoredPosition ?? Vector2.Zero) : base.CarriedLook;

    // ----- pointer events -----

    /// <summary>A press on a tool that is on its way home (or a finished tool), or while another is carried, takes nothing.</summary>
    protected override bool StartPress()
    {
        if (!IsHome || Cursor == null || Cursor.ChildCount > 0) return false;
        AppManager.GameManager.Get().SelectingTool(Tool);
        return true;
    }

    protected override bool MayPickUp() => !_isActivDrag && IsHome && Cursor != null;

    protected override void OnPickedUp()
    {
        if (HasCarriedLook)
        {
            if (Image != null) Image.Enabled = false;
            if (_pumpIcon != null) _pumpIcon.Enabled = true;
        }
        if (_slotImage != null) _slotImage.Color = SlotPressedTint;
        Scene.Log.Debug("Enumerators.SoundCode.GET_TOOL");
        // The tool's own damage and arrows come to the front, so nothing of another tool hides what this one must find.
        AppManager.GameManager.GetGameCarActiv()?.ObjectLevel?.Find("FirstRepair/" + ToolName)?.SetAsLastSibling();
    }

    /// <summary>Only the tool in hand, not parked, moves with the finger.</summary>
    protected override bool FollowsFinger => IsFreeInHand;

    /// <summary>Lets go of the tool: it is deselected and glides home. Also run by the targets, with no event.</summary>
    protected override void LetGo(PointerEventData? e)
    {
        if (HomeSlot == null || Transform.Parent == HomeSlot) return;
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
        if (HomeSlot != null && !ParentIsSlot) Transform.LocalScale = new Vector3(ReleasedScale);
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

    public override void SetActivRaycastTarget(bool isActiv)
    {
        if (AppManager.GameManager.GetGameCarActiv()?.TuchZoneTool.TryGetValue(Tool, out var zones) != true) return;
        foreach (var zone in zones!) zone.RaycastTarget = isActiv;
    }

    protected override void Update()
    {
        // A release the window never reported (the finger left it, the host lost the up): nothing may stay carried
        // without a finger, except the grease gun at work, which its target sends home.
        if (IsInHand && HomeSlot != null && !Scene.Events.PointerHeld && !AppManager.QuestManager.isWorking) Release();
        base.Update();
    }

    /// <summary>Puts the tool straight back into its slot, as it was at start; used when a level is left.</summary>
    public void ReturnHome()
    {
        if (HomeSlot == null) return;
        var away = Transform.Parent != HomeSlot;
        _isActivDrag = false;
        IsPlayAnimation(false);
        if (Image != null) Image.Enabled = true;
        if (_pumpIcon != null) _pumpIcon.Enabled = false;
        FuelFlow?.SetActive(false);
        if (away)
        {
            Transform.SetParent(HomeSlot, false);
            Transform.SetAsFirstSibling();
            _controllTools?.OnRaycastTarget();
        }
        RestInSlot();
    }

    /// <summary>At rest the slot shows its own colour again.</summary>
    protected override void RestInSlot()
    {
        base.RestInSlot();
        if (_slotImage != null) _slotImage.Color = _slotColor;
    }
}
