using System.Numerics;
using TinyGarage.Engine;
using Utilites;

namespace VantorProject;

/// <summary>
/// A first-stage repair target on the car (<see cref="RepairTarget{TTool}"/>): a dent, dirt, a grease point, a valve or
/// the filler. Its own object is a fixed, see-through touch zone; its child "Image" is the damage picture that shrinks
/// (dent) or fades (dirt).
/// </summary>
public class CarHandle : RepairTarget<ClickPoint>
{
    // A rag rubbed to and fro on the dirt wipes it as well as one drawn across it: every stretch of rubbing this long
    // (in play-area units) counts as one more wipe.
    public const float RubPerWipe = 60f;

    /// <summary>How long the grease gun must stay on a point before it parks there and greases it, in seconds.</summary>
    public const float GreaseDelay = 0.25f;

    /// <summary>How long the greasing lasts, in seconds; the point's animation shows it meanwhile.</summary>
    public const float GreaseSeconds = 2f;

    public Enumerators.Tools _tools = Enumerators.Tools.NONE;
    private Animator? _animator;
    public Image? _image;
    private ParticleSystem? _particleSystem2;
    private GamePage? _gamepage;

    /// <summary>Pump only: where the carrier parks, per tyre pair, as positions in the car's own space (its template root).</summary>
    /// <remarks>Kept local to the car because world positions follow the window's size; turned into world points at use.</remarks>
    public Vector3[] PosPump = Array.Empty<Vector3>();

    /// <summary>Fuel only: where the carrier parks, in the car's own space.</summary>
    public Vector3 PosGas;

    /// <summary>Pump only: the tyre pair this valve inflates, 0 or 1.</summary>
    public int indexTire;

    public CarHandle() : base(RubPerWipe)
    {
        // Made once: a tool passing to and fro over the target starts and stops these timers on every visit.
        _repair = Repair;
        _useGpl = goUseGPL;
    }

    private readonly OnTimerHandler _repair, _useGpl;

    public Animator? Animator => _animator;
    public ParticleSystem? Particles => _particleSystem;
    public ParticleSystem? Particles2 => _particleSystem2;

    private static ITimeManager Timers => AppManager.TimerManager;
    protected override Enumerators.StateRepair Stage => Enumerators.StateRepair.First;
    protected override string ToolName => Enumerators.Name(_tools);
    protected override bool SameTool(RepairTarget<ClickPoint> other) => other is CarHandle h && h._tools == _tools;

