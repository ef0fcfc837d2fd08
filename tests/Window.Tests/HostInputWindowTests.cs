using TinyGarage.Engine;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>Places of the main menu and the garage in a window of any size, through the canvases' fitted scale.</summary>
internal static class Places
{
    /// <summary>A point given in play-area units from the centre (x right, y down) in window pixels, origin top-left.</summary>
    public static (int X, int Y) At(int width, int height, float x, float y)
    {
        var s = Screen.FitScale(width, height);
        return ((int)MathF.Round(width / 2f + x * s), (int)MathF.Round(height / 2f + y * s));
    }

    /// <summary>The Play button: 62 units below the centre.</summary>
    public static (int X, int Y) Play(int width, int height) => At(width, height, 0, 62);

    /// <summary>The garage's centred car: its picture 40 units below the centre.</summary>
    public static (int X, int Y) CentredCar(int width, int height) => At(width, height, 0, 40);
}

public class HostInputWindowTests
{
    private static (GameWindow Session, string Layout, string Shot) StartWithLookAt(double seconds, int screenW = 1280, int screenH = 720, params string[] more)
    {
        var layout = GameWindow.TempFile("layout.txt");
        var shot = GameWindow.TempFile("shot.png");
        var script = GameWindow.TempFile("look.replay");
        File.WriteAllLines(script, new[]
        {
            "# only looks: the real mouse and keyboard stay in charge",
            $"{seconds} layout {layout}",
            $"{seconds} shot {shot}",
            $"{seconds + 0.3} quit",
        });
        return (GameWindow.Start(screenW, screenH, more.Concat(new[] { "--no-browser", "--replay", script }).ToArray()), layout, shot);
    }

    [WindowTheory("xdotool")]
    [InlineData(false)]
    [InlineData(true)]
    public void Real_clicks_on_play_home_and_play_again_all_count_even_when_press_and_release_fall_between_two_frames(bool quick)
    {
        using var session = GameWindow.Start(1280, 720, "--no-browser", "--replay", GameWindow.LookingScript(GameWindow.TempFile("clicks")));
        var wait = TimeSpan.FromSeconds(GameWindow.LookingSeconds);
        var (px, py) = Places.Play(1280, 720);
        // The garage's home button, in its top-left corner.
        var (hx, hy) = (85, 80);
        // Each click waits until the page under it takes taps.
        foreach (var (page, x, y) in new[] { ("MainMenu/Button_Play", px, py), ("ChooseCarPage/", hx, hy), ("MainMenu/Button_Play", px, py) })
        {
            Assert.True(session.WaitForLayout(l => GameWindow.TakesTaps(l, page), wait) != null, $"{page} never took taps:\n{session.Output}");
            if (quick) session.QuickClick(x, y);
            else session.Click(x, y);
        }
        // The screen is read two seconds after the garage has come back (or once the layouts have run out).
        session.WaitForLayout(l => GameWindow.TakesTaps(l, "ChooseCarPage/"), wait);
        var later = 0;
        session.WaitForLayout(_ => ++later == 4, wait);
        Assert.True(session.LastLayoutFile != null, "the game wrote no layout:\n" + session.Output);
        var screen = ScreenLayout.Read(session.LastLayoutFile);
        Assert.True(session.Quit(TimeSpan.FromSeconds(60)) == 0, session.Output);
        Assert.False(screen.Has("MainMenu/Button_Play"), "after Play, home and Play the main menu should be gone:\n" + session.Output);
        Assert.True(screen.Has("ChooseCarPage/"), "the garage should be showing");
        Assert.Contains("read raw from X", session.Output);
    }

    [WindowFact("xdotool")]
    public void Each_quick_f11_switches_between_the_window_and_fullscreen_at_the_screen_size()
    {
        var (session, _, shot) = StartWithLookAt(3.5, 1600, 900);
        using (session)
        {
            foreach (var at in new[] { 0.5, 1.2, 1.9 })
            {
                session.At(at);
                session.QuickKey("F11");
            }
            Assert.True(session.WaitForExit(TimeSpan.FromSeconds(60)) == 0, session.Output);
            var switches = session.Output.Split('\n').Where(l => l.StartsWith("Fullscreen", StringComparison.Ordinal) || l == "Windowed").ToList();
            Assert.True(switches.Count == 3 && switches[0].StartsWith("Fullscreen", StringComparison.Ordinal) && switches[1] == "Windowed"
                && switches[2].StartsWith("Fullscreen", StringComparison.Ordinal), "three quick F11 taps should switch three times:\n" + session.Output);
            Assert.Contains("(1600x900)", session.Output);
            Assert.True(File.Exists(shot), session.Output);
        }
    }
}
