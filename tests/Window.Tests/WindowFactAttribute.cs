using Xunit;

namespace TinyGarage.Window.Tests;

/// <summary>
/// A window test: it starts the game on a virtual screen of its own (Xvfb) and is skipped where Xvfb or one of the
/// programs it names is not installed (xdotool for real X input, import to photograph the screen, PulseAudio, parec and
/// sox to listen).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute(params string[] alsoNeeded) { Skip = WindowNeeds.Skip(alsoNeeded); }
}

/// <summary>Why a window test cannot run here, or null when it can.</summary>
internal static class WindowNeeds
{
    public static string? Skip(string[] alsoNeeded) => GameWindow.Missing(alsoNeeded) is { } tool
        ? $"{tool} is not installed: this window test needs Xvfb{string.Concat(alsoNeeded.Select(t => ", " + t))} (apt-get install -y xvfb xauth xdotool imagemagick; pulseaudio pulseaudio-utils sox for the sound)"
        : null;
}
