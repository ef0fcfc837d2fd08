/*
 * Drives the knob on the car's underside with a simulated finger and checks the values it reports,
 * where it comes to rest, and what it does to the canvas and to a tool carried over it. Knob
 * fetches the component from a started SecondStage; Circle presses beside its centre, drags
 * outwards and turns, then hands back the last value OnValueChanged delivered. The snapping theory
 * needs no stage and calls SnapToPosition on a bare knob. Holding the knob puts the game canvas
 * into overlay mode until the finger lifts, so the tests release before they check that the camera
 * mode is back.
 */
using TinyGarage.Engine;
using VantorProject;
using Tool = VantorProject.Enumerators.ToolsSecond;

namespace TinyGarage.Game.Tests.Tools;

public class SecondKnobTests
{
    private const float Radius = 45;

    /// <summary>Presses beside the knob, starts the drag outwards, then circles the finger by the given degrees
    /// (positive clockwise on screen) in 3 degree steps; returns the last value the knob reported.</summary>
    private static float? Circle(SecondStage s, UIFixedWrench knob, float clockwiseDegrees, bool release = true)
    {
        // Stays null if the knob reports nothing during the drag, so a caller can tell silence
        // from a reported zero.
        float? last = null;
        knob.OnValueChanged.AddListener(v => last = v);
        // The finger stays on the knob as a child's would: its circle is the knob's size on this screen.
        var c = s.At(knob);
        var k = s.Scene().Screen.CanvasScale;
        s.Host.PressAt(c + new Vector2(12 * k, 0));
        // Press and first move lie on the same ray from the centre, so the drag begins without
        // adding any turn.
        s.Host.MoveTo(c + new Vector2(Radius * k, 0));
        // The angle is rounded to whole steps: 90 gives 30 steps, while -40 gives 13 and so really
        // turns 39 degrees.
        var steps = (int)MathF.Round(MathF.Abs(clockwiseDegrees) / 3);
        for (var i = 1; i <= steps; i++)
        {
            // Screen y grows upwards, so a clockwise turn needs a falling angle: after 90 degrees
            // the finger is at -90, straight below the centre.
            var a = -MathF.Sign(clockwiseDegrees) * i * 3 * MathF.PI / 180;
            s.Host.MoveTo(c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * Radius * k);
        }
        if (release) s.Host.Release();
        return last;
    }

    private static UIFixedWrench Knob(SecondStage s, Action<UIFixedWrench>? set = null)
    {
        var knob = s.Car.RepairSecond!.Find("Knob")!.SceneObject.GetComponent<UIFixedWrench>()!;
        set?.Invoke(knob);
        return knob;
    }

    /// <summary>
    /// Expected values are degrees / 360 held between the ends: 450 is 1.25 turns and stops at 1,
    /// -40 stops at 0, and 1140 is 3.17 turns and stops at 3 with three loops. Snapping takes 108
    /// degrees (0.3) to the nearest quarter, and maxValue stops 270 degrees (0.75) at 0.5.
    /// </summary>
    public static TheoryData<string, float, float> Turns() => new()
    {
        { "default", 90, 0.25f },
        { "default", 450, 1f },
        { "default", -40, 0f },
        { "loops3", 420, 1.1667f },
        { "loops3", 780, 2.1667f },
        { "loops3", 1140, 3f },
        { "loops3clamp", 1140, 1f },
        { "snap4", 108, 0.25f },
        { "max0.5", 270, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Circling_the_finger_round_the_knob_reports_its_turns_within_its_ends(string setting, float degrees, float expected)
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_2, 2);
        var knob = Knob(s, k =>
        {
            // The prefix also matches loops3clamp, so that case gets three loops as well as the
            // clamp; default matches no line and keeps the stage's own settings.
            if (setting.StartsWith("loops3")) k.loops = 3;
            if (setting == "loops3clamp") k.clampOutput01 = true;
            if (setting == "snap4") { k.snapToPosition = true; k.snapStepsPerLoop = 4; }
            if (setting == "max0.5") k.maxValue = 0.5f;
        });
        var value = Circle(s, knob, degrees);
        Assert.NotNull(value);
        Assert.Equal(expected, value!.Value, 0.03f);
    }

