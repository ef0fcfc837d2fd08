/*
 * Receives a click when press and release resolve to one object.
 */
namespace TinyGarage.Engine;

public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