    protected override void Start()
    {
        IsRepair = false;
        var picture = SceneObject.Find("Image");
        if (picture == null) { Scene.Log.Error($"CarHandle on {SceneObject.Path}: the damage picture \"Image\" is missing"); return; }
        if (_tools != Enumerators.Tools.PUMP) _animator = picture.GetComponent<Animator>();
        _image = picture.GetComponent<Image>();
        AddQuest();
        _gamepage = AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE) as GamePage;
        _particleSystem = picture.Find("Particle_Reg")?.GetComponent<ParticleSystem>();
        if (_tools == Enumerators.Tools.RAG) _particleSystem2 = picture.Find("Particle_Reg2")?.GetComponent<ParticleSystem>();
        _particleSystem?.Stop();
        // The effects leave the picture for the zone, keeping their place: a dent shrinks its picture to nothing, and
        // the sparkles of its repair must not shrink with it.
        foreach (var effect in new[] { _particleSystem, _particleSystem2 })
            effect?.Transform.SetParent(Transform, true);
    }

    public override void OnPointerDown(PointerEventData e) => Scene.Log.Debug($"{SceneObject.Name}: pointer down");
    public override void OnPointerUp(PointerEventData e) => Scene.Log.Debug($"{SceneObject.Name}: pointer up");
    public override void OnPointerClick(PointerEventData e) => Scene.Log.Debug($"{SceneObject.Name}: click");

    public override void OnPointerEnter(PointerEventData e)
    {
        if (_tools != AppManager.GameManager.Get().SelecTool || IsRepair || Cursors is not { ChildCount: > 0 } cursor) return;
        _clickTool = cursor.GetChild(0).SceneObject.GetComponent<ClickPoint>();
        if (AppManager.QuestManager.isWorking || _clickTool == null || _image == null) return;
        switch (_tools)
        {
            case Enumerators.Tools.MOLOTOK:
                if (_image.Transform.LocalScale.X > 0)
                {
                    Timers.StopTimer(_repair);
                    Timers.AddTimerIteraciy(_repair, Array.Empty<object>(), StrokeSeconds, StrokesPerVisit);
                    Hammer?.IsPlayAnimation(true);
                }
                else
                {
                    MarkRepaired();
                    Timers.StopTimer(_repair);
                    FinishCheck();
                }
                break;
            case Enumerators.Tools.RAG:
                Wipe();
                StartRubbing();
                break;
            case Enumerators.Tools.GPL:
                Timers.StopTimer(_useGpl);
                Timers.AddTimer(_useGpl, Array.Empty<object>(), GreaseDelay);
                break;
            case Enumerators.Tools.PUMP:
                if (indexTire >= 0 && indexTire < PosPump.Length) cursor.Position = CarPoint(PosPump[indexTire]);
                else Scene.Log.Error($"CarHandle on {SceneObject.Path}: no PosPump entry for tyre pair {indexTire}");
                _clickTool.IsStopCursor = true;
                if (AppManager.UiManager.Get(Enumerators.Popup.PSI_POPUP) is PSIpopup psi) psi.setPump(this);
                AppManager.UiManager.ShowPopup(Enumerators.Popup.PSI_POPUP);
                break;
            case Enumerators.Tools.GAS:
                cursor.Position = CarPoint(PosGas);
                _clickTool.IsStopCursor = true;
                _clickTool.FuelFlow?.SetActive(true);
                if (AppManager.UiManager.Get(Enumerators.Popup.GAS_POPUP) is GasPopup gas) gas.setPump(this);
                AppManager.UiManager.ShowPopup(Enumerators.Popup.GAS_POPUP);
                break;
        }
    }

    /// <summary>One wipe of the rag: the dirt fades a step, and is gone once faint.</summary>
    private void Wipe()
    {
        if (_image == null) return;
        if (FadeOnce(_image))
        {
            if (_particleSystem is { } dust && (dust.IsStopped || dust.IsPaused))
            {
                dust.Play();
                AppManager.SoundManager.PlaySound(Enumerators.SoundCode.USE_RAG, false, 0.8f);
            }
        }
        else
        {
            IsRepair = true;
            StopRubbing();
            _image.Color = _image.Color.WithAlpha(0);
            _qestObject?.Complicting();
            _particleSystem2?.Play();
            FinishCheck();
        }
    }

    protected override bool StillRubbing => AppManager.GameManager.Get().SelecTool == Enumerators.Tools.RAG;
    protected override void RubStroke() => Wipe();

    /// <summary>Leaving the target stops the work of whichever tool is carried.</summary>
    protected override void Leave()
    {
        switch (_tools)
        {
            case Enumerators.Tools.MOLOTOK:
                Timers.StopTimer(_repair);
                Hammer?.IsPlayAnimation(false);
                break;
            case Enumerators.Tools.GPL:
                Timers.StopTimer(_useGpl);
                Timers.StopTimer(_repair);
                Tool(Enumerators.Tools.GPL)?.IsPlayAnimation(false);
                break;
            case Enumerators.Tools.PUMP:
                AppManager.UiManager.HidePopup(Enumerators.Popup.PSI_POPUP);
                Unpark();
                if (AppManager.UiManager.Get(Enumerators.Popup.PSI_POPUP) is PSIpopup psi) psi.IsPump = false;
                break;
            case Enumerators.Tools.GAS:
                AppManager.UiManager.HidePopup(Enumerators.Popup.GAS_POPUP);
                if (Unpark()) _clickTool!.FuelFlow?.SetActive(false);
                if (AppManager.UiManager.Get(Enumerators.Popup.GAS_POPUP) is GasPopup gas) gas.IsPump = false;
                break;
        }
    }

    /// <summary>Lets the parked tool follow the finger again, unless it is already on its way home.</summary>
    /// <remarks>A repaired valve lets go too, so the child can carry the pump on to the other valve.</remarks>
    private bool Unpark()
    {
        if (_clickTool == null || _clickTool.isActive || _clickTool.Transform.Parent != Cursors) return false;
        _clickTool.IsStopCursor = false;
        return true;
    }

    /// <summary>A point in the car's own space (its template root) as a world point now.</summary>
    private Vector3 CarPoint(Vector3 local)
    {
        var root = AppManager.GameManager.GetGameCarActiv()?.ObjectLevel ?? Transform.Parent?.Parent?.Parent ?? Transform;
        return root.TransformPoint(local);
    }

    private static ClickPoint? Tool(Enumerators.Tools tool) =>
        AppManager.AnimationManager.Get().ClickPointsFirst.TryGetValue(tool, out var c) ? c : null;

    private static ClickPoint? Hammer => Tool(Enumerators.Tools.MOLOTOK);

    protected override void MarkRepaired()
    {
        ShowRepairedLook();
        base.MarkRepaired();
    }

    /// <summary>A damage picture with a child "Repaired" (the greased point) shows that clean picture in its place once repaired.</summary>
    private void ShowRepairedLook()
    {
        if (_image?.SceneObject.Find("Repaired") is not { } repaired) return;
        repaired.SetActive(true);
        _image.Enabled = false;
    }

    /// <summary>One hammer stroke, every 0.2 s while the hammer is on the dent.</summary>
    public void Repair(object[] p)
    {
        if (_image == null) return;
        if (AppManager.GameManager.Get().SelecTool != Enumerators.Tools.MOLOTOK)
        {
            Timers.StopTimer(_repair);
            Hammer?.IsPlayAnimation(false);
        }
        _image.Transform.LocalScale -= new Vector3(ShrinkStep);
        if (_image.Transform.LocalScale.X > 0) return;
        MarkRepaired();
        Hammer?.IsPlayAnimation(false);
        Timers.StopTimer(_repair);
        FinishCheck();
    }

    /// <summary>The grease gun has stayed 0.25 s on the point: it parks and the point's own animation shows it at work.</summary>
    public void goUseGPL(object[] p)
    {
        AppManager.QuestManager.isWorking = true;
        if (_clickTool != null)
        {
            _clickTool.IsStopCursor = true;
            if (_clickTool.Image != null) _clickTool.Image.Enabled = false;
        }
        _animator?.SetBool("isActiv", true);
        // The point at work needs no arrow over the gun greasing it.
        _qestObject?.Hide();
        if (_gamepage?._back != null) _gamepage._back.Interactable = false;
        if (!Timers.FindTimer(StopAnimation)) Timers.AddTimer(StopAnimation, Array.Empty<object>(), GreaseSeconds);
    }

    /// <summary>The grease work has ended: the point is repaired and the gun glides home.</summary>
    public void StopAnimation(object[] param)
    {
        if (_clickTool?.Image != null) _clickTool.Image.Enabled = true;
        _animator?.SetBool("isActiv", false);
        AppManager.QuestManager.isWorking = false;
        IsRepair = true;
        ShowRepairedLook();
        if (_gamepage?._back != null) _gamepage._back.Interactable = true;
        // The gun parks for its glide, so the carrier stays where the work was done.
        if (_clickTool != null)
        {
            _clickTool.IsStopCursor = true;
            _clickTool.OnEndDragGPL();
        }
        if (AppManager.GameManager.GetGameCarActiv() is { } car) car.IsFirstRepair = car.FinalFirstStat(car.StateRepair);
        _qestObject?.Complicting();
        _particleSystem?.Play();
    }

    /// <summary>The pressure gauge is full.</summary>
    public void ComplictPump()
    {
        MarkRepaired();
        FinishCheck();
    }

    /// <summary>The fuel gauge is full.</summary>
    public void ComplictGas()
    {
        AppManager.UiManager.HidePopup(Enumerators.Popup.GAS_POPUP);
        MarkRepaired();
        if (_clickTool != null)
        {
            _clickTool.FuelFlow?.SetActive(false);
            FinishCheck();
        }
        if (Transform.ChildCount > 0 && Transform.GetChild(0).SceneObject.GetComponent<Image>() is { } cap) cap.Enabled = false;
    }
}
