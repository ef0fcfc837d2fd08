using TinyGarage.Engine;

namespace VantorProject;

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
