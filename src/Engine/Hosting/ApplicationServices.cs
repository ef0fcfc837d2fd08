using System.Diagnostics;

namespace TinyGarage.Engine;

/// <summary>Application services: opening a web address, quitting, and the quit and pause notices.</summary>
public sealed class ApplicationServices
{
    private readonly Log _log;
    private readonly List<string> _opened = new();

    internal ApplicationServices(Log log) { _log = log; }

    /// <summary>Starts the program that shows a web page; the host sets it. Arguments are passed without a shell.</summary>
    public Func<Uri, bool>? UrlLauncher { get; set; }

    public bool QuitRequested { get; private set; }
    public bool IsPaused { get; private set; }
    public IReadOnlyList<string> OpenedUrls => _opened;

    /// <summary>Opens an http or https address; anything else is refused and logged.</summary>
    public bool OpenUrl(string address)
    {
        if (!TryParseWebAddress(address, out var uri))
        {
            _log.Warning($"Refused to open \"{address}\": only http and https addresses are opened");
            return false;
        }
        _opened.Add(uri.AbsoluteUri);
        try { return UrlLauncher?.Invoke(uri) ?? true; }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public static bool TryParseWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var u)) return false;
        if (u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host)) return false;
        uri = u;
        return true;
    }

    /// <summary>The desktop opener: runs the platform's opener directly, with the address as one argument.</summary>
    public static bool LaunchWithSystemOpener(Uri uri)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        using var p = Process.Start(psi);
        return p != null;
    }

    /// <summary>Whether the window should fill the screen; the desktop host follows it from frame to frame.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Raised when the person at the keyboard switches fullscreen (F11), with the new state.</summary>
    public event Action<bool>? FullscreenSwitched;

    /// <summary>The fullscreen key: switches <see cref="Fullscreen"/> and tells the listeners.</summary>
    public void SwitchFullscreenByKey()
    {
        Fullscreen = !Fullscreen;
        FullscreenSwitched?.Invoke(Fullscreen);
    }

    /// <summary>Asks the host to end the run; the quit notice follows before the host closes.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>The code the program ends with: 0 unless the run failed (see <see cref="Fail"/>).</summary>
    public int ExitCode { get; private set; }

    /// <summary>Ends the run as a failure: the host closes as after <see cref="Quit"/>, and the program ends with
    /// <paramref name="exitCode"/> (the first failure's code is kept), so whoever started it sees that it failed.</summary>
    public void Fail(int exitCode = 1)
    {
        if (ExitCode == 0) ExitCode = exitCode == 0 ? 1 : exitCode;
        Quit();
    }

    /// <summary>Sends the quit notice to every listener in the scene; called once by the host before it closes.</summary>
    public void NotifyQuitting(Scene scene)
    {
        foreach (var l in scene.FindAllIncludingInactive<IApplicationQuitListener>())
        {
            try { l.OnApplicationQuit(); }
            catch (Exception e) { scene.ReportError(l as Component, e); }
        }
    }

    /// <summary>Sends a pause or resume notice once per change.</summary>
    public void NotifyPause(Scene scene, bool paused)
    {
        if (paused == IsPaused) return;
        IsPaused = paused;
        foreach (var l in scene.FindAllIncludingInactive<IApplicationPauseListener>())
        {
            try { l.OnApplicationPause(paused); }
            catch (Exception e) { scene.ReportError(l as Component, e); }
        }
    }
}
