/*
 * Each frame runs the one record that StatAnimation selects by fixed position in Animations, so
 * the array's order matters; NONE moves nothing.
 */
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>Drives the animated car: idle, rolling in (and on) and driving off.</summary>
public class AnimationControllCar : Component
{
    public Enumerators.AnimationCar StatAnimation = Enumerators.AnimationCar.NONE;
    public AnimationCar[] Animations = Array.Empty<AnimationCar>();
    /// <summary>
    /// Passed on as isStop: true lets the body roll on towards its end position.
    /// </summary>
    public bool StartStop;

    protected override void Update()
    {
        switch (StatAnimation)
        {
            case Enumerators.AnimationCar.IDLE: Animations[0].IdleAnimation(); break;
            case Enumerators.AnimationCar.START: Animations[1].StartAnimation(StartStop); break;
            case Enumerators.AnimationCar.FINISH: Animations[2].FinishAnimation(); break;
        }
    }
}
