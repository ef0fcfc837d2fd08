/*
 * Plays two underside-stage scenes through a simulated pointer and checks that the garage can
 * still be reached afterwards. One test taps Back and then the spray straight after it; the other
 * takes the "Image" child from a wire target and expects an error line while the display still
 * opens and closes. Both end by checking for CHOOSE_CAR after TapGameBack.
 */
using TinyGarage.Engine;
using VantorProject;
using Tool = VantorProject.Enumerators.ToolsSecond;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>What the spray's release and a wire target without its red point may cancel.</summary>
public class SecondTimerTests
{
    [Fact]
    public void Back_tapped_just_before_a_quick_tap_on_the_spray_still_leaves_for_the_garage()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_1, 3);
        s.G.TapGameBack();
        s.Host.Tap(s.At(s.Tool(Tool.SPRAY_WITH_OIL)));
        s.G.Wait(0.6);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, s.G.State);
    }

    [Fact]
    public void A_broken_wire_without_its_red_point_still_opens_the_display_and_the_level_goes_on()
    {
        var g = new Level.Garage();
        var car = SecondStageShortcut.Play(g.Scene, Enumerators.Level.CAR_2, 1);
        var wire = car.RepairsSecondTable[Tool.WIRE][0];
        // Destroyed before the wait for the GAME state, so the level starts without this child
        // while the wire target itself stays.
        g.Scene.Destroy(wire.IconWire!.SceneObject.Find("Image"));
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.GAME, 10));
        g.Host.Step();
        SecondStageShortcut.SkipFirst(car);
        g.Wait(1.6);
        // Matching on the wire's own path ties the error to this target, whatever else is in the
        // log.
        Assert.Contains(g.Scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(wire.SceneObject.Path));
        var wireTool = g.GamePage.ToolSecond[(int)Tool.WIRE];
        g.Host.PressAt(g.Host.CenterOf(wireTool));
        g.Host.MoveTo(g.Host.CenterOf(wire.SceneObject));
        // The tool is held over the wire for 1.2 seconds before the release.
        g.Wait(1.2);
        g.Host.Release();
        var display = (DisplayScanPopup)AppManager.UiManager.Get(Enumerators.Popup.DISPLAY_SCAN_POPUP);
        Assert.True(g.Host.RunUntil(() => display.BackButtonObject!.SceneObject.ActiveSelf, 2));
        g.Host.Tap(display.BackButtonObject!.SceneObject);
        Assert.True(g.Host.RunUntil(() => !AppManager.QuestManager.isWorking, 2));
        g.Wait(1);
        g.TapGameBack();
        g.Wait(0.5);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
    }
}
