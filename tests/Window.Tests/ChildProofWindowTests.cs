using System.Diagnostics;
using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>A window test that needs real X input (xdotool) and screen grabs (ImageMagick's import) besides a display.</summary>
public sealed class XInputShotFactAttribute : FactAttribute
{
    public XInputShotFactAttribute()
    {
        if (GameWindow.Launcher() == null) Skip = "no display and no xvfb-run";
        else if (!XInput.Has("xdotool") || !XInput.Has("import")) Skip = "real input needs xdotool and ImageMagick (apt-get install xdotool imagemagick)";
    }
}

/// <summary>
/// Plays the real program with real X pointer events: a shell script starts the game, waits for its window and the main
/// menu, then runs the given steps, where <c>tap X Y</c> presses and releases with a short pause between (as a finger
/// does), <c>swipe X1 Y1 X2 Y2 SECONDS</c> drags, and <c>shot NAME</c> grabs the screen. Positions are window pixels.
/// </summary>
public static class XInput
{
    public static bool Has(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, program)));

    public static (string Output, Func<string, string> Shot) Play(string steps, double gameSeconds)
    {
        var folder = GameWindow.TempFile("xinput");
        Directory.CreateDirectory(folder);
        var script = Path.Combine(folder, "play.sh");
        File.WriteAllText(script, $$"""
            set -e
            dotnet "{{GameWindow.AppDll}}" --screenshot "{{folder}}/end.png" --after {{gameSeconds}} > "{{folder}}/game.log" 2>&1 &
            GAME=$!
            W=$(xdotool search --sync --name "Tiny Garage" | head -1)
            tap() { xdotool mousemove --window "$W" "$1" "$2"; xdotool mousedown 1; sleep 0.05; xdotool mouseup 1; }
            swipe() {
              xdotool mousemove --window "$W" "$1" "$2"; xdotool mousedown 1
              for i in 1 2 3 4 5 6 7 8 9 10; do
                xdotool mousemove --window "$W" $(( $1 + ($3 - $1) * i / 10 )) $(( $2 + ($4 - $2) * i / 10 )); sleep $(echo "$5 / 10" | bc -l)
              done
              xdotool mouseup 1
            }
            shot() { import -window root "{{folder}}/$1.png"; }
            sleep 4
            {{steps}}
            wait $GAME
            """);
        var launcher = GameWindow.Launcher()!;
        var psi = new ProcessStartInfo(launcher.Length > 0 ? launcher[0] : "bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in launcher.Skip(1)) psi.ArgumentList.Add(a);
        if (launcher.Length > 0) psi.ArgumentList.Add("bash");
        psi.ArgumentList.Add(script);
        GameWindow.KeepOutOfUserFolders(psi);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not finish within two minutes");
        }
        var log = File.Exists(Path.Combine(folder, "game.log")) ? File.ReadAllText(Path.Combine(folder, "game.log")) : "";
        return (stdout.Result + stderr.Result + log, name => Path.Combine(folder, name + ".png"));
    }
}

public class ChildProofWindowTests
{
    private const int PlayX = 640, PlayY = 422;
    private static readonly SkiaSharp.SKRectI Middle = new(200, 100, 1080, 620);

    [XInputShotFact]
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

    [XInputShotFact]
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
