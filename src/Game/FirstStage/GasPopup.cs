using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The fuel gauge: pops up above the finger while the nozzle is parked on the filler. Its needle turns clockwise from
/// the angle it remembers; the tank is full when the needle passes 0°. The remembered angle falls by a fixed step per
/// frame that gets smaller at every visit, so a fill that is interrupted resumes a little behind where it stopped.
/// </summary>
public class GasPopup : UiElementBase
{
    private RectTransform? _arrow;
    private Vector3 _rotarrow;
    private Transform? _displayTransform;
    private Canvas? _canvas;
    public int index;
    private CarHandle? _handle;

    public GasPopup(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Popup/GAS_Popup";

    /// <summary>Filling is in progress.</summary>
    public bool IsPump { get; set; }

    public RectTransform? Arrow => _arrow;
    public Transform? Display => _displayTransform;
    public CarHandle? Handle => _handle;
    public Vector3 RememberedAngles => _rotarrow;

    public override void Init()
    {
        CreateInstance();
        _arrow = _page.Find("Display/Arrow") as RectTransform;
        _displayTransform = _page.Find("Display");
        if (_arrow == null || _displayTransform == null) World.Scene.Log.Error($"\"{TemplatePath}\": the dial \"Display\" with its needle \"Display/Arrow\" is missing");
        if (_arrow != null) _rotarrow = new Vector3(0, 0, 180);
        index = 1;
        _canvas = AppManager.UiManager.Canvas.GetComponent<Canvas>();
        Hide();
    }

    public override void Show()
    {
        if (_displayTransform != null) _displayTransform.Position = PSIpopup.DialPoint(_canvas, _displayTransform);
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.USE_TOOL_GAS, true, 0.8f);
        base.Show();
    }

    public override void Hide()
    {
        AppManager.SoundManager.StopLoopSound(Enumerators.SoundCode.USE_TOOL_GAS);
        base.Hide();
    }

    /// <summary>Serves the filler: the needle starts from the remembered angle, and later visits remember less per frame.</summary>
    public void setPump(CarHandle handle)
    {
        if (handle.IsRepair) return;
        if (_arrow != null) _arrow.LocalRotation = MathUtil.FromEuler(_rotarrow);
        _handle = handle;
        IsPump = true;
        index++;
    }

    /// <summary>Forgets a partial fill when the level is left; <see cref="index"/> keeps counting.</summary>
    public override void Reset()
    {
        _rotarrow = new Vector3(0, 0, 180);
        if (_arrow != null) _arrow.LocalRotation = MathUtil.FromZ(180f);
    }

    public override void Update()
    {
        if (_arrow == null) return;
        // The rotation stays a quaternion, turned step by step: its z is sin(angle / 2), which goes below zero only
        // once the needle has turned past 0°; an angle folded into 0..360° would never get there.
        var z = _arrow.Rotation.Z;
        if (z > 0 && IsPump)
        {
            _rotarrow = new Vector3(0, 0, _rotarrow.Z - 0.6f / index);
            _arrow.Rotate(0, 0, -PSIpopup.TurnSpeed * World.Time.DeltaTime);
        }
        if (z <= 0 && _handle != null && IsPump && !_handle.IsRepair)
        {
            _handle.ComplictGas();
            Hide();
            _handle = null;
            IsPump = false;
        }
    }
}
