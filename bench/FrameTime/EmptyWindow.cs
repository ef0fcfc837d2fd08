using System.Diagnostics;

namespace TinyGarage.FrameTime;

/// <summary>The yardstick: a bare Raylib-cs window of the same size that draws one frame, then reports the time from
/// process start to that frame and its resident memory, and closes.</summary>
internal static class EmptyWindow
{
    public static int Run(int width, int height, int frames = 1)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        // The game's window flags and frame pacing, so a run of frames costs what the game's window costs at the least.
        Raylib_cs.Raylib.SetConfigFlags(Raylib_cs.ConfigFlags.ResizableWindow | Raylib_cs.ConfigFlags.HighDpiWindow | Raylib_cs.ConfigFlags.VSyncHint);
        Raylib_cs.Raylib.InitWindow(width, height, "empty");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
        Raylib_cs.Raylib.EndDrawing();
        var since = TinyGarage.Engine.Raylib.ProcessAge.Elapsed;
        Console.WriteLine(FormattableString.Invariant(
            $"empty window: first frame drawn {since.TotalMilliseconds:0} ms after the process started; RSS {Levels.StatusMb("VmRSS"):0} MB, peak {Levels.StatusMb("VmHWM"):0} MB"));
        if (Environment.GetEnvironmentVariable("FRAMETIME_MAPS") == "1") Levels.Driver.Smaps();
        if (frames > 1) RunFrames(frames);
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>Clears and shows <paramref name="frames"/> frames at the display's rate and prints the processor time
    /// per second of the second half, in the layout of the desktop host's report.</summary>
    private static void RunFrames(int frames)
    {
        var refresh = Raylib_cs.Raylib.GetMonitorRefreshRate(Raylib_cs.Raylib.GetCurrentMonitor());
        Raylib_cs.Raylib.SetTargetFPS(refresh > 0 ? refresh : 60);
        var half = Math.Max(1, frames / 2);
        var cpuAtHalf = TimeSpan.Zero;
        long wallAtHalf = 0;
        for (var i = 1; i < frames; i++)
        {
            if (i == half)
            {
                cpuAtHalf = Process.GetCurrentProcess().TotalProcessorTime;
                wallAtHalf = Stopwatch.GetTimestamp();
            }
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
            Raylib_cs.Raylib.EndDrawing();
        }
        var wall = Stopwatch.GetElapsedTime(wallAtHalf).TotalSeconds;
        var cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtHalf).TotalSeconds;
        var counted = frames - half;
        Console.WriteLine(FormattableString.Invariant($"cpu {cpu / wall * 1000:0.0} ms per s over the last {counted} frames ({counted / wall:0.0} frames per s)"));
    }
}
