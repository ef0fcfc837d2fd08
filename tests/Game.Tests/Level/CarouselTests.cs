/*
 * Plays the car-choosing page through taps in a headless game and checks the carousel's index,
 * scroll position, arrows, reacting items and time scale. Each test builds its own Garage, which
 * resets the game's statics, and enters through TapPlay, because a page brought up by a tap
 * ignores presses for a moment. Waits count scaled game time, so a step at half speed takes twice
 * as many frames as its seconds suggest. Item 6 is CAR_7 at the right end; Next lowers the index
 * and Last raises it.
 */
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Level;

public class CarouselTests
{
    /// <summary>
    /// Uses ActiveInHierarchy, so an arrow under an inactive parent counts as hidden. A path that
    /// no longer exists throws instead of passing as hidden.
    /// </summary>
    private static bool Shown(Garage g, string path) => g.Object("Canvas/ChooseCarPage/" + path).ActiveInHierarchy;

    private static bool Reacts(Garage g, int item) =>
        g.Object($"Canvas/ChooseCarPage/Scroll/List/Item_{item}").GetComponent<PointButton>()!.Enabled;

    [Fact]
    public void On_first_show_the_fire_engine_is_centred_at_the_right_end_and_only_it_reacts()
    {
        var g = new Garage();
        g.TapPlay();

        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
        Assert.Equal(6, g.Carousel.Index);
        Assert.Equal(1f, g.Carousel.Scroll!.HorizontalNormalizedPosition, 3);
        Assert.False(Shown(g, "Button_Last_Car/Button_Last_Car"));
        Assert.False(Shown(g, "Button_Last_Car_Alt"));
        Assert.True(Shown(g, "Button_Next_Car/Button_Next_Car"));
        // Collecting the reacting items from all seven and comparing the whole list also proves
        // that the other six do not react.
        Assert.Equal(new[] { 6 }, Enumerable.Range(0, 7).Where(i => Reacts(g, i)));
    }

    [Fact]
    public void Six_steps_reach_the_first_car_at_the_left_end_and_six_more_come_back()
    {
        var g = new Garage();
        g.TapPlay();
        // Each step takes 0.167 off the position: 1 - 0.167 = 0.833, and so on down to 0.165. A
        // sixth full step would give -0.002, so the end is 0.
        var expected = new[] { 0.833f, 0.666f, 0.499f, 0.332f, 0.165f, 0f };
        foreach (var target in expected)
        {
            g.TapNextCar();
            g.Wait(0.7);
            // Compared to one decimal place, so the position only has to round to the same tenth
            // as the target.
            Assert.Equal(target, g.Carousel.Scroll!.HorizontalNormalizedPosition, 1);
        }
        Assert.Equal(0, g.Carousel.Index);
        Assert.Equal(0f, g.Carousel.positionScroll);
        Assert.False(Shown(g, "Button_Next_Car/Button_Next_Car"));
        Assert.False(Shown(g, "Button_Next_Car_Alt"));
        Assert.True(Shown(g, "Button_Last_Car/Button_Last_Car"));
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, 7).Where(i => Reacts(g, i)));

        for (var i = 0; i < 6; i++)
        {
            g.TapLastCar();
            g.Wait(0.7);
        }
        Assert.Equal(6, g.Carousel.Index);
        Assert.Equal(1f, g.Carousel.positionScroll);
        Assert.False(Shown(g, "Button_Last_Car/Button_Last_Car"));
        Assert.True(Shown(g, "Button_Next_Car/Button_Next_Car"));
    }

    [Fact]
    public void A_second_arrow_press_during_a_step_is_ignored()
    {
        var g = new Garage();
        g.TapPlay();
        g.TapNextCar();
        // At 0.3 s the step is still running, so neither the Alt arrow now nor the plain arrow 0.1
        // s later may count: the index goes from 6 to 5 once. After another 0.7 s the arrow works
        // again and gives 4.
        g.Wait(0.3);
        g.Host.Tap("Canvas/ChooseCarPage/Button_Next_Car_Alt");
        g.Wait(0.1);
        g.TapNextCar();
        Assert.Equal(5, g.Carousel.Index);
        g.Wait(0.7);
        g.TapNextCar();
        Assert.Equal(4, g.Carousel.Index);
    }

    [Fact]
    public void A_step_runs_at_half_speed_then_at_four_fifths_until_a_car_is_picked()
    {
        var g = new Garage();
        g.TapPlay();
        Assert.Equal(1f, g.Scene.Time.TimeScale);
        g.TapNextCar();
        Assert.Equal(0.5f, g.Scene.Time.TimeScale);
        g.Wait(0.25);
        Assert.Equal(0.8f, g.Scene.Time.TimeScale);
        g.Wait(0.6);
        // Item 5 is centred after one step from 6, so it is the one that reacts; picking it puts
        // the time scale back to 1.
        g.TapCar(5);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void Two_quick_taps_on_the_centred_car_start_its_level_once_half_a_second_after_the_first()
    {
        var g = new Garage();
        g.TapPlay();
        var before = g.Seconds;
        g.TapCar(6);
        g.TapCar(6);
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.START, 2));
        // The upper bound leaves 3.5 frames of 1/60 s, about 0.058 s, for the frame in which the
        // level starts.
        Assert.InRange(g.Seconds - before, 0.5, 0.5 + 3.5 / 60);
        Assert.Equal(Enumerators.Level.CAR_7, g.Car!.Level);
        // A second level built by the second tap would show here as a second child.
        Assert.Single(AppManager.GameManager.Get().CanvasGame.Transform.Children);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }

    [Fact]
    public void Tapping_the_neighbour_peeking_in_at_the_edge_steps_the_carousel_towards_it()
    {
        var g = new Garage();
        g.TapPlay();
        // Taps a screen point, not an object path, so whatever lies on top there gets the press.
        // The left edge leads to item 5, the right edge back to 6.
        g.Host.Tap(new System.Numerics.Vector2(40, 200));
        Assert.Equal(5, g.Carousel.Index);
        g.Wait(0.7);
        g.Host.Tap(new System.Numerics.Vector2(1240, 200));
        Assert.Equal(6, g.Carousel.Index);
    }

    [Fact]
    public void Coming_back_to_the_garage_shows_the_car_that_was_last_centred()
    {
        var g = new Garage();
        g.TapPlay();
        g.CentreCar(Enumerators.Level.CAR_4);
        g.Host.Tap("Canvas/ChooseCarPage/Button_MainMenu");
        Assert.Equal(Enumerators.AppState.MAIN, g.State);
        // The tap on the menu button brought up the menu, so an immediate press on Play would be
        // ignored.
        g.WaitOutTapGuard();
        g.TapPlay();
        Assert.Equal(3, g.Carousel.Index);
        Assert.True(Reacts(g, 3));
        g.TapCar(3);
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.START, 2));
        Assert.Equal(Enumerators.Level.CAR_4, g.Car!.Level);
    }
}
