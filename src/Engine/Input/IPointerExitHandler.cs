/*
 * Called deepest object first when the pointer leaves a hierarchy branch.
 */
namespace TinyGarage.Engine;

public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
