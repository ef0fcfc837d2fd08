/*
 * Drives one car level as a state machine held in _stateRepair. PlayGame must come first: it
 * places the templates, fills the tables of repair targets and touch zones, and starts a chain of
 * timers that ends by entering the first stage. From then on NextState moves the level forward,
 * but it passes a stage only when that stage's flag is set, so ChackFinalFirstStat or
 * ChackFinalSecondStat has to run before it. DistroyGame ends the level and its pending timers.
 */
using System.Numerics;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// One car level: builds the car's two templates into a repair scene, collects its repair targets and touch zones,
/// and runs the stages from the roll-in to the drive-off.
/// </summary>
public class GameCar : IGameService
{
    private static readonly string[] TireOverlays = { "Tire/tire_front_1/tire_defect", "Tire/tire_front_2/tire_defect", "Tire/tire_back_1/tire_defect", "Tire/tire_back_2/tire_defect" };

    private readonly Transform _parentTransform;
    private Template? _template;
    private Template? _animationTemplate;
    private Enumerators.Level _level;
    private Transform? _objectLevel;
    private Enumerators.StateRepair _stateRepair = Enumerators.StateRepair.START;
    private GamePage? _page;
    /// <summary>
    /// PlayGame rebuilds both tables with an entry for each tool except NONE. FinalFirstStat judges
    /// a stage by them alone, so a target missing here would not hold the stage back.
    /// </summary>
    private Dictionary<Enumerators.Tools, List<CarHandle>> _repairsFirst = new();
    private Dictionary<Enumerators.ToolsSecond, List<CarDnoHandle>> _repairsSecond = new();
    private DesignCar? _repairsThird;
    private SpriteRenderer? _carSpriteRenderer;
    private SpriteRenderer? _disc1;
    private SpriteRenderer? _disc2;
    /// <summary>
    /// Pixels of the Back image, read at set-up before the design stage; empty when the image has
    /// no texture.
    /// </summary>
    private Color32[] _pixelsBack = Array.Empty<Color32>();
    private Transform? _repairFirst;
    private Transform? _repairSecond;
    private Transform? _repairThird;
    /// <summary>
    /// The defect overlays sit under ThirdRepair and the full tyres under FirstRepair, so the first
    /// stage needs both roots shown. Pump index 0 pairs front 1 with back 3, index 1 pairs front 2
    /// with back 4.
    /// </summary>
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
    public Color32[] PixelsBack => _pixelsBack;
    public SpriteRenderer? CarSpriteRenderer => _carSpriteRenderer;
    public Animator? Animator => _animator;

    /// <summary>
    /// Loaded at the first read and then kept, so _level must be set before, as PlayGame does. A
    /// load that gave null is tried again at the next read.
    /// </summary>
    public Template? Template => _template ??= GetResources("Object/Car/" + Enumerators.Name(_level));
    public Template? AnimationTemplate => _animationTemplate ??= GetResources("Object/Car_Animation/" + Enumerators.Name(_level));

