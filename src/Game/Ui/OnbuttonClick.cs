/*
 * Shapes handlers of PointButton's OnCkick, raised without a tool while isActiv is false.
 */
namespace VantorProject;

public delegate void OnbuttonClick();
