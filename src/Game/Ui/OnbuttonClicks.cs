/*
 * Shapes handlers of PointButton's OnClick, which receive its ToolsThird while isActiv is true.
 */
namespace VantorProject;

public delegate void OnbuttonClicks(Enumerators.ToolsThird tool);
