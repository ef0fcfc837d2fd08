/*
 * Lets game code log text at three levels: plain, warning and error.
 */
namespace VantorProject;

public interface IDebugManager
{
    void LogErrorDebug(string errorMessage);
    void LogDebug(string message);
    void LogWarningDebug(string message);
}
