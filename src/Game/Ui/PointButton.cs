using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A button that acts when the pointer goes down on it (the design tools, the finish tap area), or, with
/// <see cref="ActOnTap"/>, only on a tap: a press and a release on it that did not become a drag (the garage cars,
/// which a finger may also swipe).
/// </summary>
public class PointButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Enumerators.ToolsThird ToolsThird = Enumerators.ToolsThird.NONE;
    public bool isActiv;
    public bool ActOnTap;

    public event OnbuttonClicks? OnClick;
    public event OnbuttonClick? OnCkick;

    public void OnPointerDown(PointerEventData e)
    {
        if (!ActOnTap) Raise();
    }

    public void OnPointerUp(PointerEventData e) { }

    // The event system sends a click only when the release is on the pressed object and no drag took the gesture.
    public void OnPointerClick(PointerEventData e)
    {
        if (ActOnTap) Raise();
    }

    private void Raise()
    {
        if (isActiv) OnClick?.Invoke(ToolsThird);
        else OnCkick?.Invoke();
    }
}
