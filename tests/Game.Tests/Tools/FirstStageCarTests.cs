using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Tools;

/// <summary>Every car's first stage can be finished with the five tools and leads on to the underside.</summary>
public class FirstStageCarTests
{
    public static TheoryData<Enumerators.Level> Cars => new(Enum.GetValues<Enumerators.Level>());

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_child_repairs_the_whole_first_stage_and_Next_leads_to_the_underside(Enumerators.Level level)
    {
        var s = new FirstStage(level);
        foreach (var tool in FirstStage.Tools)
        {
            s.Complete(tool);
            Assert.All(s.Targets(tool), t => Assert.True(t.IsRepair, $"{t.SceneObject.Path} repaired"));
            Assert.True(s.G.GamePage.OkMarks[Enumerators.Name(tool)].ActiveSelf, $"{tool} ticked off");
        }
        Assert.True(s.Car.TireFront1!.SceneObject.ActiveInHierarchy && s.Car.TireFront2!.SceneObject.ActiveInHierarchy);
        Assert.True(s.G.GamePage.ButtonActiv());

        s.G.TapGameNext();
        s.Wait(2.1);
        Assert.Equal(Enumerators.StateRepair.Second, s.Car.StateRepair);
        Assert.True(s.Car.RepairSecond!.SceneObject.ActiveInHierarchy);
        // The repaired car stays under the underside until it has faded in over it.
        Assert.True(s.Car.ObjectLevel!.Find("FirstRepair")!.SceneObject.ActiveSelf);
        s.Wait(0.5);
        Assert.False(s.Car.ObjectLevel!.Find("FirstRepair")!.SceneObject.ActiveSelf);
    }
}
