namespace TinyGarage.Engine;

/// <summary>Engine components that run after the frame step (animators, particles), in creation order.</summary>
internal interface ILateEngineStep
{
    void LateStep();
}
