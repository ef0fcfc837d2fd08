/*
 * Exercises the quest table, which holds repair targets by stage and then by tool name and drives
 * the hint arrows, the finish ticks and the disabling of tool buttons. Each test starts a level
 * through a Garage, because a stage's targets enter the table only when that stage is shown, then
 * fetches them with Of. Targets are mostly finished by calling Complicting directly, so no tool
 * has to be dragged. The manager is reached through the static AppManager, so a flag such as
 * isWorking has to be put back by the test that sets it.
 */
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Level;

public class QuestTests
{
    private static QuestManager Quests => (QuestManager)AppManager.QuestManager;

    /// <summary>
    /// Indexes both levels directly, so second-stage lists can be read only after the car has moved
    /// on to that stage.
    /// </summary>
    private static List<QestObject> Of(string tool, Enumerators.StateRepair stage = Enumerators.StateRepair.First) => Quests.Table[stage][tool];

    /// <summary>
    /// A target without an arrow also reads as not shown, so false here does not prove that an
    /// arrow exists.
    /// </summary>
    private static bool ArrowShown(QestObject q) => q.Arrow?.SceneObject.ActiveSelf ?? false;

    [Fact]
    public void The_first_stage_targets_register_by_tool_when_their_group_is_shown()
    {
        var g = new Garage();
        var car = g.StartRepair(Enumerators.Level.CAR_3);
        // Comparing the whole dictionary of counts catches a missing or extra tool as well as a
        // wrong number of targets.
        var counts = Quests.Table[Enumerators.StateRepair.First].ToDictionary(p => p.Key, p => p.Value.Count);
        Assert.Equal(new Dictionary<string, int> { ["MOLOTOK"] = 3, ["RAG"] = 3, ["GPL"] = 2, ["PUMP"] = 2, ["GAS"] = 1 }, counts);
        Assert.False(Quests.Table.ContainsKey(Enumerators.StateRepair.Second));
        Assert.All(Of("MOLOTOK"), q => Assert.False(ArrowShown(q)));
    }

    [Fact]
    public void Picking_up_a_tool_shows_arrows_only_on_its_open_targets_and_a_repaired_target_chimes_once()
    {
        var g = new Garage();
        g.StartRepair(Enumerators.Level.CAR_1);
        var dents = Of("MOLOTOK");
        dents[0].Complicting();
        var chime = g.LastSound(Enumerators.SoundCode.FIXED_CRASH_1);
        Assert.NotNull(chime);
        // Repeating the call on a repaired target must leave the same sound object as the latest
        // one, which shows that no second chime started.
        dents[0].Complicting();
        Assert.Same(chime, g.LastSound(Enumerators.SoundCode.FIXED_CRASH_1));

        Quests.ShowArrow(Enumerators.StateRepair.First, "MOLOTOK");
        // Target 0 was repaired above, so its arrow stays hidden while the two open ones show.
        Assert.Equal(new[] { false, true, true }, dents.Select(ArrowShown));
        Assert.All(Of("RAG"), q => Assert.False(ArrowShown(q)));
        Quests.HideArrow(Enumerators.StateRepair.First, "MOLOTOK");
        Assert.All(dents, q => Assert.False(ArrowShown(q)));

        // The arrow's foot stands on the top edge of the dent, straight above its middle.
        var arrow = dents[1].Arrow!;
        // Corners 1 and 2 are the two ends of the top edge, so half their sum is its middle.
        var corners = dents[1].Arrow!.Parent!.Find("Image")!.SceneObject.Rect!.GetWorldCorners();
        Assert.True(Vector3.Distance((corners[1] + corners[2]) / 2, arrow.Position) < 0.01f, $"the arrow stands at {arrow.Position}");
    }

    [Fact]
    public void A_finished_tool_is_ticked_off_and_its_button_disabled_and_a_tool_without_targets_counts_as_finished()
    {
        var g = new Garage();
        var car = g.StartRepair(Enumerators.Level.CAR_7);
        Assert.False(Quests.CheckingComplictQuest(Enumerators.StateRepair.First, "GAS"));
        Quests.CheckComplictQuest(Enumerators.StateRepair.First, "GAS");
        Assert.False(g.GamePage.OkMarks["GAS"].ActiveSelf);

        foreach (var q in Of("GAS")) q.Complicting();
        Assert.True(Quests.CheckingComplictQuest(Enumerators.StateRepair.First, "GAS"));
        Quests.CheckComplictQuest(Enumerators.StateRepair.First, "GAS");
        Assert.True(g.GamePage.OkMarks["GAS"].ActiveSelf);
        Assert.False(g.GamePage.ToolFirst[4].GetComponent<ClickPoint>()!.Enabled);
        Assert.False(car.IsFirstRepair);

        // Only the first stage is registered at this point, so both calls meet a tool with no
        // targets. WIRE is ticked although the third stage is passed, so the tick goes by the
        // tool's name.
        Assert.True(Quests.CheckingComplictQuest(Enumerators.StateRepair.Second, "NOTHING"));
        Quests.CheckComplictQuest(Enumerators.StateRepair.Third, "WIRE");
        Assert.True(g.GamePage.OkMarks["WIRE"].ActiveSelf);
        Assert.False(g.GamePage.ToolSecond[3].GetComponent<ClickTool>()!.Enabled);
    }

    [Fact]
    public void Wire_targets_have_no_arrow_and_after_the_level_the_table_is_empty_but_the_working_flag_stays()
    {
        var g = new Garage();
        var car = g.StartRepair(Enumerators.Level.CAR_5);
        // Setting IsRepair directly runs no completion check, which is why ChackFinalFirstStat is
        // called by hand.
        foreach (var h in car.RepairsFirst.Values.SelectMany(l => l)) h.IsRepair = true;
        car.ChackFinalFirstStat();
        g.TapGameNext();
        g.Wait(2.1);
        var wires = Of("WIRE", Enumerators.StateRepair.Second);
        Assert.Equal(2, wires.Count);
        Assert.All(wires, q => Assert.Null(q.Arrow));
        // Must cope with targets whose arrow is null.
        Quests.ShowArrow(Enumerators.StateRepair.Second, "WIRE");
        Assert.Equal(3, Of("WRENCH", Enumerators.StateRepair.Second).Count);

        Quests.isWorking = true;
        g.Game.DistroyGame();
        Assert.Empty(Quests.Table);
        // The table is empty after teardown, so this call has to return quietly instead of failing
        // on the missing stage.
        Quests.ShowArrow(Enumerators.StateRepair.First, "MOLOTOK");
        Assert.True(Quests.isWorking);
        Quests.isWorking = false;
    }

    [Fact]
    public void A_new_level_starts_with_every_tool_button_usable_and_no_ticks()
    {
        var g = new Garage();
        g.StartRepair(Enumerators.Level.CAR_2);
        foreach (var q in Of("RAG")) q.Complicting();
        Quests.CheckComplictQuest(Enumerators.StateRepair.First, "RAG");
        Assert.True(g.GamePage.OkMarks["RAG"].ActiveSelf);
        g.TapGameBack();
        g.Wait(0.7);
        // Car indexes start at zero, so 1 picks CAR_2 again and the ticks would still show if the
        // new level did not reset them.
        g.TapCar(1);
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.GAME, 10));
        Assert.All(g.GamePage.OkMarks.Values, ok => Assert.False(ok.ActiveSelf));
        Assert.All(g.GamePage.ToolFirst, b => Assert.True(b.GetComponent<ClickPoint>()!.Enabled));
    }
}
