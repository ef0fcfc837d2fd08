using System.Text;
using System.Text.Json;
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// The back-end that keeps events on the machine: each event is one JSON line (time, event name, parameters as text)
/// appended to "analytics.jsonl" in the game's data folder, beside the log. Writing runs off the main thread, one
/// line after the other; on quit the lines still waiting get a short, bounded wait.
/// </summary>
public class LocalAnalytics : AnalyticsEvents, IApplicationQuitListener
{
    public const string FileName = "analytics.jsonl";

    /// <summary>How long quitting waits for lines still being written.</summary>
    internal static readonly TimeSpan QuitFlushBudget = TimeSpan.FromMilliseconds(500);

    private readonly object _sync = new();
    private Task _tail = Task.CompletedTask;
    private volatile bool _failed;

    /// <summary>The file written; by default in the user's data folder, null when the user has none.</summary>
    internal string? FilePath { get; set; } = DefaultFile;

    /// <summary>LocalApplicationData/TinyGarage/analytics.jsonl, the folder of the game's log.</summary>
    public static string? DefaultFile
    {
        get
        {
            string data;
            try { data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { data = ""; }
            return data.Length == 0 ? null : Path.Combine(data, "TinyGarage", FileName);
        }
    }

    public override bool Ready() => FilePath != null && !_failed;

    public override void Initialize() { }

    public override void LogEvent(string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        var path = FilePath;
        if (path == null) return;
        var line = ToJsonLine(DateTimeOffset.UtcNow, eventName, parameters);
        lock (_sync) _tail = _tail.ContinueWith(_ => Append(path, line), TaskScheduler.Default);
    }

    /// <summary>Waits at most <paramref name="budget"/> for the lines still being written; true when all are on disk.</summary>
    internal bool Flush(TimeSpan budget)
    {
        Task tail;
        lock (_sync) tail = _tail;
        return tail.Wait(budget);
    }

    public void OnApplicationQuit()
    {
        if (!Flush(QuitFlushBudget)) Scene.Log.Warning($"Analytics: {FilePath} was still being written at quit");
        DrainLog();
    }

    /// <summary>One event as a line: {"time":"...","event":"...","parameters":{...} or null}.</summary>
    internal static string ToJsonLine(DateTimeOffset time, string eventName, IReadOnlyDictionary<string, object?>? parameters)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", eventName);
            if (parameters == null) json.WriteNull("parameters");
            else
            {
                json.WriteStartObject("parameters");
                foreach (var (key, value) in parameters) json.WriteString(key, TextOf(value));
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void Append(string path, string line)
    {
        if (_failed) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // The file is never written through a link: what it points to may lie anywhere, outside the game's folder.
            if (new FileInfo(path).LinkTarget is { } target)
            {
                _failed = true;
                PostLog(LogLevel.Warning, $"Analytics: {path} is a link to {target}; it is left as it is, and events are no longer kept");
                return;
            }
            File.AppendAllText(path, line + "\n", new UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A full or missing disk must not trouble the game: say so once and stop writing.
            _failed = true;
            PostLog(LogLevel.Warning, $"Analytics: {path} cannot be written ({e.Message}); events are no longer kept");
        }
    }
}
