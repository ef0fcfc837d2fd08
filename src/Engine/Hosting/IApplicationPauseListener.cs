namespace TinyGarage.Engine;

/// <summary>Receives pause and resume notices (the window lost or regained focus or was minimised).</summary>
public interface IApplicationPauseListener { void OnApplicationPause(bool paused); }
