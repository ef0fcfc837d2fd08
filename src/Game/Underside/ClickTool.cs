using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A second-stage tool button (wrench, oil spray, metal brush, wire tool), carried as every repair tool is
/// (<see cref="CarriedTool"/>) at its template's carried size, and gliding back to its resting size. The wire tool
/// carries the scan window, whose picture stays fixed in the world while the window moves with the finger.
/// </summary>
/// <remarks>
/// On arrival the tool is always at the slot's own place and resting size, visible. Only a tool carried and not parked
/// works on targets and knobs (<see cref="CarriedTool.IsFreeInHand"/>); a tool pressed on its way home is caught: it is
/// carried again at its carried size under the finger.
/// </remarks>
public class ClickTool : CarriedTool
{
    private static readonly Vector2 DefaultScanOffset = new(-40, 30);

    public Enumerators.ToolsSecond ToolsSecond = Enumerators.ToolsSecond.NONE;
    private Animator? _animatorSprayer;

    /// <summary>The brush's working effect, shown while the brush works on a target.</summary>
    public SceneObject? WorkEffect;

    private Transform? _objectCursorScan;
    private Vector3 _posState;
    private Transform? _objectState;
    private Vector3 _statPosScan;
    public UIFixedWrench? Wrench;

    /// <summary>Wire tool only: where the scan window stands from the finger, in canvas units, y up; the finger must stay
    /// inside the window. Set in the page template.</summary>
    public Vector2 ScanOffset = DefaultScanOffset;

    private Color _homeColor = Color.White;
    private bool _homeColorTaken;

    public ClickTool() : base(1f) { }

    public Transform? ObjectCursorScan => _objectCursorScan;
    protected override Enumerators.StateRepair Stage => Enumerators.StateRepair.Second;
    protected override string ToolName => Enumerators.Name(ToolsSecond);
    private bool IsWire => ToolsSecond == Enumerators.ToolsSecond.WIRE;

    protected override void Start() => StartUp();

    /// <summary>The tool's start-up; it runs again whenever the second tool bar is shown, so a new car's layout is found.</summary>
    public void StartUp()
    {
        FindPlace();
        AppManager.AnimationManager.Get().ClickPointsSecond.TryAdd(ToolsSecond, this);
        if (Image != null && !_homeColorTaken)
        {
            _homeColor = Image.Color;
            _homeColorTaken = true;
        }
        if (IsWire)
        {
            _objectCursorScan = AppManager.GameManager.GetGameCarActiv()?.RepairSecond?.Find("Window_Scan");
            _objectState = _objectCursorScan?.Find("Mask_Window/Image_Scan_mask");
            _objectCursorScan?.SceneObject.SetActive(false);
            CheckScanOffset();
            _statPosScan = new Vector3(ScanOffset, 0);
        }
        if (ToolsSecond == Enumerators.ToolsSecond.SPRAY_WITH_OIL && Transform.ChildCount > 0)
            _animatorSprayer = Transform.GetChild(0).SceneObject.GetComponent<Animator>();
    }

    /// <summary>A scan window that would not hold the finger is a broken template: logged, and the usual place is used.</summary>
    private void CheckScanOffset()
    {
        var half = (_objectCursorScan?.SceneObject.Rect?.Size ?? new Vector2(float.PositiveInfinity)) / 2;
        if (float.IsFinite(ScanOffset.X) && float.IsFinite(ScanOffset.Y) && MathF.Abs(ScanOffset.X) <= half.X && MathF.Abs(ScanOffset.Y) <= half.Y) return;
        Scene.Log.Error($"ClickTool on {SceneObject.Path}: ScanOffset {ScanOffset} puts the scan window off the finger; {DefaultScanOffset} is used");
        ScanOffset = DefaultScanOffset;
    }

    // ----- pointer events -----

    /// <summary>A tool at work on a target stays there, and a press while another tool is carried takes nothing.</summary>
    protected override bool StartPress()
    {
        if (Cursor == null || IsInHand || (Cursor.ChildCount > 0 && Transform.Parent != Cursor)) return false;
        if (isActive) CatchOnTheWayHome();
        return true;
    }

