/*
 * Plays the built game in a window and judges it from outside, by exit code, printed text, run
 * time and the colours of single pixels in screenshots. Most tests write a replay script of timed
 * presses and shots, hand it to GameWindow.Run and inspect what is left after the game ends. The
 * workshop test instead keeps a live session and clicks once the layout shows the page is ready.
 * Tap and sample points are fixed for a 1280x720 window, so a change of default size or of the
 * menu's layout means changing them too.
 */
using Xunit;

namespace TinyGarage.Window.Tests;

public class MainMenuWindowTests
{
    // The Play button's centre in a 1280x720 window: the template puts it 62 units below the screen centre.
    private const int PlayX = 640, PlayY = 360 + 62;

    [WindowFact]
    public void The_game_boots_in_a_window_to_the_main_menu_with_the_play_button_where_its_template_puts_it()
    {
        var shot = GameWindow.TempFile("menu.png");
        var (code, output) = GameWindow.Run("--screenshot", shot, "--after", "3");
        Assert.True(code == 0, output);
        Assert.True(File.Exists(shot), "no screenshot was saved:\n" + output);

        // Samples (700, 482), off the button's centre. Green must exceed 140, red by more than 40
        // and blue by more than 20: (90, 170, 100) passes, while a grey of any brightness fails.
        var play = GameWindow.Pixel(shot, PlayX + 60, PlayY + 60);
        Assert.True(play.Green > 140 && play.Green > play.Red + 40 && play.Green > play.Blue + 20, $"the Play button should be green there, found {play}");
        // At (640, 222) the green tint must be absent. This guards against a wholly green screen
        // passing the check above; the brightness floor is dropped, so a dark green fails too.
        var outside = GameWindow.Pixel(shot, PlayX, PlayY - 200);
        Assert.False(outside.Green > outside.Red + 40 && outside.Green > outside.Blue + 20, $"above the button the backdrop shows, found {outside}");
    }

    [WindowFact]
    public void A_real_click_on_play_leaves_the_main_menu_for_the_garage()
    {
        var before = GameWindow.TempFile("before.png");
        var after = GameWindow.TempFile("after.png");
        var script = GameWindow.TempFile("play.replay");
        // Order matters: the first shot comes before the press at 3.0, the second 1.4 seconds
        // after the release to give the garage time to appear, and quit comes last so that both
        // pictures exist.
        File.WriteAllLines(script, new[]
        {
            "# tap Play, then look",
            $"2.5 shot {before}",
            $"3.0 down {PlayX} {PlayY}",
            $"3.1 up {PlayX} {PlayY}",
            $"4.5 shot {after}",
            "4.6 quit",
        });
        var (code, output) = GameWindow.Run("--replay", script);
        Assert.True(code == 0, output);
        Assert.True(File.Exists(before) && File.Exists(after), "the replay should save both screenshots:\n" + output);

        // The rectangle is left, top, right, bottom, so the middle 880x520 pixels are compared and
        // changes near the window's edges do not count.
        var diff = GameWindow.Difference(before, after, new SkiaSharp.SKRectI(200, 100, 1080, 620));
        Assert.True(diff > 25, $"the screen should change to the garage after Play (mean difference {diff:F1})");
        var play = GameWindow.Pixel(after, PlayX + 60, PlayY + 60);
        Assert.False(play.Green > 140 && play.Green > play.Red + 40 && play.Green > play.Blue + 20, "the Play button should be gone");
    }

    [WindowFact]
    public void A_malformed_replay_file_is_refused_naming_the_file_and_the_line()
    {
        var script = GameWindow.TempFile("broken.replay");
        // The first line is well formed, so the refusal can only come from the second, which has a
        // word where the time belongs.
        File.WriteAllLines(script, new[] { "1.0 down 10 10", "soon down 10 10" });
        var (code, output) = GameWindow.Run("--replay", script);
        Assert.Equal(2, code);
        Assert.Contains(Path.GetFileName(script), output);
        Assert.Contains("2", output);
    }
}

public class MenuButtonsWindowTests
{
    // The rate and exit buttons sit 115 units in from the bottom corners, 95 up.
    private const int RateX = 115, ExitX = 1280 - 115, ButtonY = 720 - 95;

