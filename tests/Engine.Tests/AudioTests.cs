/*
 * Plays short made-up clips through the scene's audio mixer and checks when sources start, stop
 * and advance, and which sample values come out. Time moves in two ways: running the stage
 * advances the sources without any output to look at, while Render fills an interleaved stereo
 * buffer and advances them by the frames it wrote. Clips of one constant value make the expected
 * mix plain arithmetic. The last tests compare 16-bit clips with float clips and check the channel
 * limits.
 */
namespace TinyGarage.Engine.Tests;

public sealed class AudioTests
{
    private readonly Stage _stage = new(); // 60 frames a second, audio advanced as silence

    /// <summary>
    /// Builds a mono clip with seconds x rate samples of one value, so 0.5 s at the default rate is
    /// 500 samples. With a constant signal, resampling cannot change the value that is heard.
    /// </summary>
    private static AudioClip Constant(string name, float value, double seconds, int rate = 1000) =>
        new(name, Enumerable.Repeat(value, (int)(seconds * rate)).ToArray(), rate, 1);

    private AudioSource Source(string name, AudioClip clip, bool loop = false)
    {
        var s = _stage.Scene.CreateObject(name).AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    [Fact]
    public void A_clip_stops_playing_at_its_end()
    {
        var click = Source("Click", Constant("click", 0.1f, 0.5));
        click.Play();
        Assert.True(click.IsPlaying);

        // 0.45 s is inside the 0.5 s clip, and the further 0.1 s takes it to 0.55 s, past the end.
        _stage.Host.Run(0.45);
        Assert.True(click.IsPlaying);
        Assert.Equal(0.45, click.Time, 2);
        _stage.Host.Run(0.1);
        Assert.False(click.IsPlaying);
        Assert.Empty(_stage.Scene.Audio.Playing);
    }

    [Fact]
    public void A_looping_clip_keeps_playing()
    {
        var music = Source("Music", Constant("music", 0.1f, 0.5), loop: true);
        music.Play();
        _stage.Host.Run(2.2);
        Assert.True(music.IsPlaying);
        // 2.2 s is four whole loops of 0.5 s and 0.2 s into the fifth, so Time is the position
        // within the clip and not the total time played.
        Assert.InRange(music.Time, 0.15, 0.25);
        Assert.Same(music, Assert.Single(_stage.Scene.Audio.Playing));
    }

    [Fact]
    public void Stop_and_playing_again_start_over()
    {
        var engine = Source("Engine", Constant("engine", 0.1f, 1));
        engine.Play();
        _stage.Host.Run(0.5);
        engine.Stop();
        Assert.False(engine.IsPlaying);
        engine.Play();
        Assert.Equal(0, engine.Time);
        // Had playback gone on from 0.5 s, another 0.9 s would have passed the end of the 1 s
        // clip. Still playing shows that it started from 0.
        _stage.Host.Run(0.9);
        Assert.True(engine.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object()
    {
        var o = _stage.Scene.CreateObject("Radio");
        // The object is switched off before the source is added, so the clip and PlayOnAwake are
        // both set by the time it becomes active.
        o.SetActive(false);
        var s = o.AddComponent<AudioSource>();
        s.Clip = Constant("song", 0.1f, 1);
        s.PlayOnAwake = true;
        Assert.False(s.IsPlaying);
        o.SetActive(true);
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void A_source_without_a_clip_plays_nothing()
    {
        var s = _stage.Scene.CreateObject("Empty").AddComponent<AudioSource>();
        s.Play();
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Render_mixes_the_playing_sources_and_advances_them()
    {
        var a = Source("A", Constant("a", 0.25f, 1));
        var b = Source("B", Constant("b", 0.5f, 0.01)); // 10 frames at 1000 a second
        b.Volume = 0.5f;
        a.Play();
        b.Play();

        // Two floats for each output frame, left then right, so this holds 20 frames, or 0.02 s at
        // 1000 a second.
        var buffer = new float[2 * 20];
        _stage.Scene.Audio.Render(buffer, 1000);

        for (var i = 0; i < 10; i++)
        {
            Assert.Equal(0.5f, buffer[2 * i], 5);     // 0.25 + 0.5 x 0.5, left
            Assert.Equal(0.5f, buffer[2 * i + 1], 5); // and right
        }
        // B ran out after 10 frames, in the middle of the buffer, so only A's 0.25 is left in the
        // rest.
        for (var i = 10; i < 20; i++) Assert.Equal(0.25f, buffer[2 * i], 5);
        Assert.Equal(0.02, a.Time, 6);
        Assert.False(b.IsPlaying);
        Assert.Equal(new[] { a }, _stage.Scene.Audio.Playing);
    }

    [Fact]
    public void Render_resamples_to_the_output_rate_and_limits_the_sum()
    {
        var loud = Source("Loud", Constant("loud", 0.9f, 1, rate: 500));
        var louder = Source("Louder", Constant("louder", 0.9f, 1, rate: 500));
        loud.Play();
        louder.Play();
        var buffer = new float[2 * 100];

        _stage.Scene.Audio.Render(buffer, 1000);

        Assert.All(buffer, v => Assert.Equal(1f, v));
        // Time is counted in seconds and not in clip frames: the 100 output frames use up only 50
        // frames of a clip at 500 a second.
        Assert.Equal(0.1, loud.Time, 6); // 100 output frames at 1000 a second
        _stage.Scene.Audio.MasterVolume = 0.5f;
        _stage.Scene.Audio.Render(buffer, 1000);
        // The sum is 1.8, and half of it is 0.9. The limit therefore comes after the master
        // volume; limiting to 1 first would give 0.5.
        Assert.All(buffer, v => Assert.Equal(0.9f, v, 5));
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0.1f, 0.2f)]
    [InlineData(0.5f, 1f, 1f, 0.05f, 0.1f)]
    [InlineData(1f, 0f, 1f, 0f, 0.2f)]
    [InlineData(1f, 1f, 0.25f, 0.1f, 0.05f)]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    public void Music_and_effects_each_have_a_volume_under_the_master(float master, float music, float effects, float heardMusic, float heardEffect)
    {
        // The song is put on the music bus and the click keeps the default bus, which the effects
        // volume governs. They play one after the other so that each buffer holds one bus alone:
        // in the fourth row the click is heard at 0.2 x 0.25 = 0.05.
        var song = Source("Song", Constant("song", 0.1f, 1));
        song.Bus = AudioBus.Music;
        var click = Source("Click", Constant("click", 0.2f, 1));
        var mixer = _stage.Scene.Audio;
        (mixer.MasterVolume, mixer.MusicVolume, mixer.EffectsVolume) = (master, music, effects);
        var buffer = new float[2 * 10];

        song.Play();
        mixer.Render(buffer, 1000);
        Assert.All(buffer, v => Assert.Equal(heardMusic, v, 5));
        song.Stop();
        click.Play();
        mixer.Render(buffer, 1000);
        Assert.All(buffer, v => Assert.Equal(heardEffect, v, 5));
    }

    [Fact]
    public void Paused_the_mix_is_silent_and_the_sources_stand_still_until_it_resumes()
    {
        var song = Source("Song", Constant("song", 0.1f, 1), loop: true);
        song.Play();
        var mixer = _stage.Scene.Audio;
        var buffer = new float[2 * 100];
        mixer.Render(buffer, 1000);
        Assert.Equal(0.1, song.Time, 6);

        mixer.Paused = true;
        // The buffer still holds 0.1 from the first render, so reading zeros afterwards shows that
        // a paused mixer writes silence and does not just leave the buffer alone.
        mixer.Render(buffer, 1000);
        // Running the stage is the other way sources advance, and the pause has to hold for it as
        // well.
        _stage.Host.Run(0.5);
        Assert.All(buffer, v => Assert.Equal(0f, v));
        Assert.Equal(0.1, song.Time, 6);
        Assert.True(song.IsPlaying);

        mixer.Paused = false;
        mixer.Render(buffer, 1000);
        Assert.All(buffer, v => Assert.Equal(0.1f, v, 5));
        Assert.Equal(0.2, song.Time, 6);
    }

    [Fact]
    public void A_source_on_a_destroyed_object_stops()
    {
        var horn = Source("Horn", Constant("horn", 0.3f, 5));
        horn.Play();
        _stage.Host.Step();
        _stage.Scene.Destroy(horn.SceneObject);
        // The checks come after a frame has run following Destroy. Deactivating an object, in the
        // next test, stops its source with no frame in between.
        _stage.Host.Step();

        Assert.False(horn.IsPlaying);
        Assert.Empty(_stage.Scene.Audio.Playing);
        var buffer = new float[2 * 10];
        _stage.Scene.Audio.Render(buffer, 1000);
        Assert.All(buffer, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_source_on_a_deactivated_object_stops()
    {
        var horn = Source("Horn", Constant("horn", 0.3f, 5));
        horn.Play();
        horn.SceneObject.SetActive(false);
        Assert.False(horn.IsPlaying);
        Assert.Empty(_stage.Scene.Audio.Playing);
    }

    [Theory]
    [InlineData(1, 500)]
    [InlineData(2, 500)]
    [InlineData(1, 1000)]
    [InlineData(2, 3000)]
    public void A_clip_of_16_bit_samples_mixes_as_the_same_clip_of_floats(int channels, int rate)
    {
        // A ramp through the whole 16-bit range, so every step of the resampling lands between two different values.
        var pcm = Enumerable.Range(0, 600 * channels).Select(i => (short)(i * 109 % 65536 - 32768)).ToArray();
        // Dividing a 16-bit value by 32768, a power of two, is exact in a float, so the
        // comparisons below need no tolerance.
        var floats = pcm.Select(v => v / 32768f).ToArray();
        var asPcm = new AudioClip("pcm", pcm, rate, channels);
        var asFloats = new AudioClip("floats", floats, rate, channels);
        Assert.Equal(floats, asPcm.Samples);
        Assert.Equal((asFloats.Frames, asFloats.Length), (asPcm.Frames, asPcm.Length));

        // Each clip gets a stage of its own, so nothing from the other one is in the mix. Looping
        // matters because 700 output frames outlast some clips: at 3000 a second they take 2100
        // clip frames, three and a half passes over 600, so the seam is compared too.
        float[] Mixed(AudioClip clip)
        {
            var stage = new Stage();
            var source = stage.Scene.CreateObject("Speaker").AddComponent<AudioSource>();
            (source.Clip, source.Volume, source.Loop) = (clip, 0.5f, true);
            source.Play();
            var buffer = new float[2 * 700];
            stage.Scene.Audio.Render(buffer, 1000);
            return buffer;
        }
        var heard = Mixed(asPcm);
        Assert.Equal(Mixed(asFloats), heard);
        // Two silent mixes would also be equal, so this makes sure that something was heard.
        Assert.Contains(heard, v => v != 0);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_clip_needs_one_or_two_channels(int channels)
    {
        // 0 and 3 lie just outside the allowed 1 to 2, and the float and 16-bit constructors both
        // have to refuse them.
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[4], 1000, channels));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new short[4], 1000, channels));
    }
}
