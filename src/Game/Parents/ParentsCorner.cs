using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The parents' corner of the garage: a small lock in the top-right corner that opens the panel after a press held
/// for three seconds (a tap or a shorter hold only wiggles it), the wordless panel of settings behind it, and the
/// play-time limit. When the limit is reached, a level in play is finished first; then, as soon as the garage is on
/// screen, a shutter comes down over it while the music fades, and only the gate opens it again.
/// </summary>
public sealed class ParentsCorner
{
    public const float GateSeconds = 3f;
    public const float ClosingSeconds = 3f;
    private const float ClickEvery = 0.12f;

    private readonly Transform _page;
    private readonly Transform _panel;
    private readonly Transform _closing;
    private readonly RectTransform _shutter;
    private readonly Image _moon;
    private readonly ParentSlider _music;
    private readonly ParentSlider _effects;
    private readonly Sprite? _switchOn, _switchOff;
    private double _played;
    private float _closingTime = -1;
    private float _sinceClick = ClickEvery;

    public ParentsCorner(Transform page)
    {
        _page = page;
        _closing = TemplateLoading.Place(TemplateLoading.GetResources("UI/Parents/Closing"), page, "UI/Parents/Closing");
        _shutter = (RectTransform)UiFind.Object(_closing, "Shutter").Transform;
        _moon = UiFind.Component<Image>(_closing, "Moon");
        var gate = TemplateLoading.Place(TemplateLoading.GetResources("UI/Parents/Gate"), page, "UI/Parents/Gate");
        Gate = HoldToOpen.Attach(gate.SceneObject, AppManager.LoaderObject.GetObject<Sprite>("Sprites/Menu/HoldRing"), 170, GateSeconds);
        Gate.Held += OpenPanel;
        _panel = TemplateLoading.Place(TemplateLoading.GetResources("UI/Parents/Panel"), page, "UI/Parents/Panel");
        _switchOn = AppManager.LoaderObject.GetObject<Sprite>("Sprites/Parents/SwitchOn");
        _switchOff = AppManager.LoaderObject.GetObject<Sprite>("Sprites/Parents/SwitchOff");

        UiFind.Button(_panel, "Button_Done").AddListener(ClosePanel);
        _music = ParentSlider.Attach(UiFind.Object(_panel, "Music/Slider"));
        _music.Moved += v => Settings.Current.SetMusicVolume(v, save: false);
        _music.Released += v => Settings.Current.SetMusicVolume(v);
        _effects = ParentSlider.Attach(UiFind.Object(_panel, "Effects/Slider"));
        _effects.Moved += v =>
        {
            Settings.Current.SetEffectsVolume(v, save: false);
            // Heard as it moves: a click at the new volume, not more often than a few times a second.
            if (_sinceClick >= ClickEvery) Click(Enumerators.SoundCode.CLICK_2);
        };
        _effects.Released += v =>
        {
            Settings.Current.SetEffectsVolume(v);
            Click(Enumerators.SoundCode.CLICK_2);
        };
        Choose("Fullscreen/Off", () => Settings.Current.SetFullscreen(false));
        Choose("Fullscreen/On", () => Settings.Current.SetFullscreen(true));
        Choose("Door/Hold", () => Settings.Current.SetExitDoor(ExitDoorMode.Hold));
        Choose("Door/Kiosk", () => Settings.Current.SetExitDoor(ExitDoorMode.Kiosk));
        foreach (var minutes in Settings.PlayTimeChoices)
            Choose("PlayTime/Minutes_" + minutes, () => SetPlayTime(minutes));
        UiFind.Button(_panel, "TapToUse/Switch").AddListener(() => Settings.Current.SetTapToUse(!Settings.Current.TapToUse));
        UiFind.Button(_panel, "Photos/Switch").AddListener(() => Settings.Current.SetPhotos(!Settings.Current.Photos));
        foreach (var button in _panel.SceneObject.GetComponentsInChildren<Button>(includeInactive: true))
            button.AddListener(() => Click(Enumerators.SoundCode.CLICK_1));

        // The corner's clock runs whatever page is on screen.
        var corner = World.Scene.CreateObject("ParentsCorner");
        corner.AddComponent<ParentsCornerClock>().Corner = this;
        TapToUse = corner.AddComponent<TapToUse>();
        Settings.Current.Changed += OnSettingChanged;
    }

    /// <summary>The tap-to-use help (it does nothing while the setting is off).</summary>
    public TapToUse TapToUse { get; }

    /// <summary>The gate's hold (three seconds).</summary>
    public HoldToOpen Gate { get; }

    public bool PanelOpen => _panel.SceneObject.ActiveSelf;

    /// <summary>The play-time limit has been reached (the garage closes, or has closed, or will when it is next shown).</summary>
    public bool TimeUp { get; private set; }

    /// <summary>The shutter is coming down or is down.</summary>
    public bool Closing => _closing.SceneObject.ActiveSelf;

    /// <summary>The shutter is all the way down and the music has faded.</summary>
    public bool Closed => Closing && _closingTime >= ClosingSeconds;

    /// <summary>Real seconds of play counted towards the limit.</summary>
    public double PlayedSeconds => _played;

    public Transform Panel => _panel;

    private void Choose(string path, Action act) => UiFind.Button(_panel, path + "/Icon").AddListener(() =>
    {
        act();
        Refresh();
    });

