using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The pressure gauge: pops up above the finger while the pump is parked on a valve; its needle turns from 180° (empty)
/// clockwise at 21° a second, the level inflates the flat tyres meanwhile, and at 333° and over the tyre is full.
/// </summary>
public class PSIpopup : UiElementBase
{
    /// <summary>Canvas units between the finger and the foot of the dial.</summary>
    public const float DialLift = 55f;
    public const float TurnSpeed = 21f;
    public const float FullAngle = 333f;

    private static readonly object _sync = new();
    private RectTransform? _arrow;
    private Transform? _displayTransform;
    private Canvas? _canvas;
    private CarHandle? _handle;

    public PSIpopup(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Popup/PSI_Popup";

    /// <summary>Pumping is in progress.</summary>
    public bool IsPump { get; set; }

    public RectTransform? Arrow => _arrow;
    public Transform? Display => _displayTransform;
    public CarHandle? Handle => _handle;

    public override void Init()
    {
        CreateInstance();
        _arrow = _page.Find("Display/Arrow") as RectTransform;
        _displayTransform = _page.Find("Display");
        if (_arrow == null || _displayTransform == null) World.Scene.Log.Error($"\"{TemplatePath}\": the dial \"Display\" with its needle \"Display/Arrow\" is missing");
        _canvas = AppManager.UiManager.Canvas.GetComponent<Canvas>();
        Hide();
    }

    public override void Show()
    {
        if (_displayTransform != null) _displayTransform.Position = DialPoint(_canvas, _displayTransform);
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.USE_TOOL_PUMP, true, 0.8f);
        base.Show();
    }

    public override void Hide()
    {
        AppManager.SoundManager.StopLoopSound(Enumerators.SoundCode.USE_TOOL_PUMP);
        base.Hide();
    }

    /// <summary>Serves a valve: the needle starts again at empty.</summary>
    public void setPump(CarHandle handle)
    {
        if (handle.IsRepair) return;
        if (_arrow != null) _arrow.LocalRotation = MathUtil.FromZ(180f);
        _handle = handle;
        IsPump = true;
    }

    public override void Update()
    {
        lock (_sync)
        {
            if (_arrow == null) return;
            var z = Normalised(MathUtil.ToEuler(_arrow.Rotation).Z);
            if (z < FullAngle)
            {
                if (!IsPump) return;
                _arrow.Rotate(0, 0, -TurnSpeed * World.Time.DeltaTime);
                if (_handle != null) AppManager.GameManager.GetGameCarActiv()?.RepairTire(_handle.indexTire);
                return;
            }
            if (_handle == null || _handle.IsRepair) return;
            var handle = _handle;
            handle.ComplictPump();
            AppManager.GameManager.GetGameCarActiv()?.complictPump(handle.indexTire);
            Hide();
            _handle = null;
            IsPump = false;
        }
    }

    private static float Normalised(float degrees)
    {
        var a = degrees % 360f;
        return a < 0 ? a + 360f : a;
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
