namespace TinyGarage.Engine.Raylib;

/// <summary>One line of a replay script: at a time, a pointer action at a point of the 1280x720 picture, a screenshot or quit.</summary>
public sealed record ReplayStep(double Time, ReplayKind Kind, Vector2 Point, string? File, int Line);
