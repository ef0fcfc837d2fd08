/*
 * Holds, releases and slides a simulated finger on the exit door of the main menu and checks
 * whether the application was asked to quit. Each test starts its own game, presses at the door's
 * centre and lets the headless clock run for the length of the hold. The kiosk tests change the
 * static Settings and check that the door's object follows.
 */
using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>The menu's exit door: a child's tap does nothing, a grown-up's two-second hold quits; kiosk mode hides it.</summary>
public sealed class ExitDoorTests
{
    private const string Door = "Canvas/MainMenu/Button_Exit/Button_Exit";

    private static MainMenuPage Menu(GameRun run) => (MainMenuPage)run.Ui.Get(Enumerators.Page.MAIN_MENU_PAGE);

    /// <summary>
    /// The cases close in on the limit from both sides: 1.9 s must not quit and 2.05 s must. A hold
    /// that is too short has to leave the door wiggling 0.1 s after the release.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(1.0, false)]
    [InlineData(1.9, false)]
    [InlineData(2.05, true)]
    public void The_door_quits_only_after_a_two_second_hold(double held, bool quits)
    {
        var run = GameRun.Start();
        run.Host.PressAt(run.Host.CenterOf(Door));
        run.Host.Run(held);
        run.Host.Release();
        run.Host.Run(0.1);

        Assert.Equal(quits, run.Scene.Application.QuitRequested);
        if (!quits) Assert.True(Menu(run).ExitHold!.Wiggling);
    }

    [Fact]
    public void Sliding_off_the_door_cancels_the_hold()
    {
        var run = GameRun.Start();
        run.Host.PressAt(run.Host.CenterOf(Door));
        run.Host.Run(1.0);
        run.Host.MoveTo(new System.Numerics.Vector2(640, 360));
        // The press lasts 1.0 + 2.0 = 3 s in all, longer than the hold needs, so only leaving the
        // door can explain that nothing quits. The lit segments must also fall back to 0.
        run.Host.Run(2.0);
        run.Host.Release();
        Assert.False(run.Scene.Application.QuitRequested);
        Assert.Equal(0, Menu(run).ExitHold!.LitSegments);
    }

    [Fact]
    public void Kiosk_mode_hides_the_door_at_once_and_the_hold_mode_brings_it_back()
    {
        var run = GameRun.Start();
        Assert.True(run.Host.FindByPath(Door)!.ActiveInHierarchy);

        Settings.Current.SetExitDoor(ExitDoorMode.Kiosk);
        Assert.False(run.Host.FindByPath("Canvas/MainMenu/Button_Exit")!.ActiveSelf);
        // Presses where the hidden door was for 3 s, longer than the hold needs, to show that it
        // takes no touch either.
        run.Host.PressAt(run.Host.CenterOf(run.Host.FindByPath("Canvas/MainMenu/Button_Exit")!));
        run.Host.Run(3);
        run.Host.Release();
        Assert.False(run.Scene.Application.QuitRequested);

        Settings.Current.SetExitDoor(ExitDoorMode.Hold);
        Assert.True(run.Host.FindByPath(Door)!.ActiveInHierarchy);
    }

    [Fact]
    public void The_kiosk_option_hides_the_door_for_the_run_without_changing_the_setting()
    {
        var run = GameRun.Load();
        // The flag is set after Load and before the first step, so it is already in place when the
        // game runs its first frame.
        Settings.KioskForThisRun = true;
        run.Host.Step();
        Assert.False(run.Host.FindByPath("Canvas/MainMenu/Button_Exit")!.ActiveSelf);
        Assert.Equal(ExitDoorMode.Kiosk, Settings.Current.ExitDoor);
        // ExitDoor reads as Kiosk because of the flag alone; the setting must not count as locked.
        Assert.False(Settings.Current.IsLocked(Settings.ExitDoorKey));
    }
}
