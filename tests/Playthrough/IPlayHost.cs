using System.Numerics;
using TinyGarage.Engine;

namespace TinyGarage.Playthrough;

/// <summary>
/// What a player needs of a running game: its scene, one frame at a time, and a finger. Each pointer action is routed
/// in the frame it runs. Implemented over the headless host and, frame by frame, inside a window.
/// </summary>
public interface IPlayHost
{
    Scene Scene { get; }
    Vector2 PointerPosition { get; }

    /// <summary>Runs one frame.</summary>
    void Step();

    void PressAt(Vector2 screen);
    void MoveTo(Vector2 screen);
    void Release();

    /// <summary>Saves what the screen shows, where the host can (a window); false if it cannot.</summary>
    bool Shot(string file) => false;
}

/// <summary>The headless host as a player's host.</summary>
public sealed class HeadlessPlay : IPlayHost
{
    public HeadlessPlay(HeadlessHost host) { Host = host; }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public Vector2 PointerPosition => Host.PointerPosition;
    public void Step() => Host.Step();
    public void PressAt(Vector2 screen) => Host.PressAt(screen);
    public void MoveTo(Vector2 screen) => Host.MoveTo(screen);
    public void Release() => Host.Release();
}
