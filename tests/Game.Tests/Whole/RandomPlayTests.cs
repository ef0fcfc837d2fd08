using System.Globalization;
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using TinyGarage.Playthrough;
using VantorProject;

namespace TinyGarage.Game.Tests.Whole;

/// <summary>
/// A child's random taps, holds and drags in every stage of every car, each stage then completed by the player: no
/// component fails, nothing is logged as an error, and every level still ends with its drive-off. Each car gets
/// TINYGARAGE_RANDOM_PLAY_MINUTES of random play in game time (2 by default; the long run is 30), besides the time the
/// player takes to complete the stages.
/// </summary>
public class RandomPlayTests
{
    private static double Minutes =>
        double.TryParse(Environment.GetEnvironmentVariable("TINYGARAGE_RANDOM_PLAY_MINUTES"), NumberStyles.Float, CultureInfo.InvariantCulture, out var m) && m > 0 ? m : 2;

    public static TheoryData<Enumerators.Level> Cars => new(Enumerators.All<Enumerators.Level>());

    [Theory]
    [MemberData(nameof(Cars))]
    public void Random_play_breaks_nothing_and_every_level_is_still_completed(Enumerators.Level level)
    {
        var g = new Garage(seed: 100 + (int)level);
        var errors = new List<string>();
        g.Scene.Log.AddSink((l, text) => { if (l == LogLevel.Error) errors.Add(text); });
        var play = new PlaythroughDriver(new HeadlessPlay(g.Host));
        var monkey = new Monkey(play, seed: 1000 + (int)level);
        var levels = 0;
        var left = 0;
        var skipped = 0;
        while (monkey.Seconds < Minutes * 60)
        {
            var layout = levels % 3 + 1;
            play.StartLevel(level, layout);
            PlaythroughResult? result = null;
            while (result == null)
            {
                monkey.Play(10 + (levels * 7 % 25));
                if (PlaythroughDriver.Car == null) left++;
                result = play.CompleteStage(level, layout);
            }
            Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
            if (result.Designed) Assert.True(result.DroveAsDesigned && result.PaintedPixels > 300, $"level {levels + 1}: the driving car showed the paint");
            else skipped++;
            levels++;
        }

        Assert.Empty(errors);
        Assert.Empty(g.Scene.Errors);
        Assert.True(monkey.Actions > Minutes * 30, $"the child did {monkey.Actions} things");
        Console.WriteLine($"{level}: {monkey.Seconds / 60:0.0} min of random play in {play.Seconds / 60:0.0} min of game time, {levels} levels completed, {monkey.Actions} random actions, {left} times the child left a level, {skipped} times the child pressed Next on the design stage first");
    }
}
