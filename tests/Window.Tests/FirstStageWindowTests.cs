using SkiaSharp;
using Xunit;
using static TinyGarage.Window.Tests.FirstStageScreen;

namespace TinyGarage.Window.Tests;

/// <summary>The first repair stage with a real mouse: the hammer on a dent and the pump on a valve.</summary>
public class FirstStageWindowTests
{
    /// <summary>A point of the fire engine's template in the window.</summary>
    private static (int X, int Y) OnCar(string path) => FirstStageScreen.OnCar("CAR_7", path);

    /// <summary>From the main menu to the fire engine on its first stage, with real taps.</summary>
    private static void ToTheFirstStage(GameWindow x)
    {
        Assert.True(x.WaitFor(s => Green(GameWindow.Pixel(s, PlayX + 60, PlayY + 60)), 40), "the main menu never showed:\n" + x.Output);
        Thread.Sleep(500);
        x.Tap(PlayX, PlayY);
        Assert.True(x.WaitFor(s => FireEngine(GameWindow.Pixel(s, CarX, CarY)), 40), "the garage never came after Play:\n" + x.Output);
        // The garage ignores taps for a moment after it comes up.
        Thread.Sleep(800);
        x.Tap(CarX, CarY);
        Assert.True(x.WaitFor(s => Tray(GameWindow.Pixel(s, 370, BarY)), 25), "the first tool bar never came up:\n" + x.Output);
        Thread.Sleep(1200);
    }

    [WindowFact("xdotool", "import")]
    public void Holding_the_hammer_on_a_dent_with_the_real_mouse_shrinks_the_dent()
    {
        using var x = GameWindow.Start(1280, 720);
        ToTheFirstStage(x);
        var dent = OnCar("FirstRepair/MOLOTOK/Dent_1");
        var slot = Slot(0);
        var (before, holding, after) = HammerOn(x, dent, 1400, "dent");

        // The hammer was carried onto the dent, larger than in its slot: the dent's place looks different under it.
        Assert.True(GameWindow.Difference(before, holding, Around(dent, 60)) > 12, "the hammer should be on the dent");
        // Back in its slot, the hammer leaves a smaller dent behind; the rest of the car is as it was.
        var dentChange = GameWindow.Difference(before, after, Around(dent, 48));
        var elsewhere = GameWindow.Difference(before, after, new SKRectI(140, 40, 340, 140));
        Assert.True(dentChange > 6 && dentChange > 4 * elsewhere, $"the dent should have shrunk (change {dentChange:F1}, elsewhere {elsewhere:F1})\n{x.Output}");
        Assert.True(GameWindow.Difference(before, after, Around(slot, 50)) < 8, "the hammer should be back in its slot");
    }

    [WindowFact("xdotool", "import")]
    public void Pumping_a_tyre_with_the_real_mouse_shows_the_gauge_and_then_the_full_tyre()
    {
        using var x = GameWindow.Start(1280, 720);
        ToTheFirstStage(x);
        var valve = OnCar("FirstRepair/PUMP/Valve_1");
        var tyre = OnCar("FirstRepair/tire_front_1");
        var before = x.Shot("tyre-before.png");

        var slot = Slot(3);
        x.Carry(slot, valve);
        Thread.Sleep(3000);
        var pumping = x.Shot("tyre-pumping.png");
        Thread.Sleep(7500);
        var full = x.Shot("tyre-full.png");
        x.Up();
        Thread.Sleep(1500);
        var after = x.Shot("tyre-after.png");

        // The dial stands just above the finger while pumping, and is gone once the tyre is full.
        var dial = Around((valve.X, valve.Y - 55 - 100), 60);
        Assert.True(GameWindow.Difference(before, pumping, dial) > 20, "the pressure gauge should be up above the valve");
        Assert.True(GameWindow.Difference(before, full, dial) < GameWindow.Difference(before, pumping, dial) / 2, "the gauge should be gone when full");
        // The flat tyre has been swapped for a full one.
        var tyreChange = GameWindow.Difference(before, after, Around((tyre.X, tyre.Y + 40), 40));
        Assert.True(tyreChange > 10, $"the tyre should be full (change {tyreChange:F1})\n{x.Output}");
        Assert.True(GameWindow.Difference(before, after, Around(slot, 50)) < 8, "the pump should be back in its slot");
    }
}
