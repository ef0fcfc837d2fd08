using System.Runtime.InteropServices;

namespace TinyGarage.Engine.Raylib;

/// <summary>
/// Takes SIGTERM (a shutdown, <c>kill</c>), SIGHUP (a logout, the terminal closed) and SIGINT (Ctrl+C) as a quit: the
/// signal is noted and the frame loop quits at its next frame, on the main thread, by the usual path (the quit notice,
/// pending analytics, the start-up profile). A second signal while the first is still waiting ends the process as the
/// signal would by itself, so a game that no longer runs frames can still be stopped.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private static readonly PosixSignal[] Taken = [PosixSignal.SIGTERM, PosixSignal.SIGHUP, PosixSignal.SIGINT];
    private static volatile string? _received;
    private readonly List<PosixSignalRegistration> _registrations = new();

    private QuitSignals() { }

    /// <summary>The name of the first signal received, or null.</summary>
    public static string? Received => _received;

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var signal in Taken)
        {
            try { signals._registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
        }
        return signals;
    }

    private static void OnSignal(PosixSignalContext context)
    {
        if (_received != null) return;
        context.Cancel = true;
        _received = context.Signal.ToString();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
