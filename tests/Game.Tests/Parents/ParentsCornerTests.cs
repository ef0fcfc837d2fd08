/*
 * Plays the garage page on the headless clock to check the gate, the parents' panel and the
 * closing of the garage when play time runs out. Most tests begin with AtTheGarage, and those that
 * need the panel open it with Hold on the gate for 3.1 s. The results are read from the carousel's
 * ParentsCorner, from Settings.Current and from the scene's audio and application.
 * Settings.Current is static, so a test sets its play-time limit only after its garage has been
 * made.
 */
using System.Numerics;
using TinyGarage.Game.Tests.Level;
using TinyGarage.Playthrough;
using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>The grown-up gate in the garage, the panel behind it and the play-time limit, on the headless clock.</summary>
public sealed class ParentsCornerTests
{
    private const string Gate = "Canvas/ChooseCarPage/ParentsGate";
    private const string Panel = "Canvas/ChooseCarPage/ParentsPanel";

    private static Garage AtTheGarage()
    {
        var g = new Garage();
        g.TapPlay();
        return g;
    }

    private static ParentsCorner Corner(Garage g) => g.Carousel.Parents!;

    /// <summary>
    /// Presses, lets the given time pass and releases. The step at the end gives the game one frame
    /// to act on the release before the caller checks anything.
    /// </summary>
    private static void Hold(Garage g, string path, double seconds)
    {
        g.Host.PressAt(g.Host.CenterOf(path));
        g.Host.Run(seconds);
        g.Host.Release();
        g.Host.Step();
    }

    /// <summary>
    /// The cases close in on the limit from both sides: 2.9 s must leave the panel shut and 3.05 s
    /// must open it. Either way the game stays in the garage.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(1.5, false)]
    [InlineData(2.9, false)]
    [InlineData(3.05, true)]
    public void The_gate_opens_the_panel_only_after_a_three_second_hold(double held, bool opens)
    {
        var g = AtTheGarage();
        Hold(g, Gate, held);

        Assert.Equal(opens, Corner(g).PanelOpen);
        if (!opens) Assert.True(Corner(g).Gate.Wiggling, "a tap or a short hold wiggles the lock");
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
    }

    [Fact]
    public void Sliding_off_the_gate_cancels_it()
    {
        var g = AtTheGarage();
        g.Host.PressAt(g.Host.CenterOf(Gate));
        g.Host.Run(1.5);
        g.Host.MoveTo(new Vector2(640, 360));
        // The finger is down for 1.5 + 2.0 = 3.5 s in all, more than the gate needs, so only the
        // slide off it can keep the panel shut.
        g.Host.Run(2.0);
        g.Host.Release();
        Assert.False(Corner(g).PanelOpen);
    }

    [Fact]
    public void Every_control_of_the_panel_changes_its_setting_at_once_and_the_garage_takes_no_touch_meanwhile()
    {
        var g = AtTheGarage();
        Hold(g, Gate, 3.1);
        var s = Settings.Current;

        g.Host.Tap(Panel + "/Fullscreen/On/Icon");
        // Checks both the stored setting and the application, since a control that only wrote the
        // setting would not change the window.
        Assert.True(s.Fullscreen && g.Scene.Application.Fullscreen);
        Assert.True(g.Object(Panel + "/Fullscreen/On/Lit").ActiveSelf);
        Assert.False(g.Object(Panel + "/Fullscreen/Off/Lit").ActiveSelf);
        g.Host.Tap(Panel + "/Door/Kiosk/Icon");
        Assert.Equal(ExitDoorMode.Kiosk, s.ExitDoor);
        g.Host.Tap(Panel + "/PlayTime/Minutes_20/Icon");
        Assert.Equal(20, s.PlayTimeMinutes);
        g.Host.Tap(Panel + "/TapToUse/Switch");
        g.Host.Tap(Panel + "/Photos/Switch");
        Assert.True(s.TapToUse);
        Assert.False(s.Photos);

        // The music slider, dragged to its left end and back to the middle.
        var slider = g.Object(Panel + "/Music/Slider");
        var track = (Engine.RectTransform)g.Object(Panel + "/Music/Slider/Track").Transform;
        // The ends are taken from the track's own rectangle, half its width to each side, and
        // turned into screen points, so the drag fits whatever size the track has on screen.
        var left = track.LocalToScreen(new Vector2(-track.Rect.Width / 2, 0));
        var right = track.LocalToScreen(new Vector2(track.Rect.Width / 2, 0));
        g.Host.PressAt(g.Host.CenterOf(slider));
        // The press alone sets the value: the middle of the slider gives 0.5, compared to two
        // decimals because a screen point need not hit it exactly.
        Assert.Equal(0.5f, s.MusicVolume, 2);
        g.Host.MoveTo(left);
        g.Host.Step();
        Assert.Equal(0f, s.MusicVolume);
        Assert.Equal(0f, g.Scene.Audio.MusicVolume);
        g.Host.MoveTo(right);
        g.Host.Release();
        g.Host.Step();
        Assert.Equal(1f, s.MusicVolume);

        // The effects slider is heard as it moves.
        g.Host.Tap(g.Host.CenterOf(g.Object(Panel + "/Effects/Slider")));
        Assert.Equal(0.5f, s.EffectsVolume, 2);
        Assert.True(g.Sound.IsPlaySound(Enumerators.SoundCode.CLICK_2));

        // The cars behind the shade do not answer.
        g.Host.Tap(new Vector2(640, 200));
        g.Host.Run(1);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);

