using System.Numerics;
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Playthrough;

/// <summary>
/// A child's random play over the game page during a level: taps, holds and wobbly drags, many of them starting on a
/// tool so that tools get carried about, all from a seeded random source so a run can be repeated. It stops when the
/// time is up or the level is left (Back on the game page, or the drive-off). The main menu's quit and store buttons
/// are never pressed, since quitting ends the run, nor is the parents' gate (a grown-up's, not a child's).
/// </summary>
public sealed class Monkey
{
    private static readonly string[] Forbidden = { "Button_Exit", "Button_Rat", "ParentsGate" };
    private readonly PlaythroughDriver _play;
    private readonly Random _random;

    public Monkey(PlaythroughDriver play, int seed)
    {
        _play = play;
        _random = new Random(seed);
    }

    public int Actions { get; private set; }

    /// <summary>Game seconds spent in random play so far.</summary>
    public double Seconds { get; private set; }

    private IPlayHost Host => _play.Host;
    private float W => _play.Scene.Screen.Width;
    private float H => _play.Scene.Screen.Height;

    private static bool InLevel => PlaythroughDriver.State is Enumerators.AppState.GAME or Enumerators.AppState.START or Enumerators.AppState.FINISH;

    /// <summary>Plays for this much game time or until the level is left.</summary>
    public void Play(double gameSeconds)
    {
        var start = _play.Seconds;
        var until = start + gameSeconds;
        while (_play.Seconds < until && InLevel)
        {
            Act();
            Actions++;
            _play.Wait(_random.NextDouble() * 0.8);
        }
        Host.Release();
        Seconds += _play.Seconds - start;
    }

    private Vector2 RandomPoint() => new((float)_random.NextDouble() * W, (float)_random.NextDouble() * H);

    /// <summary>A point where a tool sits, when the stage has tools on screen; otherwise anywhere.</summary>
    private Vector2 StartPoint()
    {
        if (_random.NextDouble() < 0.5)
        {
            var page = PlaythroughDriver.GamePage;
            var tools = page.ToolFirst.Concat(page.ToolSecond).Concat(page.ToolThird).Where(t => t.ActiveInHierarchy).ToList();
            if (tools.Count > 0) return _play.CenterOf(tools[_random.Next(tools.Count)]) + Jitter(12);
        }
        return RandomPoint();
    }

    private Vector2 Jitter(float r) => new(((float)_random.NextDouble() * 2 - 1) * r, ((float)_random.NextDouble() * 2 - 1) * r);

    private bool Allowed(Vector2 p)
    {
        var hit = _play.Scene.Events.RaycastObject(p);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (Forbidden.Contains(t.Name)) return false;
        return true;
    }

    private void Act()
    {
        var from = StartPoint();
        if (!Allowed(from)) return;
        var kind = _random.NextDouble();
        if (kind < 0.35)
        {
            // A tap, sometimes a double one.
            Host.PressAt(from);
            if (_random.NextDouble() < 0.5) Host.Step();
            Host.Release();
            if (_random.NextDouble() < 0.2) { Host.PressAt(from); Host.Release(); }
        }
        else if (kind < 0.55)
        {
            // A hold, the finger trembling a little.
            Host.PressAt(from);
            var until = _play.Seconds + 0.3 + _random.NextDouble() * 3;
            while (_play.Seconds < until && InLevel) Host.MoveTo(from + Jitter(3));
            Host.Release();
        }
        else
        {
            // A wobbly drag to somewhere else, at a child's speed, released there (or let go early now and then).
            var to = RandomPoint();
            var frames = 6 + _random.Next(120);
            var wobble = 5 + (float)_random.NextDouble() * 40;
            var phase = (float)_random.NextDouble() * 6.28f;
            var normal = Vector2.Normalize(new Vector2(-(to.Y - from.Y), to.X - from.X) + new Vector2(1e-3f, 0));
            Host.PressAt(from);
            for (var i = 1; i <= frames && InLevel; i++)
            {
                var f = (float)i / frames;
                var p = Vector2.Lerp(from, to, f) + normal * MathF.Sin(phase + f * 12) * wobble;
                p = Vector2.Clamp(p, Vector2.Zero, new Vector2(W - 1, H - 1));
                if (!Allowed(p)) break;
                Host.MoveTo(p);
                if (_random.NextDouble() < 0.01) break;
            }
            Host.Release();
        }
    }
}
