using System.Runtime.InteropServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Spares the window's opening the X input method's table of composed characters (dead keys and compose sequences,
/// for typing text): the window library opens the input method as it starts, and the local one reads the locale's
/// whole table, thousands of lines read a character at a time, which took a quarter of the window's opening here. The
/// game reads keys, never typed text, so the table would go unused. Only the C library's environment is changed
/// (where the X library looks), not the runtime's copy of it, from which programs the game starts take theirs: a
/// browser opened from the parents' page keeps the user's own table. Does nothing off Linux.
/// </summary>
internal static partial class ComposeTable
{
    /// <summary>The variable the X library reads the table's file from.</summary>
    public const string Variable = "XCOMPOSEFILE";

    /// <summary>An empty file, so the table holds nothing.</summary>
    public const string Empty = "/dev/null";

    private static bool _done;

    /// <summary>Call before the window opens and before other threads start (the C library's environment is not safe
    /// to change while another thread reads it).</summary>
    public static void LeaveOut()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try { SetEnv(Variable, Empty, 1); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    /// <summary>The table's file as the X library sees it (null when none is named, or off Linux).</summary>
    public static string? Seen
    {
        get
        {
            if (!OperatingSystem.IsLinux()) return null;
            try { return Marshal.PtrToStringUTF8(GetEnv(Variable)); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { return null; }
        }
    }

    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
