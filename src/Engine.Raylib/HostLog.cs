using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// The desktop log sinks: the console (warnings and errors on stderr, debug lines marked as such) and a file in the
/// user's data folder, chosen by <see cref="LogFiles"/> (the previous run's log kept beside it, a second copy's log
/// apart, never through a link).
/// Raylib's own warnings and errors are routed into the same log.
/// </summary>
internal sealed class HostLog : IDisposable
{
    // Raylib may report from any thread (and before the scene exists), so its lines wait here until the main thread
    // drains them into the log.
    private static readonly ConcurrentQueue<(LogLevel Level, string Text)> RaylibLines = new();

    private readonly Log _log;
    private StreamWriter? _file;
    private LogFiles? _files;

    private HostLog(Log log) { _log = log; }

    /// <summary>The game's own folder under LocalApplicationData (the log, the raster cache); null when the user has
    /// no such folder.</summary>
    public static string? DataFolder
    {
        get
        {
            // Without the Create option a folder that does not exist yet comes back empty, and the files would land in
            // whatever directory the game was started from.
            string data;
            try { data = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or PlatformNotSupportedException) { data = ""; }
            return data.Length == 0 ? null : Path.Combine(data, "TinyGarage");
        }
    }

    public string? FilePath { get; private set; }

    /// <summary>Logs to the console and to a log file in <paramref name="folder"/> (see <see cref="LogFiles"/>), or to the
    /// console only when <paramref name="folder"/> is null.</summary>
    public static HostLog Attach(Log log, string? folder)
    {
        var host = new HostLog(log);
        log.AddSink(WriteConsole);
        if (folder != null) host.OpenFile(folder);
        else WriteConsole(LogLevel.Warning, "No folder for the log file; logging to the console only");
        log.AddSink(host.WriteFile);
        foreach (var problem in host._files?.Problems ?? []) log.Warning(problem);
        return host;
    }

    private void OpenFile(string folder)
    {
        _files = LogFiles.Open(folder, Environment.ProcessId);
        if (_files.Stream is not { } stream) return;
        _file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
        FilePath = _files.FilePath;
    }

    private static void WriteConsole(LogLevel level, string text)
    {
        try
        {
            if (level == LogLevel.Info) Console.Out.WriteLine(text);
            else if (level == LogLevel.Debug) Console.Out.WriteLine("debug: " + text);
            else Console.Error.WriteLine($"{(level == LogLevel.Error ? "error" : "warning")}: {text}");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    private void WriteFile(LogLevel level, string text)
    {
        if (_file == null) return;
        try
        {
            _file.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level,-7} {text}");
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // The disk went away or filled up: keep playing, stop writing the file.
            _file = null;
        }
    }

    /// <summary>Sends raylib's warnings and errors to this log; call before the window opens.</summary>
    public static unsafe void CaptureRaylib()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnRaylibTrace);
    }

    /// <summary>Moves raylib's waiting lines into the log; main thread only.</summary>
    public void DrainRaylib()
    {
        while (RaylibLines.TryDequeue(out var line)) _log.Write(line.Level, "raylib: " + line.Text);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnRaylibTrace(int level, sbyte* text, sbyte* args)
    {
        // Nothing may escape into native code.
        try
        {
            var message = Raylib_cs.Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            var ours = level >= (int)Raylib_cs.TraceLogLevel.Error ? LogLevel.Error
                : level >= (int)Raylib_cs.TraceLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
            RaylibLines.Enqueue((ours, message));
        }
        catch (Exception) { }
    }

    public void Dispose()
    {
        DrainRaylib();
        try { _file?.Dispose(); }
        catch (IOException) { }
        _file = null;
        _files?.Dispose();
        _files = null;
    }
}
