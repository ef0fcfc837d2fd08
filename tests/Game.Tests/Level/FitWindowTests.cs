/*
 * Takes one car through the menu, three repair stages, the design popups and the finish at each
 * window size, comparing the world corners of the shown objects with the screen's width and
 * height. Stages are passed by marking the repairs done directly, not by playing them. The waits
 * between steps matter: bars, popups and the car must have come to rest before their bounds are
 * measured. The checks allow half a unit of rounding at each edge.
 */
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Level;

/// <summary>
/// The play area fits every window shape from the minimum up: in each stage the car, every tool of the current bar,
/// Back and Next, and the design popups are wholly on screen; the backdrop covers the whole window.
/// </summary>
public class FitWindowTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 800, 600 },   // the minimum, 4:3
        { 1024, 768 },  // 4:3
        { 1280, 720 },  // 16:9, the reference
        { 2560, 1080 }, // 21:9
        { 800, 1000 },  // taller than wide
        { 3840, 2160 }, // 16:9, large
    };

    /// <summary>
    /// Corners 0 and 2 are diagonal opposites. Taking the minimum and maximum of each axis keeps
    /// Left below Right even when a negative scale mirrors the object.
    /// </summary>
    private static (float Left, float Bottom, float Right, float Top) Bounds(SceneObject o)
    {
        var c = o.Rect!.GetWorldCorners();
        return (MathF.Min(c[0].X, c[2].X), MathF.Min(c[0].Y, c[2].Y), MathF.Max(c[0].X, c[2].X), MathF.Max(c[0].Y, c[2].Y));
    }

    private static void AssertOnScreen(Scene scene, SceneObject o)
    {
        var (l, b, r, t) = Bounds(o);
        // An edge at -0.4 still counts as on screen, one at -0.6 does not.
        const float Slack = 0.5f;
        Assert.True(l >= -Slack && b >= -Slack && r <= scene.Screen.Width + Slack && t <= scene.Screen.Height + Slack,
            $"{o.Path} lies at ({l:0}, {b:0})-({r:0}, {t:0}), off a {scene.Screen.Width}x{scene.Screen.Height} screen");
    }

    /// <summary>Every active image that takes taps under the object, and the car's pictures, must be on screen.</summary>
    private static void AssertTappablesOnScreen(Scene scene, SceneObject root)
    {
        var shown = root.GetComponentsInChildren<Image>().Where(i => i.IsActiveAndEnabled && i.RaycastTarget).ToList();
        // Without this an object with no tappable images would pass, since the loop below would
        // check nothing.
        Assert.NotEmpty(shown);
        foreach (var image in shown) AssertOnScreen(scene, image.SceneObject);
    }

    private static void AssertCarOnScreen(Garage g, GameCar car)
    {
        // Images without a sprite are left out, so an empty placeholder rectangle may reach past
        // the screen.
        var pictures = car.ObjectLevel!.SceneObject.GetComponentsInChildren<Image>().Where(i => i.IsActiveAndEnabled && i.Sprite != null).ToList();
        Assert.NotEmpty(pictures);
        foreach (var p in pictures) AssertOnScreen(g.Scene, p.SceneObject);
    }

    private static void AssertBackdropCovers(Garage g, string path)
    {
        // A backdrop continued with bands above and below covers together with them.
        var backdrop = g.Object(path);
        // Bands that do not exist come back as null and OfType drops them, so a plain backdrop is
        // measured alone.
        var parts = new[] { backdrop, backdrop.Transform.Find("Above")?.SceneObject, backdrop.Transform.Find("Below")?.SceneObject }.OfType<SceneObject>().Select(Bounds).ToList();
        // The box around the parts: a backdrop from 100 to 900 with bands 0 to 100 and 900 to 1000
        // gives 0 to 1000.
        var (l, b, r, t) = (parts.Min(p => p.Left), parts.Min(p => p.Bottom), parts.Max(p => p.Right), parts.Max(p => p.Top));
        // The comparisons run the other way from AssertOnScreen: a backdrop may reach past the
        // window but fall short by at most half a unit.
        Assert.True(l <= 0.5f && b <= 0.5f && r >= g.Scene.Screen.Width - 0.5f && t >= g.Scene.Screen.Height - 0.5f,
            $"{path} covers only ({l:0}, {b:0})-({r:0}, {t:0}) of {g.Scene.Screen.Width}x{g.Scene.Screen.Height}");
    }

    [Theory, MemberData(nameof(Windows))]
    public void Every_stage_keeps_the_car_its_tool_bar_back_next_and_popups_on_screen(int width, int height)
    {
        var g = new Garage();
        g.Scene.Screen.Width = width;
        g.Scene.Screen.Height = height;
        // The game has already started at its default size, so a frame has to run before the new
        // size shows in the layout.
        g.Host.Step();
        AssertBackdropCovers(g, "Canvas/MainMenu/Backdrop");
        AssertOnScreen(g.Scene, g.Object("Canvas/MainMenu/Button_Play"));

        var car = g.StartRepair(Enumerators.Level.CAR_2);
        g.Wait(0.6); // the tool bar slides in
        AssertBackdropCovers(g, "Canvas/GamePage/Background_1");
        AssertCarOnScreen(g, car);
        // All five first-stage tools are expected to be active, so the loop below checks the list
        // unfiltered. The second stage checks only its active tools.
        Assert.Equal(5, g.GamePage.ToolFirst.Count(t => t.ActiveInHierarchy));
        foreach (var tool in g.GamePage.ToolFirst) AssertOnScreen(g.Scene, tool);
        AssertOnScreen(g.Scene, g.Object("Canvas/GamePage/Button_Back/Button_Back"));

        // Sets each repair's flag by hand, then has the car check the stage, after which Next can
        // be measured and tapped.
        foreach (var h in car.RepairsFirst.Values.SelectMany(l => l)) h.IsRepair = true;
        car.ChackFinalFirstStat();
        g.Wait(0.5);
        AssertOnScreen(g.Scene, g.Object("Canvas/GamePage/Button_Next/Button_Next"));
        g.TapGameNext();
        // Gives the change of stage just over three game seconds to finish before the state and
        // the car's bounds are read.
        g.Wait(3.1);
        Assert.Equal(Enumerators.StateRepair.Second, car.StateRepair);
        AssertCarOnScreen(g, car);
        Assert.Contains(g.GamePage.ToolSecond, t => t.ActiveInHierarchy);
        foreach (var tool in g.GamePage.ToolSecond.Where(t => t.ActiveInHierarchy)) AssertOnScreen(g.Scene, tool);

        foreach (var h in car.RepairsSecondTable.Values.SelectMany(l => l)) h.IsRepair = true;
        car.ChackFinalSecondStat();
        g.TapGameNext();
        g.Wait(3.1);
        Assert.Equal(Enumerators.StateRepair.Third, car.StateRepair);
        AssertCarOnScreen(g, car);
        Assert.Equal(3, g.GamePage.ToolThird.Count(t => t.ActiveInHierarchy));
        foreach (var tool in g.GamePage.ToolThird) AssertOnScreen(g.Scene, tool);
        AssertOnScreen(g.Scene, g.Object("Canvas/GamePage/Button_Next/Button_Next"));

        // The design pickers, as far as they are built.
        var ui = (UiManager)AppManager.UiManager;
        foreach (var popup in new[] { Enumerators.Popup.COLORS, Enumerators.Popup.STICKER, Enumerators.Popup.SUBSTITITION_DISC })
        {
            // A popup that is not registered is skipped, not failed.
            if (!ui.ElementsPopup.ContainsKey(popup)) continue;
            var shown = ui.ShowPopup(popup);
            g.Wait(0.6);
            AssertTappablesOnScreen(g.Scene, ((UiElementBase)shown).PageTransform!.SceneObject);
            // Hidden and waited out, so that the next popup is opened and measured on its own.
            ui.HidePopup(popup);
            g.Wait(0.6);
        }

        g.TapGameNext();
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.FINISH, 5), "the finish popup never came");
        // The state changes before the popup has settled, so its bounds are read a second later.
        g.Wait(1);
        AssertTappablesOnScreen(g.Scene, ((UiElementBase)ui.Get(Enumerators.Popup.FINISH_POPUP)).PageTransform!.SceneObject);
    }
}
