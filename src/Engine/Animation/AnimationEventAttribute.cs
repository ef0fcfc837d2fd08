namespace TinyGarage.Engine;

/// <summary>Marks a public method that animation events may call by name.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class AnimationEventAttribute : Attribute { }
