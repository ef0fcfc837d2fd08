namespace TinyGarage.Engine;

/// <summary>Fades and gates the interaction of a subtree.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing under this group takes pointer hits.</summary>
    public bool BlocksRaycasts { get; set; } = true;
}