    /// <summary>
    /// The value times four is rounded and divided back: 0.375 gives 1.5, which goes to 2 and so
    /// 0.5, while 0.625 gives 2.5, which goes to 2 as well.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.25f)]
    [InlineData(0.125f, 0f)]
    [InlineData(0.375f, 0.5f)]
    [InlineData(0.625f, 0.5f)]
    public void Snapping_to_four_steps_rounds_halves_to_the_even_step(float value, float snapped)
    {
        var knob = new UIFixedWrench { snapStepsPerLoop = 4 };
        knob.SnapToPosition(ref value);
        Assert.Equal(snapped, value);
    }

    [Fact]
    public void Past_the_upper_end_the_knob_rests_at_zero_and_keeps_reporting_one()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_3, 1);
        var knob = Knob(s);
        var values = new List<float>();
        knob.OnValueChanged.AddListener(values.Add);
        Circle(s, knob, 540);
        Assert.Equal(1f, values[^1]);
        // Once the end is reached no later report may fall back, though the finger goes on for
        // another half turn. The check above ensures that this sequence is not empty.
        Assert.All(values.SkipWhile(v => v < 0.999f), v => Assert.Equal(1f, v));
        Assert.Equal(0f, MathUtil.ToEuler(knob.Transform.LocalRotation).Z, 2f);
    }

    [Fact]
    public void At_any_window_size_the_canvas_is_an_overlay_only_while_the_knob_is_held_the_switch_moves_nothing_and_a_quarter_turn_reads_a_quarter()
    {
        foreach (var (w, h) in new[] { (1280, 720), (1000, 1000), (2560, 1080), (720, 1280) })
        {
            var s = SecondStage.Start(Enumerators.Level.CAR_4, 1);
            s.Scene().Screen.Width = w;
            s.Scene().Screen.Height = h;
            s.Host.Step(2);
            var canvas = s.G.Game.CanvasGame.GetComponent<Canvas>()!;
            var knob = Knob(s);
            var before = Snapshot(s, knob);
            var c = s.At(knob);
            s.Host.PressAt(c + new Vector2(12, 0));
            s.Host.MoveTo(c + new Vector2(Radius, 0));
            Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
            // Compared while the overlay is on, so a quad that the change of mode shifted or
            // resized would show up here.
            Assert.Equal(before, Snapshot(s, knob));
            s.Host.Release();
            Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.RenderMode);
            // The finger and the knob are compared in one space, so a quarter turn is a quarter at any window size.
            var turned = Circle(s, knob, 90);
            Assert.True(turned.HasValue, $"the knob reported nothing at {w}x{h}");
            Assert.Equal(0.25f, turned!.Value, 0.03f);
        }
    }

    /// <summary>Every quad on screen but the knob's own, in drawing order, rounded to a hundredth of a pixel.</summary>
    private static List<string> Snapshot(SecondStage s, UIFixedWrench knob) =>
        s.Host.Draw().Commands.Where(d => d.Source is not Component src || !src.SceneObject.Path.Contains("/Knob"))
            .Select(d => $"{(d.Source as Component)?.SceneObject.Path} {d.BottomLeft.X:F2},{d.BottomLeft.Y:F2} {d.TopRight.X:F2},{d.TopRight.Y:F2}").ToList();

    [Fact]
    public void A_tool_carried_over_the_knob_turns_see_through_and_looks_like_itself_again_at_home()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_5, 2);
        var knob = Knob(s);
        var spray = s.Tool(Tool.SPRAY_WITH_OIL);
        var look = spray.Image!.Color;
        var canvas = s.G.Game.CanvasGame.GetComponent<Canvas>()!;
        s.Carry(Tool.SPRAY_WITH_OIL, s.At(knob) + new Vector2(10, 0));
        Assert.Same(knob, spray.Wrench);
        Assert.Equal(0f, spray.Image.Color.A);
        Assert.Equal(RenderMode.ScreenSpaceOverlay, canvas.RenderMode);
        s.Host.Release();
        Assert.Null(spray.Wrench);
        Assert.Equal(RenderMode.ScreenSpaceCamera, canvas.RenderMode);
        s.WaitHome(Tool.SPRAY_WITH_OIL);
        // The whole colour is compared, not just alpha, and only after the glide has ended.
        Assert.Equal(look, spray.Image.Color);
    }
}
