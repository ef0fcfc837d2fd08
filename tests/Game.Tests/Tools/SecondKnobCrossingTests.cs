using TinyGarage.Engine;
using VantorProject;
using Tool = VantorProject.Enumerators.ToolsSecond;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>
/// The wrench carried from its slot across the knob on its way to a bolt: the knob claims it on the way, and the bolt it
/// reaches takes it from the knob and is turned; carried off the knob without reaching a bolt, the wrench is seen.
/// </summary>
public class SecondKnobCrossingTests
{
    public static TheoryData<Enumerators.Level, int, int, int> Crossings() => new()
    {
        { Enumerators.Level.CAR_4, 1, 1000, 1000 },
        { Enumerators.Level.CAR_1, 2, 1280, 720 },
        { Enumerators.Level.CAR_2, 3, 1000, 1000 },
        { Enumerators.Level.CAR_4, 2, 1280, 720 },
        { Enumerators.Level.CAR_1, 1, 1280, 720 },
        { Enumerators.Level.CAR_1, 3, 1000, 1000 },
    };

    private static SecondStage Start(Enumerators.Level level, int layout, int w, int h)
    {
        var s = SecondStage.Start(level, layout);
        s.Scene().Screen.Width = w;
        s.Scene().Screen.Height = h;
        s.Host.Step(2);
        return s;
    }

    private static UIFixedWrench Knob(SecondStage s) => s.Car.RepairSecond!.Find("Knob")!.SceneObject.GetComponent<UIFixedWrench>()!;

    [Theory]
    [MemberData(nameof(Crossings))]
    public void A_bolt_reached_across_the_knob_takes_the_wrench_from_it_and_is_turned(Enumerators.Level level, int layout, int w, int h)
    {
        var s = Start(level, layout, w, h);
        var knob = Knob(s);
        var wrench = s.Tool(Tool.WRENCH);
        var canvas = s.G.Game.CanvasGame.GetComponent<Canvas>()!;
        var centre = s.At(knob);
        var bolt = s.Targets(Tool.WRENCH).OrderBy(b => Vector2.Distance(s.At(b), centre)).First();

        s.Carry(Tool.WRENCH, centre, 8);
        Assert.Same(knob, wrench.Wrench);
        s.MoveTo(s.At(bolt), 8);
        s.G.Wait(3);

        // Every fault at once, so a failing case shows all that is wrong with it.
        var faults = new List<string>();
        if (!bolt.IsRepair) faults.Add($"{bolt.SceneObject.Path} was not turned");
        if (wrench.Wrench != null) faults.Add("the knob still claims the wrench");
        if (knob.IsHeld) faults.Add("the knob is still held");
        if (canvas.RenderMode != RenderMode.ScreenSpaceCamera) faults.Add($"the game canvas is still {canvas.RenderMode}");
        if (!wrench.Image!.Enabled || wrench.Image.Color.A < 0.99f) faults.Add($"the wrench is unseen (enabled {wrench.Image.Enabled}, alpha {wrench.Image.Color.A})");
        Assert.True(faults.Count == 0, $"{level} layout {layout} at {w}x{h}: {string.Join("; ", faults)}");
        s.Host.Release();
        s.WaitHome(Tool.WRENCH);
    }

    [Theory]
    [MemberData(nameof(Crossings))]
    public void Carried_off_the_knob_away_from_any_bolt_the_wrench_is_seen_and_let_go_it_glides_home_as_itself(Enumerators.Level level, int layout, int w, int h)
    {
        var s = Start(level, layout, w, h);
        var knob = Knob(s);
        var wrench = s.Tool(Tool.WRENCH);
        var canvas = s.G.Game.CanvasGame.GetComponent<Canvas>()!;
        var centre = s.At(knob);
        var bolts = s.Targets(Tool.WRENCH).Select(b => s.At(b)).ToList();
        // Off the knob's picture, on the side of it farthest from every bolt.
        var away = new[] { new Vector2(1, 0), new Vector2(-1, 0), new Vector2(0, 1), new Vector2(0, -1) }
            .Select(d => centre + d * 90 * s.Scene().Screen.CanvasScale)
            .OrderByDescending(p => bolts.Min(b => Vector2.Distance(p, b))).First();

        s.Carry(Tool.WRENCH, centre, 8);
        Assert.Equal(0f, wrench.Image!.Color.A);
        s.MoveTo(away, 4);
        Assert.NotSame(knob.SceneObject, s.Host.Scene.Events.RaycastObject(away));
        Assert.Same(knob, wrench.Wrench);
        Assert.True(wrench.Image.Color.A > 0.99f, $"carried off the knob the wrench is unseen (alpha {wrench.Image.Color.A})");
        s.Host.Release();
        Assert.Null(wrench.Wrench);
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.RenderMode);
        s.WaitHome(Tool.WRENCH);
        Assert.True(wrench.Image.Enabled && wrench.Image.Color.A > 0.99f);
        Assert.All(s.Targets(Tool.WRENCH), b => Assert.False(b.IsRepair));
    }
}
