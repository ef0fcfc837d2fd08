using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>Switches the hit-test flag of every tool-button image of the game page at once.</summary>
public class ControllTools : Component
{
    public Image[] ToolObjects = Array.Empty<Image>();

    public void OnRaycastTarget()
    {
        foreach (var i in ToolObjects) i.RaycastTarget = true;
    }

    public void OffRaycastTarget()
    {
        foreach (var i in ToolObjects) i.RaycastTarget = false;
    }
}

/// <summary>A first-stage tool button: which tool it is and its image. Picking up and dragging come with the tools.</summary>
public class ClickPoint : Component
{
    public Enumerators.Tools Tool = Enumerators.Tools.NONE;
    public Image? Image;
}

/// <summary>A second-stage tool button: which tool it is; the wire tool also finds the scan window of the current car.</summary>
public class ClickTool : Component
{
    public Enumerators.ToolsSecond ToolsSecond = Enumerators.ToolsSecond.NONE;
    public Image? Image;
    private Transform? _objectCursorScan;

    public Transform? ObjectCursorScan => _objectCursorScan;

    protected override void Start() => StartUp();

    /// <summary>The tool's start-up; it runs again whenever the second tool bar is shown, so a new car's layout is found.</summary>
    public void StartUp()
    {
        if (ToolsSecond == Enumerators.ToolsSecond.WIRE)
            _objectCursorScan = AppManager.GameManager.GetGameCarActiv()?.RepairSecond?.Find("Window_Scan");
    }
}

/// <summary>A first-stage repair target on the car: the tool that repairs it and whether it is repaired.</summary>
public class CarHandle : Component
{
    public Enumerators.Tools _tools = Enumerators.Tools.NONE;
    public Image? _image;
    public Vector3[] PosPump = Array.Empty<Vector3>();
    public Vector3 PosGas;
    public int indexTire;
    private QestObject? _qestObject;

    public bool IsRepair { get; set; }
    public QestObject? Quest => _qestObject;

    protected override void Start()
    {
        _image ??= SceneObject.Find("Image")?.GetComponent<Image>();
        _qestObject = AppManager.QuestManager.AddQestObject(Enumerators.StateRepair.First, Enumerators.Name(_tools), Transform);
    }
}

/// <summary>A second-stage repair target under the car: the tool that repairs it and whether it is repaired.</summary>
public class CarDnoHandle : Component
{
    public Enumerators.ToolsSecond Tools = Enumerators.ToolsSecond.NONE;
    public Image? IconWire;
    private QestObject? _qestObject;

    public bool IsRepair { get; set; }
    public QestObject? Quest => _qestObject;

    protected override void Start() =>
        _qestObject = AppManager.QuestManager.AddQestObject(Enumerators.StateRepair.Second, Enumerators.Name(Tools), Transform);
}
