using TinyGarage.Engine;

namespace VantorProject;

/// <summary>Puts the page of each application state on screen and shows popups over it.</summary>
/// <remarks>
/// A page or popup brought up by a tap ignores presses for its first <see cref="TapGuardSeconds"/> of real time, so the
/// second tap of a double tap does nothing on it. Those that come up on their own or under a finger that is already
/// dragging take input at once: the first page at start-up, the game page after the roll-in, the gauges and the scan
/// display.
/// </remarks>
public class UiManager : UiElementControllerBase, IUiManager, IService
{
    public const float TapGuardSeconds = 0.3f;

    /// <summary>
    /// The application states, one bit per state number, in which the first page shown builds the five pages of the
    /// game's canvas: the states the game opens on a page of that canvas (the main menu, the garage, a level). A first
    /// page shown in any other state (the loader, start, finish, error) builds only the popups.
    /// </summary>
    private const int PageBuildingStates =
        (1 << (int)Enumerators.AppState.MAIN) | (1 << (int)Enumerators.AppState.CHOOSE_CAR) | (1 << (int)Enumerators.AppState.GAME);

    private static readonly Enumerators.Popup[] PopupsUnderADrag =
        { Enumerators.Popup.PSI_POPUP, Enumerators.Popup.GAS_POPUP, Enumerators.Popup.DISPLAY_SCAN_POPUP };

    private Enumerators.Page _currentPage = Enumerators.Page.NONE;
    private SceneObject? _canvas;
    private SceneObject? _canvasPopup;
    private Enumerators.AppState _appState = Enumerators.AppState.NONE;

    public Enumerators.Page PageStat { get; set; }

    public SceneObject Canvas => _canvas ??= World.FindRequired("Canvas");
    public SceneObject CanvasPopup => _canvasPopup ??= World.FindRequired("CanvasPopup");

    public Enumerators.Page CurrentPage => _currentPage;

    public override void Init()
    {
        if (AppManager.Instance.GetService<IStateManager>() is StateManager state)
        {
            state.OnStateChange += ChangeState;
            state.OnSceneChange += ChangeScene;
        }
    }

    public void FixedUpdate() { }

    public override void Update()
    {
        // A finished car's photo may still be on its way to the disk after its page has gone.
        CarPhoto.ReportLeftBehind();
        base.Update();
    }

    /// <summary>Elements without which a child would be stuck: the game ends if one of them cannot be built.</summary>
    private static readonly string[] Essential =
    {
        Enumerators.Name(Enumerators.Page.MAIN_MENU_PAGE), Enumerators.Name(Enumerators.Page.CHOOSE_CAR_PAGE),
        Enumerators.Name(Enumerators.Page.GAME_PAGE), Enumerators.Name(Enumerators.Popup.FINISH_POPUP),
    };

    /// <summary>
    /// A page or popup that cannot be built is logged with the file and place at fault. The game goes on without it,
    /// except for those it cannot run without, where it ends with that message rather than leave a blank window.
    /// </summary>
    protected override void InitElement(string name, IUiElement element)
    {
        try
        {
            element.Init();
        }
        catch (Exception e)
        {
            // Whatever part of it was made stays off screen.
            try { element.Hide(); } catch (Exception) { }
            if (Essential.Contains(name))
            {
                World.Scene.Log.Error($"Tiny Garage cannot run without its {name}, which could not be built: {e.Message}");
                World.Scene.Application.Fail();
            }
            else World.Scene.Log.Error($"The {name} could not be built; the game goes on without it: {e.Message}");
        }
    }

    public void ChangeState(Enumerators.AppState state)
    {
        _appState = state;
        if (Elements.Count > 0) HideElement(_currentPage);
        if (state is >= Enumerators.AppState.LOADER and <= Enumerators.AppState.FINISH) _currentPage = (Enumerators.Page)(int)state;
        ShowPage(_currentPage);
    }

    public IUiElement ShowPage(Enumerators.Page uiPage)
    {
        HideAllElements();
        var startUp = Elements.Count == 0;
        if (startUp) InitPages(uiPage);
        var page = ShowElement(uiPage);
        if (!startUp && uiPage != Enumerators.Page.GAME_PAGE) (page as UiElementBase)?.GuardInput(TapGuardSeconds);
        ExpectNext(uiPage);
        return page;
    }

