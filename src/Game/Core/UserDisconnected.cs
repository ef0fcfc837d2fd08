/*
 * Signature for OnStateChange handlers, which receive the state being announced.
 */
namespace VantorProject;

public delegate void UserDisconnected(Enumerators.AppState state);
