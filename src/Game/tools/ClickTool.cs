using TinyGarage.Engine;

namespace VantorProject;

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
