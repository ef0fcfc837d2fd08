using System.Numerics;

namespace VantorProject;

/// <summary>
/// Measures a finger rubbed to and fro on a target while it stays held there: every stretch of rubbing this many
/// play-area units long is one more stroke, as if the finger had been drawn across the target again.
/// </summary>
public sealed class RubMeter(float perStroke)
{
    private Vector2 _from;
    private float _rubbed;

    /// <summary>The length of rubbing, in play-area units, that makes one stroke.</summary>
    public float PerStroke { get; } = perStroke;

    /// <summary>Whether a finger is being measured.</summary>
    public bool Rubbing { get; private set; }

    /// <summary>Starts measuring from where the finger is; rubbing left over from before still counts.</summary>
    public void Start(Vector2 screen)
    {
        _from = screen;
        Rubbing = true;
    }

    public void Stop() => Rubbing = false;

    /// <summary>Adds the finger's move to a new screen point, at the canvas's scale of screen pixels per unit.</summary>
    public void MoveTo(Vector2 screen, float canvasScale)
    {
        _rubbed += Vector2.Distance(screen, _from) / (canvasScale > 0 ? canvasScale : 1f);
        _from = screen;
    }

    /// <summary>Takes one whole stroke from what has been rubbed, if there is one.</summary>
    public bool TakeStroke()
    {
        if (_rubbed < PerStroke) return false;
        _rubbed -= PerStroke;
        return true;
    }
}
