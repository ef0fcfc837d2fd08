/*
 * Checks which sound objects and list entries remain after sounds are played, stopped or replaced.
 * The first class works on a freshly started game whose music is already playing; PlaySound takes
 * the code, whether to loop and the volume, and leaves an object named after the code in the
 * container. Its tests then look at the live objects, their AudioSource and the LoopSounds and
 * OneShotSounds lists, often after stepping the host. The second class builds the service alone on
 * a bare scene, to show what its constructor needs.
 */
using TinyGarage.Engine;
using VantorProject;
using static VantorProject.Enumerators;

namespace TinyGarage.Game.Tests;

/// <summary>The sound service's bookkeeping, heard through the objects it leaves under "UICamera/SoundContainer".</summary>
public class SoundManagerTests
{
    private readonly GameRun _run = GameRun.Start();

    private SoundManager Sound => _run.Sound;

    /// <summary>
    /// Destroyed objects are filtered out, so the result counts only what is left; the list is a
    /// snapshot of this moment.
    /// </summary>
    private List<SceneObject> Objects(SoundCode code) =>
        Sound.Container.Children.Select(c => c.SceneObject).Where(o => o.IsAlive && o.Name == Name(code)).ToList();

    /// <summary>
    /// Also an assertion: it fails unless exactly one live object carries the code's name.
    /// </summary>
    private AudioSource Source(SoundCode code) => Assert.Single(Objects(code)).GetComponent<AudioSource>()!;

    [Fact]
    public void The_container_hangs_under_the_camera_and_every_clip_is_loaded()
    {
        Assert.Same(_run.Scene.Find("UICamera/SoundContainer")!.Transform, Sound.Container);
        // Adding or removing a clip changes this count.
        Assert.Equal(24, Sound.ClipCount);
    }

    [Fact]
    public void Clicking_twice_in_a_row_leaves_one_click_and_cuts_the_first_short()
    {
        Sound.PlaySound(SoundCode.CLICK_1, false, 0.5f);
        // Taken before the second click, because afterwards the lookup by name finds only the
        // newer object.
        var first = Source(SoundCode.CLICK_1);

        Sound.PlaySound(SoundCode.CLICK_1, false, 0.5f);
        _run.Step();

        Assert.True(first.SceneObject.IsDestroyed);
        var second = Source(SoundCode.CLICK_1);
        Assert.True(second.IsPlaying);
        Assert.Equal(0.5f, second.Volume);
        Assert.Single(Sound.OneShotSounds);
    }

    [Fact]
    public void Different_one_shot_sounds_play_over_each_other()
    {
        Sound.PlaySound(SoundCode.CLICK_1, false, 0.5f);
        Sound.PlaySound(SoundCode.SELECT_CAR, false, 0.8f);

        Assert.True(Sound.IsPlaySound(SoundCode.CLICK_1));
        Assert.True(Sound.IsPlaySound(SoundCode.SELECT_CAR));
        Assert.Equal(["BACKGROUND_1", "CLICK_1", "SELECT_CAR"], _run.SoundObjects());
    }

    [Fact]
    public void A_one_shot_sound_object_stays_after_the_sound_ends()
    {
        Sound.PlaySound(SoundCode.CLICK_1, false, 0.5f);
        var click = Source(SoundCode.CLICK_1);

        // Run counts in seconds; the extra 0.2 carries the clock past the end of the clip.
        _run.Host.Run(click.Clip!.Length + 0.2);

        Assert.False(Sound.IsPlaySound(SoundCode.CLICK_1));
        Assert.Same(click, Source(SoundCode.CLICK_1));
    }

    [Fact]
    public void Dragging_a_wire_while_the_pump_hisses_silences_the_pump_for_good()
    {
        Sound.PlaySound(SoundCode.USE_TOOL_PUMP, true, 0.8f);
        var pump = Source(SoundCode.USE_TOOL_PUMP);

        Sound.PlaySound(SoundCode.USE_WIRE, true, 0.8f);
        _run.Step();
        Assert.True(pump.SceneObject.IsDestroyed);
        Assert.Empty(Objects(SoundCode.USE_TOOL_PUMP));

        // The pump is already gone, and stopping goes by code, so this late stop must leave the
        // wire sound alone.
        Sound.StopLoopSound(SoundCode.USE_TOOL_PUMP);
        var wire = Source(SoundCode.USE_WIRE);
        Assert.True(wire.IsPlaying);
        Assert.True(wire.Loop);
        Assert.Equal(SoundCode.USE_WIRE, Assert.Single(Sound.LoopSounds).SoundCode);
    }

    [Fact]
    public void Stopping_the_looping_sound_keeps_its_object()
    {
        Sound.PlaySound(SoundCode.USE_TOOL_GAS, true, 0.8f);

        Sound.StopLoopSound(SoundCode.USE_TOOL_GAS);
        _run.Step();

        Assert.False(Source(SoundCode.USE_TOOL_GAS).IsPlaying);
        // Stopping ends playback but leaves the entry in the list as well as the object.
        Assert.Single(Sound.LoopSounds);
    }

