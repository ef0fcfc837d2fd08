using TinyGarage.Engine;

namespace VantorProject;

/// <summary>One colour of the colour popup: a click hands the colour to the paint tool and closes the popup.</summary>
public class ButtonColor
{
    private readonly Color _color;
    private readonly PalitraColor _palitraColor;

    public ButtonColor(Enumerators.Colors colors, PalitraColor palitraColor)
    {
        _palitraColor = palitraColor;
        _color = palitraColor.GeColor(colors);
    }

    public Color Color => _color;

    public void SetColor()
    {
        AppManager.SoundManager.PlaySound(Enumerators.SoundCode.CLICK_2, false, 0.5f);
        _palitraColor.Close();
        DesignPopup.ActiveTool?.SelectContent(_color);
    }
}
