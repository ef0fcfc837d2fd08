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
