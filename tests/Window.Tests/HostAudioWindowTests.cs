/*
 * Runs the game with its sound settings pointing at nothing, waits for it to end by itself, then
 * checks what it printed.
 */
using Xunit;

namespace TinyGarage.Window.Tests;

public class HostAudioWindowTests
{
    [WindowFact("xdotool")]
    public void Without_a_sound_device_the_console_has_one_line_about_it_and_none_of_the_sound_library()
    {
        // The sound library is pointed at a card that does not exist, so that no machine's real device is found.
        var silent = new Dictionary<string, string> { ["ALSA_CARD"] = "NoSuchCard", ["PULSE_SERVER"] = "unix:/nonexistent" };
        using var session = GameWindow.Start(1280, 720, silent, "--screenshot", GameWindow.TempFile("silent.png"), "--after", "0.5");
        // The output is examined only after the exit, so a late message is counted too.
        Assert.True(session.WaitForExit(TimeSpan.FromSeconds(60)) == 0, session.Output);
        // Either word in any case selects a line, and a line holding both still counts once.
        var about = session.Output.Split('\n')
            .Where(l => l.Contains("audio", StringComparison.OrdinalIgnoreCase) || l.Contains("sound", StringComparison.OrdinalIgnoreCase)).ToList();
        Assert.True(about.Count == 1 && about[0].Contains("No audio device: the game runs silently", StringComparison.Ordinal),
            "expected one line about sound, found:\n" + session.Output);
        // Catches a library message that has neither word and so slips past the count above.
        Assert.DoesNotContain("ALSA", session.Output);
    }
}
