/*
 * Handles a level's last screen and the way back to the garage. A press on the touch button plays
 * a sound chosen by the active car's level. OnBack blocks further input and queues two timers:
 * goUseFrontGround starts a repeating fade of _frontground, and the later OnGarag removes the
 * game, changes the state and calls Hide, which makes the popup ready for its next showing.
 */
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The last screen of a level: tap the car to hear it; Back sends it driving off and fades to the garage.</summary>
public class FinishPopup : UiElementBase
{
    private Button? _back;
    private PointButton? _pointButton;
    private Image? _frontground;

    public FinishPopup(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Popup/FinishPopup";

    public Image? Frontground => _frontground;
    public Button? BackButton => _back;

    public override void Init()
    {
        CreateInstance();
        _back = UiFind.Button(_page, "Button_Back/Button_Back");
        _frontground = UiFind.Component<Image>(_page, "Frontground");
        _frontground.RaycastTarget = false;
        _back.AddListener(OnBack);
        _pointButton = UiFind.Component<PointButton>(_page, "TuchButton");
        _pointButton.OnCkick += CarFuFu;
        Hide();
    }

    public override void Hide()
    {
        _page?.SceneObject.SetActive(false);
        if (_back != null) _back.Interactable = true;
        if (_frontground != null)
        {
            _frontground.Color = new Color(0, 0, 0, 0);
            _frontground.RaycastTarget = false;
        }
    }

    public void CarFuFu()
    {
        var level = AppManager.GameManager.GetGameCarActiv()?.Level;
        // With no active car the level is null and the press stays silent.
        if (level == null) return;
        var sound = level is Enumerators.Level.CAR_1 or Enumerators.Level.CAR_3 or Enumerators.Level.CAR_5
            ? Enumerators.SoundCode.FUFU_1
            : Enumerators.SoundCode.FUFU_2;
        AppManager.SoundManager.PlaySound(sound, false, 1f);
    }

    public void OnBack()
    {
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
        if (AppManager.GameManager.GetGameCarActiv()?.AnimationControllCar is { } car) car.StatAnimation = Enumerators.AnimationCar.FINISH;
        AppManager.TimerManager.AddTimer(goUseFrontGround, Array.Empty<object>(), 1.2f);
        AppManager.TimerManager.AddTimer(OnGarag, Array.Empty<object>(), 2.5f);
        // A second press would queue both timers again; Hide makes the button usable once more.
        if (_back != null) _back.Interactable = false;
        if (_frontground != null) _frontground.RaycastTarget = true;
    }

    public void goUseFrontGround(object[] args) => AppManager.TimerManager.AddTimer(UseFrontGround, Array.Empty<object>(), 0.025f, true);

    public void UseFrontGround(object[] args)
    {
        if (_frontground == null) return;
        // Alpha grows by 0.1 per tick, so ten ticks of 0.025 take it from 0 to about 1, and a
        // later tick stops the timer. Begun after 1.2, the fade is over well before OnGarag runs
        // at 2.5 and clears the colour.
        if (_frontground.Color.A >= 1)
        {
            AppManager.TimerManager.StopTimer(UseFrontGround);
            return;
        }
        _frontground.Color = new Color(0, 0, 0, _frontground.Color.A + 0.1f);
    }

    public void OnGarag(object[] parameters)
    {
        // Works on the active car, so it has to come before DistroyGame.
        AppManager.GameManager.GetGameCarActiv()?.SetDefoldTextur();
        AppManager.GameManager.Get().DistroyGame();
        AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.CHOOSE_CAR);
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.BACKGROUND_1, true, 0.3f);
        Hide();
    }
}