    /// <summary>The page that usually follows each page soon: the menu leads to the garage, the garage to the roll-in,
    /// the roll-in to the repair stages, and the finish back to the garage. The finish is not named from the repair
    /// stages: it comes minutes later, long after what is made ahead for it would have been freed again; the last stage
    /// names it when it begins.</summary>
    private static Enumerators.Page NextPage(Enumerators.Page page) => page switch
    {
        Enumerators.Page.MAIN_MENU_PAGE => Enumerators.Page.CHOOSE_CAR_PAGE,
        Enumerators.Page.CHOOSE_CAR_PAGE => Enumerators.Page.START_PAGE,
        Enumerators.Page.START_PAGE => Enumerators.Page.GAME_PAGE,
        Enumerators.Page.FINISH_PAGE => Enumerators.Page.CHOOSE_CAR_PAGE,
        _ => Enumerators.Page.NONE,
    };

    /// <summary>Names the next page's pictures to the host, so that it makes them in spare time while this page is up
    /// rather than all in the frame the next page first shows.</summary>
    private void ExpectNext(Enumerators.Page shown) => ExpectSoon(NextPage(shown));

    public void ExpectSoon(Enumerators.Page page) => ExpectSoon(Elements.GetValueOrDefault(page), false);

    public void ExpectSoon(Enumerators.Page page, Enumerators.Popup over)
    {
        ExpectSoon(Elements.GetValueOrDefault(page), false);
        ExpectSoon(ElementsPopup.GetValueOrDefault(over), true);
    }

    private static void ExpectSoon(IUiElement? shownSoon, bool alsoNamed)
    {
        if ((shownSoon as UiElementBase)?.PageTransform is { } root) World.Scene.Resources.ExpectSoon(root.SceneObject, alsoNamed);
    }

    public void HidePage(Enumerators.Page uiPage) => HideElement(uiPage);

    public IUiElement ShowPopup(Enumerators.Popup uiPopup)
    {
        if (ElementsPopup.Count == 0)
        {
            BuildPopups();
            InitPopup();
        }
        var popup = ShowElementPopup(uiPopup);
        if (!PopupsUnderADrag.Contains(uiPopup)) (popup as UiElementBase)?.GuardInput(TapGuardSeconds);
        return popup;
    }

    public void HidePopup(Enumerators.Popup uiPopup) => HideElementPopup(uiPopup);

    public OrderedDictionary<Enumerators.Page, IUiElement> ElementsPage() => Elements;

    public IUiElement Get(Enumerators.Page page) => Elements[page];
    public IUiElement Get(Enumerators.Popup popup) => ElementsPopup[popup];

    public void ResetPopup()
    {
        foreach (var e in ElementsPopup.Values) e.Reset();
    }

    public void ResetPage()
    {
        foreach (var e in Elements.Values) e.Reset();
    }

    public void ChangeScene()
    {
        HideAllElementsPopup();
        HideAllElements();
        Elements.Clear();
        ElementsPopup.Clear();
        _canvas = null;
        _canvasPopup = null;
    }

    private void InitPages(Enumerators.Page elementPage)
    {
        if (((1 << (int)_appState) & PageBuildingStates) != 0)
        {
            var canvas = Canvas;
            Elements.Add(Enumerators.Page.MAIN_MENU_PAGE, new MainMenuPage(canvas));
            Elements.Add(Enumerators.Page.CHOOSE_CAR_PAGE, new ChooseCarPage(canvas));
            Elements.Add(Enumerators.Page.START_PAGE, new StartPage(canvas));
            Elements.Add(Enumerators.Page.GAME_PAGE, new GamePage(canvas));
            Elements.Add(Enumerators.Page.FINISH_PAGE, new FinishPage(canvas));
        }
        PageStat = elementPage;
        base.Init();
        BuildPopups();
        InitPopup();
    }

    /// <summary>The popups, in table order, on the popup canvas. Those of the later stages join as they are built.</summary>
    private void BuildPopups()
    {
        var canvas = CanvasPopup;
        ElementsPopup.Add(Enumerators.Popup.FINISH_POPUP, new FinishPopup(canvas));
        ElementsPopup.Add(Enumerators.Popup.PSI_POPUP, new PSIpopup(canvas));
        ElementsPopup.Add(Enumerators.Popup.GAS_POPUP, new GasPopup(canvas));
        ElementsPopup.Add(Enumerators.Popup.DISPLAY_SCAN_POPUP, new DisplayScanPopup(canvas));
        ElementsPopup.Add(Enumerators.Popup.COLORS, new PalitraColor(canvas));
        ElementsPopup.Add(Enumerators.Popup.STICKER, new StikerPopup(canvas));
        ElementsPopup.Add(Enumerators.Popup.SUBSTITITION_DISC, new SubstitutionDiscPopup(canvas));
        ElementsPopup.Add(Enumerators.Popup.GALLERY, new GalleryPopup(canvas));
    }
}
