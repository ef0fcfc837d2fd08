/*
 * Keeps the tables of pages and popups and decides which of them are shown. A state change reaches
 * ChangeState, which hides the current page, picks the page for the new state and calls ShowPage.
 * The first ShowPage after start-up or a scene change builds the elements through InitPages, and
 * later calls reuse them. UiElementControllerBase does the showing, hiding and updating, and its
 * active lists determine which elements receive Update. ChangeScene empties everything so that the
 * next page is built on the new scene's canvases.
 */
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>A page or popup: a plain object owning one instance of its layout template.</summary>
public interface IUiElement
{
    Template? Template { get; }
    void Init();
    Template? GetResources(string path);
    void Update();
    void Reset();
    void Show();
    void Hide();
}

public interface IUiManager
{
    SceneObject Canvas { get; }
    SceneObject CanvasPopup { get; }
    Enumerators.Page PageStat { get; set; }
    IUiElement ShowPage(Enumerators.Page uiPage);
    IUiElement ShowPopup(Enumerators.Popup uiPopup);
    void HidePage(Enumerators.Page uiPage);
    void HidePopup(Enumerators.Popup uiPopup);
    OrderedDictionary<Enumerators.Page, IUiElement> ElementsPage();
    IUiElement Get(Enumerators.Page page);
    IUiElement Get(Enumerators.Popup popup);
    void ResetPopup();
    void ResetPage();
}

/// <summary>Loads a template by path through the loader service: the template convention of every page and popup.</summary>
public static class TemplateLoading
{
    public static Template? GetResources(string path) => AppManager.LoaderObject.GetObject<Template>(path);

    /// <summary>Makes an instance under a parent keeping the template's local layout; a missing template is an error naming it.</summary>
    public static Transform Place(Template? template, Transform parent, string path)
    {
        if (template == null) throw new InvalidOperationException($"the template \"{path}\" could not be loaded (see the log)");
        return World.Instantiate(template, parent).Transform;
    }
}

/// <summary>The tables of pages and popups, and the lists of those shown through the manager.</summary>
public abstract class UiElementControllerBase
{
    /// <summary>
    /// Built elements by key, whether shown or not. Reading a key that has not been added throws,
    /// so the table must be filled before a Show or Hide by key.
    /// </summary>
    public readonly OrderedDictionary<Enumerators.Page, IUiElement> Elements = new();
    public readonly List<IUiElement> ActiveElements = new();
    public readonly OrderedDictionary<Enumerators.Popup, IUiElement> ElementsPopup = new();
    public readonly List<IUiElement> ActiveElementsPopup = new();

    public virtual void Init()
    {
        foreach (var e in Elements.Values) e.Init();
    }

    public virtual void InitPopup()
    {
        foreach (var e in ElementsPopup.Values) e.Init();
    }

    public virtual void Update()
    {
        // Loops over a copy, because an element may show or hide others during its Update, and
        // changing a list inside its own foreach throws. An element removed in mid-pass still gets
        // its Update in that pass.
        foreach (var e in ActiveElements.ToArray()) e.Update();
        foreach (var e in ActiveElementsPopup.ToArray()) e.Update();
    }

    public IUiElement ShowElement(Enumerators.Page elementPage) => ShowElement(elementPage, null);

    public IUiElement ShowElement(Enumerators.Page elementPage, object? data)
    {
        var e = Elements[elementPage];
        e.Show();
        ActiveElements.Add(e);
        return e;
    }

    public IUiElement ShowElementPopup(Enumerators.Popup elementPopup) => ShowElementPopup(elementPopup, null);

    public IUiElement ShowElementPopup(Enumerators.Popup elementPopup, object? data)
    {
        var e = ElementsPopup[elementPopup];
        e.Show();
        ActiveElementsPopup.Add(e);
        return e;
    }

    public void HideElement(Enumerators.Page elementPage)
    {
        var e = Elements[elementPage];
        e.Hide();
        // Removing an element that is not listed does nothing, so hiding a page that is already
        // hidden is allowed.
        ActiveElements.Remove(e);
    }

    public void HideElementPopup(Enumerators.Popup elementPopup)
    {
        var e = ElementsPopup[elementPopup];
        e.Hide();
        ActiveElementsPopup.Remove(e);
    }

    public void HideAllElements()
    {
        // Takes from the front until the list is empty. Hide must not remove the element from this
        // list itself, or RemoveAt(0) would drop the next one without hiding it.
        while (ActiveElements.Count > 0)
        {
            var e = ActiveElements[0];
            e.Hide();
            ActiveElements.RemoveAt(0);
        }
    }

    public void HideAllElementsPopup()
    {
        while (ActiveElementsPopup.Count > 0)
        {
            var e = ActiveElementsPopup[0];
            e.Hide();
            ActiveElementsPopup.RemoveAt(0);
        }
    }
}

