/*
 * Called at release, after any drop; skipped if the dragged object has been destroyed or
 * deactivated.
 */
namespace TinyGarage.Engine;

public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