        g.Host.Tap(Panel + "/Button_Done");
        Assert.False(Corner(g).PanelOpen);
    }

    [Fact]
    public void A_locked_setting_is_marked_and_its_controls_do_not_answer()
    {
        var folder = Path.Combine(Path.GetTempPath(), "tinygarage-locked-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(folder);
        var machine = Path.Combine(folder, "system.json");
        File.WriteAllText(machine, """{ "exitDoor": "kiosk", "musicVolume": 0.4, "locked": ["exitDoor", "musicVolume"] }""");
        try
        {
            // The order matters here. The statics are reset first, then the machine's file is
            // loaded, and only then is the garage made, with keepSettings on so that the loaded
            // values stay.
            Main.ResetStatics();
            Settings.Load(null, machine, null);
            var g = new GarageWithLoadedSettings().Garage;
            g.TapPlay();
            Hold(g, Gate, 3.1);

            Assert.True(g.Object(Panel + "/Door/Locked").ActiveSelf);
            Assert.True(g.Object(Panel + "/Music/Locked").ActiveSelf);
            // Play time is not in the file's locked list, so its mark must stay hidden; this shows
            // that the marks follow each setting separately.
            Assert.False(g.Object(Panel + "/PlayTime/Locked").ActiveSelf);
            g.Host.Tap(Panel + "/Door/Hold/Icon");
            // The middle of the slider stands for 0.5, so a press 200 pixels to its right would
            // move the volume well away from 0.4 if the slider answered.
            g.Host.Tap(g.Host.CenterOf(g.Object(Panel + "/Music/Slider")) + new Vector2(200, 0));
            Assert.Equal((ExitDoorMode.Kiosk, 0.4f), (Settings.Current.ExitDoor, Settings.Current.MusicVolume));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A garage whose game keeps the settings loaded before it started.</summary>
    private sealed class GarageWithLoadedSettings
    {
        public Garage Garage { get; } = new(keepSettings: true);
    }

    [Fact]
    public void When_play_time_is_up_the_level_is_finished_then_the_garage_closes_and_only_the_gate_opens_it()
    {
        var g = AtTheGarage();
        Settings.Current.SetPlayTimeMinutes(10);
        var play = new PlaythroughDriver(new HeadlessPlay(g.Host));
        play.StartLevel(Enumerators.Level.CAR_2, 1);
        // Runs 601 s, one second past the limit of ten minutes. Time being up and the garage
        // closing are separate states: with a level in play, TimeUp is set while Closing has to
        // wait.
        g.Host.Run(10 * 60 + 1);
        Assert.True(Corner(g).TimeUp);
        Assert.NotEqual(Enumerators.AppState.CHOOSE_CAR, g.State);
        Assert.False(Corner(g).Closing);

        // The level in play goes on to its end and the car drives off.
        play.Finish(Enumerators.Level.CAR_2, 1);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
        Assert.True(Corner(g).Closing);
        // Closing turns true first and Closed only after ClosingSeconds, so the test waits 0.1 s
        // longer than that.
        g.Host.Run(ParentsCorner.ClosingSeconds + 0.1);
        Assert.True(Corner(g).Closed);
        Assert.Equal(0f, g.Scene.Audio.MusicVolume);

        // Nothing of the garage answers: not a car, not the back button.
        g.Host.Tap(new Vector2(640, 380));
        // The back button would lead to the main menu, so a state that is still CHOOSE_CAR shows
        // that the closed garage swallowed the tap.
        g.Host.Tap("Canvas/ChooseCarPage/Button_MainMenu");
        g.Host.Run(2);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
        Assert.True(Corner(g).Closed);

        Hold(g, Gate, 3.1);
        Assert.True(Corner(g).PanelOpen);
        g.Host.Tap(Panel + "/Button_Done");
        g.Host.Step();
        // Leaving the panel with Done opens the garage again and starts a new span of play: both
        // flags are cleared, the music returns to full volume and the played time is back near 0.
        // One decimal is compared because a frame has already passed.
        Assert.False(Corner(g).Closing || Corner(g).TimeUp);
        Assert.Equal(1f, g.Scene.Audio.MusicVolume);
        Assert.Equal(0, Corner(g).PlayedSeconds, 1);
    }

    [Fact]
    public void Play_time_up_at_the_garage_closes_it_at_once()
    {
        var g = AtTheGarage();
        Settings.Current.SetPlayTimeMinutes(10);
        // After 599 s the garage is still open; the next 1.1 s bring the clock to 600.1 s, just
        // past the limit.
        g.Host.Run(10 * 60 - 1);
        Assert.False(Corner(g).Closing);
        g.Host.Run(1.1);
        Assert.True(Corner(g).Closing);
        // From its first moment, before the shutter is down, the closing takes every touch.
        Assert.False(Corner(g).Closed);
        // Taps the car the carousel stands on, the one a tap would normally start, and waits 1.5 s
        // so that a level would have had time to begin.
        g.Host.Tap(g.Host.CenterOf($"Canvas/ChooseCarPage/Scroll/List/Item_{g.Carousel.Index}"));
        g.Host.Run(1.5);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
        Assert.Null(g.Car);
    }

    [Fact]
    public void Time_with_the_window_in_the_background_does_not_count_as_play()
    {
        var g = AtTheGarage();
        Settings.Current.SetPlayTimeMinutes(10);
        g.Host.Run(5 * 60);
        g.Scene.Application.NotifyPause(g.Scene, true);
        // By now 25 minutes have passed on the clock but only the first 5 count. The last run adds
        // 301 s, which makes 601 s of play and passes the limit of 600.
        g.Host.Run(20 * 60);
        Assert.False(Corner(g).TimeUp);
        g.Scene.Application.NotifyPause(g.Scene, false);
        g.Host.Run(5 * 60 + 1);
        Assert.True(Corner(g).TimeUp);
    }
}
