using System.Globalization;
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using TinyGarage.Playthrough;
using VantorProject;

namespace TinyGarage.Game.Tests.Whole;

/// <summary>
/// Level after level across the seven cars and their three layouts, each played whole: what the game holds (scene
/// objects, components, timers, sound objects, the textures they show) is the same after the last level as after the
/// second. The store keeps every picture it has loaded, so its pictures and the GC heap are compared from level 21 on,
/// when every car has been played in every layout and so every picture a level uses is loaded: they do not grow from
/// there (the heap within a small margin). TINYGARAGE_LONG_PLAY_LEVELS levels (23 by default, at least 23; the long run
/// is 100).
/// </summary>
public class LongPlayTests
{
    private static int Levels =>
        int.TryParse(Environment.GetEnvironmentVariable("TINYGARAGE_LONG_PLAY_LEVELS"), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 23 ? n : 23;

    private sealed record Held(int Objects, int Components, int Timers, int Sounds, int Textures)
    {
        public static Held Of(Garage g)
        {
            int objects = 0, components = 0;
            var textures = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
            void Walk(Transform t)
            {
                objects++;
                foreach (var c in t.SceneObject.Components)
                {
                    components++;
                    if (c is Image { Sprite: { } s }) textures.Add(s.Texture);
                    else if (c is SpriteRenderer { Sprite: { } r }) textures.Add(r.Texture);
                }
                foreach (var child in t.Children) Walk(child);
            }
            foreach (var r in g.Scene.Roots) Walk(r.Transform);
            return new Held(objects, components, ((Utilites.TimerManager)AppManager.TimerManager).Count, g.Sound.Container.ChildCount,
                textures.Count);
        }
    }

    private static long Heap()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    [Fact]
    public void Level_after_level_across_every_car_and_layout_holds_no_more_than_after_the_second()
    {
        var g = new Garage();
        var play = new PlaythroughDriver(new HeadlessPlay(g.Host));
        var cars = Enumerators.All<Enumerators.Level>().ToArray();
        Held? second = null;
        long secondHeap = 0, roundHeap = 0;
        var roundPictures = 0;
        for (var i = 0; i < Levels; i++)
        {
            var car = cars[i % cars.Length];
            var layout = i / cars.Length % 3 + 1;
            var result = play.Play(car, layout);
            Assert.True(result.PaintedPixels > 300, $"level {i + 1} ({car}:{layout}): the driving car showed the paint");
            if (i == 1)
            {
                second = Held.Of(g);
                secondHeap = Heap();
            }
            if (i == 20)
            {
                roundHeap = Heap();
                roundPictures = g.Scene.Resources.PictureCount;
            }
        }
        var last = Held.Of(g);
        var lastHeap = Heap();
        Console.WriteLine($"after level 2: {second}, GC heap {secondHeap / 1048576.0:0.0} MB; after level 21: pictures {roundPictures}, " +
            $"GC heap {roundHeap / 1048576.0:0.0} MB; after level {Levels}: {last}, pictures {g.Scene.Resources.PictureCount}, GC heap {lastHeap / 1048576.0:0.0} MB");

        Assert.Equal(second, last);
        Assert.Equal(roundPictures, g.Scene.Resources.PictureCount);
        Assert.True(lastHeap < roundHeap + 4 * 1048576L, $"the GC heap grew from {roundHeap / 1048576.0:0.0} MB after level 21 to {lastHeap / 1048576.0:0.0} MB");
        Assert.Empty(g.Scene.Errors);
    }
}
