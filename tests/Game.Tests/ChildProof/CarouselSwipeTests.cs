using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using VantorProject;

namespace TinyGarage.Game.Tests.ChildProof;

/// <summary>The garage carousel under a finger: it follows a swipe, settles on a car, and starts one only on a tap.</summary>
public class CarouselSwipeTests
{
    private const string Page = "Canvas/ChooseCarPage/";

    // The steps of 0.167 put a car up to 0.004 of the track (about 20 px) from the exact middle, as the arrows always have.
    private const float Grid = 21;

    private static Garage InGarage()
    {
        var g = new Garage();
        g.TapPlay();
        return g;
    }

    private static Vector2 Centre(Garage g) => g.Host.CenterOf(Page + "Scroll");

    private static int[] Reacting(Garage g) =>
        Enumerable.Range(0, 7).Where(i => g.Object($"{Page}Scroll/List/Item_{i}").GetComponent<PointButton>()!.Enabled).ToArray();

    private static bool Shown(Garage g, string path) => g.Object(Page + path).ActiveInHierarchy;

    /// <summary>How far, in screen pixels, a car's centre stands from the middle of the carousel.</summary>
    private static float OffCentre(Garage g, int item) =>
        g.Host.CenterOf($"{Page}Scroll/List/Item_{item}").X - Centre(g).X;

    [Fact]
    public void A_swipe_moves_the_cars_with_the_finger_and_settles_on_the_next_car_without_starting_it()
    {
        var g = InGarage();
        var from = Centre(g);
        g.Host.Drag(from, from + new Vector2(500, 0), seconds: 0.5, release: false);
        Assert.InRange(OffCentre(g, 6), 490, 510);

        g.Host.Release();
        g.Wait(1.0);

        Assert.Equal(5, g.Carousel.Index);
        Assert.Equal(0.833f, g.Carousel.positionScroll, 3);
        Assert.Equal(0.833f, g.Carousel.Scroll!.HorizontalNormalizedPosition, 3);
        Assert.InRange(OffCentre(g, 5), -Grid, Grid);
        Assert.Equal(new[] { 5 }, Reacting(g));
        Assert.True(Shown(g, "Button_Last_Car/Button_Last_Car") && Shown(g, "Button_Next_Car/Button_Next_Car"));
        Assert.Equal(0, g.SoundObjects(Enumerators.SoundCode.SELECT_CAR));
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
    }

    [Fact]
    public void After_a_swipe_a_tap_on_the_centred_car_starts_it_half_a_second_later()
    {
        var g = InGarage();
        g.Host.Drag(Centre(g), Centre(g) + new Vector2(500, 0), seconds: 0.5);
        g.Wait(1.0);

        var before = g.Seconds;
        g.TapCar(5);
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.START, 2));
        Assert.InRange(g.Seconds - before, 0.5, 0.5 + 3.5 / 60);
        Assert.Equal(Enumerators.Level.CAR_6, g.Car!.Level);
        Assert.Equal(1f, g.Scene.Time.TimeScale);
    }

    [Theory]
    [InlineData(80, 0.1, 5, 1)]    // a quick flick steps one car
    [InlineData(80, 1.0, 6, 0)]    // a slow short push slides back onto the same car, silently
    [InlineData(-400, 0.5, 6, 0)]  // towards the end there is no car: it stays
    [InlineData(1100, 0.6, 5, 1)]  // a long swipe settles on the car nearest to where the finger left it
    public void On_release_the_carousel_settles_on_a_car(float pixels, double seconds, int index, int clicks)
    {
        var g = InGarage();
        var playClick = g.LastSound(Enumerators.SoundCode.CLICK_1);
        g.Host.Drag(Centre(g), Centre(g) + new Vector2(pixels, 0), seconds);
        g.Wait(1.0);

        Assert.Equal(index, g.Carousel.Index);
        Assert.InRange(OffCentre(g, index), -Grid, Grid);
        Assert.Equal(new[] { index }, Reacting(g));
        Assert.Equal(clicks == 1, g.LastSound(Enumerators.SoundCode.CLICK_1) != playClick);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
    }

    [Fact]
    public void Swipes_and_arrows_keep_to_one_grid_of_steps()
    {
        var g = InGarage();
        var expected = new[] { 0.833f, 0.666f, 0.499f, 0.332f, 0.165f, 0f };
        for (var i = 0; i < expected.Length; i++)
        {
            if (i % 2 == 0) g.Host.Drag(Centre(g), Centre(g) + new Vector2(500, 0), seconds: 0.5);
            else g.TapNextCar();
            g.Wait(1.0);
            Assert.Equal(5 - i, g.Carousel.Index);
            Assert.Equal(expected[i], g.Carousel.positionScroll, 3);
            Assert.InRange(OffCentre(g, 5 - i), -Grid, Grid);
        }
        Assert.False(Shown(g, "Button_Next_Car/Button_Next_Car"));
        Assert.False(Shown(g, "Button_Next_Car_Alt"));
        Assert.True(Shown(g, "Button_Last_Car/Button_Last_Car"));
    }

    [Fact]
    public void A_swipe_during_a_step_is_ignored()
    {
        var g = InGarage();
        g.TapNextCar();
        g.Host.Drag(Centre(g), Centre(g) + new Vector2(500, 0), seconds: 0.2);
        g.Wait(1.0);

        Assert.Equal(5, g.Carousel.Index);
        Assert.Equal(0.833f, g.Carousel.Scroll!.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void The_other_point_buttons_still_act_on_the_press()
    {
        var g = InGarage();
        var scene = g.Scene;
        var o = scene.CreateObject("Probe", g.Object("CanvasPopup").Transform, rect: true);
        o.AddComponent<Image>();
        var button = o.AddComponent<PointButton>();
        var pressed = 0;
        button.OnCkick += () => pressed++;
        g.Host.PressAt(g.Host.CenterOf(o));
        Assert.Equal(1, pressed);
        g.Host.Release();
        Assert.Equal(1, pressed);
    }
}
