using System.Diagnostics;
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests;

/// <summary>
/// Hostile settings files (the user's or a machine's): text that is not UTF-8, values the fuzzer found, a pipe or a
/// device in the file's place. Each is read within a stated time, gives the defaults with one line naming the file,
/// and never stops the game.
/// </summary>
public sealed class HostileSettingsTests : IDisposable
{
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(30);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tinygarage-hostile-settings-" + Guid.NewGuid().ToString("N")[..8]);

    public HostileSettingsTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        Settings.ResetToDefaults();
        Directory.Delete(_folder, recursive: true);
    }

    private string File0 => Path.Combine(_folder, "settings.json");

    public static TheoryData<string, string> Rows => new()
    {
        { "a key that is not UTF-8", "line 2: the settings file is not UTF-8 text" },
        { "a value that is not UTF-8", "line 3: the settings file is not UTF-8 text" },
        { "a trailing comma inside a value the game does not know", "" },
        { "a pipe", "the settings cannot be read (it is not a regular file" },
        { "a link to /dev/zero", "the settings cannot be read (it is not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_hostile_settings_file_gives_the_defaults_with_one_line(string row, string line)
    {
        switch (row)
        {
            case "a key that is not UTF-8":
                File.WriteAllBytes(File0, [.. "{\n  \"music"u8, 0xFF, .. "Volume\": 0.5\n}"u8]);
                break;
            case "a value that is not UTF-8":
                File.WriteAllBytes(File0, [.. "{\n  \"musicVolume\": 0.5,\n  \"exitDoor\": \"ho"u8, 0xC3, .. "ld\"\n}"u8]);
                break;
            case "a trailing comma inside a value the game does not know":
                File.WriteAllText(File0, "{ \"fromANewerGame\": [1, 2,], \"musicVolume\": 0.5 }");
                break;
            case "a pipe":
                using (var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { File0 }, UseShellExecute = false })!) p.WaitForExit();
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(File0, "/dev/zero");
                break;
        }
        foreach (var asMachines in new[] { false, true })
        {
            var log = new Log();
            Settings? settings = null;
            var read = new Thread(() => settings = asMachines ? Settings.Load(null, File0, log) : Settings.Load(File0, null, log)) { IsBackground = true };
            read.Start();
            Assert.True(read.Join(Bound), $"{row}: reading the settings did not end within {Bound.TotalSeconds} s");
            Assert.NotNull(settings);
            var warnings = log.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Text).ToList();
            if (line.Length == 0)
            {
                // A machine's file names only settings the game knows; the user's keeps what a newer game wrote.
                if (!asMachines) Assert.Empty(warnings);
                Assert.Equal(0.5f, settings!.MusicVolume);
                continue;
            }
            var one = Assert.Single(warnings);
            Assert.StartsWith(File0, one);
            Assert.Contains(line, one);
            Assert.Equal(1f, settings!.MasterVolume);
        }
    }
}
