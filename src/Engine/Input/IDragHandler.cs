/*
 * Called on each move of a drag, first right after begin-drag within the same move.
 */
namespace TinyGarage.Engine;

public interface IDragHandler { void OnDrag(PointerEventData e); }
