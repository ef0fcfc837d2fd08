namespace VantorProject;

/// <summary>One sticker of the sticker popup: a click hands the sticker to the sticker tool and closes the popup.</summary>
public class ButtonStiker
{
    private readonly Enumerators.Stiker _stik;
    private readonly StikerPopup _stikerPopup;

    public ButtonStiker(Enumerators.Stiker stik, StikerPopup stikerPopup)
    {
        _stik = stik;
        _stikerPopup = stikerPopup;
    }

    public void SetStiker()
    {
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_2, false, 0.5f);
        DesignPopup.ActiveTool?.SelectContent(_stik);
        _stikerPopup.Close();
    }
}
