using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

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
