using TinyGarage.Engine;

namespace VantorProject;

/// <summary>On animated tool art: plays the tool's working sound when its animation reaches a marked frame.</summary>
public class EventUseTool : Component
{
    public Enumerators.Tools Tools;
    public Enumerators.ToolsSecond ToolsSecond;
    public Enumerators.ToolsThird ToolsThird;

    [AnimationEvent]
    public void UseTool()
    {
        var sound = AppManager.SoundManager;
        if (Tools == Enumerators.Tools.GPL) sound.PlaySound(Enumerators.SoundCode.USE_GPL, false, 0.8f);
        if (ToolsSecond == Enumerators.ToolsSecond.METAL_BRUSH) sound.PlaySound(Enumerators.SoundCode.USE_METAL_BRUSH, false, 0.8f);
        else if (ToolsSecond == Enumerators.ToolsSecond.SPRAY_WITH_OIL) sound.PlaySound(Enumerators.SoundCode.USE_SPRAY_WITH_OIL, false, 0.8f);
    }
}
