using TinyGarage.Engine;

namespace VantorProject;

/// <summary>One disc of the disc popup: a click puts the disc on the car's front wheels and closes the popup.</summary>
/// <remarks>A disc whose picture failed to load (the loader has logged the file) leaves its button without effect.</remarks>
public class ButtonDisc
{
    private readonly Sprite? _disc;
    private readonly SubstitutionDiscPopup _substitutionDiscPopup;

    public ButtonDisc(Sprite? disc, SubstitutionDiscPopup substitutionDiscPopup)
    {
        _disc = disc;
        _substitutionDiscPopup = substitutionDiscPopup;
    }

    public Sprite? Disc => _disc;

    public void SetDisc()
    {
        if (_disc == null) return;
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_2, false, 0.5f);
        DesignPopup.ActiveTool?.SelectContent(_disc);
        _substitutionDiscPopup.Close();
    }
}
