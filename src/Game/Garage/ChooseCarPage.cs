using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The garage: a carousel of the seven cars, one centred at a time, stepped by the arrows or swiped with a finger; a tap
/// on the centred car starts its level. The carousel always comes to rest on a car: at the end of every step it stands
/// exactly on its target, and it is put there at once whenever the page leaves or comes back to the screen.
/// A car whose templates cannot be loaded, or whose level failed to build, is left out and skipped over.
/// </summary>
public class ChooseCarPage : UiElementBase
{
    private const float Step = 0.167f;

    /// <summary>A swipe quicker than this (real seconds) and longer than <see cref="FlickDistance"/> steps one car.</summary>
    public const float FlickSeconds = 0.3f;

    /// <summary>In canvas units.</summary>
    public const float FlickDistance = 40f;

    private ScrollRect? _scrollRect;
    private Button? _back;
    private Button? _nextCar;
    private Button? _lastCar;
    private Button? _nextCarAlt;
    private Button? _lastCarAlt;
    public float positionScroll = 1;
    private bool _isMove;
    private int _index = 6;
    private readonly OrderedDictionary<Enumerators.Level, CarButton> _levels = new();
    private readonly bool[] _leftOut = new bool[7];
    private readonly CarouselSwipe.Gesture _swipe = new();

    public ChooseCarPage(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Page/ChooseCarPage";

    public int Index => _index;
    public bool IsMove => _isMove;
    public ScrollRect? Scroll => _scrollRect;
    public IReadOnlyList<CarButton> Cars => _levels.Values.ToList();

    /// <summary>Whether a car is shown in the carousel.</summary>
    public bool InGarage(Enumerators.Level level) => !_leftOut[(int)level];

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
        // The picture frame on the wall: the photos of finished cars, shown while the parents have photos on. A
        // garage without it still plays.
        _gallery = _page.Find("Button_Gallery")?.SceneObject;
        _gallery?.GetComponent<Button>()?.AddListener(OnGallery);
        Settings.Current.Changed += key =>
        {
            if (key == Settings.PhotosKey) ShowGalleryFrame();
        };
        ShowGalleryFrame();
        _nextCar.AddListener(OnLastCar);
        _lastCar.AddListener(OnNextCar);
        _nextCarAlt.AddListener(OnLastCar);
        _lastCarAlt.AddListener(OnNextCar);
        _lastCar.SceneObject.SetActive(false);
        _lastCarAlt.SceneObject.SetActive(false);
        _scrollRect.HorizontalNormalizedPosition = 1;
        foreach (var level in Enumerators.All<Enumerators.Level>())
        {
            var button = UiFind.Component<PointButton>(_page, "Scroll/List/Item_" + (int)level);
            var car = new CarButton(button, level);
            car.BuildFailed += OnBuildFailed;
            _levels.Add(level, car);
            button.Enabled = false;
        }
        _levels[Enumerators.Level.CAR_7].ButtonHandle.Enabled = true;
        var swipe = CarouselSwipe.Attach(UiFind.Object(_page, "Scroll/List"));
        swipe.Began += OnSwipeBegan;
        swipe.Moved += OnSwipeMoved;
        swipe.Ended += OnSwipeEnded;
        foreach (var level in Enumerators.All<Enumerators.Level>())
            if (WhyUnplayable(level) is { } why) LeaveOut(level, why);
        Parents = new ParentsCorner(_page);
        Hide();
    }

    /// <summary>The grown-up gate, the parents' panel and the play-time limit.</summary>
    public ParentsCorner? Parents { get; private set; }

    /// <summary>Why a car cannot be played (one of its templates is missing or broken), or null.</summary>
    private static string? WhyUnplayable(Enumerators.Level level)
    {
        foreach (var folder in new[] { "Object/Car/", "Object/Car_Animation/" })
        {
            var path = folder + Enumerators.Name(level);
            if (TemplateLoading.GetResources(path) == null) return TemplateLoading.WhyMissing(path);
        }
        return null;
    }