    public Template? GetResources(string path) => TemplateLoading.GetResources(path);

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
        _objectLevel = TemplateLoading.Place(Template, _parentTransform, "Object/Car/" + Enumerators.Name(level));
        var animationTemplate = AnimationTemplate ?? throw new InvalidOperationException($"the template \"Object/Car_Animation/{Enumerators.Name(level)}\" could not be loaded (see the log)");
        _animationCar = World.Instantiate(animationTemplate);
        AnimationControllCar = _animationCar.GetComponent<AnimationControllCar>();
        _carSpriteRenderer = _animationCar.Find("Background")?.GetComponent<SpriteRenderer>();
        _disc1 = _animationCar.Find("trie_Front_1/vehicle_disk_0")?.GetComponent<SpriteRenderer>();
        _disc2 = _animationCar.Find("trie_Front_2/vehicle_disk_0")?.GetComponent<SpriteRenderer>();
        _stateRepair = Enumerators.StateRepair.START;
        // Gives 1, 2 or 3. SecondStageShortcut seeds this source just before the level is built
        // and counts on this being the next draw; another draw ahead of it would change the
        // layout.
        UndersideLayout = World.Scene.Random.Range(1, 4);
        _repairFirst = Child("FirstRepair");
        _repairSecond = Child("SecondRepair_" + UndersideLayout);
        _repairThird = Child("ThirdRepair");
        _page = AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE) as GamePage;
        _repairsFirst = new Dictionary<Enumerators.Tools, List<CarHandle>>();
        _repairsSecond = new Dictionary<Enumerators.ToolsSecond, List<CarDnoHandle>>();
        _repairsThird = new DesignCar(_repairThird, this);
        var backTexture = ImageAt(_repairThird, "Back").Sprite?.Texture;
        _pixelsBack = backTexture?.GetPixels(0, 0, backTexture.Width, backTexture.Height) ?? Array.Empty<Color32>();
        _defectTireFront1 = ImageAt(_repairThird, TireOverlays[0]);
        _defectTireFront2 = ImageAt(_repairThird, TireOverlays[1]);
        _defectTireBack3 = ImageAt(_repairThird, TireOverlays[2]);
        _defectTireBack4 = ImageAt(_repairThird, TireOverlays[3]);
        foreach (var overlay in new[] { _defectTireFront1, _defectTireFront2, _defectTireBack3, _defectTireBack4 }) overlay.Enabled = false;
        TireFront1 = ImageAt(_repairFirst, "tire_front_1");
        TireFront2 = ImageAt(_repairFirst, "tire_front_2");
        TireBack3 = ImageAt(_repairFirst, "tire_back_1");
        TireBack4 = ImageAt(_repairFirst, "tire_back_2");
        foreach (var tool in Enumerators.All<Enumerators.Tools>())
        {
            if (tool == Enumerators.Tools.NONE) continue;
            var group = Child("FirstRepair/" + Enumerators.Name(tool));
            _repairsFirst[tool] = HandlesOf<CarHandle>(group);
            TuchZoneTool[tool] = CollectTouchZones(group);
        }
        foreach (var tool in Enumerators.All<Enumerators.ToolsSecond>())
        {
            if (tool == Enumerators.ToolsSecond.NONE) continue;
            // The wire group hangs directly under the layout root, the others under its
            // Bottom_Machine: with layout 2 the paths begin SecondRepair_2/ and
            // SecondRepair_2/Bottom_Machine/.
            var path = "SecondRepair_" + UndersideLayout + (tool == Enumerators.ToolsSecond.WIRE ? "/" : "/Bottom_Machine/") + Enumerators.Name(tool);
            var group = Child(path);
            _repairsSecond[tool] = HandlesOf<CarDnoHandle>(group);
            TuchZoneTool2[tool] = CollectTouchZones(group);
        }
        _animator = _objectLevel.SceneObject.GetComponent<Animator>();
        _repairThird.SceneObject.SetActive(true);
        _repairSecond.SceneObject.SetActive(false);
        _repairFirst.SceneObject.SetActive(false);
        // Cleared before the timers start, because the entry to the first stage reads
        // IsFirstRepair and would go straight on to the second if it were still true.
        IsFirstRepair = false;
        IsSecondRepair = false;
        IsThirdRepair = false;
        // Starts the chain AnimatoinStart, AnimatoinStartNext, AnimatoinStartFinish. Its delays of
        // 0.5, 2.9 and 3 add up to 6.4 before the first stage opens.
        AppManager.TimerManager.AddTimer(AnimatoinStart, Array.Empty<object>(), 0.5f);
        AppManager.TimerManager.AddTimer(PlaySoundCrash, Array.Empty<object>(), 0.8f);
    }

    /// <summary>
    /// Throws while the level is being built if the template lacks the path; the stage methods rely
    /// on this when they use the three roots without a null check.
    /// </summary>
    private Transform Child(string path) =>
        _objectLevel!.Find(path) ?? throw new InvalidOperationException($"the car template of {Enumerators.Name(_level)} has no \"{path}\"");

    private Image ImageAt(Transform root, string path) =>
        root.Find(path)?.SceneObject.GetComponent<Image>() ?? throw new InvalidOperationException($"the car template of {Enumerators.Name(_level)} has no image at \"{root.Name}/{path}\"");

    /// <summary>
    /// Takes direct children only, and each must carry a T, or the set-up stops with an exception.
    /// An empty group gives an empty list, which FinalFirstStat counts as repaired.
    /// </summary>
    private List<T> HandlesOf<T>(Transform group) where T : class
    {
        var list = new List<T>();
        foreach (var child in group.Children)
            list.Add(child.SceneObject.GetComponent<T>() ?? throw new InvalidOperationException($"{child.SceneObject.Path} has no {typeof(T).Name}"));
        return list;
    }

    /// <summary>
    /// Images of the group and its descendants whose hit-test flag is on, in hierarchy order; the flag is switched off.
    /// Objects switched off inside the group are skipped; whether the layout around the group is shown does not matter,
    /// since the template keeps the underside layouts hidden until their stage.
    /// </summary>
    public static List<Image> CollectTouchZones(Transform group)
    {
        var zones = new List<Image>();
        Collect(group, zones);
        return zones;
    }

    /// <summary>
    /// Goes depth first, a parent before its children. An inactive object ends its whole branch,
    /// even where a child is itself active. As the flag is cleared when an image is taken, a second
    /// pass over the same group does not find that image again.
    /// </summary>
    private static void Collect(Transform t, List<Image> zones)
    {
        if (!t.SceneObject.ActiveSelf) return;
        foreach (var image in t.SceneObject.GetComponents<Image>())
        {
            if (!image.RaycastTarget) continue;
            image.RaycastTarget = false;
            zones.Add(image);
        }
        foreach (var child in t.Children) Collect(child, zones);
    }

    /// <summary>
    /// Copies the Back image as it looks now into the texture behind the driving car's sprite, so
    /// the drive-off shows the player's design. Without a texture on either side nothing happens.
    /// </summary>
    public void SetCarSpriteRenderer()
    {
        var source = ImageAt(_repairThird!, "Back").Sprite?.Texture;
        var target = _carSpriteRenderer?.Sprite?.Texture;
        if (source == null || target == null) return;
        target.SetPixels(0, 0, target.Width, target.Height, source.GetPixels(0, 0, source.Width, source.Height));
        target.Apply();
    }

    public void SetSpritedisc()
    {
        var disc = ImageAt(_repairThird!, "Tire/tire_front_1/disk").Sprite;
        if (_disc1 != null) _disc1.Sprite = disc;
        if (_disc2 != null) _disc2.Sprite = disc;
    }

    public void SetDefoldTextur()
    {
        var target = _carSpriteRenderer?.Sprite?.Texture;
        // The saved pixels must fill the target exactly: a 512 by 256 texture needs 131072 of
        // them. An empty save or another count leaves the texture as it is.
        if (target == null || _pixelsBack.Length != target.Width * target.Height) return;
        target.SetPixels(0, 0, target.Width, target.Height, _pixelsBack);
        target.Apply();
    }

    // ----- the stage machine -----

    public void AnimatoinStart(object[] p)
    {
        if (AnimationControllCar != null)
        {
            // True for the roll-in and false for the drive-off in AnimatoinFinishs; both play
            // START, so this switch is what differs between them.
            AnimationControllCar.StartStop = true;
            AnimationControllCar.StatAnimation = Enumerators.AnimationCar.START;
        }
        AppManager.TimerManager.AddTimer(AnimatoinStartNext, Array.Empty<object>(), 2.9f);
    }

    public void PlaySoundCrash(object[] p) => AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CRASH_CAR, false, 1f);

    public void AnimatoinStartNext(object[] p)
    {
        // All three roots stay hidden while the smoke plays, until the first stage is entered. The
        // overlays are switched on already, so they are seen as soon as ThirdRepair comes back.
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
        // The state has to change before the call, since NextState has no case for START and would
        // do nothing.
        _stateRepair = Enumerators.StateRepair.First;
        NextState();
    }

    /// <summary>
    /// A stage method that passes its stage sets the next state and calls this again. The nested
    /// call finishes first, so the roots and tools set by the outer method afterwards are the ones
    /// that stay.
    /// </summary>
    public void NextState()
    {
        switch (_stateRepair)
        {
            case Enumerators.StateRepair.First: EnterOrLeaveFirst(); break;
            case Enumerators.StateRepair.Second: LeaveSecond(); break;
            case Enumerators.StateRepair.Third: LeaveThird(); break;
            case Enumerators.StateRepair.Finish: EnterFinish(); break;
        }
    }

    /// <summary>
    /// Serves as both entry and exit. The steps before the IsFirstRepair test run at every call in
    /// this stage, even the one that leaves it; the lines after the test then override the roots
    /// and tools.
    /// </summary>
    private void EnterOrLeaveFirst()
    {
        AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.GAME);
        _repairThird!.SceneObject.SetActive(true);
        _repairSecond!.SceneObject.SetActive(false);
        _repairFirst!.SceneObject.SetActive(true);
        foreach (var tyre in new[] { TireFront1, TireFront2, TireBack3, TireBack4 })
            if (tyre != null) tyre.Enabled = false;
        OnAnimatoinRepairFirst();
        _page?.SetActiveTools(Enumerators.StateRepair.First);
        if (AnimationControllCar != null) AnimationControllCar.StatAnimation = Enumerators.AnimationCar.IDLE;
        if (!IsFirstRepair) return;

        _stateRepair = Enumerators.StateRepair.Second;
        SetStageAnimation();
        // While IsSecondRepair is false, this returns at once from LeaveSecond.
        NextState();
        _repairFirst.SceneObject.SetActive(false);
        _repairSecond.SceneObject.SetActive(true);
        _repairThird.SceneObject.SetActive(false);
        if (_page != null)
        {
            _page.SetActiveTools(Enumerators.StateRepair.Second);
            _page.OnActivButtonNext(false);
        }
        // UnBlockTool reverses this after a delay of 1.5.
        PageTools?.OffRaycastTarget();
        AppManager.TimerManager.AddTimer(UnBlockTool, Array.Empty<object>(), 1.5f);
    }

    private void LeaveSecond()
    {
        if (!IsSecondRepair) return;
        _stateRepair = Enumerators.StateRepair.Third;
        // OnAnimatoinRepairFirst switched Back and Front off for the first stage; the design stage
        // needs them again.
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

    /// <summary>
    /// Passing takes two calls: with IsThirdRepair false it only copies the design stage's
    /// IsRepair, and a later call that finds the flag true moves on to Finish. LeaveSecond makes
    /// the first of these calls itself, on entering the stage.
    /// </summary>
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

    private void SetStageAnimation()
    {
        _animator?.SetBool("NextState", false);
        _animator?.SetBool("Start", true);
    }

    /// <summary>
    /// Hides the full tyres, Back and Front, leaving the tyre overlays in view. complictPump brings
    /// the tyres back pair by pair, LeaveSecond the other two.
    /// </summary>
    private void OnAnimatoinRepairFirst()
    {
        foreach (var name in new[] { "tire_front_1", "tire_front_2", "tire_back_1", "tire_back_2" })
            _repairFirst!.Find(name)?.SceneObject.SetActive(false);
        _repairThird!.Find("Back")?.SceneObject.SetActive(false);
        _repairThird.Find("Front")?.SceneObject.SetActive(false);
        _repairThird.SetAsFirstSibling();
        SetStageAnimation();
    }

    /// <summary>
    /// A stage is done when no target in its table is left unrepaired, so empty lists pass. A
    /// failed check clears the stage's flag here, but success only shows the next button; storing
    /// true is left to the two ChackFinal methods.
    /// </summary>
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

    /// <summary>
    /// Both judge the stage the car is in now, so call each during its own stage and before
    /// NextState. In START, Third or Finish they store false.
    /// </summary>
    public void ChackFinalFirstStat() => IsFirstRepair = FinalFirstStat(_stateRepair);
    public void ChackFinalSecondStat() => IsSecondRepair = FinalFirstStat(_stateRepair);

    /// <summary>
    /// The reverse of SetStageAnimation, on the same two animator switches.
    /// </summary>
    public void OffAnimatoinRepairFirst()
    {
        _animator?.SetBool("Start", false);
        _animator?.SetBool("NextState", true);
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
        // A disabled front overlay means the pair is already swapped or not yet shown, so there is
        // nothing to pump.
        if (front == null || back == null || !front.Enabled) return;
        // Growth follows time: a rise of 0.05 takes 0.05 x 110 = 5.5 of summed DeltaTime. A step
        // that would reach 1.05 is dropped, so the overlay stays just below it until complictPump
        // swaps the tyres.
        var grow = World.Time.DeltaTime / 110f;
        var s = front.Transform.LocalScale + new Vector3(grow, grow, grow);
        if (s.X >= 1.05f) return;
        front.Transform.LocalScale = s;
        back.Transform.LocalScale = s;
    }

    /// <summary>
    /// Swaps a pair's overlays for its full tyres. Disabling the front overlay also makes
    /// RepairTire ignore the pair from then on. An index other than 0 or 1 does nothing here,
    /// whereas RepairTire takes any index but 0 as the second pair.
    /// </summary>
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
            // The same 1.05 that bounds the overlay's growth in RepairTire, so the full tyre takes
            // over at the scale the overlay was nearing.
            tyre.Transform.LocalScale = new Vector3(1.05f, 1.05f, 1.05f);
        }
    }

    // ----- ticks and tear-down -----

    public void Update()
    {
        // The design stage gets this tick only in Third, but FixedUpdate in every stage once
        // PlayGame has created it. Neither moves the stages on; the timers and NextState do.
        if (_stateRepair == Enumerators.StateRepair.Third) _repairsThird?.Update();
    }

    public void FixedUpdate() => _repairsThird?.FixedUpdate();

    public void DistroyGame()
    {
        World.Destroy(_objectLevel?.SceneObject);
        World.Destroy(_animationCar);
        _repairsThird?.FreeTextures();
        IsFirstRepair = false;
        IsSecondRepair = false;
        IsThirdRepair = false;
        // Without this, a roll-in step or UnBlockTool still waiting would run after its level was
        // destroyed. It is not limited to the timers started here.
        AppManager.TimerManager.StopTimerAll();
        AppManager.QuestManager.DistroyObject();
        _page?.OnActivButtonNext(false);
    }
}
