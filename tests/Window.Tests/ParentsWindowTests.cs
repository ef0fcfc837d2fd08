/*
 * Drives the game with mouse input sent through xdotool at fixed pixel points and judges it from
 * outside: by layout snapshots and the settings file for the gate, the exit code for the door, and
 * recorded loudness for the sound. Each test starts its own game and spaces its steps by time, so
 * the order and timing of calls are part of the test. Hold and Drag build the gestures a plain
 * click cannot express. The sound tests start a null sink first, hand its environment to the game,
 * and compare RMS values from before, during and after a change.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>
/// The parents' corner in a real window with real X input: the gate, the panel, the exit door's hold, and the sound (a
/// volume slider, the window losing focus) heard through a PulseAudio null sink.
/// </summary>
public class ParentsWindowTests
{
    // Where the controls are in a 1280x720 window (origin top-left), as the templates place them.
    private const int PlayX = 640, PlayY = 422;
    private const int GateX = 1175, GateY = 100;
    private const int DoneX = 1140, DoneY = 95;
    private const int KioskX = 890, KioskY = 370;
    private const int MusicY = 140, MusicLeft = 345, MusicRight = 895;
    /// <summary>
    /// Kept as distances from the right and bottom edges, which gives (1165, 625) in the 1280x720
    /// window.
    /// </summary>
    private const int DoorX = 1280 - 115, DoorY = 720 - 95;

    /// <summary>
    /// xdotool gets its numbers as text, so the decimal point must not follow the machine's
    /// culture: 2.4 has to be "2.4", not "2,4".
    /// </summary>
    private static string I(double v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Holds the mouse button down at a point for a while, as a grown-up's press.</summary>
    private static void Hold(GameWindow s, int x, int y, double seconds)
    {
        s.MoveTo(x, y);
        Thread.Sleep(100);
        // Press, wait and release go in one xdotool command, so the time taken to launch separate
        // processes does not lengthen the hold.
        s.Xdo("mousedown", "1", "sleep", I(seconds), "mouseup", "1");
    }

    /// <summary>Drags with the button down from one point to another in small steps.</summary>
    private static void Drag(GameWindow s, (int X, int Y) from, (int X, int Y) to)
    {
        s.MoveTo(from.X, from.Y);
        Thread.Sleep(100);
        s.Xdo("mousedown", "1");
        for (var i = 1; i <= 10; i++)
        {
            // Multiplying before the integer division makes the last step land exactly on the
            // target: from 895 to 345 the first step is 840 and the tenth 345.
            s.MoveTo(from.X + (to.X - from.X) * i / 10, from.Y + (to.Y - from.Y) * i / 10);
            Thread.Sleep(40);
        }
        Thread.Sleep(100);
        s.Xdo("mouseup", "1");
    }

    /// <summary>
    /// An unset or empty variable fails the length pattern and falls back to the temp folder.
    /// </summary>
    private static string Shots => Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS") is { Length: > 0 } dir ? dir : Path.GetTempPath();

    [WindowFact("xdotool")]
    public void A_tap_on_the_gate_does_nothing_a_three_second_hold_opens_the_panel_and_its_choices_are_saved()
    {
        var config = Directory.CreateDirectory(Path.Combine(TinyGarage.Testing.TestFolders.Root, "parents-config")).FullName;
        var layouts = Enumerable.Range(0, 4).Select(i => GameWindow.TempFile($"parents-{i}.txt")).ToArray();
        var script = GameWindow.TempFile("parents.replay");
        // Each layout time falls after one pointer step below: 5.5 after the tap at 4, 8.5 after
        // the 2-second hold begun at 6, 14 after the 3.4-second hold begun at 9, and 18.5 after
        // the click on Done at 16. Moving a step means moving its snapshot too.
        File.WriteAllLines(script,
        [
            $"5.5 layout {layouts[0]}",
            $"8.5 layout {layouts[1]}",
            $"14 layout {layouts[2]}",
            $"14 shot {Path.Combine(Shots, "parents-panel.png")}",
            $"18.5 layout {layouts[3]}",
            "19 quit",
        ]);
        using var session = GameWindow.Start(1280, 720, new Dictionary<string, string> { ["XDG_CONFIG_HOME"] = config }, "--no-audio", "--replay", script);
        session.At(1.0);
        session.Click(PlayX, PlayY);
        session.At(4.0);
        session.Click(GateX, GateY);
        session.At(6.0);
        Hold(session, GateX, GateY, 2.0);
        session.At(9.0);
        Hold(session, GateX, GateY, 3.4);
        session.At(14.5);
        session.Click(KioskX, KioskY);
        session.At(16.0);
        session.Click(DoneX, DoneY);
        Assert.True(session.WaitForExit(TimeSpan.FromSeconds(60)) == 0, session.Output);

        var open = layouts.Select(l => ScreenLayout.Read(l).Has("ChooseCarPage/ParentsPanel/Board")).ToArray();
        // In order: closed after the tap, closed after the short hold, open after the long one,
        // closed again after Done.
        Assert.Equal([false, false, true, false], open);
        Assert.True(ScreenLayout.Read(layouts[0]).Has("ChooseCarPage/ParentsGate"), "the gate's lock is in the garage");
        // Read only once the process has exited, from the config folder handed to the game at its
        // start.
        var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(config, "TinyGarage", "settings.json")))!;
        Assert.Equal("kiosk", (string)saved["exitDoor"]!);
    }

    [WindowFact("xdotool")]
    public void The_exit_door_ignores_a_tap_and_quits_after_a_two_second_hold()
    {
        using var session = GameWindow.Start(1280, 720, "--no-audio");
        session.At(1.5);
        session.Click(DoorX, DoorY);
        session.At(4.0);
        Assert.False(session.HasExited, "a tap on the door must not quit:\n" + session.Output);
        // Started before the press, so the ten-second limit below includes the 2.4 seconds of the
        // hold itself.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Hold(session, DoorX, DoorY, 2.4);
        Assert.True(session.WaitForExit(TimeSpan.FromSeconds(20)) == 0, session.Output);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(10), $"the hold should quit the game (took {watch.Elapsed})");
    }

    [WindowFact("xdotool", "pulseaudio", "parec", "sox")]
    public void The_music_slider_at_zero_silences_the_game_and_back_up_it_is_heard_again()
    {
        // Declared before the session because the game needs its environment, and so disposed
        // after it.
        using var sink = NullSink.Start();
        using var session = GameWindow.Start(1280, 720, sink.Environment.ToDictionary());
        session.At(1.0);
        session.Click(PlayX, PlayY);
        session.At(3.0);
        // The slider is in the parents' panel, so the gate must be held open before the drags.
        Hold(session, GateX, GateY, 3.4);
        Thread.Sleep(500);
        var before = sink.RecordRms(1.5);

        Drag(session, (MusicRight, MusicY), (MusicLeft, MusicY));
        Thread.Sleep(400);
        var down = sink.RecordRms(1.5);

        Drag(session, (MusicLeft, MusicY), (MusicRight, MusicY));
        Thread.Sleep(400);
        var up = sink.RecordRms(1.5);

        // The loudness before the drag is checked first: without audible music to begin with, the
        // silence at zero would prove nothing. The two limits lie a factor of ten apart.
        Assert.True(before > 0.005, $"the music should be heard in the garage (RMS {before})\n{session.Output}");
        Assert.True(down < 0.0005, $"the music slider at zero should leave silence (RMS {down})");
        Assert.True(up > 0.005, $"the music slider back up should be heard (RMS {up})");
    }

    [WindowFact("xdotool", "pulseaudio", "parec", "sox")]
    public void Music_stops_while_the_window_has_lost_focus_and_goes_on_when_it_is_back()
    {
        using var sink = NullSink.Start();
        using var session = GameWindow.Start(1280, 720, sink.Environment.ToDictionary());
        session.At(2.0);
        var before = sink.RecordRms(1.5);

        // The focus goes to the screen's root window, as when another program is clicked.
        var root = session.Xdo("search", "--maxdepth", "0", "--name", "").Split('\n')[0].Trim();
        session.Xdo("windowfocus", root);
        // Waiting for the game's own message, not a fixed time, ensures that the recording starts
        // after the pause has been noticed.
        session.WaitFor("Paused: the window is in the background", TimeSpan.FromSeconds(5));
        Thread.Sleep(300);
        var away = sink.RecordRms(1.5);

        session.Xdo("windowfocus", session.WindowId);
        session.WaitFor("Resumed: the window is in front again", TimeSpan.FromSeconds(5));
        Thread.Sleep(300);
        var back = sink.RecordRms(1.5);

        Assert.True(before > 0.005, $"the music should be heard (RMS {before})\n{session.Output}");
        Assert.True(away < 0.0005, $"with the focus elsewhere the game should be silent (RMS {away})");
        Assert.True(back > 0.005, $"with the focus back the music should go on (RMS {back})");
    }
}
