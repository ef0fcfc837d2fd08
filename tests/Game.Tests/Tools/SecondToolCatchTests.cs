/*
 * Lets underside tools go, presses them again while they glide home, and checks the holder, the
 * size and the final place. The catch tests read a tool's local position and scale before the
 * first carry, because AssertResting compares the landed tool with them. A held tool is parented
 * to s.Cursor, and isActive is true during the glide. ToolWorkPointTests instead spoils a tool's
 * WorkPoint, runs StartUp again and checks the log, the reset value and the carry.
 */
using TinyGarage.Engine;
using VantorProject;
using Tool = VantorProject.Enumerators.ToolsSecond;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>
/// An underside tool on its way home: pressed, it is the child's again (carried size, under the finger, working);
/// missed, it takes nothing with it; and whatever happened, it comes to rest in its slot at its resting size, seen.
/// </summary>
public class SecondToolCatchTests
{
    public static TheoryData<Enumerators.Level, int> Cars() => new()
    {
        { Enumerators.Level.CAR_1, 1 }, { Enumerators.Level.CAR_4, 2 }, { Enumerators.Level.CAR_7, 3 },
    };

    /// <summary>In the child's hand and free to work: on the carrier, not gliding, not parked.</summary>
    private static bool InHand(SecondStage s, ClickTool tool) => tool.Transform.Parent == s.Cursor && !tool.isActive && !tool.IsStopCursor;

    /// <summary>Underside tools are carried at their full picture size.</summary>
    private static readonly Vector3 Carried = Vector3.One;

