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
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        var number = xvfb.StandardOutput.ReadLine();
        if (number == null || !int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out _))
        {
            xvfb.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return (xvfb, ":" + number);
    }
}
