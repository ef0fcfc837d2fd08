using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The game's own command-line options, read by the desktop host's parser after its own and listed by --help.</summary>
public static class GameOptions
{
    public const string Design = "--design", Kiosk = "--kiosk";

    public static readonly IReadOnlyList<CommandOption> Table =
    [
        new(Design, "CAR_n", "go straight to that car's design stage, the repairs marked done (CAR_1\nto CAR_7), to look at painting, stickers and discs", CheckDesign),
        new(Kiosk, null, "hide the menu's exit door for this run (for a school's kiosk)"),
    ];

    private static string? CheckDesign(string text) => DesignShortcut.ParseLevel(text) == null ? "needs a car, CAR_1 to CAR_7" : null;
}
