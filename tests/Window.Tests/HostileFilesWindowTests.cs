using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Xunit;
using Xunit.Abstractions;

namespace TinyGarage.Window.Tests;

/// <summary>
/// The built game as a child process, with a home of its own, over hostile files where it looks for its options,
/// its caches and its content: pipes, devices, links, files it may not read (as the user nobody). Every row holds:
/// the game ends by itself within a stated time (no hang), with the exit code of what was asked, one line naming the
/// file, nothing written outside its own folders, and no connection made.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class HostileFilesWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>How long one start may take, to the end, before it counts as a hang.</summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(90);

    private readonly string _root = Path.Combine(Path.GetTempPath(), "tinygarage-hostile-run-" + Guid.NewGuid().ToString("N")[..8]);
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private string Home => Path.Combine(_root, "home");
    private string Data => Path.Combine(Home, ".local", "share", "TinyGarage");
    private string Cache => Path.Combine(Home, ".cache", "TinyGarage");
    private string Content => Path.Combine(_root, "Resources");
    private string Shot => Path.Combine(_root, "shots", "shot.png");

    /// <summary>Whether the game can be run as the user nobody: the tests run as root, and nobody can reach the built
    /// game and the runtime (a checkout in a private folder cannot be).</summary>
    private static bool CanBeNobody => CanBeNobodyOnce.Value;

    private static readonly Lazy<bool> CanBeNobodyOnce = new(() =>
    {
        if (Environment.UserName != "root" || !File.Exists("/usr/bin/setpriv")) return false;
        var psi = new ProcessStartInfo("/usr/bin/setpriv") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet", "--list-runtimes" }) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        using var p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) return false;
        using var read = Process.Start(new ProcessStartInfo("/usr/bin/setpriv") { ArgumentList = { "--reuid=65534", "--regid=65534", "--clear-groups", "test", "-r", GameWindow.AppDll }, UseShellExecute = false })!;
        read.WaitForExit();
        return read.ExitCode == 0;
    });

    public void Dispose()
    {
        _listener.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }

    public static TheoryData<string, int, string> Options => new()
    {
        { "--size 16384x16384", 2, "--size needs a size" },
        { "--size 9000x9000", 2, "--size needs a size" },
        { "--replay PIPE", 2, "cannot read the replay script: it is not a regular file" },
        { "--replay /dev/zero", 2, "/dev/zero: cannot read the replay script: it is not a regular file" },
    };

    [Theory]
    [MemberData(nameof(Options))]
    public void A_hostile_option_is_refused_before_any_window_opens(string options, int code, string line)
    {
        Directory.CreateDirectory(_root);
        var pipe = Path.Combine(_root, "script.pipe");
        Fifo(pipe);
        var (exit, text) = Run(options.Replace("PIPE", pipe, StringComparison.Ordinal).Split(' '), screen: false, asNobody: false);
        Assert.True(exit == code, $"exit {exit}, not {code}:\n{text}");
        Assert.Contains(line, text);
        NothingOutsideTheGamesFolders();
    }

    public static TheoryData<string, string> Starts => new()
    {
        { "a pipe at the start-up profile", "" },
        { "pipes for every raster cache entry", "Raster cache tidied" },
        { "a pipe for the menu backdrop", "Resources/Sprites/Menu/Backdrop.svg (file): cannot be read: it is not a regular file" },
        { "a link to /dev/zero for the menu backdrop", "Resources/Sprites/Menu/Backdrop.svg (file): cannot be read: it is not a regular file" },
        { "a backdrop showing a web address", "Resources/Sprites/Menu/Backdrop.svg (line 1): the reference href=\"http://127.0.0.1:" },
        { "a backdrop 1e39 wide", "Resources/Sprites/Menu/Backdrop.svg (line 1): the picture's size" },
        { "a car template nobody may read", "CAR_3 is left out of the garage" },
        { "a menu backdrop nobody may read", "Resources/Sprites/Menu/Backdrop.svg (file): cannot be read" },
        { "an old raster cache in the data folder", "" },
    };

    [WindowTheory]
    [MemberData(nameof(Starts))]
    public void A_start_over_a_hostile_file_shows_the_game_and_ends_as_asked(string row, string line)
    {
        var nobody = row.Contains("nobody", StringComparison.Ordinal);
        if (nobody && !CanBeNobody)
        {
            output.WriteLine("the game cannot run as nobody here (not root, no setpriv, or the checkout is private): a file it may not read is a pipe instead");
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Shot)!);
        CopyContent();
        _listener.Start();
        var port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        Prepare(row, port, nobody && CanBeNobody);

        var (exit, text) = Run(["--screenshot", Shot, "--after", "4", "--no-audio", "--no-browser"], screen: true, nobody && CanBeNobody);
        output.WriteLine(text);
        Assert.True(exit == 0, $"{row}: exit {exit}:\n{text}");
        Assert.True(File.Exists(Shot), $"{row}: no screenshot:\n{text}");
        if (line.Length > 0) Assert.Contains(line, text);
        Assert.DoesNotContain("The game stopped", text);
        Assert.False(_listener.Pending(), $"{row}: the game connected to 127.0.0.1:{port}");
        switch (row)
        {
            case "a pipe at the start-up profile":
                Assert.NotEqual("Special", KindOf(Path.Combine(Cache, "startup-TinyGarage.jitprofile")));
                break;
            case "pipes for every raster cache entry":
                Assert.DoesNotContain(Directory.GetFiles(Path.Combine(Cache, "raster-cache")), f => KindOf(f) != "Regular");
                break;
            case "an old raster cache in the data folder":
                Assert.False(Directory.Exists(Path.Combine(Data, "raster-cache")), "the old raster cache should be gone");
                Assert.False(File.Exists(Path.Combine(Data, "startup-TinyGarage.jitprofile")), "the old start-up profile should be gone");
                Assert.NotEmpty(Directory.GetFiles(Path.Combine(Cache, "raster-cache"), "*.raster"));
                break;
        }
        NothingOutsideTheGamesFolders();
    }

    private void Prepare(string row, int port, bool nobody)
    {
        var backdrop = Path.Combine(Content, "Sprites", "Menu", "Backdrop.svg");
        switch (row)
        {
            case "a pipe at the start-up profile":
                Directory.CreateDirectory(Cache);
                Fifo(Path.Combine(Cache, "startup-TinyGarage.jitprofile"));
                break;
            case "pipes for every raster cache entry":
            {
                // A first start fills the cache; then every entry is made a pipe.
                Assert.Equal(0, Run(["--screenshot", Shot, "--after", "3", "--no-audio"], screen: true, false).Code);
                var entries = Directory.GetFiles(Path.Combine(Cache, "raster-cache"), "*.raster");
                Assert.NotEmpty(entries);
                foreach (var e in entries)
                {
                    File.Delete(e);
                    Fifo(e);
                }
                File.Delete(Shot);
                break;
            }
            case "a pipe for the menu backdrop":
                File.Delete(backdrop);
                Fifo(backdrop);
                break;
            case "a link to /dev/zero for the menu backdrop":
                File.Delete(backdrop);
                File.CreateSymbolicLink(backdrop, "/dev/zero");
                break;
            case "a backdrop showing a web address":
            {
                var text = File.ReadAllText(backdrop);
                var at = text.IndexOf('>', text.IndexOf("<svg", StringComparison.Ordinal)) + 1;
                File.WriteAllText(backdrop, text[..at] + $"<image href=\"http://127.0.0.1:{port}/x.png\" width=\"100\" height=\"100\"/>" + text[at..]);
                break;
            }
            case "a backdrop 1e39 wide":
                File.WriteAllText(backdrop, "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"1e39\" height=\"1e39\"><rect width=\"9\" height=\"9\"/></svg>");
                break;
            case "a car template nobody may read":
                Unreadable(Path.Combine(Content, "Object", "Car", "CAR_3.json"), nobody);
                break;
            case "a menu backdrop nobody may read":
                Unreadable(backdrop, nobody);
                break;
            case "an old raster cache in the data folder":
                Directory.CreateDirectory(Path.Combine(Data, "raster-cache"));
                File.WriteAllText(Path.Combine(Data, "raster-cache", "00.raster"), "old");
                File.WriteAllText(Path.Combine(Data, "startup-TinyGarage.jitprofile"), "old");
                break;
        }
    }

    /// <summary>A file the game may not read: mode 000 for a game run as nobody; as any other user, mode 000 is
    /// enough unless that user is root (who reads anything), where the file is made a folder, which cannot be read
    /// as a file either.</summary>
    private static void Unreadable(string file, bool nobody)
    {
        if (nobody || Environment.UserName != "root")
        {
            File.SetUnixFileMode(file, UnixFileMode.None);
            return;
        }
        File.Delete(file);
        Fifo(file);
    }

    /// <summary>Runs the built game with a home of its own, on a virtual screen or with no display, and returns its exit
    /// code and everything it printed.</summary>
    private (int Code, string Output) Run(string[] options, bool screen, bool asNobody)
    {
        foreach (var dir in new[] { Home, Path.Combine(Home, ".config"), Path.Combine(Home, "Pictures") }) Directory.CreateDirectory(dir);
        if (asNobody)
        {
            // Nobody needs to write the home it is given, and read the content.
            foreach (var entry in Directory.GetFileSystemEntries(_root, "*", SearchOption.AllDirectories).Append(_root))
            {
                if (new FileInfo(entry).LinkTarget != null) continue;
                var mode = File.GetUnixFileMode(entry);
                if (mode == UnixFileMode.None) continue;
                File.SetUnixFileMode(entry, Directory.Exists(entry) ? (UnixFileMode)0x1FF : mode | UnixFileMode.OtherRead | UnixFileMode.OtherWrite);
            }
        }
        return GameWindow.Run(new GameStart
        {
            Options = options,
            Screen = screen ? (1280, 720) : null,
            RunAs = asNobody ? ["/usr/bin/setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"] : [],
            WorkingDirectory = _root,
            Environment = new Dictionary<string, string?>
            {
                ["HOME"] = Home,
                ["XDG_DATA_HOME"] = Path.Combine(Home, ".local", "share"),
                ["XDG_CONFIG_HOME"] = Path.Combine(Home, ".config"),
                ["XDG_CACHE_HOME"] = Path.Combine(Home, ".cache"),
                ["XDG_PICTURES_DIR"] = Path.Combine(Home, "Pictures"),
                ["DOTNET_CLI_HOME"] = Home,
                ["TINYGARAGE_RESOURCES"] = Directory.Exists(Content) ? Content : Path.Combine(GameWindow.RepoRoot, "Resources"),
                ["TINYGARAGE_OTLP_ENDPOINT"] = null,
            },
        }, Bound);
    }

    /// <summary>The game wrote only into its data folder, its cache folder and the screenshot asked for. The system's
    /// OpenGL driver keeps a shader cache of its own under the cache home, as it does for every program; that is not the
    /// game's.</summary>
    private void NothingOutsideTheGamesFolders()
    {
        var ours = new[] { Data, Cache, Path.GetDirectoryName(Shot)!, Content, Path.Combine(Home, ".cache", "mesa_shader_cache") };
        var stray = Directory.GetFiles(_root, "*", SearchOption.AllDirectories)
            .Where(f => !ours.Any(o => f.StartsWith(o + Path.DirectorySeparatorChar, StringComparison.Ordinal)) && !f.EndsWith(".pipe", StringComparison.Ordinal))
            .ToList();
        Assert.True(stray.Count == 0, "written outside the game's folders:\n" + string.Join("\n", stray));
    }

    private void CopyContent()
    {
        var from = Path.Combine(GameWindow.RepoRoot, "Resources");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Content, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(Content, Path.GetRelativePath(from, f)));
    }

    private static string KindOf(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("stat") { ArgumentList = { "-L", "-c", "%F", path }, UseShellExecute = false, RedirectStandardOutput = true })!;
        var text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text switch { "regular file" or "regular empty file" => "Regular", "directory" => "Directory", "" => "Missing", _ => "Special" };
    }

    private static void Fifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
