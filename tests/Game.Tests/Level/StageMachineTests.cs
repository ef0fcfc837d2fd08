/*
 * Follows a car through its stages START, First, Second, Third and Finish, and through the ways of
 * leaving a level early. Most tests mark the repairs as done, call the stage's final check so that
 * Next appears, tap Next and wait out the delay before the new stage. The waits are placed just
 * before and just after each expected moment, so changing a delay in the game means changing them
 * too. Teardown is judged by what remains: timers, quest table, scene instance and current car.
 */
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Level;

public class StageMachineTests
{
    /// <summary>
    /// Sets the flags without running any check, so the caller must follow it with
    /// ChackFinalFirstStat before Next can show.
    /// </summary>
    private static void RepairAllFirst(GameCar car)
    {
        foreach (var h in car.RepairsFirst.Values.SelectMany(l => l)) h.IsRepair = true;
    }

    /// <summary>
    /// The second-stage counterpart, to be followed by ChackFinalSecondStat.
    /// </summary>
    private static void RepairAllSecond(GameCar car)
    {
        foreach (var h in car.RepairsSecondTable.Values.SelectMany(l => l)) h.IsRepair = true;
    }

    private static bool NextShown(Garage g) => g.GamePage.ButtonActiv();

    [Fact]
    public void Next_state_in_the_first_stage_before_every_repair_stays_in_the_first_stage()
    {
        var g = new Garage();
        var car = g.StartRepair(Enumerators.Level.CAR_2);
        // With repairs still open the request is refused, so the stage, the Next button and the
        // visible car all stay as they were.
        car.NextState();
        Assert.Equal(Enumerators.StateRepair.First, car.StateRepair);
        Assert.False(NextShown(g));
        Assert.True(g.Object($"CanvasGame/CAR_2/FirstRepair").ActiveSelf);
    }

    [Fact]
    public void The_last_first_stage_repair_shows_next_once_with_one_chime_even_when_checked_twice()
    {
        var g = new Garage();
        var car = g.StartRepair(Enumerators.Level.CAR_5);
        RepairAllFirst(car);
        car.ChackFinalFirstStat();
        var chime = g.LastSound(Enumerators.SoundCode.BUTTON_NEXT);
        Assert.NotNull(chime);
        // Both a repeated final check and a quest check on a finished tool could announce the end
        // again; the unchanged sound object shows that neither does.
        car.ChackFinalFirstStat();
        AppManager.QuestManager.CheckComplictQuest(Enumerators.StateRepair.First, "MOLOTOK");
        Assert.Same(chime, g.LastSound(Enumerators.SoundCode.BUTTON_NEXT));
        Assert.True(NextShown(g));
        Assert.True(car.IsFirstRepair);
    }

