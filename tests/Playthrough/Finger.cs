using System.Numerics;

namespace TinyGarage.Playthrough;

/// <summary>
/// A child's finger on a player's host: press, move in steps, let go, and the drags made of them (a tool carried to a
/// point, a stroke, a rub to and fro). Every press, move and release runs in a frame of its own, as the host routes it.
/// </summary>
public sealed class Finger(IPlayHost host)
{
    public IPlayHost Host { get; } = host;

    public Vector2 Position => Host.PointerPosition;

    public void Press(Vector2 at) => Host.PressAt(at);

    public void Lift() => Host.Release();

    public void Tap(Vector2 at)
    {
        Press(at);
        Lift();
    }

    /// <summary>The points from one to another in equal steps, both ends included (steps + 1 points).</summary>
    public static IEnumerable<Vector2> Steps(Vector2 from, Vector2 to, int steps) =>
        Enumerable.Range(0, steps + 1).Select(i => Vector2.Lerp(from, to, (float)i / steps));

    /// <summary>Moves the finger (down or not) from where it is to a point in a few steps, one a frame, as a hand does.</summary>
    public void MoveTo(Vector2 to, int steps = 6)
    {
        foreach (var p in Steps(Position, to, steps).Skip(1)) Host.MoveTo(p);
    }

    /// <summary>Presses at one point (a tool's button) and moves to another in a few steps, keeping the finger down.</summary>
    public void Carry(Vector2 from, Vector2 to, int moves = 1)
    {
        Press(from);
        MoveTo(to, moves);
    }

    /// <summary>Presses at one point, moves to another in a few steps and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Carry(from, to, steps);
        Lift();
    }

    /// <summary>Presses at the first point, moves through the others one a frame, and lets go.</summary>
    public void Stroke(IEnumerable<Vector2> points)
    {
        var first = true;
        foreach (var p in points)
        {
            if (first) Press(p);
            else Host.MoveTo(p);
            first = false;
        }
        Lift();
    }

    /// <summary>
    /// Rubs with the finger down: to <paramref name="a"/> and back to <paramref name="b"/> (in the steps given for each
    /// way), pass after pass until <paramref name="done"/> holds or the passes run out.
    /// </summary>
    public void Rub(Vector2 a, Vector2 b, Func<bool> done, int toA = 2, int toB = 2, int passes = 8)
    {
        for (var pass = 0; pass < passes && !done(); pass++)
        {
            MoveTo(a, toA);
            MoveTo(b, toB);
        }
    }
}
