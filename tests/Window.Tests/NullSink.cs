using System.Diagnostics;
using System.Globalization;

namespace TinyGarage.Window.Tests;

/// <summary>
/// A PulseAudio server of the test's own with one null sink: the game plays into it as into a sound card, and what it
/// played is recorded from the sink's monitor and measured with sox.
/// </summary>
public sealed class NullSink : IDisposable
{
    private readonly Process _server;
    private readonly string _folder;

    private NullSink(Process server, string folder, string socket)
    {
        _server = server;
        _folder = folder;
        Environment = new Dictionary<string, string> { ["PULSE_SERVER"] = "unix:" + socket };
    }

    /// <summary>What the game's environment needs to play into this sink.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; }

    public static NullSink Start()
    {
        var folder = Directory.CreateTempSubdirectory("tinygarage-pulse-").FullName;
        var socket = Path.Combine(folder, "native");
        var psi = new ProcessStartInfo("pulseaudio")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            ArgumentList =
            {
                "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disallow-exit",
                "--load=module-null-sink sink_name=tinygarage rate=44100",
                $"--load=module-native-protocol-unix socket={socket} auth-anonymous=1",
            },
        };
        // The server keeps its runtime files and cookie in the test's folder, never in the user's.
        psi.Environment["HOME"] = folder;
        psi.Environment["PULSE_RUNTIME_PATH"] = Path.Combine(folder, "run");
        psi.Environment["XDG_CONFIG_HOME"] = Path.Combine(folder, "config");
        var server = Process.Start(psi)!;
        server.OutputDataReceived += (_, _) => { };
        server.ErrorDataReceived += (_, _) => { };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        var sink = new NullSink(server, folder, socket);
        for (var i = 0; i < 100 && !File.Exists(socket); i++) Thread.Sleep(50);
        if (!File.Exists(socket))
        {
            sink.Dispose();
            throw new InvalidOperationException("PulseAudio did not start");
        }
        return sink;
    }

    /// <summary>Records what the sink plays for a while and returns its RMS amplitude (0 silent, 1 full scale).</summary>
    public double RecordRms(double seconds)
    {
        var raw = Path.Combine(_folder, "take-" + Guid.NewGuid().ToString("N")[..6] + ".raw");
        var rec = new ProcessStartInfo("parec")
        {
            UseShellExecute = false,
            ArgumentList = { "-d", "tinygarage.monitor", "--format=s16le", "--rate=44100", "--channels=2", raw },
        };
        rec.Environment["PULSE_SERVER"] = Environment["PULSE_SERVER"];
        using (var p = Process.Start(rec)!)
        {
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            p.Kill();
            p.WaitForExit();
        }
        var stat = new ProcessStartInfo("sox")
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            ArgumentList = { "-t", "raw", "-r", "44100", "-e", "signed", "-b", "16", "-c", "2", raw, "-n", "stat" },
        };
        using var s = Process.Start(stat)!;
        var report = s.StandardError.ReadToEnd() + s.StandardOutput.ReadToEnd();
        s.WaitForExit();
        var line = report.Split('\n').FirstOrDefault(l => l.StartsWith("RMS     amplitude:", StringComparison.Ordinal))
            ?? throw new InvalidOperationException("sox gave no RMS amplitude:\n" + report);
        return double.Parse(line.Split(':')[1].Trim(), CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        try { if (!_server.HasExited) _server.Kill(); }
        catch (InvalidOperationException) { }
        _server.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