    [Fact]
    public void A_child_drives_through_every_stage_to_the_finish_and_back_to_the_garage()
    {
        var g = new Garage();
        var car = g.StartRepair(Enumerators.Level.CAR_4);
        var tools = g.GamePage.PageTransform!.SceneObject.GetComponent<ControllTools>()!;

        // First stage done: Next, and 2 s later the underside with its tool buttons blocked for 1.5 s.
        RepairAllFirst(car);
        car.ChackFinalFirstStat();
        g.TapGameNext();
        Assert.False(NextShown(g));
        // The stage changes 2 s after Next: 1.9 s is still First, and 2.05 s in total is Second.
        g.Wait(1.9);
        Assert.Equal(Enumerators.StateRepair.First, car.StateRepair);
        g.Wait(0.15);
        Assert.Equal(Enumerators.StateRepair.Second, car.StateRepair);
        Assert.True(car.RepairSecond!.SceneObject.ActiveSelf);
        Assert.All(g.GamePage.ToolSecond, b => Assert.True(b.ActiveInHierarchy));
        Assert.All(tools.ToolObjects, i => Assert.False(i.RaycastTarget));
        Assert.False(NextShown(g));
        // Buttons stay blocked for 1.5 s after the change at 2 s, so until 3.5 s after the tap.
        // This wait reaches 3.45 s, still blocked, and the next one 3.6 s, when they respond.
        g.Wait(1.4);
        // The repaired car went once the underside had come in over it.
        Assert.False(g.Object("CanvasGame/CAR_4/FirstRepair").ActiveSelf);
        Assert.All(tools.ToolObjects, i => Assert.False(i.RaycastTarget));
        g.Wait(0.15);
        Assert.All(tools.ToolObjects, i => Assert.True(i.RaycastTarget));

        // Underside done: Next, and 2 s later the design stage, with Next shown at once.
        RepairAllSecond(car);
        car.ChackFinalSecondStat();
        Assert.True(NextShown(g));
        g.TapGameNext();
        g.Wait(2.05);
        Assert.Equal(Enumerators.StateRepair.Third, car.StateRepair);
        // The design stage has no required repairs, so Next and IsThirdRepair are set on entry
        // without a final check.
        Assert.True(NextShown(g));
        Assert.True(car.IsThirdRepair);
        Assert.True(g.Object("CanvasGame/CAR_4/ThirdRepair/Back").ActiveSelf);
        Assert.All(g.GamePage.ToolThird, b => Assert.True(b.ActiveInHierarchy));
        Assert.Equal(Enumerators.ToolsThird.PAINT_STICKERS, car.RepairsThird!.StateTool);

        // Design: paint a stripe into the body picture, then Next: the driving car shows it and the chosen disc.
        var back = g.Object("CanvasGame/CAR_4/ThirdRepair/Back").GetComponent<Image>()!;
        var body = back.Sprite!.Texture;
        // The stripe is 50 by 10 pixels, so 500 entries, written straight into the body texture in
        // place of a painting gesture.
        var stripe = Enumerable.Repeat(new Color32(20, 200, 40, 255), 50 * 10).ToArray();
        body.SetPixels(100, 100, 50, 10, stripe);
        try
        {
            g.TapGameNext();
            g.Wait(2.05);
            Assert.Equal(Enumerators.StateRepair.Finish, car.StateRepair);
            Assert.Equal(Enumerators.AppState.FINISH, g.State);
            var driving = car.CarSpriteRenderer!.Sprite!.Texture;
            // The driving car keeps its own texture and receives a copy of the painted pixels, so
            // equal contents in two different objects are expected. The disc, by contrast, is the
            // same sprite object on both wheels.
            Assert.NotSame(body, driving);
            Assert.Equal(body.GetPixels(), driving.GetPixels());
            var disc = g.Object("CanvasGame/CAR_4/ThirdRepair/Tire/tire_front_1/disk").GetComponent<Image>()!.Sprite;
            Assert.Same(disc, car.AnimationCarObject!.Find("trie_Front_1/vehicle_disk_0")!.GetComponent<SpriteRenderer>()!.Sprite);
            Assert.Same(disc, car.AnimationCarObject!.Find("trie_Front_2/vehicle_disk_0")!.GetComponent<SpriteRenderer>()!.Sprite);
            g.Wait(0.55);
            Assert.Equal(Enumerators.AnimationCar.START, car.AnimationControllCar!.StatAnimation);
            Assert.False(car.AnimationControllCar.StartStop);

            // The finish popup: Back, the car drives off, and 2.5 s later the garage with the car unpainted.
            g.Host.Tap("CanvasPopup/FinishPopup/Button_Back/Button_Back");
            Assert.Equal(Enumerators.AnimationCar.FINISH, car.AnimationControllCar.StatAnimation);
            g.Wait(2.55);
            Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
            Assert.Null(g.Car);
            // After the return to the garage the driving texture is back to the unpainted pixels,
            // so the stripe does not appear on the next play.
            Assert.Equal(car.PixelsBack, driving.GetPixels());
        }
        finally
        {
            // Runs even when an assertion fails and writes the unpainted pixels back, so the
            // stripe does not stay in the body texture for other tests.
            body.SetPixels(0, 0, body.Width, body.Height, car.PixelsBack);
        }
    }

