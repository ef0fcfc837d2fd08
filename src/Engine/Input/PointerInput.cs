using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>One pointer action fed by a host: a press, a move or a release at a screen position.</summary>
public readonly record struct PointerInput(PointerAction Action, Vector2 Position);
