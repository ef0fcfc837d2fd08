/*
 * Ends a tool's use in awkward ways: over nothing, within one frame, during another tool's glide,
 * outside the window, or by leaving the level. Most tests build a FirstStage, press and move,
 * lift, and then pass it to AssertAllHome, which waits for the glides to end and checks the
 * cursor, buttons, touch zones, Back button and gauges together. Further checks then show whether
 * the targets were changed.
 */
using System.Numerics;
using TinyGarage.Engine;
using VantorProject;
using Xunit;
using Tool = VantorProject.Enumerators.Tools;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>However a child lets go of a tool, no tool is lost: every tool ends in its slot and nothing is left changed.</summary>
public class FirstToolEdgeTests
{
    public static TheoryData<Tool> AllTools => new(FirstStage.Tools);

    /// <summary>
    /// Waiting comes first because a released tool glides for several frames, and parent, scale and
    /// hit state are settled only once it is in. ToolFirst is indexed by the tool's enum value.
    /// </summary>
    private static void AssertAllHome(FirstStage s)
    {
        Assert.True(s.WaitAllHome(), "every tool back in its slot");
        Assert.Equal(0, s.Cursor.ChildCount);
        Assert.Equal(Tool.NONE, s.G.Game.SelecTool);
        foreach (var tool in FirstStage.Tools)
        {
            var b = s.Buttons[tool];
            Assert.Equal(s.G.GamePage.ToolFirst[(int)tool].Transform.Parent, b.Transform.Parent);
            Assert.Equal(Vector3.One, b.Transform.LocalScale);
            Assert.True(b.Image!.Enabled && b.Image.RaycastTarget);
            Assert.All(s.Car.TuchZoneTool[tool], z => Assert.False(z.RaycastTarget));
        }
        Assert.True(s.Back.Interactable);
        Assert.False(s.G.Object("CanvasPopup/PSI_Popup").ActiveSelf);
        Assert.False(s.G.Object("CanvasPopup/GAS_Popup").ActiveSelf);
    }

    [Theory]
    [MemberData(nameof(AllTools))]
    public void A_tool_released_over_nothing_changes_no_target_hides_its_arrows_and_goes_home(Tool tool)
    {
        var s = new FirstStage();
        s.Press(tool);
        Assert.All(s.Targets(tool), t => Assert.True(t.Quest!.Arrow!.SceneObject.ActiveSelf));
        s.Host.MoveTo(s.Nowhere); // one jump, passing over nothing on the way
        s.Wait(1);
        s.Lift();

        AssertAllHome(s);
        Assert.All(s.Targets(tool), t => Assert.False(t.IsRepair));
        Assert.All(s.Targets(tool), t => Assert.False(t.Quest!.Arrow!.SceneObject.ActiveSelf));
        // The hammer works on the picture's scale and the rag on its alpha, so 1 in both means
        // untouched.
        Assert.All(s.Targets(Tool.MOLOTOK), t => Assert.Equal(1f, t._image!.Transform.LocalScale.X));
        Assert.All(s.Targets(Tool.RAG), t => Assert.Equal(1f, t._image!.Color.A));
    }

    [Theory]
    [MemberData(nameof(AllTools))]
    public void A_press_and_release_within_one_frame_puts_the_tool_back(Tool tool)
    {
        var s = new FirstStage();
        var at = s.Slot(tool);
        // Both events are queued before the single Step, so the release arrives with no frame
        // after the press in which the tool could be carried.
        s.Host.Scene.Events.Enqueue(new PointerInput(PointerAction.Down, at));
        s.Host.Scene.Events.Enqueue(new PointerInput(PointerAction.Up, at));
        s.Host.Step();

        AssertAllHome(s);
        Assert.True(s.Buttons[tool].Enabled);
    }