    [WindowFact]
    public void Without_a_store_address_in_the_build_a_tap_where_the_star_would_be_opens_nothing()
    {
        var script = GameWindow.TempFile("rate.replay");
        // The quit comes 0.9 seconds after the release, leaving the tap time to take effect before
        // the output is judged.
        File.WriteAllLines(script, new[] { $"2.5 down {RateX} {ButtonY}", $"2.6 up {RateX} {ButtonY}", "3.5 quit" });
        var (code, output) = GameWindow.Run("--no-browser", "--replay", script);
        Assert.True(code == 0, output);
        Assert.DoesNotContain("Would open", output);
    }

    [WindowFact]
    public void Exit_held_for_two_seconds_quits_the_game_long_before_the_script_would()
    {
        var script = GameWindow.TempFile("exit.replay");
        // The first press lasts 0.1 seconds and the second 2.3, just over the two seconds needed.
        // The quit at 60 is a fallback that ends the run if holding Exit does nothing.
        File.WriteAllLines(script, new[] { $"2.5 down {ExitX} {ButtonY}", $"2.6 up {ExitX} {ButtonY}", $"3.5 down {ExitX} {ButtonY}", $"5.8 up {ExitX} {ButtonY}", "60 quit" });
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var (code, output) = GameWindow.Run("--replay", script);
        Assert.True(code == 0, output);
        // The exit code alone cannot tell the two endings apart, so the clock does: 40 seconds
        // leaves room for start-up and the hold at 5.8, yet stays below the script's own quit at
        // 60.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(40), $"the game should quit when Exit is held (ran {watch.Elapsed})");
    }
}

public class RepairWindowTests
{
    [WindowFact("xdotool", "import")]
    public void Picking_a_car_rolls_it_into_the_workshop_and_brings_up_the_first_tool_bar()
    {
        var rollIn = GameWindow.TempFile("rollin.png");
        var repair = GameWindow.TempFile("repair.png");
        using var session = GameWindow.Start(1280, 720, "--replay", GameWindow.LookingScript(GameWindow.TempFile("pick")));
        // Each tap waits until the page under it takes taps; each picture until the layout shows what it is of.
        var wait = TimeSpan.FromSeconds(GameWindow.LookingSeconds);
        Assert.True(session.WaitForLayout(l => GameWindow.TakesTaps(l, "MainMenu/Button_Play"), wait) != null, "the main menu never took taps:\n" + session.Output);
        session.Click(640, 422);
        Assert.True(session.WaitForLayout(l => GameWindow.TakesTaps(l, "ChooseCarPage/"), wait) != null, "the garage never took taps after Play:\n" + session.Output);
        session.Click(640, 340);
        // The garage leaving the layout marks the start of the roll-in. The picture must be taken
        // right then, before waiting for the tool bar, or the bar could already be in it.
        Assert.True(session.WaitForLayout(l => !l.Has("ChooseCarPage/"), wait) != null, "the garage never gave way after the tap on the car:\n" + session.Output);
        Assert.True(session.ShotWindow(rollIn), "the roll-in could not be photographed");
        Assert.True(session.WaitForSettledLayout("GamePage/", l => l.Has("GamePage/Scen_1/"), wait) != null, "the first tool bar never came to rest in the layout:\n" + session.Output);
        Assert.True(session.ShotWindow(repair), "the workshop could not be photographed");
        Assert.True(session.Quit(TimeSpan.FromSeconds(60)) == 0, session.Output);

        // Between two tool slots of the bar the wooden tray shows; during the roll-in the workshop floor is there.
        var tray = GameWindow.Pixel(repair, 370, 720 - 82);
        // Wood is recognised by red over green over blue with a red to blue gap above 60: (180,
        // 130, 80) passes with a gap of 100.
        Assert.True(tray.Red > tray.Green && tray.Green > tray.Blue && tray.Red - tray.Blue > 60, $"the tool bar's tray should show, found {tray}");
        var floor = GameWindow.Pixel(rollIn, 370, 720 - 82);
        // Same point as in the workshop picture, so the tray's colour there is shown to arrive
        // with the tool bar and not to belong to the floor.
        Assert.False(floor.Red - floor.Blue > 60, $"no tool bar during the roll-in, found {floor}");
    }
}
