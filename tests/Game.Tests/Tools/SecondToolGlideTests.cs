using TinyGarage.Game.Tests.Level;
using VantorProject;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>An underside tool let go glides back into its slot, whatever happened on its way.</summary>
public class SecondToolGlideTests
{
    [Fact]
    public void The_wrench_let_go_on_the_last_bolt_and_next_tapped_at_once_rests_in_its_slot_afterwards()
    {
        var s = SecondStage.Start(Enumerators.Level.CAR_2, 2);
        var wrench = s.Tool(Enumerators.ToolsSecond.WRENCH);
        var local = wrench.Transform.LocalPosition;
        var bolts = s.Targets(Enumerators.ToolsSecond.WRENCH);
        foreach (var t in s.Car.RepairsSecondTable.Values.SelectMany(l => l)) t.IsRepair = t != bolts[0];

        // The last bolt turned: Next comes up while the wrench is still gliding home, and the child taps it at once, so
        // the tool bar slides away under the gliding wrench.
        s.Carry(Enumerators.ToolsSecond.WRENCH, s.At(bolts[0]));
        s.Host.Release();
        Assert.True(s.Host.RunUntil(() => s.G.GamePage.ButtonActiv(), 4), "Next came up");
        Assert.True(wrench.isActive, "the wrench is still on its way home");
        s.G.TapGameNext();
        Assert.True(s.Host.RunUntil(() => s.Car.StateRepair == Enumerators.StateRepair.Third && !wrench.isActive, 5));

        Assert.Same(wrench.HomeSlot, wrench.Transform.Parent);
        Assert.True(Vector3.Distance(local, wrench.Transform.LocalPosition) < 1f, $"the wrench rests at {wrench.Transform.LocalPosition} in its slot, not at {local}");
    }
}
