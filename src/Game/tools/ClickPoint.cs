using TinyGarage.Engine;

namespace VantorProject;

/// <summary>A first-stage tool button: which tool it is and its image. Picking up and dragging come with the tools.</summary>
public class ClickPoint : Component
{
    public Enumerators.Tools Tool = Enumerators.Tools.NONE;
    public Image? Image;
}
