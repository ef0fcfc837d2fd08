/*
 * Plays the game headlessly from the garage into a car's level and back, then checks what the trip
 * left behind. One test looks at the carousel after a single return, the other counts objects
 * after a hundred. PlayAndComeBack is one round trip for the second test and throws if a state is
 * not reached in time, so a stuck trip ends the test instead of skewing the counts.
 */
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using VantorProject;

namespace TinyGarage.Game.Tests.ChildProof;

/// <summary>Coming back to the garage, once or a hundred times, finds it as it should be.</summary>
public class ReturnToGarageTests
{
    private const string Page = "Canvas/ChooseCarPage/";

    /// <summary>
    /// Signed distance along X from the middle of the scroll area to the item's middle: zero is
    /// centred, positive is to the right.
    /// </summary>
    private static float OffCentre(Garage g, int item) =>
        g.Host.CenterOf($"{Page}Scroll/List/Item_{item}").X - g.Host.CenterOf(Page + "Scroll").X;

    /// <summary>From the garage: tap the centred car, wait for the workshop, tap Back and wait for the garage.</summary>
    private static void PlayAndComeBack(Garage g, int centred)
    {
        g.TapCar(centred);
        if (!g.Host.RunUntil(() => g.State == Enumerators.AppState.GAME, 10)) throw new InvalidOperationException("no roll-in");
        g.Host.Step();
        g.TapGameBack();
        if (!g.Host.RunUntil(() => g.State == Enumerators.AppState.CHOOSE_CAR, 2)) throw new InvalidOperationException("not back");
        // The garage ignores taps for a moment after it appears, so without this wait the next
        // round's TapCar could be lost.
        g.WaitOutTapGuard();
    }

    [Fact]
    public void A_car_tapped_and_an_arrow_pressed_at_once_then_back_leaves_the_carousel_centred_and_in_step()
    {
        var g = new Garage();
        g.TapPlay();
        g.TapCar(6);
        g.Host.Run(0.1);
        g.TapNextCar();
        // The arrow moves the carousel from 6 to 5 although car 6 has already been tapped, so the
        // return has to match index 5, not the car played.
        Assert.Equal(5, g.Carousel.Index);

        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.GAME, 10));
        g.Host.Step();
        g.TapGameBack();
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.CHOOSE_CAR, 2));
        g.Host.Step();

        // Index 5 sits at about 5/6 = 0.833, and the arrow press below lowers that by 0.167 to
        // 0.666 for index 4. The scroll value and the item's real place are both checked, since
        // either could be out of step with the index.
        Assert.Equal(0.833f, g.Carousel.Scroll!.HorizontalNormalizedPosition, 3);
        Assert.InRange(OffCentre(g, 5), -3, 3);
        g.WaitOutTapGuard();
        g.TapNextCar();
        g.Wait(0.7);
        Assert.Equal(0.666f, g.Carousel.Scroll.HorizontalNormalizedPosition, 3);
        Assert.InRange(OffCentre(g, 4), -5, 5);
    }

    [Fact]
    public void A_hundred_returns_leave_as_many_sound_and_scene_objects_as_one()
    {
        var g = new Garage();
        g.Host.FrameStep = 1f / 20;
        g.TapPlay();
        PlayAndComeBack(g, 6);
        // The baseline is taken after the first return, so objects made once on a first visit do
        // not count as growth.
        var sounds = g.Sound.Container.ChildCount;
        var objects = CountObjects(g.Scene);

        // Starts at 1 because one trip is already done: 99 more make a hundred.
        for (var i = 1; i < 100; i++) PlayAndComeBack(g, 6);

        Assert.Equal(sounds, g.Sound.Container.ChildCount);
        Assert.Equal(objects, CountObjects(g.Scene));
        Assert.Equal(1, g.SoundObjects(Enumerators.SoundCode.BACKGROUND_1));
        Assert.True(g.Sound.Background!.IsPlaying);
    }

    private static int CountObjects(Scene scene)
    {
        var n = 0;
        // Counts the transform itself, then its descendants, so a root with two childless children
        // adds 3.
        void Walk(Transform t) { n++; foreach (var c in t.Children) Walk(c); }
        foreach (var r in scene.Roots) Walk(r.Transform);
        return n;
    }
}
