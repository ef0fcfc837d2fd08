using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The entry object: builds the services, brings up the main menu and ticks the game every frame.</summary>
public class Main : Component, IApplicationQuitListener, IApplicationPauseListener
{
    private static bool _isThisObject;

    public static Main? Instance { get; private set; }

    protected override void Start()
    {
        if (_isThisObject)
        {
            Scene.Destroy(SceneObject);
            return;
        }
        _isThisObject = true;
        Instance = this;
        World.Scene = Scene;
        var settings = Settings.Current.Loaded ? Settings.Current : Settings.Load(SettingsFiles.User(), SettingsFiles.System(), Scene.Log);
        FollowFullscreen(settings);
        AppManager.Instance.InitServices();
        AppManager.Instance.MainObject = SceneObject;
        AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.MAIN);
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.BACKGROUND_1, true, 0.3f);
    }

    /// <summary>The window starts as the settings say; F11's choice is remembered, and the panel's is followed.</summary>
    private void FollowFullscreen(Settings settings)
    {
        var app = Scene.Application;
        if (settings.Fullscreen) app.Fullscreen = true;
        app.FullscreenSwitched += on => Settings.Current.SetFullscreen(on);
        settings.Changed += key =>
        {
            if (key == Settings.FullscreenKey) app.Fullscreen = Settings.Current.Fullscreen;
        };
    }

    protected override void Update()
    {
        if (Instance == this) AppManager.Instance.Update();
    }

    protected override void FixedUpdate()
    {
        if (Instance == this) AppManager.Instance.FixedUpdate();
    }

    public void OnApplicationQuit()
    {
        if (Instance != this) return;
        AppManager.DebugManager.LogDebug("Application Quit");
        AppManager.GameManager.GetGameCarActiv()?.SetDefoldTextur();
        // A photo of a car finished just now is still written before the game goes.
        CarPhoto.WaitForAll(TimeSpan.FromSeconds(2));
    }

    public void OnApplicationPause(bool paused)
    {
        if (Instance != this) return;
        if (paused) AppManager.DebugManager.LogDebug("Application Pause");
    }

    /// <summary>Forgets the running game so that a new scene can start one; used between headless runs.</summary>
    internal static void ResetStatics()
    {
        _isThisObject = false;
        Instance = null;
        AppManager.Reset();
        CarPhoto.ForgetLeftBehind();
        World.Reset();
        Settings.ResetToDefaults();
    }
}
