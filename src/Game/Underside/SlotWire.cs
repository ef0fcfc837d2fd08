using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// A slot on the scan display holding one end of a wire; it takes the other end of its own colour, and the wire is
/// then shown whole. A wrong colour, or the slot's own end, changes nothing.
/// </summary>
public class SlotWire : Component, IDropHandler
{
    public Enumerators.Wire SlotWireColor = Enumerators.Wire.NONE;
    public Image[] DefectWireImage = Array.Empty<Image>();
    public Image? WireImage;
    private DisplayScanPopup? _displayScanPopup;
    public ParticleSystem? Finish;

    protected override void Start() =>
        _displayScanPopup = AppManager.UiManager.Get(Enumerators.Popup.DISPLAY_SCAN_POPUP) as DisplayScanPopup;

    public void OnDrop(PointerEventData e)
    {
        var dragged = DragHandeler.BeingDragged;
        var end = dragged?.GetComponent<DragHandeler>();
        if (dragged == null || end == null || end.WireColor != SlotWireColor) return;
        var own = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject : null;
        if (dragged == own) return;
        foreach (var i in DefectWireImage.Take(2)) i.Enabled = false;
        if (WireImage != null)
        {
            WireImage.Transform.SetAsFirstSibling();
            WireImage.Enabled = true;
        }
        own?.SetActive(false);
        end.OnEndDrag(null);
        dragged.SetActive(false);
        if (_displayScanPopup != null)
        {
            switch (SlotWireColor)
            {
                case Enumerators.Wire.BLUE: _displayScanPopup.BlueWire = true; break;
                case Enumerators.Wire.GREEN: _displayScanPopup.GreenWire = true; break;
                case Enumerators.Wire.RED: _displayScanPopup.RedWire = true; break;
            }
            _displayScanPopup.Countt++;
            if (_displayScanPopup.Countt is 1 or 2) AppManager.SoundManager.PlaySound(Enumerators.SoundCode.COMPLICT_WIRE, false, 0.5f);
        }
        Finish?.Play();
        AppManager.TimerManager.AddTimer(StopParticle, Array.Empty<object>(), 1.5f);
    }

    public void StopParticle(object[] p) => Finish?.Stop();
}
