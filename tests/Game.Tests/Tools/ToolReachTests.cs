using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>
/// Tools work where the child sees them, on every car and underside layout: with a tool carried, the finger over the
/// middle of a damage picture is over that target (never a neighbour of the same tool), the finger over most of the
/// picture is over it too, every hint arrow stands straight above the middle it points at, and the carried tool's
/// working part is under the finger. Pictures are rasterised from their files at the size the game draws them.
/// </summary>
public class ToolReachTests
{
    public static TheoryData<Enumerators.Level> Cars() => new(Enumerators.All<Enumerators.Level>());

    public static TheoryData<Enumerators.Level, int> CarsAndLayouts()
    {
        var data = new TheoryData<Enumerators.Level, int>();
        foreach (var level in Enumerators.All<Enumerators.Level>())
            for (var layout = 1; layout <= 3; layout++) data.Add(level, layout);
        return data;
    }

    /// <summary>What the child sees of a target's damage: its "Image" when it is a picture, else its first picture.</summary>
    private static Image DamagePicture(Component target)
    {
        if (target.SceneObject.Find("Image")?.GetComponent<Image>() is { } image) return image;
        for (var i = 0; i < target.Transform.ChildCount; i++)
            if (target.Transform.GetChild(i).SceneObject.GetComponent<Image>() is { } first) return first;
        throw new InvalidOperationException($"{target.SceneObject.Path} shows no damage");
    }

    /// <summary>Checks one target with its tool carried; returns what is wrong, if anything.</summary>
    private static IEnumerable<string> Check(Scene scene, Component target, Transform? arrow, float unit)
    {
        var picture = new Picture(DamagePicture(target));
        var middle = picture.Middle;
        var name = target.SceneObject.Name;
        var hit = scene.Events.RaycastObject(middle);
        if (hit != target.SceneObject) yield return $"{name}: the finger on its middle {middle} is over {hit?.Path ?? "nothing"}";
        var points = picture.DrawnPoints().ToList();
        var own = points.Count(p => scene.Events.RaycastObject(p) == target.SceneObject);
        if (own < 0.75 * points.Count) yield return $"{name}: only {100 * own / points.Count}% of its picture takes its tool";
        if (arrow == null) yield break;
        if (!arrow.SceneObject.ActiveInHierarchy) yield return $"{name}: no arrow while its tool is carried";
        // The tip of the arrow's picture is 9 of its 120 units above its bottom edge.
        var art = arrow.SceneObject.Find("Image")!.Rect!;
        var tip = art.LocalToScreen(new Vector2(art.Rect.Center.X, art.Rect.Y + art.Rect.Height * 9 / 120));
        var top = picture.TopAbove(middle);
        if (MathF.Abs(tip.X - middle.X) > 3 * unit) yield return $"{name}: its arrow's tip at x {tip.X:0} is not above its middle at x {middle.X:0}";
        // How far the tip stands beyond the picture's top, whichever way the screen's y runs.
        var beyond = (tip.Y - top) * MathF.Sign(top - middle.Y);
        if (beyond < -4 * unit || beyond > 40 * unit)
            yield return $"{name}: its arrow's tip at y {tip.Y:0} does not end at its top {top:0} (middle {middle.Y:0})";
    }

    private static IEnumerable<string> CheckCarried(Image look, Vector2 finger, string tool)
    {
        // The working part is under the finger: a hose tip or spout ends there, so a quarter of the finger's patch will do.
        var drawn = new Picture(look).DrawnAround(finger, 8);
        if (drawn < 0.25) yield return $"{tool}: its carried picture is not under the finger ({100 * drawn:0}% drawn there)";
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void In_the_first_stage_each_tool_works_where_its_damage_and_its_working_part_are_seen(Enumerators.Level level)
    {
        var s = new FirstStage(level);
        var unit = s.Host.Scene.Screen.CanvasScale;
        var problems = new List<string>();
        foreach (var tool in FirstStage.Tools)
        {
            var button = s.Press(tool);
            var finger = s.Host.PointerPosition;
            var look = tool is Enumerators.Tools.PUMP or Enumerators.Tools.GAS ? button.PumpIcon! : button.Image!;
            problems.AddRange(CheckCarried(look, finger, Enumerators.Name(tool)));
            foreach (var target in s.Targets(tool))
                problems.AddRange(Check(s.Host.Scene, target, tool == Enumerators.Tools.PUMP ? null : target.Quest!.Arrow, unit));
            s.Lift();
            s.WaitAllHome();
        }
        Assert.True(problems.Count == 0, $"{level}: " + string.Join("; ", problems));
    }

    [Theory]
    [MemberData(nameof(CarsAndLayouts))]
    public void On_the_underside_each_tool_works_where_its_damage_and_its_working_part_are_seen(Enumerators.Level level, int layout)
    {
        var s = SecondStage.Start(level, layout);
        var unit = s.Host.Scene.Screen.CanvasScale;
        var problems = new List<string>();
        foreach (var tool in new[] { Enumerators.ToolsSecond.WRENCH, Enumerators.ToolsSecond.SPRAY_WITH_OIL, Enumerators.ToolsSecond.METAL_BRUSH, Enumerators.ToolsSecond.WIRE })
        {
            var button = s.Tool(tool);
            s.Host.PressAt(s.At(button));
            if (tool != Enumerators.ToolsSecond.WIRE) problems.AddRange(CheckCarried(button.Image!, s.Host.PointerPosition, Enumerators.Name(tool)));
            foreach (var target in s.Targets(tool))
                problems.AddRange(Check(s.Host.Scene, target, target.Quest!.Arrow, unit));
            s.Host.Release();
            s.WaitHome(tool);
        }
        Assert.True(problems.Count == 0, $"{level} layout {layout}: " + string.Join("; ", problems));
    }
}