    /// <summary>
    /// Waits until the tool is home and then 30 steps more, so a late change of parent, place or
    /// size shows as well. The position may be off by less than one unit, but the scale must match
    /// exactly. Take restLocal and restScale before the tool is first picked up.
    /// </summary>
    private static void AssertResting(SecondStage s, ClickTool tool, Vector3 restLocal, Vector3 restScale)
    {
        s.WaitHome(tool.ToolsSecond);
        s.Host.Step(30);
        Assert.Same(tool.HomeSlot, tool.Transform.Parent);
        Assert.True(Vector3.Distance(restLocal, tool.Transform.LocalPosition) < 1f, $"{tool.ToolsSecond} rests at {tool.Transform.LocalPosition}, not at {restLocal}");
        Assert.Equal(restScale, tool.Transform.LocalScale);
        Assert.True(tool.Image!.Enabled && tool.Image.Color.A > 0.99f, $"{tool.ToolsSecond} rests unseen (enabled {tool.Image.Enabled}, alpha {tool.Image.Color.A})");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void The_wrench_caught_on_its_way_home_is_carried_turns_the_next_bolt_and_rests_at_its_resting_size(Enumerators.Level level, int layout)
    {
        var s = SecondStage.Start(level, layout);
        var wrench = s.Tool(Tool.WRENCH);
        var (restLocal, restScale) = (wrench.Transform.LocalPosition, wrench.Transform.LocalScale);
        var bolts = s.Targets(Tool.WRENCH);
        var knob = s.Car.RepairSecond!.Find("Knob")!;

        // Over the knob, then let go: the wrench glides home as itself, not see-through.
        s.Carry(Tool.WRENCH, s.At(knob.SceneObject), 4);
        s.Host.Release();
        s.Host.Step(2);
        Assert.True(wrench.isActive);
        Assert.True(wrench.Image!.Color.A > 0.99f, $"the wrench glides home see-through (alpha {wrench.Image.Color.A})");
        s.WaitHome(Tool.WRENCH);

        // On a bolt, let go: it turns the bolt and glides home; pressed three times on its way, it is the child's each time.
        s.Carry(Tool.WRENCH, s.At(bolts[0]), 4);
        s.Host.Release();
        // Long enough for the bolt to be repaired, yet short enough that the wrench is still
        // gliding when the loop begins; a longer wait could let it land and fail the isActive
        // check.
        s.G.Wait(2.35);
        Assert.True(bolts[0].IsRepair);
        // Presses 1 and 2 drag the wrench 100 units away (60 and 80 on the axes) and let it go for
        // the next catch. Press 3 takes it to the second bolt and leaves by the break, so the
        // pointer is still down after the loop.
        for (var press = 1; press <= 3; press++)
        {
            s.Host.Step(2);
            Assert.True(wrench.isActive, $"press {press}: the wrench is on its way home");
            // Read anew on each pass, since the wrench is moving and an older point could miss it.
            var at = s.At(wrench);
            s.Host.PressAt(at);
            Assert.True(InHand(s, wrench), $"press {press}: the wrench caught on its way home is not in hand");
            Assert.Equal(Carried, wrench.Transform.LocalScale);
            var to = press < 3 ? at + new Vector2(-60, -80) : s.At(bolts[1]);
            s.MoveTo(to);
            if (press == 3) break;
            Assert.True(Vector2.Distance(to, s.Host.CenterOf(s.Cursor.SceneObject)) < 1f, $"press {press}: the wrench does not follow the finger");
            s.Host.Release();
        }
        Assert.True(AppManager.QuestManager.isWorking, "the caught wrench does not turn the bolt under the finger");
        // The wrench's own picture is hidden while the bolt is being turned; AssertResting later
        // needs it enabled and opaque again.
        Assert.False(wrench.Image.Enabled);
        Assert.False(bolts[1].Quest!.Arrow!.SceneObject.ActiveSelf, "the bolt at work still has its arrow over the wrench");
        // Letting go while the bolt is at work must not cancel it: the bolt still ends up
        // repaired.
        s.Host.Release();
        s.G.Wait(2.35);
        Assert.True(bolts[1].IsRepair);
        AssertResting(s, wrench, restLocal, restScale);
        Assert.False(AppManager.QuestManager.isWorking);
    }

    [Fact]
    public void A_press_that_misses_the_gliding_wrench_starts_no_bolt_and_the_wrench_lands_seen_and_ready()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_4, 1);
        var wrench = s.Tool(Tool.WRENCH);
        var (restLocal, restScale) = (wrench.Transform.LocalPosition, wrench.Transform.LocalScale);
        var knob = s.Car.RepairSecond!.Find("Knob")!;
        s.Carry(Tool.WRENCH, s.At(knob.SceneObject), 4);
        s.Host.Release();
        s.Host.Step(2);
        // Each bolt gets a press, a short drag of 10 units on both axes and a release, so neither
        // pressing nor moving over it may start the work while the wrench is out of hand.
        foreach (var bolt in s.Targets(Tool.WRENCH))
        {
            s.Host.PressAt(s.At(bolt));
            s.MoveTo(s.At(bolt) + new Vector2(10, 10), 2);
            s.Host.Release();
            Assert.False(bolt.SceneObject.Find("Wrench")!.ActiveSelf, $"{bolt.SceneObject.Name} turns with no wrench in hand");
        }
        Assert.False(AppManager.QuestManager.isWorking);
        AssertResting(s, wrench, restLocal, restScale);
        // A last press shows that the missed ones left the wrench able to be picked up.
        s.Host.PressAt(s.At(wrench));
        Assert.True(InHand(s, wrench), "the wrench home takes no press");
        s.Host.Release();
    }

    [Fact]
    public void The_brush_caught_on_its_way_home_is_carried_under_the_finger_and_rests_in_its_own_slot_place()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_3, 3);
        var brush = s.Tool(Tool.METAL_BRUSH);
        var (restLocal, restScale) = (brush.Transform.LocalPosition, brush.Transform.LocalScale);
        s.Carry(Tool.METAL_BRUSH, new Vector2(640, 420));
        s.Host.Release();
        s.Host.Step(3);
        // The brush has been gliding for three steps, so the press goes to where it is now and not
        // to where it was let go.
        var at = s.At(brush);
        s.Host.PressAt(at);
        Assert.True(InHand(s, brush));
        Assert.Equal(Carried, brush.Transform.LocalScale);
        s.MoveTo(new Vector2(500, 300));
        Assert.True(Vector2.Distance(new Vector2(500, 300), s.Host.CenterOf(s.Cursor.SceneObject)) < 1f);
        s.Host.Release();
        AssertResting(s, brush, restLocal, restScale);
    }
}

/// <summary>A working point that lies off the tool's picture is a broken template: one line, and the tool still works.</summary>
public class ToolWorkPointTests
{
    [Fact]
    public void A_working_point_off_the_picture_is_logged_once_with_the_tool_and_the_centre_is_carried_at_the_finger()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_2, 1);
        var brush = s.Tool(Tool.METAL_BRUSH);
        // Counted first so that Skip drops the lines logged while the stage started, and Single
        // sees just what StartUp adds.
        var before = s.Scene().Log.Lines.Count;
        // A point 900 units along x lies off the brush's picture, so StartUp has to log it and put
        // the point back to zero, the centre.
        brush.WorkPoint = new Vector2(900, 0);
        brush.StartUp();
        var line = Assert.Single(s.Scene().Log.Lines.Skip(before));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(brush.SceneObject.Path, line.Text);
        Assert.Contains("WorkPoint", line.Text);
        Assert.Equal(Vector2.Zero, brush.WorkPoint);
        s.Carry(Tool.METAL_BRUSH, new Vector2(640, 300));
        // With the point at zero the brush hangs on the carrier without an offset, so the two
        // positions agree to within 0.01.
        Assert.True(Vector3.Distance(s.Cursor.Position, brush.Transform.Position) < 0.01f, "the brush's centre is at the finger");
        s.Host.Release();
        s.WaitHome(Tool.METAL_BRUSH);
    }
}
