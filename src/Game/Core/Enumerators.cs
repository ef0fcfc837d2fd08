/*
 * Defines the numbered choices the game works with, along with two generic helpers that turn them
 * into text and lists. Name returns a member's declared spelling, so renaming a member, or
 * correcting its spelling, changes the text its callers get; a number without a member comes back
 * as digits, such as "7" for (Wire)7. All includes NONE wherever the enumeration declares it.
 */
namespace VantorProject;

/// <summary>The game's fixed enumerations; member names are also used as text at run time.</summary>
public static class Enumerators
{
    public enum AppState { NONE = 0, LOADER = 1, MAIN = 2, CHOOSE_CAR = 3, START = 4, GAME = 5, FINISH = 6, ERORR = 7 }

    /// <summary>
    /// Numbers 0 to 6 run parallel to AppState, as with GAME and GAME_PAGE at 5; ERORR = 7 has no
    /// page.
    /// </summary>
    public enum Page { NONE = 0, LOADING_PAGE = 1, MAIN_MENU_PAGE = 2, CHOOSE_CAR_PAGE = 3, START_PAGE = 4, GAME_PAGE = 5, FINISH_PAGE = 6 }

    public enum Popup { NONE = 0, BANNER_POPUP = 1, COLORS = 2, STICKER = 3, SUBSTITITION_DISC = 4, FINISH_POPUP = 5, PSI_POPUP = 6, DISPLAY_SCAN_POPUP = 7, GAS_POPUP = 8, GALLERY = 9 }

    public enum TypeGame { NONE = 0 }

    public enum SaveData { }

    public enum SoundCode
    {
        BACKGROUND_1 = 0, CLICK_1 = 1, CLICK_2 = 2, CRASH_CAR = 3, BUTTON_NEXT = 4, FUFU_1 = 5, FUFU_2 = 6, SELECT_CAR = 7,
        FIXED_CRASH_1 = 8, GET_TOOL = 9, USE_MOLOTOK = 10, USE_GPL = 11, USE_RAG = 12, USE_WRENCH = 13, USE_SPRAY_WITH_OIL = 14,
        USE_METAL_BRUSH = 15, USE_PAINTING = 16, USE_PAINT_STICKERS = 17, USE_SUBSTITUTION = 18, USE_TOOL_PUMP = 19,
        USE_TOOL_GAS = 20, USE_WIRE = 21, COMPLICT_WIRE = 22, SHUTTER = 23, NONE = 24,
    }

    /// <summary>
    /// Numbers start at 0 but names at 1, so CAR_3 is 2; Colors and Disc are offset likewise, while
    /// Stiker's numbers match its names.
    /// </summary>
    public enum Level { CAR_1 = 0, CAR_2 = 1, CAR_3 = 2, CAR_4 = 3, CAR_5 = 4, CAR_6 = 5, CAR_7 = 6 }

    /// <summary>
    /// NONE comes last here, as in SoundCode, ToolsSecond and ToolsThird, so an unset field means
    /// MOLOTOK, not NONE; "no tool" has to be assigned explicitly.
    /// </summary>
    public enum Tools { MOLOTOK = 0, RAG = 1, GPL = 2, PUMP = 3, GAS = 4, NONE = 5 }

    public enum StateRepair { START = 0, First = 1, Second = 2, Third = 3, Finish = 4 }

    public enum ToolsSecond { WRENCH = 0, SPRAY_WITH_OIL = 1, METAL_BRUSH = 2, WIRE = 3, NONE = 4 }

    public enum ToolsThird { PAINTING = 0, PAINT_STICKERS = 1, SUBSTITUTION = 2, NONE = 3 }

    public enum Colors { COLOR_1 = 0, COLOR_2 = 1, COLOR_3 = 2, COLOR_4 = 3, COLOR_5 = 4, COLOR_6 = 5, COLOR_7 = 6, COLOR_8 = 7, COLOR_9 = 8, COLOR_10 = 9 }

    public enum Stiker { NONE = 0, STIKER_1 = 1, STIKER_2 = 2, STIKER_3 = 3, STIKER_4 = 4, STIKER_5 = 5, STIKER_6 = 6 }

    public enum Disc { DISC_1 = 0, DISC_2 = 1, DISC_3 = 2, DISC_4 = 3, DISC_5 = 4, DISC_6 = 5, DISC_7 = 6, DISC_8 = 7, DISC_9 = 8, DISC_10 = 9 }

    public enum Wire { NONE = 0, RED = 1, GREEN = 2, BLUE = 3 }

    public enum AnimationCar { NONE = 0, IDLE = 1, START = 2, FINISH = 3 }

    /// <summary>The member's name exactly as declared.</summary>
    public static string Name<T>(T value) where T : struct, Enum => Enum.GetName(value) ?? value.ToString();

    /// <summary>Every member, in ascending order of number.</summary>
    public static T[] All<T>() where T : struct, Enum => Enum.GetValues<T>().OrderBy(v => Convert.ToInt32(v)).ToArray();
}
