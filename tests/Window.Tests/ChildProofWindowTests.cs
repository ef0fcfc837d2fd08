using System.Globalization;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>
/// Plays the real program with real X pointer events: the game starts, and 4 s after its first frame the given steps
/// run, one a line, where <c>tap X Y</c> presses and releases with a short pause between (as a finger does),
/// <c>swipe X1 Y1 X2 Y2 SECONDS</c> drags, <c>sleep SECONDS</c> waits and <c>shot NAME</c> grabs the screen. Positions
/// are window pixels.
/// </summary>
public static class XInput
{
    public static (string Output, Func<string, string> Shot) Play(string steps, double gameSeconds)
    {
        var folder = GameWindow.TempFile("xinput");
        Directory.CreateDirectory(folder);
        string Png(string name) => Path.Combine(folder, name + ".png");
        using var window = GameWindow.Start(new GameStart { Options = ["--screenshot", Png("end"), "--after", I(gameSeconds)] });
        void Move(int x, int y) => window.Xdo("mousemove", "--window", window.WindowId, I(x), I(y));
        Thread.Sleep(4000);
        foreach (var line in steps.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var w = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            int At(int i) => int.Parse(w[i], CultureInfo.InvariantCulture);
            switch (w[0])
            {
                case "tap":
                    Move(At(1), At(2));
                    window.Down();
                    Thread.Sleep(50);
                    window.Up();
                    break;
                case "swipe":
                    Move(At(1), At(2));
                    window.Down();
                    var pause = TimeSpan.FromSeconds(double.Parse(w[5], CultureInfo.InvariantCulture) / 10);
                    for (var i = 1; i <= 10; i++)
                    {
                        Move(At(1) + (At(3) - At(1)) * i / 10, At(2) + (At(4) - At(2)) * i / 10);
                        Thread.Sleep(pause);
                    }
                    window.Up();
                    break;
                case "sleep":
                    Thread.Sleep(TimeSpan.FromSeconds(double.Parse(w[1], CultureInfo.InvariantCulture)));
                    break;
                case "shot":
                    window.Grab(Png(w[1]));
                    break;
                default:
                    throw new ArgumentException($"unknown step \"{line}\"", nameof(steps));
            }
        }
        window.WaitForExit(TimeSpan.FromMinutes(2));
        return (window.Output, Png);
    }

    private static string I(double v) => v.ToString(CultureInfo.InvariantCulture);
}

public class ChildProofWindowTests
{
    private const int PlayX = 640, PlayY = 422;
    private static readonly SkiaSharp.SKRectI Middle = new(200, 100, 1080, 620);

    [WindowFact("xdotool", "import")]
    public void A_double_click_on_play_leaves_the_child_in_the_garage()
    {
        var (output, shot) = XInput.Play($"""
            shot menu
            tap {PlayX} {PlayY}
            sleep 0.13
            tap {PlayX} {PlayY}
            sleep 1.5
            shot garage
            sleep 7
            shot later
            """, gameSeconds: 16);
        Assert.True(File.Exists(shot("later")), output);

        Assert.True(GameWindow.Difference(shot("menu"), shot("garage"), Middle) > 25, "the first click should bring up the garage");
        // Had the second click started the centred car, the workshop would be on screen by now.
        Assert.True(GameWindow.Difference(shot("garage"), shot("later"), Middle) < 3, "the garage should still be on screen");
    }

    [WindowFact("xdotool", "import")]
    public void A_swipe_on_the_garage_brings_in_the_next_car_without_starting_it()
    {
        var (output, shot) = XInput.Play($"""
            tap {PlayX} {PlayY}
            sleep 1.5
            shot garage
            swipe 640 360 1140 360 0.5
            sleep 1.5
            shot swiped
            sleep 7
            shot later
            """, gameSeconds: 18);
        Assert.True(File.Exists(shot("later")), output);

        Assert.True(GameWindow.Difference(shot("garage"), shot("swiped"), Middle) > 15, "another car should be centred after the swipe");
        Assert.True(GameWindow.Difference(shot("swiped"), shot("later"), Middle) < 3, "no car should have started");
    }
}
