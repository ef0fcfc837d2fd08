namespace TinyGarage.Engine;

/// <summary>The engine log: keeps recent lines and hands each to the sinks a host adds (console, file).</summary>
public sealed class Log
{
    private readonly List<(LogLevel Level, string Text)> _lines = new();
    private readonly List<Action<LogLevel, string>> _sinks = new();

    public IReadOnlyList<(LogLevel Level, string Text)> Lines => _lines;
    public void AddSink(Action<LogLevel, string> sink) => _sinks.Add(sink);

    /// <summary>The variable that turns <see cref="ShowDebug"/> on for a run when it is <c>1</c>.</summary>
    public const string ShowDebugVariable = "TINYGARAGE_DEBUG_LOG";

    /// <summary>
    /// Whether debug lines (a line for every pointer event or every frame) go to the sinks, the console and the log file;
    /// off unless <see cref="ShowDebugVariable"/> is <c>1</c>. They are kept among <see cref="Lines"/> either way.
    /// </summary>
    public bool ShowDebug { get; set; } = Environment.GetEnvironmentVariable(ShowDebugVariable) == "1";

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (_lines.Count > 2000) _lines.RemoveRange(0, 1000);
        _lines.Add((level, text));
        if (level == LogLevel.Debug && !ShowDebug) return;
        foreach (var s in _sinks)
        {
            try { s(level, text); }
            catch (IOException) { }
        }
    }

    public bool Contains(string fragment) => _lines.Any(l => l.Text.Contains(fragment, StringComparison.Ordinal));
}
