/*
 * Runs the garage carousel and the tap that starts a level. Init wraps each level's PointButton in
 * a CarButton. A step moves _index, leaves only the button at that index enabled and sets
 * positionScroll, towards which Update eases the scroll while _isMove is true; two timers then end
 * the step. A tap travels from PointButton.OnCkick to PlayingLevel, and after a delay PlayLevel
 * changes the application state and starts the game.
 */
using TinyGarage.Engine;

namespace VantorProject;

public delegate void OnbuttonClicks(Enumerators.ToolsThird tool);
public delegate void OnbuttonClick();

/// <summary>A button that acts when the pointer goes down on it (the garage cars, the design tools, the finish tap area).</summary>
public class PointButton : Component, IPointerDownHandler, IPointerUpHandler
{
    public Enumerators.ToolsThird ToolsThird = Enumerators.ToolsThird.NONE;
    /// <summary>
    /// Picks the event a press raises: true sends ToolsThird through OnClick, false raises OnCkick.
    /// CarButton listens to OnCkick alone, so a car's button must keep this false.
    /// </summary>
    public bool isActiv;

    public event OnbuttonClicks? OnClick;
    public event OnbuttonClick? OnCkick;

    public void OnPointerDown(PointerEventData e)
    {
        if (isActiv) OnClick?.Invoke(ToolsThird);
        else OnCkick?.Invoke();
    }

    public void OnPointerUp(PointerEventData e) { }
}

/// <summary>One car of the garage carousel.</summary>
public class CarButton
{
    private readonly Enumerators.Level _level;
    private readonly Animator? _animator;
    private bool _isActiv;

    public PointButton ButtonHandle;

    public CarButton(PointButton button, Enumerators.Level level)
    {
        _level = level;
        _animator = button.SceneObject.GetComponent<Animator>();
        button.OnCkick += PlayingLevel;
        ButtonHandle = button;
        IsActiv = false;
    }

    public Enumerators.Level Level => _level;

    /// <summary>True while taps must be ignored.</summary>
    public bool IsActiv { get => _isActiv; set => _isActiv = value; }

    public void OnAnimationRun() => _animator?.SetBool("run", true);
    public void OnAnimationBack() => _animator?.SetBool("back", true);

    /// <summary>
    /// Clears both flags because a step sets one or the other, depending on its direction.
    /// </summary>
    public void OnStopAnimation()
    {
        _animator?.SetBool("back", false);
        _animator?.SetBool("run", false);
    }

    public void PlayingLevel()
    {
        if (IsActiv) return;
        // Locked before the delay, so a second tap during the 0.5 wait cannot queue another
        // PlayLevel. The page's Show unlocks it.
        IsActiv = true;
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.SELECT_CAR, false, 0.8f);
        AppManager.TimerManager.AddTimer(PlayLevel, Array.Empty<object>(), 0.5f);
        // Carousel steps leave the time scale at 0.5 or 0.8, so it is put back to 1 before the
        // level starts.
        World.Time.TimeScale = 1;
    }

    public void PlayLevel(object[] p)
    {
        AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.START);
        AppManager.GameManager.Get().PlayGame(_level);
    }
}

/// <summary>The garage: a carousel of the seven cars stepped by arrows; a tap on the centred car starts its level.</summary>
public class ChooseCarPage : UiElementBase
{
    /// <summary>
    /// Distance between neighbouring cars on the 0 to 1 scroll range: seven cars have six gaps, and
    /// 1 / 6 is about 0.167.
    /// </summary>
    private const float Step = 0.167f;
    private ScrollRect? _scrollRect;
    private Button? _back;
    private Button? _nextCar;
    private Button? _lastCar;
    private Button? _nextCarAlt;
    private Button? _lastCarAlt;
    public float positionScroll = 1;
    private bool _isMove;
    /// <summary>
    /// Place of the centred car in _levels; 6 is the seventh car and agrees with the starting
    /// scroll position of 1.
    /// </summary>
    private int _index = 6;
    private readonly OrderedDictionary<Enumerators.Level, CarButton> _levels = new();

