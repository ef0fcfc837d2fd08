using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>The names and numbers of the game's enumerations are read at run time, so they are checked as data.</summary>
public class EnumeratorTests
{
    [Fact]
    public void Text_forms_are_the_member_names_as_written()
    {
        Assert.Equal("CAR_3", Enumerators.Name(Enumerators.Level.CAR_3));
        Assert.Equal("SPRAY_WITH_OIL", Enumerators.Name(Enumerators.ToolsSecond.SPRAY_WITH_OIL));
        Assert.Equal("CLICK_1", Enumerators.Name(Enumerators.SoundCode.CLICK_1));
        Assert.Equal("ERORR", Enumerators.Name(Enumerators.AppState.ERORR));
        Assert.Equal("SUBSTITITION_DISC", Enumerators.Name(Enumerators.Popup.SUBSTITITION_DISC));
        Assert.Equal("First", Enumerators.Name(Enumerators.StateRepair.First));
        Assert.Equal("MOLOTOK", Enumerators.Name(Enumerators.Tools.MOLOTOK));
    }

    [Fact]
    public void Members_with_the_same_name_in_different_enumerations_keep_their_own_text()
    {
        Assert.Equal("NONE", Enumerators.Name(Enumerators.Tools.NONE));
        Assert.Equal("NONE", Enumerators.Name(Enumerators.SoundCode.NONE));
        Assert.Equal("START", Enumerators.Name(Enumerators.StateRepair.START));
        Assert.Equal("START", Enumerators.Name(Enumerators.AnimationCar.START));
    }

    [Fact]
    public void Listing_the_first_stage_tools_gives_six_ending_with_no_tool()
    {
        var tools = Enumerators.All<Enumerators.Tools>();
        Assert.Equal(6, tools.Length);
        Assert.Equal(Enumerators.Tools.MOLOTOK, tools[0]);
        Assert.Equal(Enumerators.Tools.NONE, tools[^1]);
    }

    [Fact]
    public void Listing_the_stickers_gives_seven_starting_with_no_sticker()
    {
        var stickers = Enumerators.All<Enumerators.Stiker>();
        Assert.Equal(7, stickers.Length);
        Assert.Equal(Enumerators.Stiker.NONE, stickers[0]);
        Assert.Equal(Enumerators.Stiker.STIKER_6, stickers[^1]);
    }

    [Fact]
    public void No_sound_is_one_past_the_last_clip()
    {
        Assert.Equal(23, (int)Enumerators.SoundCode.NONE);
        Assert.Equal(22, (int)Enumerators.SoundCode.COMPLICT_WIRE);
        Assert.Equal(Enumerators.SoundCode.NONE, Enumerators.All<Enumerators.SoundCode>()[^1]);
        Assert.Equal(24, Enumerators.All<Enumerators.SoundCode>().Length);
    }

    public static TheoryData<Type, string[]> MemberLists => new()
    {
        { typeof(Enumerators.AppState), ["NONE", "LOADER", "MAIN", "CHOOSE_CAR", "START", "GAME", "FINISH", "ERORR"] },
        { typeof(Enumerators.Page), ["NONE", "LOADING_PAGE", "MAIN_MENU_PAGE", "CHOOSE_CAR_PAGE", "START_PAGE", "GAME_PAGE", "FINISH_PAGE"] },
        { typeof(Enumerators.Popup), ["NONE", "BANNER_POPUP", "COLORS", "STICKER", "SUBSTITITION_DISC", "FINISH_POPUP", "PSI_POPUP", "DISPLAY_SCAN_POPUP", "GAS_POPUP"] },
        { typeof(Enumerators.TypeGame), ["NONE"] },
        { typeof(Enumerators.SaveData), [] },
        { typeof(Enumerators.SoundCode), ["BACKGROUND_1", "CLICK_1", "CLICK_2", "CRASH_CAR", "BUTTON_NEXT", "FUFU_1", "FUFU_2", "SELECT_CAR",
            "FIXED_CRASH_1", "GET_TOOL", "USE_MOLOTOK", "USE_GPL", "USE_RAG", "USE_WRENCH", "USE_SPRAY_WITH_OIL", "USE_METAL_BRUSH",
            "USE_PAINTING", "USE_PAINT_STICKERS", "USE_SUBSTITUTION", "USE_TOOL_PUMP", "USE_TOOL_GAS", "USE_WIRE", "COMPLICT_WIRE", "NONE"] },
        { typeof(Enumerators.Level), ["CAR_1", "CAR_2", "CAR_3", "CAR_4", "CAR_5", "CAR_6", "CAR_7"] },
        { typeof(Enumerators.Tools), ["MOLOTOK", "RAG", "GPL", "PUMP", "GAS", "NONE"] },
        { typeof(Enumerators.StateRepair), ["START", "First", "Second", "Third", "Finish"] },
        { typeof(Enumerators.ToolsSecond), ["WRENCH", "SPRAY_WITH_OIL", "METAL_BRUSH", "WIRE", "NONE"] },
        { typeof(Enumerators.ToolsThird), ["PAINTING", "PAINT_STICKERS", "SUBSTITUTION", "NONE"] },
        { typeof(Enumerators.Colors), Enumerable.Range(1, 10).Select(i => "COLOR_" + i).ToArray() },
        { typeof(Enumerators.Stiker), ["NONE", .. Enumerable.Range(1, 6).Select(i => "STIKER_" + i)] },
        { typeof(Enumerators.Disc), Enumerable.Range(1, 10).Select(i => "DISC_" + i).ToArray() },
        { typeof(Enumerators.Wire), ["NONE", "RED", "GREEN", "BLUE"] },
        { typeof(Enumerators.AnimationCar), ["NONE", "IDLE", "START", "FINISH"] },
    };

    [Theory]
    [MemberData(nameof(MemberLists))]
    public void Every_enumeration_lists_its_members_numbered_from_zero_in_steps_of_one(Type enumeration, string[] names)
    {
        var members = AllOf(enumeration);
        Assert.Equal(names, members.Select(m => m.Name).ToArray());
        Assert.Equal(Enumerable.Range(0, names.Length).ToArray(), members.Select(m => m.Number).ToArray());
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(enumeration));
    }

    /// <summary>Calls the game's own listing and text form for an enumeration given as a type.</summary>
    private static List<(string Name, int Number)> AllOf(Type enumeration)
    {
        var all = typeof(Enumerators).GetMethod(nameof(Enumerators.All))!.MakeGenericMethod(enumeration);
        var name = typeof(Enumerators).GetMethod(nameof(Enumerators.Name))!.MakeGenericMethod(enumeration);
        return ((Array)all.Invoke(null, null)!).Cast<object>()
            .Select(v => ((string)name.Invoke(null, [v])!, Convert.ToInt32(v)))
            .ToList();
    }
}