    [Fact]
    public void Back_on_the_game_page_returns_to_the_garage_0_3_s_later_and_tears_the_level_down()
    {
        var g = new Garage();
        var car = g.StartRepair(Enumerators.Level.CAR_6);
        var instance = car.ObjectLevel!.SceneObject;
        // While isWorking is set, Back is ignored: half a second is longer than the usual 0.3 s
        // delay, and the state is still GAME.
        AppManager.QuestManager.isWorking = true;
        g.TapGameBack();
        g.Wait(0.5);
        Assert.Equal(Enumerators.AppState.GAME, g.State);
        AppManager.QuestManager.isWorking = false;

        g.TapGameBack();
        // Brackets the 0.3 s delay: 0.25 s after the tap the game page is still up, and at 0.35 s
        // the garage is shown.
        g.Wait(0.25);
        Assert.Equal(Enumerators.AppState.GAME, g.State);
        g.Wait(0.1);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
        Assert.True(instance.IsDestroyed);
        // A timer left running could fire into a level that no longer exists, so the count must
        // drop to zero.
        Assert.Equal(0, ((Utilites.TimerManager)AppManager.TimerManager).Count);
        Assert.Empty(((QuestManager)AppManager.QuestManager).Table);
        Assert.Null(g.Car);
        Assert.True(g.Sound.Background!.IsPlaying);
    }

    [Fact]
    public void Leaving_during_the_underside_cancels_every_timer_and_the_same_car_starts_afresh()
    {
        var g = new Garage();
        var car = g.StartRepair(Enumerators.Level.CAR_1);
        RepairAllFirst(car);
        car.ChackFinalFirstStat();
        g.TapGameNext();
        // Stops just after the change to the underside, while its 1.5 s button block is still
        // pending, so there is a timer to cancel.
        g.Wait(2.1);
        Assert.Equal(Enumerators.StateRepair.Second, car.StateRepair);
        g.TapGameBack();
        g.Wait(0.7);
        Assert.Equal(0, ((Utilites.TimerManager)AppManager.TimerManager).Count);
        Assert.False(car.IsFirstRepair);

        g.TapCar(0);
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.START, 2));
        // The GameCar object is reused between plays, so its stage and repair flags have to be
        // reset instead of starting fresh with a new object.
        Assert.Same(car, g.Car);
        Assert.Equal(Enumerators.StateRepair.START, car.StateRepair);
        Assert.All(car.RepairsFirst.Values.SelectMany(l => l), h => Assert.False(h.IsRepair));
    }

    [Fact]
    public void Starting_a_car_while_another_is_active_first_destroys_the_other()
    {
        var g = new Garage();
        var first = g.StartRepair(Enumerators.Level.CAR_7);
        var old = first.ObjectLevel!.SceneObject;
        // Calls PlayGame directly, without Back, so the switch itself has to tear down the running
        // level.
        g.Game.PlayGame(Enumerators.Level.CAR_2);
        g.Host.Step();
        Assert.True(old.IsDestroyed);
        Assert.Equal(Enumerators.Level.CAR_2, g.Car!.Level);
        Assert.Equal(Enumerators.Tools.NONE, g.Game.SelecTool);
        // All seven cars stay registered; only the scene instance of the old one goes.
        Assert.Equal(7, g.Game.Levels.Count);
    }

    [Fact]
    public void Once_the_underside_has_faded_away_the_car_stands_in_the_workshop_again()
    {
        var g = new Garage();
        var car = g.StartRepair(Enumerators.Level.CAR_3);
        RepairAllFirst(car);
        car.ChackFinalFirstStat();
        g.TapGameNext();
        g.Wait(2.2);
        Assert.Equal(Enumerators.StateRepair.Second, car.StateRepair);
        Assert.True(g.GamePage.BackgroundImage2!.Enabled);
        RepairAllSecond(car);
        car.ChackFinalSecondStat();
        g.TapGameNext();
        // The background changes between 0.4 and 0.6 s after Next, well before the stage does at 2
        // s, so the workshop is already visible while the state is still Second.
        g.Wait(0.4);
        Assert.True(g.GamePage.BackgroundImage2.Enabled, "the underside bay while the underside fades");
        g.Wait(0.2);
        Assert.Equal(Enumerators.StateRepair.Second, car.StateRepair);
        Assert.True(g.GamePage.BackgroundImage1!.Enabled && !g.GamePage.BackgroundImage2.Enabled, "the workshop once it has gone");
        g.Wait(1.6);
        Assert.Equal(Enumerators.StateRepair.Third, car.StateRepair);
        Assert.True(g.GamePage.BackgroundImage1.Enabled && !g.GamePage.BackgroundImage2.Enabled);
    }
}
