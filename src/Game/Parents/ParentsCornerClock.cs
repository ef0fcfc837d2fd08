using TinyGarage.Engine;

namespace VantorProject;

/// <summary>Ticks the parents' corner once a frame on real time, whichever page is on screen.</summary>
public sealed class ParentsCornerClock : Component
{
    public ParentsCorner? Corner { get; set; }

    protected override void Update() => Corner?.Tick(Scene.Time.UnscaledDeltaTime);
}
