using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Keeps the ALSA sound library from printing its own errors to the console while raylib looks for a sound device:
/// without one it prints dozens of lines, where the game's log says it once. Does nothing where there is no ALSA.
/// </summary>
internal static unsafe partial class AlsaQuiet
{
    private const string Library = "libasound.so.2";
    private static bool _done;

    /// <summary>Installs a handler that drops ALSA's error messages; call before the sound device is opened.</summary>
    public static void Silence()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try { SetErrorHandler(&Ignore); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
    }

    // The library's handler is declared as (file, line, function, err, fmt, ...); the extra arguments are never read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Ignore(nint file, int line, nint function, int err, nint format) { }

    [LibraryImport(Library, EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
