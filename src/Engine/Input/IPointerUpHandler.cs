/*
 * Called on the object that took the press, before any click, or early when another object takes
 * the drag.
 */
namespace TinyGarage.Engine;

public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
