namespace VantorProject;

/// <summary>The tables of pages and popups, and the lists of those shown through the manager.</summary>
public abstract class UiElementControllerBase
{
    public readonly OrderedDictionary<Enumerators.Page, IUiElement> Elements = new();
    public readonly List<IUiElement> ActiveElements = new();
    public readonly OrderedDictionary<Enumerators.Popup, IUiElement> ElementsPopup = new();
    public readonly List<IUiElement> ActiveElementsPopup = new();
    private readonly List<IUiElement> _updating = new();

    public virtual void Init()
    {
        foreach (var (key, e) in Elements) InitElement(Enumerators.Name(key), e);
    }

    public virtual void InitPopup()
    {
        foreach (var (key, e) in ElementsPopup) InitElement(Enumerators.Name(key), e);
    }

    /// <summary>Builds one element; the manager decides what a failure means.</summary>
    protected virtual void InitElement(string name, IUiElement element) => element.Init();

    public virtual void Update()
    {
        // Copied into reused storage, since an update may show or hide elements; a frame allocates nothing.
        _updating.Clear();
        _updating.AddRange(ActiveElements);
        foreach (var e in _updating) e.Update();
        _updating.Clear();
        _updating.AddRange(ActiveElementsPopup);
        foreach (var e in _updating) e.Update();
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
        // A popup shown again while it is up is listed once, so a hide takes it off the list and its frame work stops.
        var e = ElementsPopup[elementPopup];
        e.Show();
        if (!ActiveElementsPopup.Contains(e)) ActiveElementsPopup.Add(e);
        return e;
    }

    public void HideElement(Enumerators.Page elementPage)
    {
        var e = Elements[elementPage];
        e.Hide();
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
