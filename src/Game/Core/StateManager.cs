/*
 * Keeps the current application state and relays state and scene notifications to subscribers.
 * ChangeApplicationState stores the value before raising the event, so handlers reading State
 * already see it.
 */
namespace VantorProject;

/// <summary>The application state; every change is announced, even to the same state.</summary>
public class StateManager : IStateManager, IService
{
    private Enumerators.AppState _state = Enumerators.AppState.NONE;

    public event UserDisconnected? OnStateChange;
    public event SceneChanged? OnSceneChange;

    /// <summary>
    /// Assigning here raises no event; StateChange announces the stored value.
    /// </summary>
    public Enumerators.AppState State { get => _state; set => _state = value; }

    public void Init() => _state = Enumerators.AppState.MAIN;
    public void Update() { }
    public void FixedUpdate() { }

    public void ChangeApplicationState(Enumerators.AppState appState)
    {
        _state = appState;
        OnStateChange?.Invoke(appState);
    }

    public void StateChange() => OnStateChange?.Invoke(_state);
    public void SceneChange() => OnSceneChange?.Invoke();
}
