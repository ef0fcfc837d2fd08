/*
 * Checks how Settings reads a user's file and a machine's file, merges them, reports faults and
 * writes changes back. Tests put text in either place with Write, call Load, and then look at the
 * values, the log and the files on disk. There is no save call: a setter writes the user's file
 * itself, so a second Load shows what was really stored. Load also replaces the static
 * Settings.Current, which Dispose puts back to the defaults.
 */
using System.Text.Json.Nodes;
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>The parents' settings file: read at start, written at once on a change, never lost.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// Both files lie under this folder, but their own subfolders do not exist until something is
    /// written there.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tinygarage-settings-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly Log _log = new();

    public SettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        Settings.ResetToDefaults();
        Directory.Delete(_folder, recursive: true);
    }

    private string User => Path.Combine(_folder, "TinyGarage", "settings.json");
    private string Machine => Path.Combine(_folder, "etc", "settings.json");

    /// <summary>
    /// Repeated loads share one log, so Warnings covers all the loads a test has made so far.
    /// </summary>
    private Settings Load() => Settings.Load(User, Machine, _log);

    private void Write(string file, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    private List<string> Warnings() => _log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Text).ToList();

    [Fact]
    public void Without_files_the_defaults_hold_and_nothing_is_written()
    {
        var s = Load();
        Assert.Equal((1f, 1f, 1f, false, ExitDoorMode.Hold, 0, false, true),
            (s.MasterVolume, s.MusicVolume, s.EffectsVolume, s.Fullscreen, s.ExitDoor, s.PlayTimeMinutes, s.TapToUse, s.Photos));
        Assert.Same(s, Settings.Current);
        // Reading alone must leave the disk untouched; a user's file appears only once a setting
        // is changed.
        Assert.False(File.Exists(User));
        Assert.Empty(Warnings());
    }

    [Fact]
    public void Every_setting_survives_a_round_trip_and_unknown_keys_are_kept()
    {
        Write(User, """{ "fromANewerGame": { "a": [1, 2] }, "musicVolume": 0.9 }""");
        var s = Load();
        s.SetMusicVolume(0.25f);
        s.SetEffectsVolume(0.5f);
        s.SetFullscreen(true);
        s.SetExitDoor(ExitDoorMode.Kiosk);
        s.SetPlayTimeMinutes(20);
        s.SetTapToUse(true);
        s.SetPhotos(false);

        // Reads the file again into a new Settings, so the values compared come from disk and not
        // from the object that was changed.
        var again = Load();
        Assert.Equal((0.25f, 0.5f, true, ExitDoorMode.Kiosk, 20, true, false),
            (again.MusicVolume, again.EffectsVolume, again.Fullscreen, again.ExitDoor, again.PlayTimeMinutes, again.TapToUse, again.Photos));
        var json = JsonNode.Parse(File.ReadAllText(User))!.AsObject();
        // The unknown key has to survive seven writes with its nested content unchanged.
        Assert.Equal("""{"a":[1,2]}""", json["fromANewerGame"]!.ToJsonString());
        Assert.Equal("kiosk", (string)json["exitDoor"]!);
        // No temporary file may stay beside the settings after a save.
        Assert.False(File.Exists(User + ".tmp"));
        Assert.Empty(Warnings());
    }

    public static TheoryData<string, string, string> DamagedFiles => new()
    {
        // file contents, the place the log line names, what it says
        { "{ \"musicVolume\": 0.4,\n\n  \"fullscreen\": tru,\n  \"effectsVolume\": 0.3 }", "line 3", "damaged" },
        { "{ \"musicVolume\": 0.4,\n\n", "line 3", "damaged" },
        { "[1, 2, 3]", "line 1", "one JSON object" },
        { "", "line 1", "damaged" },
        { "{ \"musicVolume\": 0.4, \"effectsVolume\": \"loud\" }", "line 1", "\"effectsVolume\" should be a number from 0 to 1, not \"loud\"" },
        { "{ \"musicVolume\": 0.4,\n \"effectsVolume\": 7 }", "line 2", "\"effectsVolume\" should be a number from 0 to 1, not 7" },
        { "{ \"musicVolume\": 0.4,\n \"fullscreen\": \"yes\" }", "line 2", "\"fullscreen\" should be true or false" },
        { "{ \"musicVolume\": 0.4,\n \"exitDoor\": \"open\" }", "line 2", "\"exitDoor\" should be \"hold\" or \"kiosk\"" },
        { "{ \"musicVolume\": 0.4,\n\n \"playTimeMinutes\": 15 }", "line 3", "\"playTimeMinutes\" should be one of 0 (no limit), 10, 20, 30 or 45" },
        { "{ \"musicVolume\": 0.4, \"photos\": null }", "line 1", "\"photos\" should be true or false" },
        // Two faults, in one line, in the order of the file.
        { "{ \"musicVolume\": 0.4,\n \"exitDoor\": \"open\",\n \"fullscreen\": tru }", "line 2", "\"exitDoor\" should be \"hold\" or \"kiosk\", not \"open\"; the default is used; line 3, column" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_or_wrongly_typed_file_gives_one_line_keeps_what_it_can_and_is_kept_until_a_change(string text, string place, string says)
    {
        Write(User, text);
        var s = Load();

        var line = Assert.Single(Warnings());
        Assert.StartsWith($"{User}, {place}", line);
        Assert.Contains(says, line);
        // What was read before the fault holds; the rest is the defaults.
        Assert.Equal(text.Contains("0.4") ? 0.4f : 1f, s.MusicVolume);
        // In the first row effectsVolume is 0.3 but stands after the broken word, so it is not
        // used; in other rows its value has the wrong type or range. Both end at the default of 1.
        Assert.Equal(1f, s.EffectsVolume);
        Assert.Equal((false, ExitDoorMode.Hold, 0, true), (s.Fullscreen, s.ExitDoor, s.PlayTimeMinutes, s.Photos));
        Assert.Equal(text, File.ReadAllText(User));
        // Loading makes no copy. The damaged text stays in its own file until there is something
        // new to write.
        Assert.False(File.Exists(User + ".bad"));

        // The first change moves the damaged text to the .bad file before a good file takes its
        // place, so a parent's hand-edited text is not lost. The setting changed here has no part
        // in the faults, which lets the last check show that the music volume read earlier is
        // written too.
        s.SetTapToUse(true);

        Assert.Equal(text, File.ReadAllText(User + ".bad"));
        var again = Load();
        Assert.True(again.TapToUse);
        Assert.Equal(s.MusicVolume, again.MusicVolume);
    }

    [Fact]
    public void A_schools_value_is_the_default_and_a_locked_one_cannot_be_changed()
    {
        // The two files overlap on purpose. The music volume is not locked, so the user's 0.7 wins
        // over the machine's 0.2, while the locked door and play time keep the machine's values.
        Write(Machine, """{ "musicVolume": 0.2, "playTimeMinutes": 30, "exitDoor": "kiosk", "locked": ["exitDoor", "playTimeMinutes"] }""");
        Write(User, """{ "musicVolume": 0.7, "exitDoor": "hold", "playTimeMinutes": 0 }""");
        var s = Load();

        Assert.Equal(0.7f, s.MusicVolume);
        Assert.Equal((ExitDoorMode.Kiosk, 30), (s.ExitDoor, s.PlayTimeMinutes));
        Assert.True(s.IsLocked(Settings.ExitDoorKey) && s.IsLocked(Settings.PlayTimeKey) && !s.IsLocked(Settings.MusicKey));

        var changes = new List<string>();
        s.Changed += changes.Add;
        // A setter for a locked setting does nothing and does not throw: the value stays, and
        // Changed is not raised.
        s.SetExitDoor(ExitDoorMode.Hold);
        s.SetPlayTimeMinutes(0);
        Assert.Equal((ExitDoorMode.Kiosk, 30), (s.ExitDoor, s.PlayTimeMinutes));
        Assert.Empty(changes);

        s.SetMusicVolume(0.1f);
        // Changed hands over the key of the setting, once for this one change.
        Assert.Equal([Settings.MusicKey], changes);
        // The user's own value of a locked setting is left in the file as it was.
        var json = JsonNode.Parse(File.ReadAllText(User))!.AsObject();
        Assert.Equal(("hold", 0.1), ((string)json["exitDoor"]!, (double)json["musicVolume"]!));

        // With no user's file the machine's value comes through, which shows that the 0.1 just set
        // went to the user's file only.
        Assert.Equal(0.2f, Settings.Load(null, Machine, _log).MusicVolume);
        Assert.Empty(Warnings());
    }

    [Fact]
    public void A_schools_file_with_an_unknown_setting_or_lock_says_so_and_keeps_the_rest()
    {
        Write(Machine, "{ \"musicVolume\": 0.2,\n \"volume\": 3,\n \"locked\": [\"musicVolume\", \"colour\"] }");
        var s = Load();
        Assert.Equal(0.2f, s.MusicVolume);
        Assert.True(s.IsLocked(Settings.MusicKey));
        var line = Assert.Single(Warnings());
        Assert.StartsWith(Machine + ", line 2: \"volume\" is not a setting", line);
        Assert.Contains("; line 3: \"colour\" in \"locked\" is not a setting", line);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_one_line_and_the_setting_still_holds()
    {
        // A plain file takes the name of the folder the settings need, so the folder cannot be
        // created and the save fails on any platform, without changing permissions.
        Write(Path.Combine(_folder, "TinyGarage"), "a file where the folder should be");
        var s = Load();
        s.SetTapToUse(true);
        Assert.True(s.TapToUse);
        // The failed save is reported in the log and not thrown, so the setter returns normally
        // and the new value holds in memory.
        Assert.Single(Warnings(), w => w.Contains("could not be saved", StringComparison.Ordinal));
    }
}
