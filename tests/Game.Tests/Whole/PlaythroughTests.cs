/*
 * Plays one level through the headless host for each car and layout, then checks the state left
 * behind and what the driver saw. A stage that cannot be completed throws inside Play, before any
 * assertion.
 */
using TinyGarage.Game.Tests.Level;
using TinyGarage.Game.Tests.Tools;
using TinyGarage.Playthrough;
using VantorProject;

namespace TinyGarage.Game.Tests.Whole;

/// <summary>Every car in every underside layout, played from the main menu to the drive-off and back to the garage.</summary>
public class PlaythroughTests
{
    [Theory]
    [MemberData(nameof(SecondStageTests.CarsAndLayouts), MemberType = typeof(SecondStageTests))]
    public void A_child_plays_the_whole_level_and_the_painted_car_drives_off(Enumerators.Level level, int layout)
    {
        var g = new Garage();
        var play = new PlaythroughDriver(new HeadlessPlay(g.Host));

        var result = play.Play(level, layout);

        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
        Assert.Null(g.Car);
        // The driver read both from the car before the drive-off, since no car is left now.
        Assert.Equal((level, layout), (result.Level, result.Layout));
        Assert.True(result.DroveAsDesigned, "the driving car wore the design");
        Assert.True(result.PaintedPixels > 300, $"the driving car showed the paint ({result.PaintedPixels} pixels changed)");
    }
}