    public ChooseCarPage(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Page/ChooseCarPage";

    public int Index => _index;
    public bool IsMove => _isMove;
    public ScrollRect? Scroll => _scrollRect;
    public IReadOnlyList<CarButton> Cars => _levels.Values.ToList();

    /// <summary>
    /// Values come in insertion order, which is what gives _index its meaning, so Init must add the
    /// levels in carousel order.
    /// </summary>
    private List<CarButton> List => _levels.Values.ToList();

    public override void Init()
    {
        CreateInstance();
        _scrollRect = UiFind.Component<ScrollRect>(_page, "Scroll");
        _back = UiFind.Button(_page, "Button_MainMenu");
        _nextCar = UiFind.Button(_page, "Button_Next_Car/Button_Next_Car");
        _lastCar = UiFind.Button(_page, "Button_Last_Car/Button_Last_Car");
        _nextCarAlt = UiFind.Button(_page, "Button_Next_Car_Alt");
        _lastCarAlt = UiFind.Button(_page, "Button_Last_Car_Alt");
        _back.AddListener(OnBack);
        // The names run crosswise: the "next" buttons lower _index and the "last" buttons raise
        // it.
        _nextCar.AddListener(OnLastCar);
        _lastCar.AddListener(OnNextCar);
        _nextCarAlt.AddListener(OnLastCar);
        _lastCarAlt.AddListener(OnNextCar);
        // The carousel opens at its CAR_7 end, where no step towards a higher index exists.
        _lastCar.SceneObject.SetActive(false);
        _lastCarAlt.SceneObject.SetActive(false);
        _scrollRect.HorizontalNormalizedPosition = 1;
        foreach (var level in Enumerators.All<Enumerators.Level>())
        {
            var button = UiFind.Component<PointButton>(_page, "Scroll/List/Item_" + (int)level);
            _levels.Add(level, new CarButton(button, level));
            button.Enabled = false;
        }
        _levels[Enumerators.Level.CAR_7].ButtonHandle.Enabled = true;
        Hide();
    }

    public override void Show()
    {
        foreach (var car in _levels.Values) car.IsActiv = false;
        _page?.SceneObject.SetActive(true);
    }

    public override void Hide()
    {
        foreach (var car in _levels.Values) car.IsActiv = true;
        _page?.SceneObject.SetActive(false);
    }

    public override void Update() => ScrollingElements(positionScroll);

    public void OnBack()
    {
        AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.MAIN);
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
    }

    /// <summary>One step towards CAR_1.</summary>
    public void OnLastCar()
    {
        if (_isMove) return;
        World.Time.TimeScale = 0.5f;
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
        List[_index].ButtonHandle.Enabled = false;
        _index--;
        var p = _scrollRect!.HorizontalNormalizedPosition;
        // The margin is needed because p is where the easing stopped, not an exact multiple of
        // Step. From 0.332 the target is 0.165; from 0.165 it would be -0.002, which is below 0.1,
        // so it becomes 0 and the buttons leading further are hidden.
        if (p - Step < 0.1f)
        {
            positionScroll = 0;
            _nextCar!.SceneObject.SetActive(false);
            _nextCarAlt!.SceneObject.SetActive(false);
        }
        else positionScroll = p - Step;
        StartMove();
        List[_index].ButtonHandle.Enabled = true;
        List[_index].OnAnimationRun();
        AddStepTimers();
        _lastCar!.SceneObject.SetActive(true);
        _lastCarAlt!.SceneObject.SetActive(true);
    }

    /// <summary>One step towards CAR_7.</summary>
    public void OnNextCar()
    {
        if (_isMove) return;
        World.Time.TimeScale = 0.5f;
        List[_index].ButtonHandle.Enabled = false;
        _index++;
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
        var p = _scrollRect!.HorizontalNormalizedPosition;
        // The same end test mirrored: from 0.668 the target is 0.835, but from 0.835 it would be
        // 1.002, above 0.89, so it becomes 1.
        if (p + Step > 0.89f)
        {
            positionScroll = 1;
            _lastCar!.SceneObject.SetActive(false);
            _lastCarAlt!.SceneObject.SetActive(false);
        }
        else positionScroll = p + Step;
        StartMove();
        List[_index].ButtonHandle.Enabled = true;
        List[_index].OnAnimationBack();
        AddStepTimers();
        _nextCar!.SceneObject.SetActive(true);
        _nextCarAlt!.SceneObject.SetActive(true);
    }

    private void StartMove()
    {
        _isMove = true;
        SetArrowsInteractable(false);
    }

    /// <summary>
    /// StopAmimation must come first: it acts on the car at _index, which no step can change until
    /// StopMove clears _isMove. Between the two, the arrows are interactable again but a press
    /// returns early.
    /// </summary>
    private void AddStepTimers()
    {
        AppManager.TimerManager.AddTimer(StopAmimation, Array.Empty<object>(), 0.2f);
        AppManager.TimerManager.AddTimer(StopMove, Array.Empty<object>(), 0.65f);
    }

    private void SetArrowsInteractable(bool value)
    {
        _lastCar!.Interactable = value;
        _lastCarAlt!.Interactable = value;
        _nextCar!.Interactable = value;
        _nextCarAlt!.Interactable = value;
    }

    public void StopAmimation(object[] param)
    {
        World.Time.TimeScale = 0.8f;
        List[_index].OnStopAnimation();
        SetArrowsInteractable(true);
    }

    public void StopMove(object[] param) => _isMove = false;

    public void ScrollingElements(float pos)
    {
        if (!_isMove || _scrollRect == null) return;
        var p = _scrollRect.HorizontalNormalizedPosition;
        // Share of the remaining distance covered in this update: a DeltaTime of 0.02 gives 0.2.
        // The clamp makes a long frame land on the target instead of passing it.
        var t = MathUtil.Clamp01(World.Time.DeltaTime * 10);
        _scrollRect.HorizontalNormalizedPosition = p + (pos - p) * t;
    }
}
