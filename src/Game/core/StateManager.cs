namespace VantorProject;

public delegate void UserDisconnected(Enumerators.AppState state);
public delegate void SceneChanged();

public interface IStateManager
{
    event UserDisconnected OnStateChange;
    event SceneChanged OnSceneChange;
    Enumerators.AppState State { get; set; }
    void ChangeApplicationState(Enumerators.AppState appState);
    void StateChange();
    void SceneChange();
}

/// <summary>The application state; every change is announced, even to the same state.</summary>
public class StateManager : IStateManager, IService
{
    private Enumerators.AppState _state = Enumerators.AppState.NONE;

    public event UserDisconnected? OnStateChange;
    public event SceneChanged? OnSceneChange;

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

public interface IDebugManager
{
    void LogErrorDebug(string errorMessage);
    void LogDebug(string message);
    void LogWarningDebug(string message);
}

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

public interface IAnimationManager
{
    AnimationManager Get();
}

/// <summary>Where the tool buttons register, so the car's repair spots can reach them by tool.</summary>
public class AnimationManager : IService, IAnimationManager
{
    public Dictionary<Enumerators.Tools, ClickPoint> ClickPointsFirst { get; } = new();
    public Dictionary<Enumerators.ToolsSecond, ClickTool> ClickPointsSecond { get; } = new();

    public AnimationManager Get() => this;
    public void Init() { }
    public void Update() { }
    public void FixedUpdate() { }
}
