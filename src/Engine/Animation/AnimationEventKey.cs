namespace TinyGarage.Engine;

/// <summary>A call to a method, by name, at a time of a clip.</summary>
public sealed class AnimationEventKey
{
    public float Time { get; set; }
    public string Method { get; set; } = "";
}
