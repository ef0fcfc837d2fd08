using TinyGarage.Engine;

namespace VantorProject;

public interface IUiManager
{
    SceneObject Canvas { get; }
    SceneObject CanvasPopup { get; }
    Enumerators.Page PageStat { get; set; }
    IUiElement ShowPage(Enumerators.Page uiPage);
    IUiElement ShowPopup(Enumerators.Popup uiPopup);
    /// <summary>Names a page's pictures to the host, to be made in spare time before the page shows.</summary>
    void ExpectSoon(Enumerators.Page page);
    /// <summary>Names a page's pictures and those of a popup shown over it, to be made in spare time before they show.</summary>
    void ExpectSoon(Enumerators.Page page, Enumerators.Popup over);
    void HidePage(Enumerators.Page uiPage);
    void HidePopup(Enumerators.Popup uiPopup);
    OrderedDictionary<Enumerators.Page, IUiElement> ElementsPage();
    IUiElement Get(Enumerators.Page page);
    IUiElement Get(Enumerators.Popup popup);
    void ResetPopup();
    void ResetPage();
}