    [Fact]
    public void A_looping_sound_is_never_reported_as_playing()
    {
        Sound.PlaySound(SoundCode.USE_TOOL_PUMP, true, 0.8f);
        _run.Step(10);

        Assert.True(Source(SoundCode.USE_TOOL_PUMP).IsPlaying);
        // IsPlaySound answers for one-shot sounds; a loop gives false even while its source plays,
        // and so does the music.
        Assert.False(Sound.IsPlaySound(SoundCode.USE_TOOL_PUMP));
        Assert.False(Sound.IsPlaySound(SoundCode.BACKGROUND_1));
    }

    [Fact]
    public void Stopping_a_one_shot_sound_keeps_its_object()
    {
        Sound.PlaySound(SoundCode.USE_SPRAY_WITH_OIL, false, 0.8f);
        Assert.True(Sound.IsPlaySound(SoundCode.USE_SPRAY_WITH_OIL));

        Sound.StopSound(SoundCode.USE_SPRAY_WITH_OIL);

        Assert.False(Sound.IsPlaySound(SoundCode.USE_SPRAY_WITH_OIL));
        Assert.Single(Objects(SoundCode.USE_SPRAY_WITH_OIL));
    }

    [Fact]
    public void Starting_the_music_again_restarts_it_and_destroys_the_old_one()
    {
        var oldMusic = Sound.Background!;
        _run.Step(30);
        // 30 frames of 1/60 second make 0.5 seconds; the range allows for a few frames either way.
        Assert.InRange(oldMusic.Time, 0.45, 0.55);

        Sound.PlaySound(SoundCode.BACKGROUND_1, true, 0.3f);
        _run.Step();

        var music = Assert.Single(Objects(SoundCode.BACKGROUND_1)).GetComponent<AudioSource>()!;
        Assert.False(oldMusic.IsPlaying);
        Assert.True(oldMusic.SceneObject.IsDestroyed);
        Assert.Same(Sound.Background, music);
        Assert.True(music.IsPlaying);
        // At most one frame, about 0.017 seconds, has passed; music carried on from the old source
        // would stand near 0.5.
        Assert.InRange(music.Time, 0, 1.0 / 60 + 0.001);
        Assert.Equal(0.3f, music.Volume);
    }

    [Fact]
    public void No_sound_makes_an_object_that_plays_nothing()
    {
        Sound.PlaySound(SoundCode.NONE, false, 1f);

        // NONE still gets an object under its name, but without a clip it enters neither list.
        var none = Source(SoundCode.NONE);
        Assert.Null(none.Clip);
        Assert.False(none.IsPlaying);
        Assert.Empty(Sound.OneShotSounds);
        Assert.Empty(Sound.LoopSounds);
    }

    [Theory]
    [InlineData(SoundCode.CLICK_1, false)]
    [InlineData(SoundCode.USE_PAINTING, false)]
    [InlineData(SoundCode.USE_SUBSTITUTION, false)]
    [InlineData(SoundCode.USE_TOOL_PUMP, true)]
    [InlineData(SoundCode.USE_TOOL_GAS, true)]
    [InlineData(SoundCode.USE_WIRE, true)]
    [InlineData(SoundCode.COMPLICT_WIRE, true)]
    public void A_looping_effect_keeps_the_music_only_from_the_pump_on(SoundCode code, bool musicPlays)
    {
        // The codes are started as loops here, even the click: the first three stop the music, the
        // other four leave it playing, and either way the effect is the one entry in LoopSounds.
        Sound.PlaySound(code, true, 0.8f);
        _run.Step();

        Assert.Equal(musicPlays, Sound.Background!.IsPlaying);
        Assert.True(Source(code).IsPlaying);
        Assert.Equal(code, Assert.Single(Sound.LoopSounds).SoundCode);
    }

    [Fact]
    public void A_one_shot_sound_leaves_the_music_playing()
    {
        Sound.PlaySound(SoundCode.USE_MOLOTOK, false, 0.8f);
        _run.Step();

        Assert.True(Sound.Background!.IsPlaying);
    }
}

/// <summary>The sound service built on its own, on a scene that holds only what it needs.</summary>
public class SoundContainerTests
{
    [Fact]
    public void Building_the_service_puts_a_sound_container_under_the_camera()
    {
        // The statics are reset first and the scene set after, since the constructor takes no
        // argument and finds UICamera through World.Scene.
        Main.ResetStatics();
        var scene = new Scene();
        var camera = scene.CreateObject("UICamera");
        World.Scene = scene;

        var sound = new SoundManager();

        Assert.Same(camera.Transform, sound.Container.Parent);
        Assert.Equal("SoundContainer", sound.Container.Name);
        Assert.Empty(sound.LoopSounds);
        Assert.Empty(sound.OneShotSounds);
        // Building the service does not start the music.
        Assert.Null(sound.Background);
    }

    [Fact]
    public void Without_a_camera_the_service_cannot_be_built()
    {
        Main.ResetStatics();
        World.Scene = new Scene();

        var error = Assert.Throws<InvalidOperationException>(() => new SoundManager());

        Assert.Contains("UICamera", error.Message);
    }
}
