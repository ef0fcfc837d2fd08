using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The design stage of one car: which design tool is active. The stage may always be left.</summary>
public class DesignCar
{
    private readonly Transform _repairThird;

    public DesignCar(Transform repairThird)
    {
        _repairThird = repairThird;
        IsRepair = true;
    }

    public bool IsRepair { get; set; }
    public Enumerators.ToolsThird ActiveTool { get; private set; } = Enumerators.ToolsThird.NONE;
    public Transform Body => _repairThird;

    public void ChangeStateTool(Enumerators.ToolsThird tool) => ActiveTool = tool;
    public void Update() { }
    public void FixedUpdate() { }
}
