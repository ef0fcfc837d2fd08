/*
 * Moves the body, Objects[0], along X only, by feeding its current position through SmoothDamp
 * each frame, while the wheels turn at a fixed rate. The caller picks one of the three animation
 * methods per frame; the spring's speed is kept in yVelocity between calls.
 */
using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>One movement record of the animated car: the body that moves and the two wheels that spin.</summary>
public class AnimationCar
{
    public string Name = "";
    public SceneObject[] Objects = Array.Empty<SceneObject>();
    public Vector3 StartPosition;
    public Vector3 EndPosition;

    /// <summary>Wheel spin per axis, in hundreds of degrees per second.</summary>
    public Vector3 Rotation;
    public float Timers = 1;
    private float yVelocity;

    public void IdleAnimation() => Objects[0].Transform.Position = StartPosition;

    public void StartAnimation(bool isStop)
    {
        var body = Objects[0].Transform;
        var x = body.Position.X;
        // Short of -4 the body eases towards StartPosition; from there isStop sends it on towards
        // EndPosition until X reaches 300. Otherwise it stands while the wheels keep spinning.
        if (x < -4) MoveTo(body, StartPosition.X, 0.8f);
        else if (isStop && x < 300) MoveTo(body, EndPosition.X, 0.5f);
        SpinWheels();
    }

    public void FinishAnimation()
    {
        var body = Objects[0].Transform;
        if (body.Position.X < 300) MoveTo(body, EndPosition.X, 1f);
        SpinWheels();
    }

    private void MoveTo(Transform body, float target, float smoothTime)
    {
        var p = body.Position;
        var x = SmoothDamp(p.X, target, ref yVelocity, smoothTime, World.Time.DeltaTime);
        body.Position = new Vector3(x, p.Y, p.Z);
    }

    private void SpinWheels()
    {
        var dt = World.Time.DeltaTime;
        // Wheels sit at indexes 1 and 2, and a shorter array is accepted. A Rotation of 3 turns
        // them 6 degrees in 0.02 s.
        for (var i = 1; i <= 2 && i < Objects.Length; i++)
            Objects[i].Transform.Rotate(Rotation.X * 100 * dt, Rotation.Y * 100 * dt, Rotation.Z * 100 * dt);
    }

    /// <summary>The critically damped spring step, with no speed limit.</summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var k = omega * dt;
        var e = 1f / (1f + k + 0.48f * k * k + 0.235f * k * k * k);
        var d = current - target;
        var s = (velocity + omega * d) * dt;
        velocity = (velocity - omega * s) * e;
        var r = target + (d + s) * e;
        // True when the step reached or passed the target: going from 0 to 10, a result of 10.2
        // becomes 10 and the speed is cleared.
        if ((target - current > 0) == (r > target))
        {
            r = target;
            velocity = 0;
        }
        return r;
    }
}
