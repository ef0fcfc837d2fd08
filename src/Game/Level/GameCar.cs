using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// One car level: sets up its repair scene and driving car through a <see cref="GameCarBuilder"/> and runs the stages
/// from the roll-in to the drive-off.
/// </summary>
public class GameCar : IGameService
{
    private readonly Transform _parentTransform;
    private Template? _template;
    private Template? _animationTemplate;
    private Enumerators.Level _level;
    private Transform? _objectLevel;
    private GameCarBuilder? _build;
    private Enumerators.StateRepair _stateRepair = Enumerators.StateRepair.START;
    private GamePage? _page;
    private Dictionary<Enumerators.Tools, List<CarHandle>> _repairsFirst = new();
    private Dictionary<Enumerators.ToolsSecond, List<CarDnoHandle>> _repairsSecond = new();
    private DesignCar? _repairsThird;
    private SpriteRenderer? _carSpriteRenderer;
    private SpriteRenderer? _disc1;
    private SpriteRenderer? _disc2;
    private Color32[]? _pixelsBack;
    private Texture2D? _backTexture;
    private Transform? _repairFirst;
    private Transform? _repairSecond;
    private Transform? _repairThird;
    private Image? _defectTireFront1;
    private Image? _defectTireFront2;
    private Image? _defectTireBack3;
    private Image? _defectTireBack4;
    public AnimationControllCar? AnimationControllCar;
    private SceneObject? _animationCar;
    public Dictionary<Enumerators.Tools, List<Image>> TuchZoneTool = new();
    public Dictionary<Enumerators.ToolsSecond, List<Image>> TuchZoneTool2 = new();
    public Image? TireFront1;
    public Image? TireFront2;
    public Image? TireBack3;
    public Image? TireBack4;
    private Animator? _animator;

    public GameCar(Transform parentTransform)
    {
        _parentTransform = parentTransform;
        IsFirstRepair = false;
        IsSecondRepair = false;
        IsThirdRepair = false;
    }

    public Enumerators.Level Level => _level;
    public Enumerators.StateRepair StateRepair => _stateRepair;
    public bool IsFirstRepair { get; set; }
    public bool IsSecondRepair { get; set; }
    public bool IsThirdRepair { get; set; }
    public Transform? RepairSecond => _repairSecond;
    public DesignCar? RepairsThird => _repairsThird;
    public Transform? ObjectLevel => _objectLevel;
    public SceneObject? AnimationCarObject => _animationCar;
    public int UndersideLayout { get; private set; }
    public IReadOnlyDictionary<Enumerators.Tools, List<CarHandle>> RepairsFirst => _repairsFirst;
    public IReadOnlyDictionary<Enumerators.ToolsSecond, List<CarDnoHandle>> RepairsSecondTable => _repairsSecond;
    /// <summary>The body's own pixels, saved when the level starts; read again from the body's picture when asked for
    /// after the level was left (they are not kept between levels).</summary>
    public Color32[] PixelsBack => _pixelsBack ??= _backTexture?.GetPixels() ?? Array.Empty<Color32>();
    public SpriteRenderer? CarSpriteRenderer => _carSpriteRenderer;
    public Animator? Animator => _animator;

    public Template? Template => _template ??= GetResources(GameCarBuilder.TemplatePath(_level));
    public Template? AnimationTemplate => _animationTemplate ??= GetResources(GameCarBuilder.AnimationTemplatePath(_level));

    public Template? GetResources(string path) => GameCarBuilder.GetResources(path);

    /// <summary>Lays the game canvas out for the 1280x720 play area, fitted into the window's width and height like the
    /// other canvases; the scaler keeps it so when the window changes size, so the car stays on top of the driving car.</summary>
    public void Init()
    {
        if (AppManager.GameManager.Get().CanvasGame.GetComponent<CanvasScaler>() is not { } scaler) return;
        scaler.ReferenceHeight = 720f;
        scaler.Mode = CanvasScaler.ScaleMode.FitPlayArea;
    }

    // ----- set-up -----