    /// <summary>Takes a car out of the carousel; if it was centred, the nearest car left is centred instead.</summary>
    private void LeaveOut(Enumerators.Level level, string why)
    {
        var i = (int)level;
        if (_leftOut[i]) return;
        _leftOut[i] = true;
        World.Scene.Log.Error($"{Enumerators.Name(level)} is left out of the garage: {why}");
        var car = List[i];
        car.ButtonHandle.Enabled = false;
        car.ButtonHandle.SceneObject.SetActive(false);
        if (_leftOut.All(x => x)) throw new InvalidOperationException("no car of the garage can be played (see the log)");
        if (i == _index)
        {
            var target = NearestPlayable(i);
            positionScroll = GridPosition(positionScroll, i, target);
            _index = target;
            List[_index].ButtonHandle.Enabled = true;
            SnapToTarget();
        }
        UpdateArrows();
    }

    private void OnBuildFailed(CarButton car)
    {
        // Taking a level down clears every timer, the carousel's step timers among them, so the step they would have
        // ended is ended here.
        FinishStepAtOnce();
        LeaveOut(car.Level, "its level could not be built (see the log)");
    }

    public override void Show()
    {
        ShowGalleryFrame();
        foreach (var car in _levels.Values) car.IsActiv = false;
        SnapToTarget();
        _page?.SceneObject.SetActive(true);
        Parents?.PageShown();
    }

    public override void Hide()
    {
        foreach (var car in _levels.Values) car.IsActiv = true;
        _swipe.Cancel();
        SnapToTarget();
        _page?.SceneObject.SetActive(false);
    }

    public override void Update() => ScrollingElements(positionScroll);

