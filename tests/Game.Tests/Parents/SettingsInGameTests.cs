/*
 * Checks that a running game takes its volumes and fullscreen from the settings file and that
 * later changes travel both ways between Settings and the application. Start writes the file,
 * loads the game, then the settings, and only then steps, so the first frames already see the
 * file's values.
 */
using System.Text.Json.Nodes;
using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>The settings as the running game follows them: at start, and when they change.</summary>
public sealed class SettingsInGameTests : IDisposable
{
    /// <summary>
    /// The file gets a folder of its own, because Dispose deletes the whole folder around it.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), "tinygarage-ingame-" + Guid.NewGuid().ToString("N")[..8], "settings.json");

    public void Dispose() => Directory.Delete(Path.GetDirectoryName(_file)!, recursive: true);

    private GameRun Start(string settings)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
        File.WriteAllText(_file, settings);
        var run = GameRun.Load();
        Settings.Load(_file, null, run.Scene.Log);
        run.Host.Step(2);
        return run;
    }

    [Fact]
    public void The_volumes_and_fullscreen_of_the_file_hold_from_the_start_and_follow_every_change()
    {
        var run = Start("""{ "masterVolume": 0.8, "musicVolume": 0.3, "effectsVolume": 0.6, "fullscreen": true }""");
        var mixer = run.Scene.Audio;
        Assert.Equal((0.8f, 0.3f, 0.6f), (mixer.MasterVolume, mixer.MusicVolume, mixer.EffectsVolume));
        Assert.True(run.Scene.Application.Fullscreen);
        Assert.Equal(Engine.AudioBus.Music, run.Sound.Background!.Bus);

        Settings.Current.SetEffectsVolume(0);
        // The mixer is checked after one step, which gives the game a frame to pass the new volume
        // on.
        run.Step();
        Assert.Equal(0f, mixer.EffectsVolume);

        // F11 is remembered.
        run.Scene.Application.SwitchFullscreenByKey();
        Assert.False(run.Scene.Application.Fullscreen);
        // The file is read right after the key, with no step or save call, so the change must
        // already have been written.
        Assert.False((bool)JsonNode.Parse(File.ReadAllText(_file))!["fullscreen"]!);
        Settings.Current.SetFullscreen(true);
        Assert.True(run.Scene.Application.Fullscreen);
    }
}
