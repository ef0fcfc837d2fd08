/*
 * Gives a game process a private X display and collects its exit code and output. RunGame gets a
 * server and display name from Start, points the game at them, waits for it to end and then kills
 * the server. Whoever calls Start directly owns the returned process and must end and dispose of
 * it.
 */
using System.Diagnostics;
using System.Globalization;

namespace TinyGarage.Window.Tests;

/// <summary>A virtual X screen of its own for one test: Xvfb picks a free display and says which once it takes connections.</summary>
public static class VirtualScreen
{
    public static (Process Xvfb, string Display) Start(int width, int height)
    {
        var xvfb = Process.Start(new ProcessStartInfo("Xvfb")
        {
            ArgumentList = { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" },
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        // Redirected stderr has to be drained, or a full pipe would block Xvfb; the lines are
        // dropped.
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        // Blocks until Xvfb reports its display number, or yields null if its output closes first.
        var number = xvfb.StandardOutput.ReadLine();
        if (number == null || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return (xvfb, ":" + number);
    }

    /// <summary>Runs the game on a virtual screen of its own (so its exit code is its own) until it ends.</summary>
    public static (int Code, string Output) RunGame(IReadOnlyDictionary<string, string> environment, params string[] options)
    {
        var (xvfb, display) = Start(1280, 720);
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Path.GetTempPath() };
            psi.Environment["DISPLAY"] = display;
            foreach (var (key, value) in environment) psi.Environment[key] = value;
            psi.ArgumentList.Add(GameWindow.AppDll);
            foreach (var o in options) psi.ArgumentList.Add(o);
            GameWindow.KeepOutOfUserFolders(psi);
            using var game = Process.Start(psi)!;
            // Both streams are read while the game runs; waiting first could leave it stuck on a
            // full pipe until the timeout.
            var stdout = game.StandardOutput.ReadToEndAsync();
            var stderr = game.StandardError.ReadToEndAsync();
            if (!game.WaitForExit(60_000))
            {
                game.Kill(entireProcessTree: true);
                throw new TimeoutException("the game did not end within a minute");
            }
            return (game.ExitCode, stdout.Result + stderr.Result);
        }
        finally
        {
            xvfb.Kill();
            xvfb.Dispose();
        }
    }
}
