namespace TinyGarage.Engine;

/// <summary>Keyframed tracks over a length of time.</summary>
public sealed class AnimationClip
{
    public float Length { get; set; } = 1f;
    public bool Loop { get; set; }
    public List<AnimationTrack> Tracks { get; set; } = new();
    public List<AnimationEventKey> Events { get; set; } = new();
}
