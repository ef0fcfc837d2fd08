/*
 * Contract for tracking repair targets by stage and tool name: targets are added first, then
 * arrows and completion checks address the whole group under that pair.
 */
using TinyGarage.Engine;

namespace VantorProject;

public interface IQuestManager
{
    QestObject AddQestObject(Enumerators.StateRepair repair, string nameTool, Transform gameObject);
    void DistroyObject();
    void ShowArrow(Enumerators.StateRepair repair, string nameTool);
    void HideArrow(Enumerators.StateRepair repair, string nameTool);
    void CheckComplictQuest(Enumerators.StateRepair repair, string nameTool);
    bool CheckingComplictQuest(Enumerators.StateRepair repair, string nameTool);
    bool isWorking { get; set; }
}
