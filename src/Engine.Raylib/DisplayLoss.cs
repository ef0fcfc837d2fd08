using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// When the X server goes away (it was stopped, the session ended), the X library ends the process from inside
/// whatever call noticed it, printing only to the terminal. Watching for that, the game first writes one line naming
/// the cause to its log (file included) and sends the quit notice, so pending analytics are written; then the X
/// library's own handler ends the process as before.
/// </summary>
internal static unsafe partial class DisplayLoss
{
    private const string X11 = "libX11.so.6";

    private static Scene? _scene;
    private static HostLog? _log;
    private static Action? _quit;
    private static nint _previous;
    private static bool _watching;

    /// <summary>Installs the handler once the window is open (the window library's connection is made by then).</summary>
    public static void Watch(Scene scene, HostLog log, Action quit)
    {
        _scene = scene;
        _log = log;
        _quit = quit;
        if (_watching || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        try
        {
            _previous = XSetIOErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, int>)&OnDisplayLost);
            _watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnDisplayLost(nint display)
    {
        // Nothing may escape into native code; the X library ends the process after this returns.
        try
        {
            _scene?.Log.Error($"The X display {Environment.GetEnvironmentVariable("DISPLAY")} went away (the X server stopped or the session ended); the game ends");
            _quit?.Invoke();
            _log?.Dispose();
        }
        catch (Exception) { }
        if (_previous != 0) return ((delegate* unmanaged[Cdecl]<nint, int>)_previous)(display);
        return 0;
    }

    [LibraryImport(X11)] private static partial nint XSetIOErrorHandler(nint handler);
}