/// <summary>Puts the page of each application state on screen and shows popups over it.</summary>
public class UiManager : UiElementControllerBase, IUiManager, IService
{
    private Enumerators.Page _currentPage = Enumerators.Page.NONE;
    private SceneObject? _canvas;
    private SceneObject? _canvasPopup;
    private Enumerators.AppState _appState = Enumerators.AppState.NONE;

    public Enumerators.Page PageStat { get; set; }

    /// <summary>
    /// Looked up on first use and kept until ChangeScene clears it.
    /// </summary>
    public SceneObject Canvas => _canvas ??= World.FindRequired("Canvas");
    public SceneObject CanvasPopup => _canvasPopup ??= World.FindRequired("CanvasPopup");

    public Enumerators.Page CurrentPage => _currentPage;

    /// <summary>
    /// Only subscribes to the state manager's events and leaves out the base call, since no pages
    /// exist yet. InitPages runs the base version once they do.
    /// </summary>
    public override void Init()
    {
        if (AppManager.Instance.GetService<IStateManager>() is StateManager state)
        {
            state.OnStateChange += ChangeState;
            state.OnSceneChange += ChangeScene;
        }
    }

    public void FixedUpdate() { }

    public void ChangeState(Enumerators.AppState state)
    {
        _appState = state;
        // The table is empty before the first page and after a scene change, when looking up
        // _currentPage would throw.
        if (Elements.Count > 0) HideElement(_currentPage);
        // Relies on Page and AppState sharing numbers from LOADER to FINISH. A state outside that
        // range keeps _currentPage, so the same page is shown again.
        if (state is >= Enumerators.AppState.LOADER and <= Enumerators.AppState.FINISH) _currentPage = (Enumerators.Page)(int)state;
        ShowPage(_currentPage);
    }

    public IUiElement ShowPage(Enumerators.Page uiPage)
    {
        // Leaves at most one page active, however the previous one was shown.
        HideAllElements();
        if (Elements.Count == 0) InitPages(uiPage);
        return ShowElement(uiPage);
    }

    public void HidePage(Enumerators.Page uiPage) => HideElement(uiPage);

    public IUiElement ShowPopup(Enumerators.Popup uiPopup)
    {
        // Covers a popup requested while the table is empty; otherwise InitPages has already built
        // them.
        if (ElementsPopup.Count == 0)
        {
            BuildPopups();
            InitPopup();
        }
        return ShowElementPopup(uiPopup);
    }

    public void HidePopup(Enumerators.Popup uiPopup) => HideElementPopup(uiPopup);

    public OrderedDictionary<Enumerators.Page, IUiElement> ElementsPage() => Elements;

    /// <summary>
    /// Neither Get builds anything: both throw if the element's table has not been filled yet.
    /// </summary>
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
        // Hiding comes first, while the old elements are still listed. The cleared tables make the
        // next ShowPage build new elements, and the cleared canvas fields make it look the
        // canvases up again.
        HideAllElementsPopup();
        HideAllElements();
        Elements.Clear();
        ElementsPopup.Clear();
        _canvas = null;
        _canvasPopup = null;
    }

    /// <summary>
    /// 0x2C is 4 + 8 + 32, so states numbered 2, 3 and 5 add the pages. State 4, for example, gives
    /// 16, which shares no bit with it, and adds none.
    /// </summary>
    private void InitPages(Enumerators.Page elementPage)
    {
        // MAIN, CHOOSE_CAR and GAME: the states whose bits are set in 0x2C.
        if (((1 << (int)_appState) & 0x2C) != 0)
        {
            var canvas = Canvas;
            Elements.Add(Enumerators.Page.MAIN_MENU_PAGE, new MainMenuPage(canvas));
            Elements.Add(Enumerators.Page.CHOOSE_CAR_PAGE, new ChooseCarPage(canvas));
            Elements.Add(Enumerators.Page.START_PAGE, new StartPage(canvas));
            Elements.Add(Enumerators.Page.GAME_PAGE, new GamePage(canvas));
            Elements.Add(Enumerators.Page.FINISH_PAGE, new FinishPage(canvas));
        }
        // Records the page that caused the build; later page changes in this class do not update
        // it, while _currentPage follows the state.
        PageStat = elementPage;
        // Must be the base version: this class's own Init would subscribe to the state events a
        // second time and initialise no page.
        base.Init();
        BuildPopups();
        InitPopup();
    }

    /// <summary>The popups, in table order, on the popup canvas. Those of the later stages join as they are built.</summary>
    private void BuildPopups()
    {
        // Needs an empty ElementsPopup, because Add throws on a key that is already present.
        var canvas = CanvasPopup;
        ElementsPopup.Add(Enumerators.Popup.FINISH_POPUP, new FinishPopup(canvas));
        ElementsPopup.Add(Enumerators.Popup.COLORS, new PalitraColor(canvas));
        ElementsPopup.Add(Enumerators.Popup.STICKER, new StikerPopup(canvas));
        ElementsPopup.Add(Enumerators.Popup.SUBSTITITION_DISC, new SubstitutionDiscPopup(canvas));
    }
}
