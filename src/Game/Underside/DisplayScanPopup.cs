using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The scan display: a close-up of three broken wires, red, green and blue, in one of three arrangements chosen at
/// each opening. It grows in, counts the wires the child joins, repairs the wire target when all three are joined, and
/// shrinks away; its back button closes it at once. Every closing leaves all three wires broken for the next opening.
/// </summary>
public class DisplayScanPopup : UiElementBase
{
    private static readonly string[] LooseEnds = { "Red_1/Image", "Red_2/Image", "Green_1/Image", "Green_2/Image", "Blu_1/Image", "Blu_2/Image" };
    private static readonly string[] Wires = { "Blu_Wire", "Green_Wire", "Red_Wire" };
    private static readonly string[] Breaks =
    {
        "Blu_Wire/Blu_Wire_defect", "Green_Wire/Green_Wire_defect", "Red_Wire/Red_Wire_defect",
        "Blu_Wire/Blu_Wire_defect (1)", "Green_Wire/Green_Wire_defect (1)", "Red_Wire/Red_Wire_defect (1)",
    };

    private Transform? _display;
    private Transform? _buttonBack;
    public CarDnoHandle? Handle;
    private Button? _back;
    private bool _redWire, _greenWire, _blueWire;
    private SceneObject[] _tuchObject = Array.Empty<SceneObject>();
    private Image[] _wire = Array.Empty<Image>();
    private Image[] _defectWire = Array.Empty<Image>();
    private Vector3 _ofPos;
    private Vector3 _atPos;
    public int Countt;

    public DisplayScanPopup(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Popup/ScanDisplay_Popup";

    public Transform? Display => _display;
    public Button? BackButton => _back;
    public Transform? BackButtonObject => _buttonBack;
    public IReadOnlyList<SceneObject> LooseEndObjects => _tuchObject;
    public IReadOnlyList<Image> WholeWires => _wire;
    public IReadOnlyList<Image> BrokenWires => _defectWire;

    public bool RedWire { get => _redWire; set { _redWire = value; ChekComplict(); } }
    public bool GreenWire { get => _greenWire; set { _greenWire = value; ChekComplict(); } }
    public bool BlueWire { get => _blueWire; set { _blueWire = value; ChekComplict(); } }

    public override void Init()
    {
        CreateInstance();
        GetCustumWire();
        _ofPos = _display!.Position;
        _page.SceneObject.SetActive(false);
    }

    /// <summary>Chooses one of the three arrangements at random and makes it ready: small, back button hidden.</summary>
    public void GetCustumWire()
    {
        _display?.SceneObject.SetActive(false);
        var n = World.Scene.Random.Range(1, 4);
        _display = UiFind.Object(_page!, "ScanDisplay_" + n).Transform;
        _buttonBack = UiFind.Object(_display, "Back_Button/Back_Button").Transform;
        _back = UiFind.Button(_display, "Back_Button/Back_Button");
        _back.RemoveAllListeners();
        _back.AddListener(OnBack);
        _tuchObject = LooseEnds.Select(p => UiFind.Object(_display, p)).ToArray();
        _wire = Wires.Select(p => UiFind.Component<Image>(_display, p)).ToArray();
        _defectWire = Breaks.Select(p => UiFind.Component<Image>(_display, p)).ToArray();
        _display.LocalScale = new Vector3(0.1f, 0.1f, 0.1f);
        _buttonBack.LocalScale = Vector3.One;
        _buttonBack.SceneObject.SetActive(false);
        Countt = 0;
    }

    /// <summary>The variant is moved to the broken-wire icon on the car, the point it shrinks towards.</summary>
    public void SetAtPos(Vector3 pos)
    {
        _atPos = pos;
        if (_display != null) _display.Position = pos;
    }

    public override void Show()
    {
        GetCustumWire();
        _display!.SceneObject.SetActive(true);
        _page?.SceneObject.SetActive(true);
        AppManager.QuestManager.isWorking = true;
        AppManager.TimerManager.AddTimer(ShowScale, Array.Empty<object>(), 0.001f, true);
    }

    public override void Hide() => AppManager.TimerManager.AddTimer(TimeHide, Array.Empty<object>(), 1f);

    public void TimeHide(object[] p) => AppManager.TimerManager.AddTimer(HideScale, Array.Empty<object>(), 0.001f, true);

    public void OnBack() => AppManager.TimerManager.AddTimer(HideScale, Array.Empty<object>(), 0.001f, true);

    public void ShowScale(object[] p)
    {
        if (_display == null || _buttonBack == null) return;
        if (_display.LocalScale.X < 0.9999f)
        {
            // A long frame would carry it past full size; the last step stops at 1.
            var step = MathF.Min(1.44f * World.Time.DeltaTime, 1 - _display.LocalScale.X);
            var grow = new Vector3(step, step, 0.025f);
            _display.LocalScale += grow;
            _buttonBack.LocalScale += grow;
            _display.Position = _ofPos + (_atPos - _ofPos) * 0.001f;
            return;
        }
        AppManager.TimerManager.StopTimer(ShowScale);
        _buttonBack.SceneObject.SetActive(true);
    }

    public void HideScale(object[] ppp)
    {
        if (_display == null || _buttonBack == null) return;
        if (_display.LocalScale.X > 0.1001f)
        {
            var step = MathF.Min(1.44f * World.Time.DeltaTime, _display.LocalScale.X - 0.1f);
            var shrink = new Vector3(step, step, 0.025f);
            _display.LocalScale -= shrink;
            _buttonBack.LocalScale -= shrink;
            _buttonBack.SceneObject.SetActive(false);
            _display.Position = _atPos + (_ofPos - _atPos) * 0.001f;
            return;
        }
        AppManager.TimerManager.StopTimer(HideScale);
        _page?.SceneObject.SetActive(false);
        _redWire = _greenWire = _blueWire = false;
        foreach (var o in _tuchObject) o.SetActive(true);
        foreach (var i in _defectWire) i.Enabled = true;
        foreach (var i in _wire) i.Enabled = false;
        AppManager.QuestManager.isWorking = false;
    }

    public void ChekComplict()
    {
        if (_blueWire && _redWire && _greenWire && Handle != null) Handle.ComplictWire();
    }
}