    private static void Click(Enumerators.SoundCode code) => AppManager.SoundManager.PlaySound(code, false, 0.5f);

    private void SetPlayTime(int minutes)
    {
        Settings.Current.SetPlayTimeMinutes(minutes);
        // A new limit counts from now.
        _played = 0;
    }

    private void OnSettingChanged(string key)
    {
        if (PanelOpen) Refresh();
    }

    public void OpenPanel()
    {
        Refresh();
        _panel.SceneObject.SetActive(true);
        // The gate stays above everything but the panel, which now takes every touch.
        _panel.SetAsLastSibling();
    }

    /// <summary>Closes the panel; if the play time had closed the garage, it opens again and the time counts anew.</summary>
    public void ClosePanel()
    {
        _panel.SceneObject.SetActive(false);
        if (!TimeUp) return;
        TimeUp = false;
        _played = 0;
        _closingTime = -1;
        _closing.SceneObject.SetActive(false);
        ((SoundManager)AppManager.SoundManager).MusicFade = 1f;
    }

    /// <summary>Shows every control as the settings are now; a setting a school fixed is dimmed and does not answer.</summary>
    private void Refresh()
    {
        var s = Settings.Current;
        _music.Show(s.MusicVolume);
        _effects.Show(s.EffectsVolume);
        Lit("Fullscreen/Off", !s.Fullscreen);
        Lit("Fullscreen/On", s.Fullscreen);
        Lit("Door/Hold", s.ExitDoor == ExitDoorMode.Hold);
        Lit("Door/Kiosk", s.ExitDoor == ExitDoorMode.Kiosk);
        foreach (var minutes in Settings.PlayTimeChoices) Lit("PlayTime/Minutes_" + minutes, s.PlayTimeMinutes == minutes);
        Switch("TapToUse/Switch", s.TapToUse);
        Switch("Photos/Switch", s.Photos);
        Lock("Music", Settings.MusicKey);
        Lock("Effects", Settings.EffectsKey);
        Lock("Fullscreen", Settings.FullscreenKey);
        Lock("Door", Settings.ExitDoorKey);
        Lock("PlayTime", Settings.PlayTimeKey);
        Lock("TapToUse", Settings.TapToUseKey);
        Lock("Photos", Settings.PhotosKey);
        _music.Interactable = !s.IsLocked(Settings.MusicKey);
        _effects.Interactable = !s.IsLocked(Settings.EffectsKey);
    }

    private void Lit(string path, bool on) => UiFind.Object(_panel, path + "/Lit").SetActive(on);

    private void Switch(string path, bool on) => UiFind.Component<Image>(_panel, path).Sprite = on ? _switchOn : _switchOff;

    private void Lock(string row, string key)
    {
        var locked = Settings.Current.IsLocked(key);
        var root = UiFind.Object(_panel, row);
        UiFind.Object(root.Transform, "Locked").SetActive(locked);
        foreach (var button in root.GetComponentsInChildren<Button>(includeInactive: true)) button.Interactable = !locked;
        foreach (var image in root.GetComponentsInChildren<Image>(includeInactive: true))
        {
            if (image.SceneObject.Name == "Locked") continue;
            var c = image.Color;
            image.Color = new Color(c.R, c.G, c.B, c.A == 0 ? 0 : locked ? 0.45f : 1f);
        }
    }

    /// <summary>The garage has come on screen: if the play time is up, it closes now.</summary>
    public void PageShown()
    {
        if (TimeUp) StartClosing();
    }

    private bool GarageOnScreen => _page.SceneObject.ActiveInHierarchy && AppManager.StateManager.State == Enumerators.AppState.CHOOSE_CAR;

    private void StartClosing()
    {
        if (Closing) return;
        _closingTime = 0;
        _closing.SceneObject.SetActive(true);
        Place(0);
    }

    private void Place(float t)
    {
        var k = MathUtil.Clamp01(t);
        var eased = k * k * (3 - 2 * k);
        _shutter.AnchoredPosition = new Vector2(0, (1 - eased) * 720f);
        var moon = MathUtil.Clamp01((t - 0.6f) / 0.4f);
        _moon.Color = new Color(1, 1, 1, moon);
        _moon.Transform.LocalScale = new Vector3(0.6f + 0.4f * moon, 0.6f + 0.4f * moon, 1);
    }

    /// <summary>Once a frame, on real time: counts the play time, and runs the closing scene.</summary>
    internal void Tick(float realSeconds)
    {
        _sinceClick += realSeconds;
        var limit = Settings.Current.PlayTimeMinutes;
        // Time with the window in the background, or with a grown-up at the panel, is not play.
        if (!TimeUp && !PanelOpen && limit > 0 && !World.Scene.Application.IsPaused)
        {
            _played += realSeconds;
            if (_played >= limit * 60.0)
            {
                TimeUp = true;
                World.Scene.Log.Info($"Play time of {limit} minutes is over: the garage closes once no level is in play");
            }
        }
        if (TimeUp && !Closing && GarageOnScreen) StartClosing();
        if (Closing && _closingTime < ClosingSeconds && GarageOnScreen)
        {
            _closingTime = MathF.Min(ClosingSeconds, _closingTime + realSeconds);
            Place(_closingTime / (ClosingSeconds * 0.85f));
            ((SoundManager)AppManager.SoundManager).MusicFade = 1f - _closingTime / ClosingSeconds;
        }
    }
}
