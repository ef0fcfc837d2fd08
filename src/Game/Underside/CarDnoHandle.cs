using System.Numerics;
using TinyGarage.Engine;
using Utilites;

namespace VantorProject;

/// <summary>
/// A second-stage repair target under the car (<see cref="RepairTarget{TTool}"/>): a bolt for the wrench, an oil stain
/// for the spray, rust for the brush, or a broken wire for the wire tool.
/// </summary>
public class CarDnoHandle : RepairTarget<ClickTool>
{
    // The brush scrubs rust it is rubbed to and fro on as well as rust it is drawn across: every stretch of scrubbing
    // this long (in play-area units) counts as one more stroke.
    public const float ScrubPerStroke = 60f;

    /// <summary>How long the wrench turns a bolt, in seconds, whatever the finger does meanwhile.</summary>
    public const float WrenchSeconds = 2.3f;

    /// <summary>A stain this small or smaller is gone as soon as the spray comes back onto it.</summary>
    public const float SprayedAwayScale = 0.3f;

    /// <summary>The red point over a broken wire blinks this many times, one every <see cref="BlinkSeconds"/>, before the scan display opens.</summary>
    public const int Blinks = 5;
    public const float BlinkSeconds = 0.2f;

    public Enumerators.ToolsSecond Tools = Enumerators.ToolsSecond.NONE;
    private Animator? _animator;
    public Image? IconWire;
    private Image? _redPoint;
    private Transform? _obj;
    private Image? _image;
    private int _countIteration;

    public CarDnoHandle() : base(ScrubPerStroke)
    {
        // Made once: a tool passing to and fro over the target starts and stops this timer on every visit.
        _scale = ScaleObj;
    }

    private readonly OnTimerHandler _scale;

    public Image? RedPoint => _redPoint;
    public Transform? Stain => _obj;
    public Image? StainImage => _image;
    protected override Enumerators.StateRepair Stage => Enumerators.StateRepair.Second;
    protected override string ToolName => Enumerators.Name(Tools);
    protected override bool SameTool(RepairTarget<ClickTool> other) => other is CarDnoHandle h && h.Tools == Tools;

    protected override void Start()
    {
        _animator = GetComponent<Animator>();
        if (Tools is Enumerators.ToolsSecond.SPRAY_WITH_OIL or Enumerators.ToolsSecond.METAL_BRUSH && Transform.ChildCount > 0)
        {
            _obj = Transform.GetChild(0);
            _image = _obj.SceneObject.GetComponent<Image>();
        }
        AddQuest();
        if (Tools != Enumerators.ToolsSecond.WIRE)
            _particleSystem = SceneObject.Find("Image/Particle_Reg")?.GetComponent<ParticleSystem>();
        else
        {
            _redPoint = IconWire?.SceneObject.Find("Image")?.GetComponent<Image>();
            if (_redPoint != null) _redPoint.Enabled = false;
            else Scene.Log.Error($"{SceneObject.Path}: the broken-wire icon has no red point \"Image\"; the wire blinks without it");
            _countIteration = 0;
        }
    }

    public override void OnPointerEnter(PointerEventData e)
    {
        if (IsRepair || Cursors is not { ChildCount: > 0 } cursor) return;
        // Only the tool in the child's hand works: not one gliding home past the finger, nor one parked at work elsewhere.
        var tool = cursor.GetChild(0).SceneObject.GetComponent<ClickTool>();
        if (tool == null || tool.ToolsSecond != Tools || !tool.IsFreeInHand || AppManager.QuestManager.isWorking) return;
        _clickTool = tool;
        // The tool is this target's now, even if a knob claimed it on the way here.
        tool.LetGoOfKnob();
        CarriedTool.SetBackInteractable(false);
        switch (Tools)
        {
            case Enumerators.ToolsSecond.WRENCH:
                AppManager.QuestManager.isWorking = true;
                _clickTool.IsStopCursor = true;
                if (_clickTool.Image != null) _clickTool.Image.Enabled = false;
                // The bolt at work needs no arrow over the wrench turning it.
                _qestObject?.Hide();
                _animator?.SetBool("IsActiv", true);
                AppManager.TimerManager.AddTimer(StopAnimationWrench, Array.Empty<object>(), WrenchSeconds);
                break;
            case Enumerators.ToolsSecond.SPRAY_WITH_OIL:
                _clickTool.OnPshik();
                if (_obj != null && _obj.LocalScale.X > SprayedAwayScale)
                    AppManager.TimerManager.AddTimerIteraciy(_scale, Array.Empty<object>(), StrokeSeconds, StrokesPerVisit);
                else
                {
                    if (_obj != null) _obj.LocalScale = Vector3.Zero;
                    MarkRepaired();
                    AppManager.TimerManager.StopTimer(_scale);
                    FinishCheck();
                }
                break;
            case Enumerators.ToolsSecond.METAL_BRUSH:
                Scrub();
                StartRubbing();
                break;
            case Enumerators.ToolsSecond.WIRE:
                AppManager.QuestManager.isWorking = true;
                _clickTool.IsStopCursor = true;
                if (IconWire != null) _clickTool.FixPos(IconWire.Transform.Position);
                AppManager.TimerManager.AddTimerIteraciy(BlinkPoint, Array.Empty<object>(), BlinkSeconds, Blinks);
                break;
        }
    }

