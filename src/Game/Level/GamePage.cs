/*
 * Builds the tool bars of the repair screen and switches them as the car moves through its stages.
 * Init fills the tool lists, the OK marks and the listeners, so it has to run before the rest.
 * SetActiveTools shows the bar of the current stage and drives the animator flags, or opens the
 * finish popup at the last stage. Next and Back work through timers that end in the game manager,
 * which advances the stage or tears the level down. ConmlictQuest marks a tool as done, and Reset
 * takes those marks back.
 */
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The repair screen: three tool bars, Back and Next, two backgrounds, and the animator that brings a bar in.</summary>
public class GamePage : UiElementBase
{
    /// <summary>
    /// The order is tied to the template and to _toolFirst: the name at position i belongs to slot
    /// i + 1 and to list entry i, so reordering the names would link a tool to another tool's
    /// button.
    /// </summary>
    private static readonly string[] FirstNames = { "MOLOTOK", "RAG", "GPL", "PUMP", "GAS" };
    private static readonly string[] SecondNames = { "WRENCH", "SPRAY_WITH_OIL", "METAL_BRUSH", "WIRE" };

    private Animator? _animator;
    private ControllTools? _controllTools;
    private readonly List<SceneObject> _toolFirst = new();
    private readonly List<SceneObject> _toolSecond = new();
    private readonly List<SceneObject> _toolThird = new();
    private readonly List<PointButton> _buttonThird = new();
    public Button? _back;
    public Button? _next;
    /// <summary>
    /// OK marks by tool name, for the first and second bars; the third bar gets none.
    /// </summary>
    private readonly Dictionary<string, SceneObject> _objectscomplict = new();

