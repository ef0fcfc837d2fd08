/*
 * Called once per drag, on the nearest drag handler's object; begin-drag handlers are searched
 * only when there is none.
 */
namespace TinyGarage.Engine;

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
