/*
 * Checks the short time after a page change in which presses are ignored, by tapping one screen
 * point twice across the change. The point is measured on the first page and used again on the
 * next, where PickedUnder names the control now lying there. That makes a refused tap the guard's
 * doing and not a miss. The other tests cover presses that straddle a page change, and the game
 * page, which takes taps at once.
 */
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using VantorProject;

namespace TinyGarage.Game.Tests.ChildProof;

/// <summary>The second tap of a double tap never acts on the page the first tap brought up.</summary>
public class TapGuardTests
{
    private const string Play = "Canvas/MainMenu/Button_Play";

    /// <summary>
    /// Each row gives the seconds between the two taps and whether the second should start the car;
    /// the guard therefore ends somewhere between 0.25 and 0.45 seconds.
    /// </summary>
    [Theory]
    [InlineData(0.10, false)]
    [InlineData(0.18, false)]
    [InlineData(0.25, false)]
    [InlineData(0.45, true)]
    public void A_second_tap_on_play_soon_after_the_first_does_not_start_the_car_now_under_the_finger(double gap, bool starts)
    {
        var g = new Garage();
        var spot = g.Host.CenterOf(Play);
        g.Host.Tap(spot);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
        Assert.Equal("Item_6", PickedUnder(g, spot, afterGuard: true));

        // Host.Tap runs frames of its own, so a frame's time comes off the wait to keep the gap
        // near the row's value.
        g.Host.Run(gap - g.Host.FrameStep);
        g.Host.Tap(spot);
        g.Host.Run(1.0);

        Assert.Equal(starts, g.State == Enumerators.AppState.START);
        Assert.Equal(starts ? 1 : 0, g.SoundObjects(Enumerators.SoundCode.SELECT_CAR));
    }

    [Fact]
    public void A_double_tap_on_the_game_pages_back_stays_in_the_garage()
    {
        var g = new Garage();
        g.StartRepair(Enumerators.Level.CAR_7);
        var spot = g.Host.CenterOf("Canvas/GamePage/Button_Back/Button_Back");

        g.Host.Tap(spot);
        // After Play, a gap of 0.45 seconds lets the second tap through. Here the same gap must
        // still be refused, although the garage is already showing and its main menu button lies
        // under the finger.
        g.Host.Run(0.45 - 2 * g.Host.FrameStep);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
        Assert.Equal("Button_MainMenu", PickedUnder(g, spot, afterGuard: true));
        g.Host.Tap(spot);
        g.Host.Run(1.0);

        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
    }

    [Fact]
    public void A_press_that_began_during_the_roll_in_does_nothing_when_released_on_the_game_page()
    {
        var g = new Garage();
        g.PickCar(Enumerators.Level.CAR_7);
        var back = g.Host.CenterOf("Canvas/GamePage/Button_Back/Button_Back");
        // The press lands where Back will be, before the game page is up. Press and release then
        // fall on different pages, and that must not count as a click.
        g.Host.PressAt(back);
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.GAME, 10));
        g.Host.Step();
        g.Host.Release();
        g.Host.Run(1.0);

        Assert.Equal(Enumerators.AppState.GAME, g.State);
    }

    [Fact]
    public void The_game_page_that_comes_after_the_roll_in_takes_a_tap_at_once()
    {
        var g = new Garage();
        g.PickCar(Enumerators.Level.CAR_7);
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.GAME, 10));
        // No wait comes before this tap, unlike on the garage, so a guard on this page would make
        // the test fail.
        g.TapGameBack();
        g.Host.Run(0.4);

        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
    }

    [Fact]
    public void A_tap_held_on_the_garage_through_its_first_moments_does_nothing_on_release()
    {
        var g = new Garage();
        var spot = g.Host.CenterOf(Play);
        g.Host.Tap(spot);
        // Pressed inside the guard and held for 0.5 seconds, past its end: the moment of the press
        // decides, not the moment of release.
        g.Host.PressAt(spot);
        g.Host.Run(0.5);
        g.Host.Release();
        g.Host.Run(1.0);

        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
    }

    /// <summary>The name of the object that would take a press at a screen point once the page takes input.</summary>
    private static string? PickedUnder(Garage g, Vector2 spot, bool afterGuard)
    {
        // The guards are collected once, before any is switched off, so the same list can switch
        // them on again. No frame runs in between, so the game never plays on without them.
        var guards = g.Scene.FindAll<InputGuard>();
        if (afterGuard) foreach (var guard in guards) guard.SceneObject.SetActive(false);
        var hit = g.Scene.Events.RaycastObject(spot);
        if (afterGuard) foreach (var guard in guards) guard.SceneObject.SetActive(true);
        // The ray may hit a picture inside a button, so the hit is resolved to the object that
        // handles clicks; the result is null when there is none.
        var handler = EventSystem.FindHandlerObject<IPointerClickHandler>(hit);
        return handler?.Name;
    }
}
