using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// How long ago this process started. The runtime's own answer (<see cref="Process.StartTime"/>) reads
/// /proc/PID/stat by the process's own id, which names another process, or none, when the process runs in a PID
/// namespace other than the one /proc was mounted for (a container, a sandbox); /proc/self is always this process.
/// On Linux the start is read from there (the kernel keeps it in clock ticks since boot, so it is up to a tick
/// early) and compared with the boot clock; elsewhere the runtime's answer is used.
/// </summary>
internal static partial class ProcessAge
{
    private const int BootClock = 7; // CLOCK_BOOTTIME
    private const int TicksPerSecond = 100; // USER_HZ, the same on every Linux architecture
    private const int StartField = 22; // starttime in proc_pid_stat(5), counted from 1

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    /// <summary>The time since the process started.</summary>
    public static TimeSpan Elapsed => LinuxElapsed() ?? DateTime.Now - Process.GetCurrentProcess().StartTime;

    private static TimeSpan? LinuxElapsed()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            if (ClockGetTime(BootClock, out var now) != 0) return null;
            var start = StartTicks(File.ReadAllText("/proc/self/stat"));
            if (start == null) return null;
            var seconds = now.Seconds + now.Nanoseconds / 1e9 - (double)start.Value / TicksPerSecond;
            return seconds >= 0 ? TimeSpan.FromSeconds(seconds) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>The start time field of a /proc/PID/stat line, in clock ticks since boot; null if the line is not one.
    /// The program's name (the second field, in parentheses) may hold spaces and parentheses, so the fields are counted
    /// from its last closing parenthesis.</summary>
    internal static long? StartTicks(string stat)
    {
        var close = stat.LastIndexOf(')');
        if (close < 0) return null;
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // The fields after the name start with the third.
        var index = StartField - 3;
        return index < fields.Length && long.TryParse(fields[index], NumberStyles.None, CultureInfo.InvariantCulture, out var ticks) ? ticks : null;
    }
}
