/*
 * Holds the application state and declares separate events for state changes and scene changes.
 */
namespace VantorProject;

public interface IStateManager
{
    event UserDisconnected OnStateChange;
    event SceneChanged OnSceneChange;
    Enumerators.AppState State { get; set; }
    void ChangeApplicationState(Enumerators.AppState appState);
    void StateChange();
    void SceneChange();
}
