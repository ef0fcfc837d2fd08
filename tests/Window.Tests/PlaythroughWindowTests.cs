using SkiaSharp;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>
/// A car's whole level in the window, played by the playthrough driver with real X pointer input (xdotool) into the
/// window: from the main menu through the three stages to the drive-off and back in the garage, with a screenshot at
/// each stage. One class per car, so the cars run side by side.
/// </summary>
public abstract class PlaythroughWindowTests
{
    private readonly string _car;

    protected PlaythroughWindowTests(string car) { _car = car; }

    [WindowFact("xdotool", "import")]
    public void The_whole_level_played_with_the_real_pointer_ends_in_the_garage_after_the_painted_car_drove_off()
    {
        var shots = GameWindow.TempFile("playthrough-" + _car.Replace(':', '-'));
        using var session = GameWindow.Start(new GameStart
        {
            Program = GameWindow.FrameTimeDll,
            Environment = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = shots + "-data" },
            Options = ["playthrough", "--cars", _car, "--pointer", "xdotool", "--shots", shots, "--no-audio"],
        });
        var code = session.WaitForExit(TimeSpan.FromMinutes(8));

        Assert.True(code == 0, $"the playthrough failed ({code}):\n{session.Output}");
        Assert.Contains("wore the design", session.Output);
        Assert.Contains("0 errors logged", session.Output);
        var files = Directory.GetFiles(shots, "*.png").Select(Path.GetFileName).ToList();
        foreach (var stage in new[] { "garage", "first", "second", "wires", "design", "designed", "finish", "drive-off", "back" })
            Assert.Contains(files, f => f!.EndsWith("_" + stage + ".png", StringComparison.Ordinal));
        // The underside and the garage look different: each screenshot shows its own stage, not a frozen frame.
        var first = Directory.GetFiles(shots, "*_first.png").Single();
        var second = Directory.GetFiles(shots, "*_second.png").Single();
        Assert.True(GameWindow.Difference(first, second, new SKRectI(200, 150, 1080, 550)) > 20, "the first stage and the underside look alike");
    }
}

public sealed class PlaythroughWindowCar2Tests() : PlaythroughWindowTests("CAR_2:2");
public sealed class PlaythroughWindowCar4Tests() : PlaythroughWindowTests("CAR_4:3");
public sealed class PlaythroughWindowCar7Tests() : PlaythroughWindowTests("CAR_7:1");
