/*
 * Selects the routing branch; a Move without a press only updates hover.
 */
namespace TinyGarage.Engine;

public enum PointerAction { Down, Move, Up }