    public GamePage(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Page/GamePage";

    public Image? BackgroundImage1 { get; private set; }
    public Image? BackgroundImage2 { get; private set; }
    public Animator? Animator => _animator;
    public IReadOnlyList<SceneObject> ToolFirst => _toolFirst;
    public IReadOnlyList<SceneObject> ToolSecond => _toolSecond;
    public IReadOnlyList<SceneObject> ToolThird => _toolThird;
    public IReadOnlyDictionary<string, SceneObject> OkMarks => _objectscomplict;

    public override void Init()
    {
        CreateInstance();
        _controllTools = _page.SceneObject.GetComponent<ControllTools>();
        _animator = _page.SceneObject.GetComponent<Animator>();
        _back = UiFind.Button(_page, "Button_Back/Button_Back");
        _next = UiFind.Button(_page, "Button_Next/Button_Next");
        BackgroundImage1 = UiFind.Component<Image>(_page, "Background_1");
        BackgroundImage2 = UiFind.Component<Image>(_page, "Background_2");
        BackgroundImage2.Enabled = false;
        _next.SceneObject.SetActive(false);
        _back.AddListener(OnBack);
        _next.AddListener(OnNext);
        for (var i = 0; i < FirstNames.Length; i++) AddTool(_toolFirst, 1, i, FirstNames[i]);
        for (var i = 0; i < SecondNames.Length; i++) AddTool(_toolSecond, 2, i, SecondNames[i]);
        // Third-bar buttons report through PointButton.OnClick, so a button without that component
        // stops the set-up with an error instead of staying silent.
        for (var i = 0; i < 3; i++)
        {
            var button = UiFind.Object(_page, $"Scen_3/Background_button_tool_{i + 1}/Tool_Button_{i + 1}_3");
            _toolThird.Add(button);
            var point = button.GetComponent<PointButton>() ?? throw new InvalidOperationException($"{button.Path} has no PointButton");
            _buttonThird.Add(point);
            point.OnClick += OnToolThird;
        }
        Hide();
        _controllTools?.OnRaycastTarget();
    }

    /// <summary>
    /// Adds a button to its bar and hides its OK mark. For "GPL", scene 1 and index 2, the slot is
    /// "Scen_1/Background_button_tool_3", the button in it "Tool_Button_3_1", and the mark is
    /// stored under "GPL".
    /// </summary>
    private void AddTool(List<SceneObject> bar, int scene, int index, string tool)
    {
        var slot = $"Scen_{scene}/Background_button_tool_{index + 1}";
        bar.Add(UiFind.Object(_page!, $"{slot}/Tool_Button_{index + 1}_{scene}"));
        var ok = UiFind.Object(_page!, $"{slot}/OK");
        ok.SetActive(false);
        _objectscomplict[tool] = ok;
    }

    /// <summary>
    /// Reverses ConmlictQuest for the whole screen: the tools it disabled can be used again and the
    /// OK marks are hidden.
    /// </summary>
    public override void Reset()
    {
        foreach (var b in _toolFirst)
            if (b.GetComponent<ClickPoint>() is { } c)
            {
                c.Enabled = true;
                // A tool still out of its slot when the level ends goes straight back, so the next level starts tidy.
                c.ReturnHome();
            }
        foreach (var b in _toolSecond) if (b.GetComponent<ClickTool>() is { } c) c.Enabled = true;
        foreach (var ok in _objectscomplict.Values) ok.SetActive(false);
    }

    public void SetActiveTools(Enumerators.StateRepair repair)
    {
        _controllTools?.OnRaycastTarget();
        switch (repair)
        {
            case Enumerators.StateRepair.First:
                SetActivTools(_toolFirst, repair, true);
                SetActivTools(_toolSecond, repair, false);
                SetActivTools(_toolThird, repair, false);
                SetBackgrounds(true);
                // The other two flags are left alone here; OnNext, OnBack and the Finish case are
                // what lower all three.
                _animator?.SetBool("isScen1", true);
                break;
            case Enumerators.StateRepair.Second:
                SetActivTools(_toolFirst, repair, false);
                SetActivTools(_toolSecond, repair, true);
                SetActivTools(_toolThird, repair, false);
                SetBackgrounds(false);
                _animator?.SetBool("isScen1", false);
                _animator?.SetBool("isScen3", false);
                _animator?.SetBool("isScen2", true);
                break;
            case Enumerators.StateRepair.Third:
                SetActivTools(_toolFirst, repair, false);
                SetActivTools(_toolSecond, repair, false);
                SetActivTools(_toolThird, repair, true);
                SetBackgrounds(true);
                _animator?.SetBool("isScen1", false);
                _animator?.SetBool("isScen2", false);
                _animator?.SetBool("isScen3", true);
                // The finish follows this stage; its pictures are made while the car is painted.
                AppManager.UiManager.ExpectSoon(Enumerators.Page.FINISH_PAGE, Enumerators.Popup.FINISH_POPUP);
                break;
            // The last stage has no bar: everything is hidden and the flags are lowered before the
            // application state changes and the popup opens.
            case Enumerators.StateRepair.Finish:
                SetActivTools(_toolFirst, repair, false);
                SetActivTools(_toolSecond, repair, false);
                SetActivTools(_toolThird, repair, false);
                SetAllFlags(false);
                AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.FINISH);
                AppManager.UiManager.ShowPopup(Enumerators.Popup.FINISH_POPUP);
                break;
        }
    }

    private void SetBackgrounds(bool first)
    {
        if (BackgroundImage1 != null) BackgroundImage1.Enabled = first;
        if (BackgroundImage2 != null) BackgroundImage2.Enabled = !first;
    }

    private void SetAllFlags(bool value)
    {
        _animator?.SetBool("isScen1", value);
        _animator?.SetBool("isScen2", value);
        _animator?.SetBool("isScen3", value);
    }

    /// <summary>
    /// Switches the buttons together with their parent slots, so the OK marks inside those slots
    /// appear and vanish with them. The stage matters just for the second bar, whose ClickTool
    /// components are started once their buttons are active.
    /// </summary>
    public void SetActivTools(List<SceneObject> tools, Enumerators.StateRepair repair, bool isActiv)
    {
        foreach (var button in tools)
        {
            button.SetActive(isActiv);
            button.Transform.Parent?.SceneObject.SetActive(isActiv);
            if (repair == Enumerators.StateRepair.Second && isActiv) button.GetComponent<ClickTool>()?.StartUp();
        }
    }

