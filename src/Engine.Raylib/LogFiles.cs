using System.Diagnostics;
using System.Globalization;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Chooses and opens the log file in the game's data folder. The first copy of the game to start keeps the previous
/// run's log as <see cref="EarlierName"/> and writes <see cref="CurrentName"/> afresh; while it runs it holds
/// <see cref="LockName"/>, and a copy started meanwhile writes a log of its own named after its process
/// (<c>tinygarage-PID.log</c>), so neither loses the other's lines. Nothing the game writes is opened through a link:
/// a link or any other non-regular file in the place of a log is left as it is, named in one line, and the log goes to
/// a file of this process instead.
/// </summary>
internal sealed class LogFiles : IDisposable
{
    public const string CurrentName = "tinygarage.log";
    public const string EarlierName = "tinygarage.1.log";
    public const string LockName = "tinygarage.log.lock";
    private const string OwnPrefix = "tinygarage-";

    /// <summary>How many logs of copies that ran beside another are kept once those copies have ended.</summary>
    public const int OwnLogsKept = 3;

    private FileStream? _lock;

    private LogFiles() { }

    /// <summary>The log opened for writing, or null (then <see cref="Problems"/> says why).</summary>
    public FileStream? Stream { get; private set; }

    /// <summary>The full path of the log opened.</summary>
    public string? FilePath { get; private set; }

    /// <summary>Lines for the log about what was found (a link in the way, another copy running), once it is open.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>Opens the log in <paramref name="folder"/> (created if missing), rotating the earlier one if this is the
    /// only copy running.</summary>
    public static LogFiles Open(string folder, int processId)
    {
        var files = new LogFiles();
        files.OpenIn(Path.GetFullPath(folder), processId);
        return files;
    }

    private void OpenIn(string folder, int processId)
    {
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Problems.Add($"The log folder {folder} cannot be made ({e.Message}); logging to the console only");
            return;
        }
        var current = Path.Combine(folder, CurrentName);
        var own = Path.Combine(folder, OwnPrefix + processId.ToString(CultureInfo.InvariantCulture) + ".log");
        var taken = TakeLock(folder);
        if (taken != true)
        {
            if (taken == false) Problems.Add($"Another copy of the game is running and writing {current}; this copy's log is {own}");
            PruneOwnLogs(folder, processId);
            OpenFresh(own);
            return;
        }
        PruneOwnLogs(folder, processId);
        if (NotRegular(current) is { } what)
        {
            Problems.Add($"The log file {current} is {what}; it is left as it is, and this run's log is {own}");
            OpenFresh(own);
            return;
        }
        if (File.Exists(current))
        {
            var earlier = Path.Combine(folder, EarlierName);
            try
            {
                // A rename replaces whatever is at the earlier name, a link included, without following it.
                File.Move(current, earlier, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Problems.Add($"The previous log {current} could not be kept as {earlier} ({e.Message}); it is written over");
                try { File.Delete(current); }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            }
        }
        OpenFresh(current);
    }

    /// <summary>Held for the whole run by the copy that writes <see cref="CurrentName"/>: true when taken, false when
    /// another copy has it, null when it cannot be used (said in <see cref="Problems"/>).</summary>
    private bool? TakeLock(string folder)
    {
        var path = Path.Combine(folder, LockName);
        if (NotRegular(path) is { } what)
        {
            // Nothing is written to the lock, but it is not opened through a link either.
            Problems.Add($"The lock file {path} is {what}; it is left as it is, and this run's log is a file of its own");
            return null;
        }
        try
        {
            _lock = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);
            return true;
        }
        catch (IOException) { return false; }
        catch (Exception e) when (e is UnauthorizedAccessException or NotSupportedException)
        {
            Problems.Add($"The lock file {path} cannot be opened ({e.Message}); this run's log is a file of its own");
            return null;
        }
    }

    /// <summary>Creates the file new: an entry that appeared meanwhile (a link made after the check) is not opened.</summary>
    private void OpenFresh(string path)
    {
        try
        {
            if (NotRegular(path) is { } what)
            {
                Problems.Add($"The log file {path} is {what}; logging to the console only");
                return;
            }
            if (File.Exists(path)) File.Delete(path);
            // CreateNew fails on any existing entry, a link included, so the file opened is always the one made here.
            Stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            FilePath = path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Problems.Add($"The log file {path} cannot be written ({e.Message}); logging to the console only");
        }
    }

    /// <summary>Removes the logs of copies that ran beside another and have ended, but the newest few.</summary>
    private static void PruneOwnLogs(string folder, int processId)
    {
        try
        {
            var ended = new List<FileInfo>();
            foreach (var file in new DirectoryInfo(folder).EnumerateFiles(OwnPrefix + "*.log"))
            {
                var digits = file.Name[OwnPrefix.Length..^".log".Length];
                if (!int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) || pid == processId) continue;
                if (file.LinkTarget == null && !Running(pid)) ended.Add(file);
            }
            foreach (var old in ended.OrderByDescending(f => f.LastWriteTimeUtc).Skip(OwnLogsKept)) old.Delete();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool Running(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>What is at the path if it is there and not a plain file (a link, a folder, a pipe, socket or device);
    /// null for a plain file or nothing. The entry itself is looked at, never what a link points to.</summary>
    public static string? NotRegular(string path)
    {
        var file = new FileInfo(path);
        if (file.LinkTarget is { } target) return $"a link to {target}";
        if (Directory.Exists(path)) return "a folder";
        if (!file.Exists) return null;
        return UnixFileKind.IsRegular(path) == false ? "not a plain file (a pipe, socket or device)" : null;
    }

    public void Dispose()
    {
        try { Stream?.Dispose(); }
        catch (IOException) { }
        Stream = null;
        _lock?.Dispose();
        _lock = null;
    }
}
