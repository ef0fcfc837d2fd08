using TinyGarage.Game.Tests.Level;
using VantorProject;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>A child grabs an underside tool again while it glides home.</summary>
public class SecondToolGlideTests
{
    public static TheoryData<Enumerators.ToolsSecond> Tools => new(Enumerators.ToolsSecond.WRENCH, Enumerators.ToolsSecond.SPRAY_WITH_OIL, Enumerators.ToolsSecond.METAL_BRUSH);

    [Theory]
    [MemberData(nameof(Tools))]
    public void A_tool_caught_on_its_way_home_and_let_go_again_still_lands_in_its_slot(Enumerators.ToolsSecond tool)
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_1, 1);
        var button = s.Tool(tool);
        var home = button.Transform.Position;
        var empty = new Vector2(s.Scene().Screen.Width / 2f, 40);

        // Carried up to an empty spot and let go: a few frames later it is on its way down, and the finger catches it there.
        s.Carry(tool, empty, 4);
        s.Host.Release();
        s.Host.Step(4);
        Assert.True(button.isActive, "the tool is gliding home");
        s.Host.PressAt(s.At(button));
        s.Host.Release();
        s.WaitHome(tool);

        Assert.True(Vector3.Distance(home, button.Transform.Position) < 1f, $"the {tool} stopped at {button.Transform.Position}, not in its slot at {home}");
        // And it still works: the next pick-up takes it onto the carrier.
        s.Carry(tool, empty, 2);
        Assert.Same(s.Cursor, button.Transform.Parent);
        s.Host.Release();
        s.WaitHome(tool);
        Assert.True(Vector3.Distance(home, button.Transform.Position) < 1f);
    }
}
