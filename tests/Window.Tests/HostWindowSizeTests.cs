/*
 * Checks that nothing the player needs is cut off when the window differs from the usual shape.
 * For each row the test starts the game on a virtual screen, taps from the main menu through the
 * garage into the workshop, and quits. Waiting on the layout before each tap keeps slow starts
 * from losing one. The verdict comes from the last layout the game wrote: item rectangles are
 * compared with the window, while the screenshots are only for people.
 */
using Xunit;

namespace TinyGarage.Window.Tests;

public class HostWindowSizeTests
{
    /// <summary>Where the screenshots of these runs go, to be looked at (a temporary folder unless one is given).</summary>
    private static string ShotFolder => Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS") is { Length: > 0 } dir ? dir : Path.GetTempPath();

    private static bool IsFirstTool((string Path, int Left, int Top, int Right, int Bottom) item) =>
        item.Path.Contains("GamePage/Scen_1/", StringComparison.Ordinal) && item.Path.Contains("/Tool_Button_", StringComparison.Ordinal);

    /// <summary>
    /// Each row gives the screen, the size asked for and the size expected. They differ in one row:
    /// 500x700 must open as 800x700, so the width is raised and the height kept.
    /// </summary>
    [WindowTheory("xdotool")]
    [InlineData(1280, 1024, 1024, 768, 1024, 768)]
    [InlineData(2560, 1440, 2560, 1080, 2560, 1080)]
    [InlineData(1280, 720, 800, 600, 800, 600)]
    [InlineData(1280, 720, 500, 700, 800, 700)]
    [InlineData(1280, 1024, 800, 1000, 800, 1000)]
    public void In_any_window_the_whole_first_tool_bar_back_and_the_car_are_on_screen(int screenW, int screenH, int askW, int askH, int w, int h)
    {
        var name = $"{askW}x{askH}";
        var layout = Path.Combine(ShotFolder, $"layout-{name}.txt");
        var script = GameWindow.LookingScript(GameWindow.TempFile("sizes"), $"0.3 shot {Path.Combine(ShotFolder, $"menu-{name}.png")}");
        using var session = GameWindow.Start(screenW, screenH, "--size", name, "--no-browser", "--replay", script);
        // Each tap waits until the page under it takes taps, and the layout until the tool bar has come to rest.
        var wait = TimeSpan.FromSeconds(GameWindow.LookingSeconds);
        Assert.True(session.WaitForLayout(l => GameWindow.TakesTaps(l, "MainMenu/Button_Play"), wait) != null, "the main menu never took taps:\n" + session.Output);
        // Tap points come from the expected size, not the asked one, since the window may be
        // larger than requested.
        var (px, py) = Places.Play(w, h);
        session.Click(px, py);
        Assert.True(session.WaitForLayout(l => GameWindow.TakesTaps(l, "ChooseCarPage/"), wait) != null, "the garage never took taps after Play:\n" + session.Output);
        session.ShotWindow(Path.Combine(ShotFolder, $"garage-{name}.png"));
        var (cx, cy) = Places.CentredCar(w, h);
        session.Click(cx, cy);
        // The result is not asserted here; if five tools never settle, the count further down
        // fails and says how many were found.
        session.WaitForSettledLayout("GamePage/", l => l.Items.Count(IsFirstTool) == 5, wait);
        Assert.True(session.LastLayoutFile != null, "the game wrote no layout:\n" + session.Output);
        // The layout is read from the test's own folder; the copy beside the screenshots is there to be looked at.
        var own = session.LastLayoutFile;
        File.Copy(own, layout, overwrite: true);
        session.ShotWindow(Path.Combine(ShotFolder, $"game-{name}.png"));
        Assert.True(session.Quit(TimeSpan.FromSeconds(60)) == 0, session.Output);
        Assert.Contains($"Window {w}x{h}", session.Output);

        var screen = ScreenLayout.Read(own);
        Assert.Equal((w, h), (screen.Width, screen.Height));
        var tools = screen.Items.Where(IsFirstTool).ToList();
        Assert.True(tools.Count == 5, $"the first tool bar should show five tools, found {tools.Count}:\n{session.Output}");
        foreach (var tool in tools) Assert.True(screen.OnScreen(tool), $"{tool} is cut off in a {w}x{h} window");
        // Exactly one item may match; none or two fails before the bounds are checked.
        var back = Assert.Single(screen.Items, i => i.Path.EndsWith("GamePage/Button_Back/Button_Back", StringComparison.Ordinal));
        Assert.True(screen.OnScreen(back), $"{back} is cut off in a {w}x{h} window");
        var car = screen.Items.Where(i => i.Path.StartsWith("CanvasGame/", StringComparison.Ordinal)).ToList();
        // Must come before the next line, because Min and Max throw on an empty list of numbers.
        Assert.NotEmpty(car);
        // Only left and right are checked, with 2 pixels of slack: at 800 wide the parts may span
        // -2 to 802.
        Assert.True(car.Min(i => i.Left) >= -2 && car.Max(i => i.Right) <= w + 2, $"the car is cut off across a {w}x{h} window");
    }
}
