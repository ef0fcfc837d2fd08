using System.Numerics;

namespace TinyGarage.Engine;

/// <summary>
/// A component that narrows where its object's graphics take hits: a point its graphic contains counts only where
/// this says so (for example, touch zones that overlap split their common part between them).
/// </summary>
public interface IRaycastFilter { bool IsRaycastLocationValid(Vector2 screen); }
