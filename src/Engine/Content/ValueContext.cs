namespace TinyGarage.Engine;

/// <summary>What a value conversion needs: the scene (for resources) and the instance root (for references).</summary>
internal sealed record ValueContext(Scene Scene, SceneObject Root);
