/*
 * Checks what a level contains right after a car is picked: repair targets per tool, their touch
 * zones, the chosen underside layout and the pixel data for painting. Most tests go through a
 * Garage and the real car templates, while the touch zone test builds a small Scene by hand to
 * isolate GameCar.CollectTouchZones. Replaying a car must build new scene objects from the
 * template it already holds, so references to the old instance go stale.
 */
using TinyGarage.Engine;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Level;

public class SetUpTests
{
    public static TheoryData<Enumerators.Level> Cars => new(Enumerators.All<Enumerators.Level>());

    /// <summary>
    /// Expected targets per tool, the same for each car; a template with another count fails the
    /// set-up test.
    /// </summary>
    private static readonly Dictionary<Enumerators.Tools, int> FirstCounts = new()
    {
        [Enumerators.Tools.MOLOTOK] = 3, [Enumerators.Tools.RAG] = 3, [Enumerators.Tools.GPL] = 2, [Enumerators.Tools.PUMP] = 2, [Enumerators.Tools.GAS] = 1,
    };

    private static readonly Dictionary<Enumerators.ToolsSecond, int> SecondCounts = new()
    {
        [Enumerators.ToolsSecond.WRENCH] = 3, [Enumerators.ToolsSecond.SPRAY_WITH_OIL] = 2, [Enumerators.ToolsSecond.METAL_BRUSH] = 2, [Enumerators.ToolsSecond.WIRE] = 2,
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void Every_car_has_its_targets_and_touch_zones_per_tool_with_the_zones_switched_off(Enumerators.Level level)
    {
        var g = new Garage();
        g.PickCar(level);
        var car = g.Car!;

        Assert.Equal(FirstCounts, car.RepairsFirst.ToDictionary(p => p.Key, p => p.Value.Count));
        Assert.Equal(SecondCounts, car.RepairsSecondTable.ToDictionary(p => p.Key, p => p.Value.Count));
        foreach (var (tool, handles) in car.RepairsFirst)
        {
            Assert.All(handles, h => Assert.Equal(tool, h._tools));
            var zones = car.TuchZoneTool[tool];
            // The zones are the handles' own images in the same order, so an index means the same
            // target in both lists. The child named Image is a separate picture and must not take
            // touches either.
            Assert.Equal(handles.Select(h => h.SceneObject.GetComponent<Image>()), zones);
            Assert.All(handles, h => Assert.False(h.SceneObject.Find("Image")!.GetComponent<Image>()!.RaycastTarget));
            Assert.All(zones, z => Assert.False(z.RaycastTarget));
        }
        foreach (var (tool, handles) in car.RepairsSecondTable)
        {
            Assert.All(handles, h => Assert.Equal(tool, h.Tools));
            Assert.Equal(handles.Count, car.TuchZoneTool2[tool].Count);
            Assert.All(car.TuchZoneTool2[tool], z => Assert.False(z.RaycastTarget));
            // Part 2 of a path such as CanvasGame/CAR_1/SecondRepair_2/... is the layout group, so
            // targets from a layout that was not chosen would be caught here.
            Assert.All(handles, h => Assert.StartsWith("SecondRepair_" + car.UndersideLayout, h.SceneObject.Path.Split('/')[2]));
        }
        var back = g.Object($"CanvasGame/{level}/ThirdRepair/Back").GetComponent<Image>()!.Sprite!.Texture;
        // PixelsBack holds one entry per body pixel. The driving car's texture needs the same
        // size, because the painted body is later compared with it pixel for pixel.
        Assert.Equal(back.Width * back.Height, car.PixelsBack.Length);
        Assert.Equal(back.Width, car.CarSpriteRenderer!.Sprite!.Texture.Width);
        Assert.Equal(back.Height, car.CarSpriteRenderer.Sprite.Texture.Height);
        Assert.NotNull(car.RepairSecond!.Find("Window_Scan"));
    }

    [Fact]
    public void Each_underside_layout_is_chosen_over_many_plays_and_never_another()
    {
        var g = new Garage();
        g.PickCar(Enumerators.Level.CAR_1);
        var seen = new HashSet<int>();
        // If the three layouts are equally likely, the chance that 40 plays miss a given one is
        // (2/3)^40, about 1 in 11 million, so a random failure is negligible.
        for (var i = 0; i < 40; i++)
        {
            g.Game.PlayGame(Enumerators.Level.CAR_1);
            var car = g.Car!;
            seen.Add(car.UndersideLayout);
            Assert.Equal("SecondRepair_" + car.UndersideLayout, car.RepairSecond!.Name);
            // The underside is chosen at set-up but stays hidden until the second stage.
            Assert.False(car.RepairSecond.SceneObject.ActiveSelf);
            g.Host.Step();
        }
        Assert.Equal(new[] { 1, 2, 3 }, seen.OrderBy(x => x));
    }

    [Fact]
    public void Only_images_whose_hit_test_flag_is_on_and_that_are_shown_inside_the_group_become_touch_zones()
    {
        var scene = new Scene();
        var group = scene.CreateObject("GPL", rect: true);
        Image Add(string name, bool hit, bool active = true)
        {
            var o = scene.CreateObject(name, group.Transform, rect: true);
            var image = o.AddComponent<Image>();
            image.RaycastTarget = hit;
            o.SetActive(active);
            return image;
        }
        var on = Add("On", true);
        var off = Add("Off", false);
        var hidden = Add("Hidden", true, active: false);
        // Sits one level deeper than the others, so the search has to go past direct children.
        var nested = scene.CreateObject("Nested", on.Transform, rect: true).AddComponent<Image>();

        var zones = GameCar.CollectTouchZones(group.Transform);

        Assert.Equal(new[] { on, nested }, zones);
        // Collecting a zone also switches its hit test off, while the hidden image is skipped and
        // keeps its flag.
        Assert.False(on.RaycastTarget);
        Assert.False(off.RaycastTarget);
        Assert.True(hidden.RaycastTarget);
    }

    [Fact]
    public void Playing_the_same_car_twice_builds_fresh_instances_from_templates_loaded_once()
    {
        var g = new Garage();
        g.PickCar(Enumerators.Level.CAR_3);
        var car = g.Car!;
        var template = car.Template;
        var first = car.ObjectLevel!.SceneObject;
        g.Game.PlayGame(Enumerators.Level.CAR_3);
        // The step lets the destruction of the old instance take effect before IsDestroyed is
        // read.
        g.Host.Step();
        Assert.Same(template, car.Template);
        Assert.NotSame(first, car.ObjectLevel!.SceneObject);
        Assert.True(first.IsDestroyed);
    }
}
