/*
 * Tells which of a JNode's fields holds its value; true and false share one kind.
 */
namespace TinyGarage.Engine;

public enum JKind { Object, Array, String, Number, Bool, Null }