    /// <summary>One stroke of the brush: the rust fades a step, and is gone once faint.</summary>
    private void Scrub()
    {
        if (FadeOnce(_image))
        {
            _clickTool?.WorkEffect?.SetActive(true);
            if (!AppManager.SoundManager.IsPlaySound(Enumerators.SoundCode.USE_METAL_BRUSH))
                AppManager.SoundManager.PlaySound(Enumerators.SoundCode.USE_METAL_BRUSH, false, 0.8f);
        }
        else
        {
            StopRubbing();
            if (_image != null) _image.Color = _image.Color with { A = 0 };
            MarkRepaired();
            FinishCheck();
        }
    }

    protected override bool StillRubbing => _clickTool is { ToolsSecond: Enumerators.ToolsSecond.METAL_BRUSH, IsFreeInHand: true };
    protected override void RubStroke() => Scrub();

    /// <summary>Leaving the target stops the spray's strokes and the brush's effect.</summary>
    protected override void Leave()
    {
        if (_clickTool == null || _clickTool.ToolsSecond != Tools) return;
        switch (Tools)
        {
            case Enumerators.ToolsSecond.SPRAY_WITH_OIL:
                _clickTool.OffPshik();
                AppManager.TimerManager.StopTimer(_scale);
                break;
            case Enumerators.ToolsSecond.METAL_BRUSH:
                _clickTool.WorkEffect?.SetActive(false);
                break;
        }
    }

    /// <summary>One spray stroke: the stain shrinks by a tenth.</summary>
    public void ScaleObj(object[] param)
    {
        if (_obj == null) return;
        _obj.LocalScale -= new Vector3(ShrinkStep);
        if (_obj.LocalScale.X > 0) return;
        MarkRepaired();
        if (AppManager.AnimationManager.Get().ClickPointsSecond.TryGetValue(Enumerators.ToolsSecond.SPRAY_WITH_OIL, out var spray)) spray.OffPshik();
        AppManager.TimerManager.StopTimer(_scale);
        FinishCheck();
    }

    /// <summary>The wrench has turned the bolt: it glides home and the bolt is repaired.</summary>
    public void StopAnimationWrench(object[] param)
    {
        if (_clickTool?.Image != null) _clickTool.Image.Enabled = true;
        _particleSystem?.Play();
        IsRepair = true;
        _clickTool?.OnEndDragGPL();
        if (AppManager.GameManager.GetGameCarActiv() is { } car) car.IsSecondRepair = car.FinalFirstStat(car.StateRepair);
        _qestObject?.Complicting();
    }

    /// <summary>One blink of the red point over the broken wire; after five the scan display opens.</summary>
    public void BlinkPoint(object[] p)
    {
        // Without its red point (a broken template, logged at start-up) the wire still counts its blinks, so the tool
        // still goes home and the display still opens.
        if (_redPoint != null) _redPoint.Enabled = !_redPoint.Enabled;
        _countIteration++;
        if (_countIteration < Blinks) return;
        _clickTool?.OnEndDragWirte();
        if (AppManager.UiManager.Get(Enumerators.Popup.DISPLAY_SCAN_POPUP) is DisplayScanPopup display)
        {
            if (IconWire != null) display.SetAtPos(IconWire.Transform.Position);
            AppManager.UiManager.ShowPopup(Enumerators.Popup.DISPLAY_SCAN_POPUP);
            display.Handle = this;
            AppManager.TimerManager.StopTimer(BlinkPoint);
            _countIteration = 0;
        }
    }

    /// <summary>The scan display's three wires are joined: the wire is repaired and the display closes.</summary>
    public void ComplictWire()
    {
        AppManager.QuestManager.isWorking = false;
        if (_clickTool != null) _clickTool.IsStopCursor = false;
        IconWire?.SceneObject.SetActive(false);
        IsRepair = true;
        if (AppManager.GameManager.GetGameCarActiv() is { } car) car.IsSecondRepair = car.FinalFirstStat(car.StateRepair);
        _qestObject?.Complicting();
        AppManager.QuestManager.CheckComplictQuest(Enumerators.StateRepair.Second, "WIRE");
        AppManager.UiManager.HidePopup(Enumerators.Popup.DISPLAY_SCAN_POPUP);
    }

    /// <summary>Called by the wrench animation when the wrench bites.</summary>
    [AnimationEvent]
    public void UseTool()
    {
        if (Tools == Enumerators.ToolsSecond.WRENCH) AppManager.SoundManager.PlaySound(Enumerators.SoundCode.USE_WRENCH, false, 0.8f);
    }

    /// <summary>An animation may call this by name at the end of a repair; it only notes it in the debug log.</summary>
    [AnimationEvent]
    public void FixedFinish() => Scene.Log.Debug(" Complict ");
}
