namespace TinyGarage.Engine;

/// <summary>A state of the animator: the clip it plays.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";
    public string Clip { get; set; } = "";
    public float Speed { get; set; } = 1f;
}