    public void PlayGame(Enumerators.Level level)
    {
        _level = level;
        TuchZoneTool = new Dictionary<Enumerators.Tools, List<Image>>();
        TuchZoneTool2 = new Dictionary<Enumerators.ToolsSecond, List<Image>>();
        _objectLevel = GameCarBuilder.PlaceRepairScene(Template, _parentTransform, level);
        _build = new GameCarBuilder(_objectLevel, level);
        _animationCar = GameCarBuilder.MakeAnimationCar(AnimationTemplate, level);
        AnimationControllCar = _animationCar.GetComponent<AnimationControllCar>();
        _carSpriteRenderer = _animationCar.Find("Background")?.GetComponent<SpriteRenderer>();
        _disc1 = _animationCar.Find("trie_Front_1/vehicle_disk_0")?.GetComponent<SpriteRenderer>();
        _disc2 = _animationCar.Find("trie_Front_2/vehicle_disk_0")?.GetComponent<SpriteRenderer>();
        _stateRepair = Enumerators.StateRepair.START;
        UndersideLayout = World.Scene.Random.Range(1, 4);
        _repairFirst = _build.Child("FirstRepair");
        _repairSecond = _build.Child("SecondRepair_" + UndersideLayout);
        _repairThird = _build.Child("ThirdRepair");
        _page = AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE) as GamePage;
        _repairsFirst = new Dictionary<Enumerators.Tools, List<CarHandle>>();
        _repairsSecond = new Dictionary<Enumerators.ToolsSecond, List<CarDnoHandle>>();
        _repairsThird = new DesignCar(_repairThird, this);
        var backTexture = _build.ImageAt(_repairThird, "Back").Sprite?.Texture;
        _backTexture = backTexture;
        _pixelsBack = backTexture?.GetPixels(0, 0, backTexture.Width, backTexture.Height) ?? Array.Empty<Color32>();
        _defectTireFront1 = _build.TireOverlay(_repairThird, 0);
        _defectTireFront2 = _build.TireOverlay(_repairThird, 1);
        _defectTireBack3 = _build.TireOverlay(_repairThird, 2);
        _defectTireBack4 = _build.TireOverlay(_repairThird, 3);
        foreach (var overlay in new[] { _defectTireFront1, _defectTireFront2, _defectTireBack3, _defectTireBack4 }) overlay.Enabled = false;
        TireFront1 = _build.ImageAt(_repairFirst, "tire_front_1");
        TireFront2 = _build.ImageAt(_repairFirst, "tire_front_2");
        TireBack3 = _build.ImageAt(_repairFirst, "tire_back_1");
        TireBack4 = _build.ImageAt(_repairFirst, "tire_back_2");
        _build.CollectFirst(_repairsFirst, TuchZoneTool);
        _build.CollectSecond(UndersideLayout, _repairsSecond, TuchZoneTool2);
        _animator = _objectLevel.SceneObject.GetComponent<Animator>();
        _repairThird.SceneObject.SetActive(true);
        _repairSecond.SceneObject.SetActive(false);
        _repairFirst.SceneObject.SetActive(false);
        IsFirstRepair = false;
        IsSecondRepair = false;
        IsThirdRepair = false;
        AppManager.TimerManager.AddTimer(AnimatoinStart, Array.Empty<object>(), 0.5f);
        AppManager.TimerManager.AddTimer(PlaySoundCrash, Array.Empty<object>(), 0.8f);
    }

    /// <summary>The touch zones of a group of repair targets; see <see cref="GameCarBuilder.CollectTouchZones"/>.</summary>
    public static List<Image> CollectTouchZones(Transform group) => GameCarBuilder.CollectTouchZones(group);

    public void SetCarSpriteRenderer()
    {
        var source = _build!.ImageAt(_repairThird!, "Back").Sprite?.Texture;
        var target = _carSpriteRenderer?.Sprite?.Texture;
        if (source == null || target == null) return;
        target.SetPixels(0, 0, target.Width, target.Height, source.GetPixels(0, 0, source.Width, source.Height));
        target.Apply();
        _drivingPainted = true;
    }

    // Whether the driving car wears the design now, so that leaving the level puts its own picture back.
    private bool _drivingPainted;

    public void SetSpritedisc()
    {
        var disc = _build!.ImageAt(_repairThird!, "Tire/tire_front_1/disk");
        Dress(_disc1, disc);
        Dress(_disc2, disc);
    }

    /// <summary>
    /// Puts the picture of a design-stage disc on a driving car's wheel at the size the disc has on screen, so the
    /// wheel looks the same when the design stage's picture steps aside.
    /// </summary>
    private static void Dress(SpriteRenderer? wheel, Image disc)
    {
        if (wheel == null) return;
        var sprite = disc.Sprite;
        wheel.Sprite = sprite;
        if (sprite == null || disc.SceneObject.Rect is not { } rt || World.Scene.MainCamera is not { } camera) return;
        var shown = Vector2.Distance(rt.LocalToScreen(new Vector2(rt.Rect.XMin, rt.Rect.Center.Y)), rt.LocalToScreen(new Vector2(rt.Rect.XMax, rt.Rect.Center.Y)));
        var half = sprite.Rect.Width / sprite.PixelsPerUnit / 2;
        var m = wheel.Transform.LocalToWorld;
        var drawn = Vector2.Distance(camera.WorldToScreen(Vector3.Transform(new Vector3(-half, 0, 0), m)), camera.WorldToScreen(Vector3.Transform(new Vector3(half, 0, 0), m)));
        if (shown <= 0 || drawn <= 0 || MathF.Abs(drawn - shown) < 0.01f) return;
        wheel.Sprite = new Sprite(sprite.Texture, sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit * drawn / shown, sprite.Name) { NativeSize = sprite.NativeSize };
    }

    public void SetDefoldTextur()
    {
        var target = _carSpriteRenderer?.Sprite?.Texture;
        var saved = PixelsBack;
        if (target == null || saved.Length != target.Width * target.Height) return;
        target.SetPixels(0, 0, target.Width, target.Height, saved);
        target.Apply();
        _drivingPainted = false;
    }

    // ----- the stage machine -----

    public void AnimatoinStart(object[] p)
    {
        if (AnimationControllCar != null)
        {
            AnimationControllCar.StartStop = true;
            AnimationControllCar.StatAnimation = Enumerators.AnimationCar.START;
        }
        AppManager.TimerManager.AddTimer(AnimatoinStartNext, Array.Empty<object>(), 2.9f);
    }

    public void PlaySoundCrash(object[] p) => AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CRASH_CAR, false, 1f);

    public void AnimatoinStartNext(object[] p)
    {
        _repairThird!.SceneObject.SetActive(false);
        _repairSecond!.SceneObject.SetActive(false);
        _repairFirst!.SceneObject.SetActive(false);
        _repairThird.Find("Tire/tire_front_1/disk/disk_Start")?.SceneObject.SetActive(false);
        _repairThird.Find("Tire/tire_front_2/disk/disk_Start")?.SceneObject.SetActive(false);
        foreach (var overlay in new[] { _defectTireFront1, _defectTireFront2, _defectTireBack3, _defectTireBack4 })
            if (overlay != null) overlay.Enabled = true;
        var game = AppManager.GameManager.Get();
        game.StartPage?.AnimationStop();
        game.Smoke?.Play();
        AppManager.TimerManager.AddTimer(AnimatoinStartFinish, Array.Empty<object>(), 3f);
    }

    public void AnimatoinStartFinish(object[] p)
    {
        _stateRepair = Enumerators.StateRepair.First;
        NextState();
    }

    /// <summary>Moves the level on from its current stage: the Next button, the end of the roll-in and the stage
    /// shortcuts come here.</summary>
    public void NextState()
    {
        // Re-entry: a stage that is done sets the next stage and calls NextState again at once, before it switches its
        // own objects over. The next stage's case so runs inside this call, with that stage's flag as it stands: the
        // underside does nothing yet, the design stage stops the driving car and takes the design's flag, the finish
        // starts the drive-off. The chain stops at the finish or at the first stage whose flag is not set; whatever the
        // leaving stage does after its call comes last and wins.
        switch (_stateRepair)
        {
            case Enumerators.StateRepair.First: EnterOrLeaveFirst(); break;
            case Enumerators.StateRepair.Second: LeaveSecond(); break;
            case Enumerators.StateRepair.Third: LeaveThird(); break;
            case Enumerators.StateRepair.Finish: EnterFinish(); break;
        }
    }

    private void EnterOrLeaveFirst()
    {
        AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.GAME);
        _repairThird!.SceneObject.SetActive(true);
        _repairSecond!.SceneObject.SetActive(false);
        _repairFirst!.SceneObject.SetActive(true);
        // Leaving runs the entry work again; the pumped tyres are left as the child made them, on screen until the
        // underside covers them.
        var pumped = IsFirstRepair;
        if (!pumped)
            foreach (var tyre in new[] { TireFront1, TireFront2, TireBack3, TireBack4 })
                if (tyre != null) tyre.Enabled = false;
        OnAnimatoinRepairFirst(hideTyres: !pumped);
        _page?.SetActiveTools(Enumerators.StateRepair.First);
        if (AnimationControllCar != null) AnimationControllCar.StatAnimation = Enumerators.AnimationCar.IDLE;
        if (!IsFirstRepair) return;

        _stateRepair = Enumerators.StateRepair.Second;
        SetStageAnimation();
        NextState();
        WearRepairedWheels();
        // The repaired car stays on screen while the underside fades in over it; the underside's arrival puts the
        // first-stage group away once it is covered.
        _repairSecond.SceneObject.SetActive(true);
        // The design stage's wheels (their body pictures are hidden since the first stage) stay under the underside,
        // so the discs the wheels were repaired with are what shows when it goes.
        if (_page != null)
        {
            _page.SetActiveTools(Enumerators.StateRepair.Second);
            _page.OnActivButtonNext(false);
        }
        PageTools?.OffRaycastTarget();
        AppManager.TimerManager.AddTimer(UnBlockTool, Array.Empty<object>(), 1.5f);
    }

    private void LeaveSecond()
    {
        if (!IsSecondRepair) return;
        _stateRepair = Enumerators.StateRepair.Third;
        _repairThird!.Find("Back")?.SceneObject.SetActive(true);
        _repairThird.Find("Front")?.SceneObject.SetActive(true);
        SetStageAnimation();
        NextState();
        _repairFirst!.SceneObject.SetActive(false);
        _repairSecond!.SceneObject.SetActive(false);
        _repairThird.SceneObject.SetActive(true);
        if (_page != null && !_page.ButtonActiv()) _page.OnActivButtonNext(true);
        _repairsThird?.ChangeStateTool(Enumerators.ToolsThird.PAINT_STICKERS);
        _page?.SetActiveTools(Enumerators.StateRepair.Third);
    }

    private void LeaveThird()
    {
        if (AnimationControllCar != null)
        {
            AnimationControllCar.StartStop = false;
            AnimationControllCar.StatAnimation = Enumerators.AnimationCar.IDLE;
        }
        if (IsThirdRepair)
        {
            _stateRepair = Enumerators.StateRepair.Finish;
            NextState();
            _repairFirst!.SceneObject.SetActive(false);
            _repairSecond!.SceneObject.SetActive(false);
            _repairThird!.SceneObject.SetActive(true);
            _page?.SetActiveTools(Enumerators.StateRepair.Finish);
        }
        else IsThirdRepair = _repairsThird?.IsRepair ?? false;
    }

    private void EnterFinish()
    {
        SetCarSpriteRenderer();
        SetSpritedisc();
        // The driving car now wears the design, pixel for pixel where the design stage showed it; the design stage's
        // own pictures step aside so the car can drive off with it.
        foreach (var name in new[] { "Back", "Front", "Tire", nameof(StickerSpot) }) _repairThird!.Find(name)?.SceneObject.SetActive(false);
        AppManager.TimerManager.AddTimer(AnimatoinFinishs, Array.Empty<object>(), 0.5f);
    }

    public void AnimatoinFinishs(object[] p)
    {
        if (AnimationControllCar == null) return;
        AnimationControllCar.StartStop = false;
        AnimationControllCar.StatAnimation = Enumerators.AnimationCar.START;
    }

    public void UnBlockTool(object[] p) => PageTools?.OnRaycastTarget();

    private ControllTools? PageTools => _page?.PageTransform?.SceneObject.GetComponent<ControllTools>();

    /// <summary>
    /// The wheels keep the disc they were repaired with: the driving car and the design stage show it from now on, so
    /// the wheels look the same when the first-stage group goes and when the car comes back for its design.
    /// </summary>
    private void WearRepairedWheels()
    {
        var disc = _repairFirst?.Find("tire_front_1/Disc")?.SceneObject.GetComponent<Image>()?.Sprite;
        if (disc == null || _repairsThird?.Tool(Enumerators.ToolsThird.SUBSTITUTION) is not SubstitutionDiscCar wheels) return;
        wheels.Wear(disc);
        SetSpritedisc();
        // The roll-in left the driving car's wheels turned; they stand as the repaired wheels stood, upright.
        foreach (var d in new[] { _disc1, _disc2 })
            if (d?.Transform.Parent is { } wheel) wheel.LocalRotation = Quaternion.Identity;
    }

    private void SetStageAnimation()
    {
        // The underside arrives over the repaired car, the design stage's pictures over the driving car that shows the
        // same; the first stage fades its groups in.
        _animator?.SetBool("Under", _stateRepair == Enumerators.StateRepair.Second);
        _animator?.SetBool("Design", _stateRepair == Enumerators.StateRepair.Third);
        _animator?.SetBool("NextState", false);
        _animator?.SetBool("Start", true);
    }

    private void OnAnimatoinRepairFirst(bool hideTyres = true)
    {
        if (hideTyres)
            foreach (var name in new[] { "tire_front_1", "tire_front_2", "tire_back_1", "tire_back_2" })
                _repairFirst!.Find(name)?.SceneObject.SetActive(false);
        _repairThird!.Find("Back")?.SceneObject.SetActive(false);
        _repairThird.Find("Front")?.SceneObject.SetActive(false);
        _repairThird.SetAsFirstSibling();
        SetStageAnimation();
    }

    public bool FinalFirstStat(Enumerators.StateRepair repair)
    {
        if (repair == Enumerators.StateRepair.Second)
        {
            if (_repairsSecond.Values.Any(list => list.Any(h => !h.IsRepair))) { IsSecondRepair = false; return false; }
        }
        else if (repair == Enumerators.StateRepair.First)
        {
            if (_repairsFirst.Values.Any(list => list.Any(h => !h.IsRepair))) { IsFirstRepair = false; return false; }
        }
        else return false;
        if (_page != null && !_page.ButtonActiv()) _page.OnActivButtonNext(true);
        return true;
    }

    public void ChackFinalFirstStat() => IsFirstRepair = FinalFirstStat(_stateRepair);
    public void ChackFinalSecondStat() => IsSecondRepair = FinalFirstStat(_stateRepair);

    public void OffAnimatoinRepairFirst()
    {
        _animator?.SetBool("Start", false);
        _animator?.SetBool("NextState", true);
        // The underside fades away in half a second; the car then stands in the workshop again, on its lift, rather
        // than in the empty underside bay until the stage changes.
        if (_stateRepair == Enumerators.StateRepair.Second)
            AppManager.TimerManager.AddTimer(BackToTheWorkshop, Array.Empty<object>(), 0.5f);
    }

    public void BackToTheWorkshop(object[] p)
    {
        if (_stateRepair != Enumerators.StateRepair.Second || _page?.BackgroundImage1 is not { } workshop || _page.BackgroundImage2 is not { } bay) return;
        workshop.Enabled = true;
        bay.Enabled = false;
    }

    public void FinishAnimation()
    {
        _animator?.SetBool("Start", false);
        _animator?.SetBool("MoveStateDisk", false);
        _animator?.SetBool("NextState", true);
    }

    // ----- tyres -----

    public void RepairTire(int index)
    {
        var (front, back) = index == 0 ? (_defectTireFront1, _defectTireBack3) : (_defectTireFront2, _defectTireBack4);
        if (front == null || back == null || !front.Enabled) return;
        var grow = World.Time.DeltaTime / 110f;
        var s = front.Transform.LocalScale + new Vector3(grow, grow, grow);
        if (s.X >= 1.05f) return;
        front.Transform.LocalScale = s;
        back.Transform.LocalScale = s;
    }

    public void complictPump(int index)
    {
        if (index is not (0 or 1)) return;
        var (front, back) = index == 0 ? (_defectTireFront1, _defectTireBack3) : (_defectTireFront2, _defectTireBack4);
        var (tyreFront, tyreBack) = index == 0 ? (TireFront1, TireBack3) : (TireFront2, TireBack4);
        foreach (var overlay in new[] { front, back })
        {
            if (overlay == null) continue;
            overlay.Transform.LocalScale = Vector3.Zero;
            overlay.Enabled = false;
        }
        foreach (var tyre in new[] { tyreFront, tyreBack })
        {
            if (tyre == null) continue;
            // The stage's entry switched the full tyres' objects off; the swap must bring them back to be seen.
            tyre.SceneObject.SetActive(true);
            tyre.Enabled = true;
            tyre.Transform.LocalScale = new Vector3(1.05f, 1.05f, 1.05f);
        }
    }

    // ----- ticks and tear-down -----

    public void Update()
    {
        if (_stateRepair == Enumerators.StateRepair.Third) _repairsThird?.Update();
    }

    public void FixedUpdate() => _repairsThird?.FixedUpdate();

    public void DistroyGame()
    {
        // The body's saved pixels are only needed while the level runs (a megabyte a car otherwise, for every car
        // played); the next play saves them again.
        if (_drivingPainted) SetDefoldTextur();
        _pixelsBack = null;
        World.Destroy(_objectLevel?.SceneObject);
        World.Destroy(_animationCar);
        _repairsThird?.FreeTextures();
        IsFirstRepair = false;
        IsSecondRepair = false;
        IsThirdRepair = false;
        AppManager.TimerManager.StopTimerAll();
        AppManager.QuestManager.DistroyObject();
        _page?.OnActivButtonNext(false);
    }
}