    public void OnActivButtonNext(bool isActiv)
    {
        if (_next == null) return;
        // Has to be tested before SetActive below: the sound belongs to the change from hidden to
        // shown, and repeated calls with true stay quiet.
        if (isActiv && !ButtonActiv()) AppManager.SoundManager.PlaySound(Enumerators.SoundCode.BUTTON_NEXT, false, 0.5f);
        _next.SceneObject.SetActive(isActiv);
    }

    public bool ButtonActiv() => _next?.SceneObject.ActiveSelf ?? false;

    /// <summary>
    /// Lowers the flags and hides the button at once, so it can't be pressed again during the wait,
    /// then moves to the next stage when the timer of 2 runs out.
    /// </summary>
    public void OnNext()
    {
        SetAllFlags(false);
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
        OnActivButtonNext(false);
        AppManager.GameManager.GetGameCarActiv()?.OffAnimatoinRepairFirst();
        AppManager.TimerManager.AddTimer(PauseState, Array.Empty<object>(), 2f);
    }

    public void PauseState(object[] args) => AppManager.GameManager.Get().NextState();

    public void OnBack()
    {
        // Back is ignored while a quest is working, so the level isn't torn down in the middle of
        // it.
        if (AppManager.QuestManager.isWorking) return;
        SetAllFlags(false);
        AppManager.TimerManager.AddTimer(TimerPauseHide, Array.Empty<object>(), 0.3f);
        AppManager.UiManager.ExpectSoon(Enumerators.Page.CHOOSE_CAR_PAGE);
    }

    /// <summary>
    /// Second half of OnBack, run by its timer. The level is destroyed, which also resets popups
    /// and pages, before the state changes to car choice; reversing the two would let that reset
    /// hit the UI of the new state.
    /// </summary>
    public void TimerPauseHide(object[] args)
    {
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_1, false, 0.5f);
        AppManager.GameManager.Get().DistroyGame();
        AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.CHOOSE_CAR);
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.BACKGROUND_1, true, 0.3f);
    }

    /// <summary>
    /// Keeps the three design popups exclusive by hiding the other two before showing the one that
    /// belongs to the tool. The car's third repair stage is then told of the choice, if there is an
    /// active car that has one.
    /// </summary>
    public void OnToolThird(Enumerators.ToolsThird tool)
    {
        var ui = AppManager.UiManager;
        switch (tool)
        {
            case Enumerators.ToolsThird.PAINTING:
                ui.HidePopup(Enumerators.Popup.SUBSTITITION_DISC);
                ui.HidePopup(Enumerators.Popup.STICKER);
                ui.ShowPopup(Enumerators.Popup.COLORS);
                break;
            case Enumerators.ToolsThird.PAINT_STICKERS:
                ui.HidePopup(Enumerators.Popup.SUBSTITITION_DISC);
                ui.HidePopup(Enumerators.Popup.COLORS);
                ui.ShowPopup(Enumerators.Popup.STICKER);
                break;
            case Enumerators.ToolsThird.SUBSTITUTION:
                ui.HidePopup(Enumerators.Popup.COLORS);
                ui.HidePopup(Enumerators.Popup.STICKER);
                ui.ShowPopup(Enumerators.Popup.SUBSTITITION_DISC);
                break;
        }
        AppManager.GameManager.GetGameCarActiv()?.RepairsThird?.ChangeStateTool(tool);
    }

    /// <summary>
    /// Disables the finished tool's button component and shows its OK mark. "PUMP" gives first = 3
    /// and second = -1, so just the ClickPoint of the fourth first-bar button is disabled; a name
    /// in neither list changes nothing. Init must have run, since a known name is used as an index
    /// into the filled lists.
    /// </summary>
    public void ConmlictQuest(string tool)
    {
        var first = Array.IndexOf(FirstNames, tool);
        if (first >= 0 && _toolFirst[first].GetComponent<ClickPoint>() is { } cp) cp.Enabled = false;
        var second = Array.IndexOf(SecondNames, tool);
        if (second >= 0 && _toolSecond[second].GetComponent<ClickTool>() is { } ct) ct.Enabled = false;
        if (_objectscomplict.TryGetValue(tool, out var ok)) ok.SetActive(true);
    }
}
