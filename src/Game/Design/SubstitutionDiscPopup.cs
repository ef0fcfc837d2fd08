/*
 * Offers wheel discs whose choice is the picture on the button itself: the Disc enum supplies only
 * the number of buttons, and the sprite found on a button is what its listener carries.
 */
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The disc popup: ten wheel discs; each button shows the disc it offers.</summary>
public class SubstitutionDiscPopup : DesignPopup
{
    public SubstitutionDiscPopup(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Popup/Disc_Popup";
    protected override Enumerators.Popup Key => Enumerators.Popup.SUBSTITITION_DISC;
    protected override string GroupName => "Disc_Popup";
    protected override float InitScale => 0f;

    protected override void MakeButtons(Transform group)
    {
        _buttons = new List<Transform>();
        var count = Enumerators.All<Enumerators.Disc>().Length;
        for (var i = 0; i < count; i++)
        {
            var button = ButtonAt(group, i);
            // Null when the button has no Image or the Image has no sprite; the listener is added
            // all the same.
            var disc = button.SceneObject.GetComponent<Image>()?.Sprite;
            button.AddListener(new ButtonDisc(disc, this).SetDisc);
            _buttons.Add(button.Transform);
        }
    }

    /// <summary>
    /// Does nothing without a page. Otherwise it pauses first, and activates page and group before
    /// the growth starts.
    /// </summary>
    public override void Show()
    {
        if (_page == null) return;
        SetPause(true);
        _page?.SceneObject.SetActive(true);
        _group?.SceneObject.SetActive(true);
        StartGrowth();
    }
}
