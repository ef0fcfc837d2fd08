using System.Diagnostics;

namespace TinyGarage.FrameTime;

/// <summary>The yardstick: a bare Raylib-cs window of the same size that draws one frame, then reports the time from
/// process start to that frame and its resident memory, and closes.</summary>
internal static class EmptyWindow
{
    public static int Run(int width, int height)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(width, height, "empty");
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.DarkBlue);
        Raylib_cs.Raylib.EndDrawing();
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(FormattableString.Invariant(
            $"empty window: first frame drawn {since.TotalMilliseconds:0} ms after the process started; RSS {Levels.StatusMb("VmRSS"):0} MB, peak {Levels.StatusMb("VmHWM"):0} MB"));
        if (Environment.GetEnvironmentVariable("FRAMETIME_MAPS") == "1") Levels.Driver.Smaps();
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }
}
