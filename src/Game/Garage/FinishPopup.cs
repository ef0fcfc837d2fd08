using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The last screen of a level: the finished car is photographed (a flash and a shutter once the photo is saved); tap
/// the car to hear it; Back sends it driving off and fades to the garage.
/// </summary>
public class FinishPopup : UiElementBase
{
    /// <summary>Real seconds the flash lasts: it stays white for <see cref="FlashHoldSeconds"/>, then fades.</summary>
    public const float FlashSeconds = 0.8f;
    public const float FlashHoldSeconds = 0.25f;

    /// <summary>The flash's first whiteness.</summary>
    public const float FlashAlpha = 0.9f;

    private Button? _back;
    private PointButton? _pointButton;
    private Image? _frontground;
    private Image? _flash;
    private CarPhoto? _photo;
    private float _flashLeft;

    public FinishPopup(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Popup/FinishPopup";

    public Image? Frontground => _frontground;
    public Button? BackButton => _back;
    public Image? Flash => _flash;

    /// <summary>The photo of this finish, while it is being written and after.</summary>
    public CarPhoto? Photo => _photo;

    public override void Init()
    {
        CreateInstance();
        _back = UiFind.Button(_page, "Button_Back/Button_Back");
        _frontground = UiFind.Component<Image>(_page, "Frontground");
        _frontground.RaycastTarget = false;
        _back.AddListener(OnBack);
        _pointButton = UiFind.Component<PointButton>(_page, "TuchButton");
        _pointButton.OnCkick += CarFuFu;
        _flash = _page.Find("Flash")?.SceneObject.GetComponent<Image>();
        Hide();
    }

    public override void Show()
    {
        base.Show();
        // The photo is taken in the next frame, once the finish page has been laid out and drawn.
        _photo = null;
        _photoSeen = false;
        _photoFrame = World.Time.FrameCount;
    }

    /// <summary>Photographs the painted car on the finish page; the flash waits until the photo is saved.</summary>
    private void TakePhoto()
    {
        _photo = null;
        if (!CarPhoto.Enabled || AppManager.GameManager.GetGameCarActiv() is not { } car) return;
        // The driving car, wearing the design: the car on screen at the finish.
        var body = car.AnimationCarObject;
        var backdrop = (AppManager.UiManager.Get(Enumerators.Page.FINISH_PAGE) as UiElementBase)?.PageTransform?.Find("Backdrop")?.SceneObject;
        if (body == null) return;
        _photo = CarPhoto.Take(body, backdrop, car.Level, DateTime.Now, PhotoFolders.Photos());
    }

    public override void Update()
    {
        if (_photoFrame >= 0 && World.Time.FrameCount > _photoFrame)
        {
            _photoFrame = -1;
            TakePhoto();
        }
        if (_photo is { IsDone: true } photo && !_photoSeen)
        {
            _photoSeen = true;
            photo.Report();
            if (photo.File != null)
            {
                _flashLeft = FlashSeconds;
                AppManager.SoundManager.PlaySound(Enumerators.SoundCode.SHUTTER, false, 0.8f);
            }
        }
        if (_flash == null) return;
        if (_flashLeft > 0) _flashLeft = MathF.Max(0, _flashLeft - World.Time.UnscaledDeltaTime);
        _flash.Color = new Color(1, 1, 1, FlashAlpha * MathF.Min(1, _flashLeft / (FlashSeconds - FlashHoldSeconds)));
    }

    private bool _photoSeen;
    private long _photoFrame = -1;

    public override void Hide()
    {
        _page?.SceneObject.SetActive(false);
        // A photo still being written when the page goes is written all the same, and its outcome logged.
        if (_photo != null) CarPhoto.Leave(_photo);
        _photo = null;
        _photoSeen = false;
        _photoFrame = -1;
        _flashLeft = 0;
        if (_flash != null) _flash.Color = new Color(1, 1, 1, 0);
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
        AppManager.UiManager.ExpectSoon(Enumerators.Page.CHOOSE_CAR_PAGE);
        if (_back != null) _back.Interactable = false;
        if (_frontground != null) _frontground.RaycastTarget = true;
    }

    public void goUseFrontGround(object[] args) => AppManager.TimerManager.AddTimer(UseFrontGround, Array.Empty<object>(), 0.025f, true);

    public void UseFrontGround(object[] args)
    {
        if (_frontground == null) return;
        if (_frontground.Color.A >= 1)
        {
            AppManager.TimerManager.StopTimer(UseFrontGround);
            return;
        }
        _frontground.Color = new Color(0, 0, 0, _frontground.Color.A + 0.1f);
    }

    public void OnGarag(object[] parameters)
    {
        AppManager.GameManager.GetGameCarActiv()?.SetDefoldTextur();
        AppManager.GameManager.Get().DistroyGame();
        AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.CHOOSE_CAR);
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.BACKGROUND_1, true, 0.3f);
        Hide();
    }
}
