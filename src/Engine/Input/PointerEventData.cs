using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>What a pointer handler is told about the pointer.</summary>
public sealed class PointerEventData
{
    /// <summary>Position in screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer event, in pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The object that took the press (the nearest down handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object that was hit at the press.</summary>
    public SceneObject? PressHit { get; internal set; }

    /// <summary>The topmost object under the pointer now, or null.</summary>
    public SceneObject? Hit { get; internal set; }

    /// <summary>The object the pointer last entered.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public bool Dragging { get; internal set; }
    public bool IsPressed { get; internal set; }
}
