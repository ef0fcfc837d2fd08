namespace TinyGarage.Engine;

public enum RenderMode
{
    /// <summary>Drawn over everything, after the camera pass.</summary>
    ScreenSpaceOverlay,
    /// <summary>Drawn in the camera pass, ordered with the world sprites by sorting order.</summary>
    ScreenSpaceCamera,
}