    /// <summary>The begin-drag that follows a pointer-down finds the tool already picked up.</summary>
    protected override bool MayPickUp()
    {
        if (!_isActivDrag) return true;
        _isActivDrag = false;
        return false;
    }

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
        if (!IsWire) AppManager.QuestManager.isWorking = false;
    }

    /// <summary>The wire tool keeps the place it had in its slot; the others carry their working part at the finger.</summary>
    protected override Vector3 CarriedPosition(Vector3 kept) => IsWire ? kept : base.CarriedPosition(kept);

    protected override void OnPickedUp()
    {
        if (IsWire)
        {
            if (Image != null) Image.Enabled = false;
            _objectCursorScan?.SceneObject.SetActive(true);
            if (_objectState != null) _posState = _objectState.Position;
        }
        if (Image != null) Image.RaycastTarget = false;
    }

    /// <summary>The scan window follows the finger with its picture held in place, and a knob that claimed the tool turns.</summary>
    protected override void OnFollowed(Vector3 world, PointerEventData e)
    {
        if (IsWire && _objectCursorScan != null)
        {
            _objectCursorScan.Position = world + CanvasUnits(_statPosScan);
            if (_objectState != null) _objectState.Position = _posState;
        }
        Wrench?.OnDrag(e);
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

    protected override void LetGo(PointerEventData? e)
    {
        if (!IsInHand) return;
        // A knob made the tool see-through while it turned it; let go, it is seen again.
        ShowAsItself();
        switch (ToolsSecond)
        {
            case Enumerators.ToolsSecond.WRENCH:
                if (Image == null || Image.Enabled) OnEndDragGPL();
                if (!ParentIsSlot) Transform.LocalScale = RestingScale;
                break;
            case Enumerators.ToolsSecond.SPRAY_WITH_OIL:
                AppManager.QuestManager.HideArrow(Enumerators.StateRepair.Second, ToolName);
                OffPshik();
                if (AppManager.SoundManager.IsPlaySound(Enumerators.SoundCode.USE_SPRAY_WITH_OIL))
                    AppManager.SoundManager.StopSound(Enumerators.SoundCode.USE_SPRAY_WITH_OIL);
                Transform.LocalScale = RestingScale;
                isActive = true;
                StopSprayStrokes();
                break;
            case Enumerators.ToolsSecond.METAL_BRUSH:
                AppManager.QuestManager.HideArrow(Enumerators.StateRepair.Second, ToolName);
                if (AppManager.SoundManager.IsPlaySound(Enumerators.SoundCode.USE_METAL_BRUSH))
                    AppManager.SoundManager.StopSound(Enumerators.SoundCode.USE_METAL_BRUSH);
                WorkEffect?.SetActive(false);
                Transform.LocalScale = RestingScale;
                isActive = true;
                break;
            case Enumerators.ToolsSecond.WIRE:
                if (AppManager.QuestManager.isWorking) return;
                Transform.LocalScale = RestingScale;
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
    /// Ends the spray strokes of every stain of the level, and only those: the timers of the game page and the popups
    /// (such as the delay of a Back tapped just before) keep running.
    /// </summary>
    private static void StopSprayStrokes()
    {
        var car = AppManager.GameManager.GetGameCarActiv();
        if (car == null || !car.RepairsSecondTable.TryGetValue(Enumerators.ToolsSecond.SPRAY_WITH_OIL, out var stains)) return;
        foreach (var stain in stains) AppManager.TimerManager.StopTimer(stain.ScaleObj);
    }

    /// <summary>The release of the wrench: it glides home.</summary>
    public void OnEndDragGPL()
    {
        AppManager.GameManager.Get().SelectingTool(Enumerators.Tools.NONE);
        if (Image != null) Image.Enabled = true;
        isActive = true;
        AppManager.QuestManager.HideArrow(Enumerators.StateRepair.Second, ToolName);
        if (!ParentIsSlot) Transform.LocalScale = RestingScale;
    }

    /// <summary>The release of the wire tool at the end of its blink sequence.</summary>
    public void OnEndDragWirte()
    {
        Transform.LocalScale = RestingScale;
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

    public override void SetActivRaycastTarget(bool isActiv)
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

    /// <summary>At rest the tool is seen again in its own colour.</summary>
    protected override void RestInSlot()
    {
        base.RestInSlot();
        if (Image == null) return;
        Image.Color = _homeColor;
        Image.Enabled = true;
    }

    /// <summary>The work that sent the tool home is over; the wire's display keeps the flag until it is done.</summary>
    protected override void OnArrived()
    {
        if (!IsWire) AppManager.QuestManager.isWorking = false;
    }
}