    public void OnBack()
    {
        AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.MAIN);
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
    }

    private SceneObject? _gallery;

    /// <summary>Whether the picture frame that opens the wall of photos is on the garage wall.</summary>
    public bool GalleryFrameShown => _gallery?.ActiveSelf ?? false;

    private void ShowGalleryFrame() => _gallery?.SetActive(Settings.Current.Photos);

    /// <summary>Opens the wall of photos over the garage.</summary>
    public void OnGallery()
    {
        if (_isMove) return;
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
        AppManager.UiManager.ShowPopup(Enumerators.Popup.GALLERY);
    }

    /// <summary>One step towards CAR_1.</summary>
    public void OnLastCar()
    {
        if (_isMove || NextPlayable(_index, -1) is not { } target) return;
        StepTo(target);
    }

    /// <summary>One step towards CAR_7.</summary>
    public void OnNextCar()
    {
        if (_isMove || NextPlayable(_index, +1) is not { } target) return;
        StepTo(target);
    }

    /// <summary>
    /// Steps the carousel to a car: half speed, the click, the new car's button and wobble, the timers that end the
    /// step. The target position goes one grid step of 0.167 per car passed, from where the carousel stands, snapping
    /// to an end within 0.1 of it, so arrows and swipes keep to the same grid.
    /// </summary>
    private void StepTo(int target)
    {
        var towardsFirst = target < _index;
        World.Time.TimeScale = 0.5f;
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
        List[_index].ButtonHandle.Enabled = false;
        positionScroll = GridPosition(positionScroll, _index, target);
        _index = target;
        StartMove();
        List[_index].ButtonHandle.Enabled = true;
        if (towardsFirst) List[_index].OnAnimationRun();
        else List[_index].OnAnimationBack();
        AddStepTimers();
        UpdateArrows();
    }

    /// <summary>The position reached from <paramref name="p"/> at car <paramref name="from"/> by stepping to car <paramref name="to"/>.</summary>
    public static float GridPosition(float p, int from, int to)
    {
        for (var i = from; i > to; i--) p = p - Step < 0.1f ? 0 : p - Step;
        for (var i = from; i < to; i++) p = p + Step > 0.89f ? 1 : p + Step;
        return p;
    }

    private int? NextPlayable(int from, int direction)
    {
        for (var i = from + direction; i is >= 0 and < 7; i += direction)
            if (!_leftOut[i]) return i;
        return null;
    }

    private int NearestPlayable(int around)
    {
        for (var d = 1; d < 7; d++)
        {
            if (around - d >= 0 && !_leftOut[around - d]) return around - d;
            if (around + d < 7 && !_leftOut[around + d]) return around + d;
        }
        return around;
    }

    /// <summary>An arrow pair is shown while there is a car to step to on its side.</summary>
    private void UpdateArrows()
    {
        var towardsFirst = NextPlayable(_index, -1) != null;
        var towardsLast = NextPlayable(_index, +1) != null;
        _nextCar?.SceneObject.SetActive(towardsFirst);
        _nextCarAlt?.SceneObject.SetActive(towardsFirst);
        _lastCar?.SceneObject.SetActive(towardsLast);
        _lastCarAlt?.SceneObject.SetActive(towardsLast);
    }

    private void StartMove()
    {
        _isMove = true;
        SetArrowsInteractable(false);
    }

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

    /// <summary>The step is over: the carousel stands exactly on its target.</summary>
    public void StopMove(object[] param)
    {
        _isMove = false;
        SnapToTarget();
    }

    private void FinishStepAtOnce()
    {
        AppManager.TimerManager.StopTimer(StopAmimation);
        AppManager.TimerManager.StopTimer(StopMove);
        List[_index].OnStopAnimation();
        SetArrowsInteractable(true);
        _isMove = false;
        SnapToTarget();
    }

    private void SnapToTarget()
    {
        if (_scrollRect != null && !_swipe.Active) _scrollRect.HorizontalNormalizedPosition = positionScroll;
    }

    public void ScrollingElements(float pos)
    {
        if (!_isMove || _scrollRect == null) return;
        var p = _scrollRect.HorizontalNormalizedPosition;
        var t = MathUtil.Clamp01(World.Time.DeltaTime * 10);
        _scrollRect.HorizontalNormalizedPosition = p + (pos - p) * t;
    }

    // ----- the swipe -----

    private RectTransform? View => _scrollRect?.Transform as RectTransform;

    private void OnSwipeBegan(PointerEventData e)
    {
        // Presses during a step are ignored, as the arrows ignore them.
        if (_isMove || View == null || _scrollRect == null) return;
        _swipe.Begin(View.ScreenToLocal(e.PressPosition).X, _scrollRect.HorizontalNormalizedPosition, World.Time.RealtimeSinceStartup);
    }

    private void OnSwipeMoved(PointerEventData e)
    {
        if (!_swipe.Active || View is not { } view || _scrollRect?.Content is not { } content) return;
        var range = content.Rect.Width - view.Rect.Width;
        if (range <= 0) return;
        var moved = view.ScreenToLocal(e.Position).X - _swipe.StartX;
        // The content follows the finger: a finger moving left brings the cars on the right in.
        _scrollRect.HorizontalNormalizedPosition = MathUtil.Clamp01(_swipe.StartPosition - moved / range);
        _swipe.Moved = moved;
    }

    private void OnSwipeEnded(PointerEventData e)
    {
        if (!_swipe.Active || _scrollRect == null) return;
        OnSwipeMoved(e);
        var quick = World.Time.RealtimeSinceStartup - _swipe.StartTime <= FlickSeconds && MathF.Abs(_swipe.Moved) >= FlickDistance;
        var moved = _swipe.Moved;
        _swipe.Cancel();
        var target = NearestTo(_scrollRect.HorizontalNormalizedPosition);
        if (quick && target == _index) target = NextPlayable(_index, moved < 0 ? +1 : -1) ?? _index;
        if (target != _index) StepTo(target);
        else
        {
            // Back onto the same car, gliding, without a click.
            _isMove = true;
            AppManager.TimerManager.AddTimer(StopMove, Array.Empty<object>(), 0.3f);
        }
    }

    /// <summary>The playable car nearest to a position of the carousel.</summary>
    private int NearestTo(float position)
    {
        var best = _index;
        for (var i = 0; i < 7; i++)
            if (!_leftOut[i] && MathF.Abs(i / 6f - position) < MathF.Abs(best / 6f - position)) best = i;
        return best;
    }
}
