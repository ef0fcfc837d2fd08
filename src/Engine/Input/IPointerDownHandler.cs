/*
 * Receives the press before its object is recorded as PointerPress.
 */
namespace TinyGarage.Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
