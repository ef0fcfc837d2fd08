using TinyGarage.Engine;

namespace VantorProject;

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