    [Fact]
    public void A_second_tool_pressed_while_the_first_glides_home_stays_put_and_can_be_taken_once_the_first_is_in()
    {
        var s = new FirstStage();
        s.Press(Tool.MOLOTOK);
        s.MoveTo(s.Nowhere);
        s.Lift();
        // A glide covers about a sixth of the remaining way per frame, so after two frames the
        // hammer is still travelling and isActive is true.
        s.Host.Step(2);
        Assert.True(s.Buttons[Tool.MOLOTOK].isActive);

        s.Press(Tool.RAG);
        s.MoveTo(s.At(s.Target(Tool.RAG)));
        Assert.True(s.Buttons[Tool.RAG].IsHome);
        // Arriving with a rag in hand would already wipe the dirt to 0.9, so alpha 1 shows that
        // the press picked nothing up.
        Assert.Equal(1f, s.Target(Tool.RAG)._image!.Color.A);
        s.Lift();
        AssertAllHome(s);

        var rag = s.Press(Tool.RAG);
        Assert.Same(s.Cursor, rag.Transform.Parent);
        s.Lift();
        AssertAllHome(s);
    }

    [Theory]
    [InlineData(Enumerators.Level.CAR_1)]
    [InlineData(Enumerators.Level.CAR_6)]
    public void A_rag_rubbed_to_and_fro_on_the_dirt_without_leaving_it_wipes_it_off(Enumerators.Level level)
    {
        // The limit of 40 strokes allows 20 + 39 × 40 = 1580 units of travel. If the rag stops
        // wiping, the loop still ends and the assertion reports the alpha that is left.
        var s = new FirstStage(level);
        var dirt = s.Target(Tool.RAG);
        s.Press(Tool.RAG);
        s.MoveOnto(dirt);
        var at = s.At(dirt);
        // Small strokes, well inside the dirt's zone, as a small hand rubs.
        for (var i = 0; i < 40 && !dirt.IsRepair; i++) s.MoveTo(at + new Vector2(i % 2 == 0 ? 20 : -20, 0), 2);
        Assert.True(dirt.IsRepair, $"after rubbing, the dirt is at alpha {dirt._image!.Color.A:0.00}");
        Assert.Equal(0f, dirt._image!.Color.A);
        // Holding the rag still on the next dirt wipes nothing.
        var next = s.Target(Tool.RAG, 1);
        s.MoveOnto(next);
        // Read after the arrival, which itself wipes once, so that only the second of holding
        // still could change it.
        var once = next._image!.Color.A;
        s.Wait(1.0);
        Assert.Equal(once, next._image.Color.A);
        s.Lift();
        AssertAllHome(s);
    }

    /// <summary>
    /// The grease gun would not fit this list: after half a second it is at work and finishes its
    /// point even when the finger lifts, so the last assertion would fail.
    /// </summary>
    [Theory]
    [InlineData(Tool.MOLOTOK)]
    [InlineData(Tool.PUMP)]
    [InlineData(Tool.GAS)]
    public void A_finger_that_leaves_the_window_while_dragging_still_brings_the_tool_home(Tool tool)
    {
        var s = new FirstStage();
        s.Press(tool);
        s.MoveOnto(s.Target(tool));
        s.Wait(0.5);
        // A negative X lies left of the window, and the finger lifts out there.
        s.MoveTo(new Vector2(-60, 300), 3);
        s.Lift();

        AssertAllHome(s);
        Assert.False(s.Target(tool).IsRepair);
    }

    [Fact]
    public void Leaving_the_level_while_a_tool_is_away_puts_it_back_and_the_next_level_starts_with_every_tool_in_its_slot()
    {
        var s = new FirstStage();
        s.Press(Tool.PUMP);
        s.MoveOnto(s.Target(Tool.PUMP));
        s.Wait(0.5);
        // The finger is still down and no frame is run by the test after this call, so the tools
        // have to be put back within it and not by a glide.
        AppManager.GameManager.Get().DistroyGame();

        Assert.All(FirstStage.Tools, t => Assert.True(s.Buttons[t].IsHome));
        Assert.Equal(0, s.Cursor.ChildCount);
        Assert.True(s.Buttons[Tool.PUMP].Image!.Enabled);
        // While the pump is carried its PumpIcon is shown in place of its Image; putting it back
        // must swap both.
        Assert.False(s.Buttons[Tool.PUMP].PumpIcon!.Enabled);
    }
}
