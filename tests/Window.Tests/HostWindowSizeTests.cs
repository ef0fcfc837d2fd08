using Xunit;

namespace TinyGarage.Window.Tests;

public class HostWindowSizeTests
{
    /// <summary>Where the screenshots of these runs go, to be looked at (a temporary folder unless one is given).</summary>
    private static string ShotFolder => Environment.GetEnvironmentVariable("TINYGARAGE_SHOTS") is { Length: > 0 } dir ? dir : Path.GetTempPath();

    [XInputTheory]
    [InlineData(1280, 1024, 1024, 768, 1024, 768)]
    [InlineData(2560, 1440, 2560, 1080, 2560, 1080)]
    [InlineData(1280, 720, 800, 600, 800, 600)]
    [InlineData(1280, 720, 500, 700, 800, 700)]
    [InlineData(1280, 1024, 800, 1000, 800, 1000)]
    public void In_any_window_the_whole_first_tool_bar_back_and_the_car_are_on_screen(int screenW, int screenH, int askW, int askH, int w, int h)
    {
        var name = $"{askW}x{askH}";
        var layout = Path.Combine(ShotFolder, $"layout-{name}.txt");
        var script = GameWindow.TempFile("sizes.replay");
        File.WriteAllLines(script, new[]
        {
            $"0.3 shot {Path.Combine(ShotFolder, $"menu-{name}.png")}",
            $"2.7 shot {Path.Combine(ShotFolder, $"garage-{name}.png")}",
            $"15 layout {layout}",
            $"15 shot {Path.Combine(ShotFolder, $"game-{name}.png")}",
            "15.3 quit",
        });
        using var session = HostSession.Start(screenW, screenH, "--size", name, "--no-browser", "--replay", script);
        session.At(0.5);
        var (px, py) = Places.Play(w, h);
        session.Click(px, py);
        session.At(3.0);
        var (cx, cy) = Places.CentredCar(w, h);
        session.Click(cx, cy);
        Assert.True(session.WaitForExit(TimeSpan.FromSeconds(90)) == 0, session.Output);
        Assert.Contains($"Window {w}x{h}", session.Output);

        var screen = ScreenLayout.Read(layout);
        Assert.Equal((w, h), (screen.Width, screen.Height));
        var tools = screen.Items.Where(i => i.Path.Contains("GamePage/Scen_1/", StringComparison.Ordinal) && i.Path.Contains("/Tool_Button_", StringComparison.Ordinal)).ToList();
        Assert.True(tools.Count == 5, $"the first tool bar should show five tools, found {tools.Count}:\n{session.Output}");
        foreach (var tool in tools) Assert.True(screen.OnScreen(tool), $"{tool} is cut off in a {w}x{h} window");
        var back = Assert.Single(screen.Items, i => i.Path.EndsWith("GamePage/Button_Back/Button_Back", StringComparison.Ordinal));
        Assert.True(screen.OnScreen(back), $"{back} is cut off in a {w}x{h} window");
        var car = screen.Items.Where(i => i.Path.StartsWith("CanvasGame/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(car);
        Assert.True(car.Min(i => i.Left) >= -2 && car.Max(i => i.Right) <= w + 2, $"the car is cut off across a {w}x{h} window");
    }
}
