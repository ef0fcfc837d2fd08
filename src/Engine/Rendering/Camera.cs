using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>An orthographic camera that maps world units to the screen; the world sprites are drawn through it.</summary>
public sealed class Camera : Component
{
    /// <summary>Half the play area's height in world units (the play area is fitted into the window like the canvases).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public Color Background { get; set; } = new(0.12f, 0.13f, 0.2f);

    /// <summary>Screen pixels per world unit: the play area's 720 canvas units span 2 x <see cref="OrthographicSize"/>
    /// world units, at the canvases' scale, so a world sprite lines up with the same picture on a canvas.</summary>
    public float PixelsPerWorldUnit => Scene.Screen.CanvasScale * Screen.ReferenceSize.Y / (2f * OrthographicSize);

    public Vector2 WorldToScreen(Vector3 world)
    {
        var p = Transform.Position;
        var k = PixelsPerWorldUnit;
        return new Vector2((world.X - p.X) * k + Scene.Screen.Width / 2f, (world.Y - p.Y) * k + Scene.Screen.Height / 2f);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var p = Transform.Position;
        var k = PixelsPerWorldUnit;
        return new Vector3((screen.X - Scene.Screen.Width / 2f) / k + p.X, (screen.Y - Scene.Screen.Height / 2f) / k + p.Y, 0);
    }
}
