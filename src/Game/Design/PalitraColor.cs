/*
 * Builds the colour choice from the Colors enum: MakeButtons ties buttons to enum values by
 * position, and GeColor turns a value into a float colour, the type the paint tool accepts.
 */
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The colour popup: ten paint pots, one per palette colour.</summary>
public class PalitraColor : DesignPopup
{
    private readonly Dictionary<Enumerators.Colors, Color32> _color32s = new()
    {
        [Enumerators.Colors.COLOR_1] = new Color32(255, 102, 0, 255),
        [Enumerators.Colors.COLOR_2] = new Color32(255, 84, 246, 255),
        [Enumerators.Colors.COLOR_3] = new Color32(207, 17, 17, 255),
        [Enumerators.Colors.COLOR_4] = new Color32(181, 107, 255, 255),
        [Enumerators.Colors.COLOR_5] = new Color32(48, 124, 255, 255),
        [Enumerators.Colors.COLOR_6] = new Color32(77, 144, 45, 255),
        [Enumerators.Colors.COLOR_7] = new Color32(175, 214, 0, 255),
        [Enumerators.Colors.COLOR_8] = new Color32(68, 83, 179, 255),
        [Enumerators.Colors.COLOR_9] = new Color32(255, 38, 172, 255),
        [Enumerators.Colors.COLOR_10] = new Color32(0, 216, 235, 255),
    };

    public PalitraColor(SceneObject canvas) : base(canvas) { }

    protected override string TemplatePath => "UI/Popup/Colors_Popup";
    protected override Enumerators.Popup Key => Enumerators.Popup.COLORS;
    protected override string GroupName => "Colors_Popup";

    /// <summary>
    /// Scales bytes to the 0 to 1 range, so COLOR_1 (255, 102, 0, 255) becomes (1, 0.4, 0, 1). The
    /// float divisor matters, as integer division would turn 102 into 0. A value with no table
    /// entry gives white.
    /// </summary>
    public Color GeColor(Enumerators.Colors color) =>
        _color32s.TryGetValue(color, out var c) ? new Color(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f) : Color.White;

    protected override void MakeButtons(Transform group)
    {
        var i = 0;
        foreach (var v in Enumerators.All<Enumerators.Colors>())
        {
            // The index follows the enum's order, so reordering the enum or the buttons changes
            // which colour a button gives.
            var button = ButtonAt(group, i);
            button.AddListener(new ButtonColor(v, this).SetColor);
            _buttons.Add(button.Transform);
            i++;
        }
    }
}
