namespace TinyGarage.Engine;

/// <summary>The mixer's groups of sources, each with its own volume: sound effects and music.</summary>
public enum AudioBus { Effects = 0, Music = 1 }
