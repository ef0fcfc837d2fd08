using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The main menu: Play, rate the game, leave (the door quits after a held press, or is hidden in kiosk mode).</summary>
public class MainMenuPage : UiElementBase
{
    private Button? _play;
    private Button? _rat;
    private Button? _exit;

    public MainMenuPage(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Page/MainMenu";

    public override void Init()
    {
        CreateInstance();
        _play = UiFind.Button(_page, "Button_Play");
        _rat = UiFind.Button(_page, "Button_Rat/Button_Rat");
        _exit = UiFind.Button(_page, "Button_Exit/Button_Exit");
        _play.AddListener(OnPlay);
        SetUpRate(_rat);
        // The door leads out of the game, so, as the star, it acts only after a held press while a ring fills.
        _exit.AddListener(OnExit);
        _exit.Enabled = false;
        ExitHold = HoldToOpen.Attach(_exit.SceneObject, AppManager.LoaderObject.GetObject<Sprite>("Sprites/Menu/HoldRing"), 200);
        ExitHold.Held += OnExit;
        Settings.Current.Changed += key =>
        {
            if (key == Settings.ExitDoorKey) ShowDoor();
        };
        ShowDoor();
        Hide();
    }

    /// <summary>The hold that quits the game.</summary>
    public HoldToOpen? ExitHold { get; private set; }

    /// <summary>Whether the exit door is on the menu (not in kiosk mode).</summary>
    public bool DoorShown => Settings.Current.ExitDoor == ExitDoorMode.Hold;

    private void ShowDoor()
    {
        if (_exit != null) (_exit.Transform.Parent ?? _exit.Transform).SceneObject.SetActive(DoorShown);
    }

    public override void Show()
    {
        ShowDoor();
        base.Show();
    }

    /// <summary>The hold that opens the store page, or null when the star is not shown.</summary>
    public HoldToOpen? RateHold { get; private set; }

    /// <summary>
    /// The star leads out of the game, so it is for a parent: without a store address set when the game was built it is
    /// not shown, and with one it opens only after a press held for two seconds while a ring fills around it.
    /// </summary>
    private void SetUpRate(Button rat)
    {
        if (!ApplicationServices.TryParseWebAddress(GameSettings.StoreUrl, out _))
        {
            if (!string.IsNullOrWhiteSpace(GameSettings.StoreUrl))
                World.Scene.Log.Warning($"The store address \"{GameSettings.StoreUrl}\" is not an http or https address; the rate button is not shown");
            (rat.Transform.Parent ?? rat.Transform).SceneObject.SetActive(false);
            return;
        }
        // The hold takes the press instead of the button.
        rat.Enabled = false;
        RateHold = HoldToOpen.Attach(rat.SceneObject, AppManager.LoaderObject.GetObject<Sprite>("Sprites/Menu/HoldRing"), 200);
        RateHold.Held += OnRat;
    }

    public void OnPlay()
    {
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
        AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.CHOOSE_CAR);
    }

    public void OnRat()
    {
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
        World.Scene.Application.OpenUrl(GameSettings.StoreUrl);
    }

    public void OnExit() => World.Scene.Application.Quit();
}
