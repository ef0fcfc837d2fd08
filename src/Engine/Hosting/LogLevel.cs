namespace TinyGarage.Engine;

/// <summary>How much a log line matters, least first. <see cref="Debug"/> lines reach the log's sinks only when
/// <see cref="Log.ShowDebug"/> is on.</summary>
public enum LogLevel { Debug, Info, Warning, Error }
