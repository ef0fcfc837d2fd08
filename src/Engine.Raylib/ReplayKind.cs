namespace TinyGarage.Engine.Raylib;

/// <summary>What one line of a replay script does.</summary>
public enum ReplayKind { Down, Move, Up, Shot, Layout, Quit }
