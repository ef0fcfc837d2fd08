/*
 * Groups quests in a table, stage first and then tool name, which AddQestObject fills and the
 * arrow and completion methods read through Targets. A quest is marked done on the QestObject
 * itself; CheckComplictQuest looks at its group afterwards and passes the result to the car and
 * the game page.
 */
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>Every repair target as a quest, by stage and tool name: arrows while its tool is in hand, ticks when done.</summary>
public class QuestManager : IService, IQuestManager
{
    private Dictionary<Enumerators.StateRepair, Dictionary<string, List<QestObject>>> _questObject = new();

    public virtual bool isWorking { get; set; }

    public IReadOnlyDictionary<Enumerators.StateRepair, Dictionary<string, List<QestObject>>> Table => _questObject;

    public virtual void Init() { }
    public virtual void Update() { }
    public virtual void FixedUpdate() { }

    public virtual QestObject AddQestObject(Enumerators.StateRepair repair, string nameTool, Transform gameObject)
    {
        // Both levels are created on first use, so two targets added under the same stage and tool
        // share one list.
        if (!_questObject.TryGetValue(repair, out var byTool)) _questObject[repair] = byTool = new Dictionary<string, List<QestObject>>();
        if (!byTool.TryGetValue(nameTool, out var list)) byTool[nameTool] = list = new List<QestObject>();
        var quest = new QestObject(this, gameObject, repair, nameTool, false);
        list.Add(quest);
        return quest;
    }

    /// <summary>
    /// Only forgets the quests: arrows placed in the scene are not destroyed here, and a Table
    /// reference taken earlier still shows the old entries.
    /// </summary>
    public virtual void DistroyObject() => _questObject = new Dictionary<Enumerators.StateRepair, Dictionary<string, List<QestObject>>>();

    private List<QestObject>? Targets(Enumerators.StateRepair repair, string nameTool) =>
        _questObject.TryGetValue(repair, out var byTool) && byTool.TryGetValue(nameTool, out var list) ? list : null;

    public virtual void ShowArrow(Enumerators.StateRepair repair, string nameTool)
    {
        if (Targets(repair, nameTool) is { } list) foreach (var q in list) q.Show();
    }

    public virtual void HideArrow(Enumerators.StateRepair repair, string nameTool)
    {
        if (Targets(repair, nameTool) is { } list) foreach (var q in list) q.Hide();
    }

    /// <summary>
    /// A pair with no targets counts as complete; with three targets and two done the answer is
    /// false.
    /// </summary>
    public virtual bool CheckingComplictQuest(Enumerators.StateRepair repair, string nameTool) =>
        Targets(repair, nameTool) is not { } list || list.All(q => q.Complict);

    public virtual void CheckComplictQuest(Enumerators.StateRepair repair, string nameTool)
    {
        var page = AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE) as GamePage;
        // One open target ends the check, while a pair without targets carries on as complete.
        if (Targets(repair, nameTool) is { } list && list.Any(q => !q.Complict)) return;
        var car = AppManager.GameManager.GetGameCarActiv();
        // The flag takes what FinalFirstStat returns, not simply true; without an active car it is
        // skipped, yet the page is still told.
        if (repair == Enumerators.StateRepair.First && car != null) car.IsFirstRepair = car.FinalFirstStat(car.StateRepair);
        else if (repair == Enumerators.StateRepair.Second && car != null) car.IsSecondRepair = car.FinalFirstStat(car.StateRepair);
        page?.ConmlictQuest(nameTool);
    }
}
