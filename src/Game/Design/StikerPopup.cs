/*
 * Ties the popup's buttons to the Stiker values by position, leaving out NONE, which stands for no
 * sticker chosen.
 */
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The sticker popup: six stickers to rub onto the car.</summary>
public class StikerPopup : DesignPopup
{
    public StikerPopup(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Popup/Sticker_Popup";
    protected override Enumerators.Popup Key => Enumerators.Popup.STICKER;
    protected override string GroupName => "Sticker_Popup";

    protected override void MakeButtons(Transform group)
    {
        var i = 0;
        foreach (var v in Enumerators.All<Enumerators.Stiker>())
        {
            // Skipped before the index moves on, so NONE uses up no button and the first real
            // sticker still gets button 0.
            if (v == Enumerators.Stiker.NONE) continue;
            var button = ButtonAt(group, i);
            button.AddListener(new ButtonStiker(v, this).SetStiker);
            _buttons.Add(button.Transform);
            i++;
        }
    }
}
