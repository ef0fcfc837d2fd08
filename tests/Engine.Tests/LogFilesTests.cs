/*
 * Tests which file LogFiles.Open chooses for the log and what happens to files already there. Each
 * test has its own temporary folder and passes process numbers by hand, so several copies of the
 * game can be played inside one process. A normal run moves the last log to the earlier name and
 * writes a new current one; when the current name or the lock is not usable, the run writes a log
 * named after its process number and gives the reason in Problems.
 */
using System.Diagnostics;
using TinyGarage.Engine.Raylib;

namespace TinyGarage.Engine.Tests;

/// <summary>Where the desktop host writes its log: the earlier run kept, a second copy apart, never through a link.</summary>
public sealed class LogFilesTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("tinygarage-logfiles-").FullName;
    private string Data => Path.Combine(_root, "TinyGarage");
    private string Current => Path.Combine(Data, LogFiles.CurrentName);
    private string Earlier => Path.Combine(Data, LogFiles.EarlierName);
    private string Own(int pid) => Path.Combine(Data, $"tinygarage-{pid}.log");

    public void Dispose() => Directory.Delete(_root, true);

    private static void Write(LogFiles files, string text)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        files.Stream!.Write(bytes);
        // Flushed at once so that a test can read the text while the log is still open.
        files.Stream.Flush();
    }

    /// <summary>A run: the log opened, one line written, closed.</summary>
    private LogFiles Run(string line, int pid = 4242, bool keepOpen = false)
    {
        var files = LogFiles.Open(Data, pid);
        if (files.Stream != null) Write(files, line);
        if (!keepOpen) files.Dispose();
        // Unless keepOpen was set the result is already disposed, so callers use only its FilePath
        // and Problems. With keepOpen the caller has to dispose it.
        return files;
    }

    [Fact]
    public void Each_start_keeps_the_previous_runs_log_as_the_earlier_one()
    {
        foreach (var run in new[] { "run 1", "run 2", "run 3" }) Assert.Empty(Run(run).Problems);

        Assert.Equal("run 3", File.ReadAllText(Current));
        // One earlier log is kept, so the text of run 1 is gone after the third start.
        Assert.Equal("run 2", File.ReadAllText(Earlier));
        // Both sides are sorted because GetFiles promises no order. The lock file stays behind
        // after a run has closed.
        Assert.Equal(new[] { LogFiles.CurrentName, LogFiles.EarlierName, LogFiles.LockName }.Order(StringComparer.Ordinal), Directory.GetFiles(Data).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_copy_started_while_another_runs_writes_its_own_log_and_the_first_copys_log_is_whole()
    {
        // Fills the earlier log, so it would show if the second copy moved the files along once
        // more.
        Run("run before");
        using var first = Run("first copy\n", pid: 100, keepOpen: true);

        var second = Run("second copy\n", pid: 200);
        Write(first, "first copy again\n");

        Assert.Equal(Own(200), second.FilePath);
        Assert.Contains(second.Problems, p => p.Contains("Another copy of the game is running", StringComparison.Ordinal) && p.Contains(Own(200), StringComparison.Ordinal));
        Assert.Equal("first copy\nfirst copy again\n", File.ReadAllText(Current));
        Assert.Equal("run before", File.ReadAllText(Earlier));
        Assert.Equal("second copy\n", File.ReadAllText(Own(200)));

        // Ends the first copy so that the next run can have the current log; the using disposes it
        // a second time at the end.
        first.Dispose();
        Assert.Empty(Run("after both").Problems);
        Assert.Equal("first copy\nfirst copy again\n", File.ReadAllText(Earlier));
        Assert.True(File.Exists(Own(200)), "the second copy's log is kept after it ended");
    }

    public static TheoryData<string> LinkedNames => new() { LogFiles.CurrentName, LogFiles.EarlierName, LogFiles.LockName };

    [Theory]
    [MemberData(nameof(LinkedNames))]
    public void A_link_in_the_place_of_a_log_file_is_never_followed_and_its_target_is_untouched(string name)
    {
        Run("run before");
        var outside = Path.Combine(_root, "outside.txt");
        File.WriteAllText(outside, "not the game's");
        var link = Path.Combine(Data, name);
        // CreateSymbolicLink fails when the path exists, so the file left by the first run has to
        // go.
        File.Delete(link);
        File.CreateSymbolicLink(link, outside);

        var files = Run("this run", pid: 300);

        Assert.Equal("not the game's", File.ReadAllText(outside));
        Assert.Equal("this run", File.ReadAllText(files.FilePath!));
        if (name == LogFiles.EarlierName)
        {
            // The link is replaced by the previous run's log, as any earlier log is.
            Assert.Empty(files.Problems);
            Assert.Equal("run before", File.ReadAllText(Earlier));
            Assert.Null(new FileInfo(Earlier).LinkTarget);
        }
        else
        {
            // For the current log and the lock, the link stays where it is and the run turns to
            // its own log.
            Assert.Equal(outside, new FileInfo(link).LinkTarget);
            Assert.Equal(Own(300), files.FilePath);
            Assert.Contains(files.Problems, p => p.Contains(link, StringComparison.Ordinal) && p.Contains("a link to " + outside, StringComparison.Ordinal));
        }
    }

    [Fact]
    public async Task A_pipe_or_a_folder_in_the_place_of_the_log_is_left_alone_without_waiting_on_it()
    {
        Directory.CreateDirectory(Data);
        if (OperatingSystem.IsLinux())
        {
            // Opening a named pipe for writing normally blocks until something reads from it, and
            // nothing here ever does.
            using var mkfifo = Process.Start("mkfifo", Current);
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        }
        else Directory.CreateDirectory(Current);

        // The run goes on another thread with a time limit, so a blocking open fails the test
        // instead of hanging it.
        var files = await Task.Run(() => Run("this run", pid: 400)).WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Equal(Own(400), files.FilePath);
        Assert.Contains(files.Problems, p => p.Contains(Current, StringComparison.Ordinal) && (p.Contains("not a plain file", StringComparison.Ordinal) || p.Contains("a folder", StringComparison.Ordinal)));
        Assert.Equal("this run", File.ReadAllText(Own(400)));
    }

    [Fact]
    public void The_logs_of_ended_second_copies_are_pruned_to_the_newest_few()
    {
        Directory.CreateDirectory(Data);
        // Process numbers above the largest a Linux system hands out belong to no running process.
        var ended = Enumerable.Range(0, LogFiles.OwnLogsKept + 2).Select(i => Own(5_000_000 + i)).ToList();
        for (var i = 0; i < ended.Count; i++)
        {
            File.WriteAllText(ended[i], "ended copy");
            // Ages the logs a minute apart: the first is as many minutes old as there are files,
            // the last one minute, so the first two are the oldest.
            File.SetLastWriteTimeUtc(ended[i], DateTime.UtcNow.AddMinutes(i - ended.Count));
        }
        var running = Own(Environment.ProcessId);
        File.WriteAllText(running, "a copy still running");
        // Three days makes this the oldest log of all, so age alone would remove it; what keeps it
        // is that its name carries the number of this live process.
        File.SetLastWriteTimeUtc(running, DateTime.UtcNow.AddDays(-3));

        Run("this run", pid: 500);

        Assert.Equal(ended.Skip(2), ended.Where(File.Exists));
        Assert.True(File.Exists(running), "the log of a copy still running is kept");
    }
}
