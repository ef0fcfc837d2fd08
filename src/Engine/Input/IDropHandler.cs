/*
 * Receives the drop on release, after any click, before end drag.
 */
namespace TinyGarage.Engine;

public interface IDropHandler { void OnDrop(PointerEventData e); }
