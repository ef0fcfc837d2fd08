using System.Numerics;
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Level;

/// <summary>
/// Every window shape looks built for it: what the play stands on in a backdrop (the lift, the garage floor, the
/// underside's stand, the finish's floor) keeps its place under the car, the platforms and the panel, as at 16:9.
/// The backdrops are continued up and down, never scaled or shifted for a taller window.
/// </summary>
public class WindowShapeTests
{
    public static TheoryData<int, int> Shapes => new()
    {
        { 800, 600 },   // 4:3, the smallest window
        { 1024, 768 },  // 4:3
        { 1000, 1000 }, // 1:1
        { 1280, 800 },  // 16:10
        { 1920, 1080 }, // 16:9
        { 2520, 1080 }, // 21:9
    };

    /// <summary>A point of a 1680x720 backdrop picture (origin top-left, as drawn) on screen.</summary>
    private static Vector2 PicturePoint(SceneObject backdrop, Vector2 picture)
    {
        var rt = backdrop.Rect!;
        var r = rt.Rect;
        return rt.LocalToScreen(new Vector2(r.XMin + picture.X * r.Width / 1680f, r.YMax - picture.Y * r.Height / 720f));
    }

    private static Vector2 BottomOf(SceneObject o)
    {
        var rt = o.Rect!;
        return rt.LocalToScreen(new Vector2(rt.Rect.Center.X, rt.Rect.YMin));
    }

    /// <summary>Where each thing stands against its backdrop, in play-area units (screen pixels over the canvas scale).</summary>
    private static Dictionary<string, Vector2> Placements(int width, int height)
    {
        var g = new Garage();
        g.Scene.Screen.Width = width;
        g.Scene.Screen.Height = height;
        g.Host.Step();
        var k = g.Scene.Screen.CanvasScale;
        var at = new Dictionary<string, Vector2>();
        void Put(string what, Vector2 thing, SceneObject backdrop, Vector2 picture) => at[what] = (thing - PicturePoint(backdrop, picture)) / k;

        g.TapPlay();
        g.Wait(1.0);
        Put("the centred platform on the garage floor", BottomOf(g.Object("Canvas/ChooseCarPage/Scroll/List/Item_6/Platform")),
            g.Object("Canvas/ChooseCarPage/Backdrop"), new Vector2(840, 600));
        g.Host.Tap(new Vector2(0, 0)); // nothing there
        g.CentreCar(Enumerators.Level.CAR_5);
        g.TapCar((int)Enumerators.Level.CAR_5);
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.GAME, 12));
        var car = g.Car!;
        g.Wait(0.6);
        var name = Enumerators.Name(car.Level);
        Put("the car's wheels on the lift", BottomOf(g.Object($"CanvasGame/{name}/ThirdRepair/Tire/tire_back_1")),
            g.Object("Canvas/GamePage/Background_1"), new Vector2(840, 560));
        foreach (var h in car.RepairsFirst.Values.SelectMany(l => l)) h.IsRepair = true;
        car.ChackFinalFirstStat();
        g.Wait(0.5);
        g.TapGameNext();
        g.Wait(3.1);
        Put("the underside panel on its stand", BottomOf(g.Object($"CanvasGame/{name}/SecondRepair_{car.UndersideLayout}/Panel")),
            g.Object("Canvas/GamePage/Background_2"), new Vector2(840, 600));
        return at;
    }

    private static readonly Lazy<Dictionary<string, Vector2>> Reference = new(() => Placements(1280, 720));

    [Theory, MemberData(nameof(Shapes))]
    public void What_the_play_stands_on_keeps_its_place_at_every_window_shape(int width, int height)
    {
        var here = Placements(width, height);
        foreach (var (what, reference) in Reference.Value)
        {
            var off = here[what] - reference;
            Assert.True(off.Length() <= 1.5f, $"at {width}x{height} {what} is off by ({off.X:0.0}, {off.Y:0.0}) play-area units from where it stands at 1280x720");
        }
    }
}
