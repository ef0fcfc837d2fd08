using System.Numerics;
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using TinyGarage.Playthrough;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Frames;

/// <summary>
/// What the child repaired and painted stays on screen on every frame from the press of Next to the drive-off: the
/// repaired wheels with their discs through the underside and back, the paint and the chosen discs through the finish.
/// The car is looked at without what comes in over it (the underside, the pages and popups), frame by frame.
/// </summary>
public class RepairsStayTests
{
    private const int Tolerance = 16;

    public static TheoryData<Enumerators.Level, int> Cars() => new()
    {
        { Enumerators.Level.CAR_1, 1 },
        { Enumerators.Level.CAR_4, 2 },
        { Enumerators.Level.CAR_7, 3 },
    };

    private static bool OverTheCar(string path) =>
        path.StartsWith("Canvas/", StringComparison.Ordinal) || path.StartsWith("CanvasPopup/", StringComparison.Ordinal)
        || path.Contains("/SecondRepair_", StringComparison.Ordinal);

    private sealed class Watch
    {
        private readonly Garage _g;
        private readonly (string Name, Vector2 At)[] _points;
        private Color[] _expected = [];

        public Watch(Garage g, IEnumerable<(string, Vector2)> points)
        {
            _g = g;
            _points = points.ToArray();
        }

        private Color[] Look()
        {
            var list = _g.Host.Draw();
            return _points.Select(p => ScreenSampler.Around(list, p.At, OverTheCar)).ToArray();
        }

        public void Remember() => _expected = Look();

        public Color[] Expected => _expected;

        /// <summary>Steps frame by frame while the condition holds, comparing the points each frame; returns the frames.</summary>
        public int Keep(string what, Func<bool> whileTrue, double maxSeconds, Func<string, bool>? which = null)
        {
            var frames = 0;
            var until = _g.Seconds + maxSeconds;
            while (true)
            {
                Assert.True(_g.Seconds < until, $"{what}: still going after {maxSeconds} s");
                _g.Host.Step();
                if (!whileTrue()) break;
                frames++;
                var now = Look();
                for (var i = 0; i < _points.Length; i++)
                {
                    if (which != null && !which(_points[i].Name)) continue;
                    var d = ScreenSampler.Distance(_expected[i], now[i]);
                    Assert.True(d <= Tolerance, $"{what}, frame {frames} ({_g.Seconds:0.00} s): the {_points[i].Name} shows {now[i]} instead of {_expected[i]} (off by {d})");
                }
            }
            return frames;
        }
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_repaired_wheels_and_the_design_stay_on_screen_through_every_transition(Enumerators.Level level, int layout)
    {
        var g = new Garage();
        var play = new PlaythroughDriver(new HeadlessPlay(g.Host));
        var car = play.StartLevel(level, layout);
        play.PlayFirstStage(car);
        play.Wait(1.0);
        var name = Enumerators.Name(car.Level);
        var wheels = new[] { 1, 2 }.Select(n => play.CenterOf($"CanvasGame/{name}/ThirdRepair/Tire/tire_front_{n}")).ToArray();
        var ring = new[] { new Vector2(22, 0), new Vector2(-22, 0), new Vector2(0, 22), new Vector2(0, -22) };
        var points = wheels.SelectMany((w, i) => ring.Select((r, k) => ($"disc ring {k} of wheel {i + 1}", w + r)).Prepend(($"hub of wheel {i + 1}", w))).ToList();

        // From Next in the first stage, under the underside and back to the design stage, the wheels are as repaired.
        var watch = new Watch(g, points);
        watch.Remember();
        play.Tap("Canvas/GamePage/Button_Next/Button_Next");
        var underside = g.Object($"CanvasGame/{name}/SecondRepair_{layout}");
        watch.Keep("leaving the first stage", () => car.StateRepair != Enumerators.StateRepair.Second || !underside.ActiveSelf
            || underside.GetComponent<CanvasGroup>()!.Alpha < 0.99f, 4);
        // Under the underside the driving car wears the repaired discs, upright, as the wheels were left, and shows
        // them again when the underside goes and the car comes back for its design.
        play.WaitToolsFree(car);
        var repaired = watch.Expected;
        watch.Remember();
        for (var w = 0; w < 2; w++)
            Assert.True(ScreenSampler.Distance(repaired[5 * w], watch.Expected[5 * w]) <= Tolerance, $"the hub of wheel {w + 1} changed under the underside");
        play.PlaySecondStage(car);
        play.Tap("Canvas/GamePage/Button_Next/Button_Next");
        double? thirdAt = null;
        watch.Keep("leaving the underside", () =>
        {
            if (car.StateRepair == Enumerators.StateRepair.Third) thirdAt ??= g.Seconds;
            return thirdAt == null || g.Seconds < thirdAt + 1.0;
        }, 5);

        // The design as made, with a body point under the paint stroke, stays from Next to the drive-off.
        var designed = play.PlayDesignStage(car);
        var back = play.DesignBack(car);
        var mid = PlaythroughDriver.MiddleOfBody(car.PixelsBack, back.Sprite!.Texture.Width, back.Sprite.Texture.Height);
        points.Add(("painted body", PlaythroughDriver.ScreenOf(back, mid)));
        watch = new Watch(g, points);
        watch.Remember();
        play.Tap("Canvas/GamePage/Button_Next/Button_Next");
        var control = car.AnimationControllCar!;
        // Until the wheels start turning, every point; then the hubs and the paint, until the car would drive off.
        watch.Keep("leaving the design stage", () => control.StatAnimation != Enumerators.AnimationCar.START, 4);
        var revvingUntil = g.Seconds + 1.5;
        watch.Keep("revving at the finish", () => g.Seconds < revvingUntil, 2, n => !n.StartsWith("disc ring", StringComparison.Ordinal));
        Assert.Equal(Enumerators.StateRepair.Finish, car.StateRepair);
        Assert.True(play.DesignBack(car).Sprite!.Texture.GetPixels().SequenceEqual(designed), "nothing changed the design after Next");
    }
}
