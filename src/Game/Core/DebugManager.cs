namespace VantorProject;

/// <summary>Takes the game's diagnostic texts and lets them go; release builds keep the log quiet.</summary>
public class DebugManager : IDebugManager, IService
{
    public void LogErrorDebug(string errorMessage) { }
    public void LogDebug(string message) { }
    public void LogWarningDebug(string message) { }
    public void Init() { }
    public void Update() { }
    public void FixedUpdate() { }
}
