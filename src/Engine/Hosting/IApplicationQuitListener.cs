namespace TinyGarage.Engine;

/// <summary>Receives the application's quit notice (the window is closing or quit was asked for).</summary>
public interface IApplicationQuitListener { void OnApplicationQuit(); }
