using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A gauge that pops up just above the finger while the pump or the fuel nozzle is parked on its target: a dial
/// "Display" whose needle "Display/Arrow" turns clockwise while the tool works, with the tool's loop sound. The gauges
/// differ in where the needle starts, when the work is done and what they tell the target then.
/// </summary>
public abstract class GaugePopup : UiElementBase
{
    /// <summary>Canvas units between the finger and the foot of the dial.</summary>
    public const float DialLift = 55f;

    /// <summary>How fast the needle turns while the tool works, in degrees a second.</summary>
    public const float TurnSpeed = 21f;

    protected RectTransform? _arrow;
    protected Transform? _displayTransform;
    private Canvas? _canvas;
    protected CarHandle? _handle;

    protected GaugePopup(SceneObject canvas) : base(canvas) { }

    /// <summary>The tool's work is in progress.</summary>
    public bool IsPump { get; set; }

    public RectTransform? Arrow => _arrow;
    public Transform? Display => _displayTransform;
    public CarHandle? Handle => _handle;

    /// <summary>The sound that loops while the gauge is shown.</summary>
    protected abstract Enumerators.SoundCode LoopSound { get; }

    public override void Init()
    {
        CreateInstance();
        _arrow = _page.Find("Display/Arrow") as RectTransform;
        _displayTransform = _page.Find("Display");
        if (_arrow == null || _displayTransform == null) World.Scene.Log.Error($"\"{TemplatePath}\": the dial \"Display\" with its needle \"Display/Arrow\" is missing");
        OnInit();
        _canvas = AppManager.UiManager.Canvas.GetComponent<Canvas>();
        Hide();
    }

    /// <summary>What the gauge sets up once its dial is found.</summary>
    protected virtual void OnInit() { }

    public override void Show()
    {
        if (_displayTransform != null) _displayTransform.Position = DialPoint(_canvas, _displayTransform);
        AppManager.SoundManager.PlaySound(LoopSound, true, 0.8f);
        base.Show();
    }

    public override void Hide()
    {
        AppManager.SoundManager.StopLoopSound(LoopSound);
        base.Hide();
    }

    /// <summary>Serves a target that is not yet repaired: the needle is set to its start and the work begins.</summary>
    public void setPump(CarHandle handle)
    {
        if (handle.IsRepair) return;
        StartNeedle();
        _handle = handle;
        IsPump = true;
    }

    /// <summary>Puts the needle where this gauge's work starts.</summary>
    protected abstract void StartNeedle();

    /// <summary>The work is done: the gauge hides and lets go of its target.</summary>
    protected void Finish()
    {
        Hide();
        _handle = null;
        IsPump = false;
    }

    /// <summary>
    /// The world point just above the finger where a gauge's dial stands: the pointer goes through the main canvas's
    /// rectangle into canvas units, is lifted by <see cref="DialLift"/> units, and is kept inside the canvas so the dial
    /// stays whole on screen.
    /// </summary>
    public static Vector3 DialPoint(Canvas? canvas, Transform dial)
    {
        var screen = World.Scene.Events.PointerPosition;
        if (canvas?.Transform is not RectTransform rect) return new Vector3(screen.X, screen.Y + DialLift, 0);
        var local = rect.ScreenToLocal(screen) + new Vector2(0, DialLift);
        var size = dial is RectTransform d ? d.Size : Vector2.Zero;
        var area = rect.Rect;
        local.X = Math.Clamp(local.X, area.XMin + size.X / 2, Math.Max(area.XMin + size.X / 2, area.XMax - size.X / 2));
        local.Y = Math.Clamp(local.Y, area.YMin, Math.Max(area.YMin, area.YMax - size.Y));
        return rect.TransformPoint(new Vector3(local, 0));
    }
}
