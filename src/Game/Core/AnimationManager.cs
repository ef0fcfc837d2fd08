namespace VantorProject;

/// <summary>Where the tool buttons register, so the car's repair spots can reach them by tool.</summary>
public class AnimationManager : IService, IAnimationManager
{
    public Dictionary<Enumerators.Tools, ClickPoint> ClickPointsFirst { get; } = new();
    public Dictionary<Enumerators.ToolsSecond, ClickTool> ClickPointsSecond { get; } = new();

    public AnimationManager Get() => this;
    public void Init() { }
    public void Update() { }
    public void FixedUpdate() { }
}
