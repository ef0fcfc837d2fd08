using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using VantorProject;
using Xunit.Abstractions;

namespace TinyGarage.Game.Tests.ChildProof;

/// <summary>
/// The game over a copy of its content with one hostile file per row: a pipe or a device where a file should be, text
/// that is not UTF-8, pictures too large or too complex or reaching outside themselves, sound files missing, moved or
/// added. Every row holds the same: no crash, no hang (each run is bounded), the game plays on with the garage, one
/// line naming the file, and nothing is opened or sent outside the content. The repository's Resources are only read.
/// </summary>
public sealed class HostileContentTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>How long one row may take, start to end, before it counts as a hang.</summary>
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(120);

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tinygarage-hostile-" + Guid.NewGuid().ToString("N")[..8]);
    private string Copy => Path.Combine(_dir, "Resources");
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);

    public void Dispose()
    {
        _listener.Stop();
        _listener.Dispose();
        // The cache may still be written by the picture worker of a row that failed; it is left for the system then.
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    private const string MenuBackdrop = "Sprites/Menu/Backdrop.svg";

    /// <summary>The row's name, the file damaged, and what the log must say (the file is always named).</summary>
    public static TheoryData<string, string, string[]> Rows => new()
    {
        // Files that cannot be read as they stand.
        { "a pipe for a car template", "Object/Car/CAR_3.json", ["Resources/Object/Car/CAR_3.json (file): cannot be read", "CAR_3 is left out of the garage"] },
        { "a pipe for the car base", "Object/Car/CarBase.json", ["Resources/Object/Car/CarBase.json (file): cannot be read"] },
        { "a pipe for a car's animation", "Object/Car_Animation/CAR_3.json", ["Resources/Object/Car_Animation/CAR_3.json (file): cannot be read"] },
        { "a pipe for the menu backdrop", MenuBackdrop, ["Resources/Sprites/Menu/Backdrop.svg (file): cannot be read"] },
        { "a link to /dev/zero for the menu backdrop", MenuBackdrop, ["Resources/Sprites/Menu/Backdrop.svg (file): cannot be read"] },
        { "a folder for the menu backdrop", MenuBackdrop, ["missing sprite \"Sprites/Menu/Backdrop\""] },
        // Text that is not UTF-8.
        { "a car template not UTF-8", "Object/Car/CAR_3.json", ["Resources/Object/Car/CAR_3.json (line ", "not UTF-8", "CAR_3 is left out of the garage"] },
        { "the car base not UTF-8", "Object/Car/CarBase.json", ["Resources/Object/Car/CarBase.json (line ", "not UTF-8"] },
        { "a car's animation not UTF-8", "Object/Car_Animation/CAR_3.json", ["Resources/Object/Car_Animation/CAR_3.json (line ", "not UTF-8"] },
        // Pictures too large or too complex.
        { "a backdrop 1e39 wide", MenuBackdrop, ["Resources/Sprites/Menu/Backdrop.svg (line 1): the picture's size", "not a finite number"] },
        { "a backdrop 20000x20000", MenuBackdrop, ["Resources/Sprites/Menu/Backdrop.svg (line 1): the picture's size 20000x20000"] },
        { "a backdrop 100000x100000", MenuBackdrop, ["Resources/Sprites/Menu/Backdrop.svg (line 1): the picture's size 100000x100000"] },
        { "a backdrop of 100,000 nested groups", MenuBackdrop, ["Resources/Sprites/Menu/Backdrop.svg (line ", "nested more than 256 deep"] },
        { "a backdrop of 30,000 circles", MenuBackdrop, ["Resources/Sprites/Menu/Backdrop.svg (line ", "more than 20000 elements"] },
        { "a backdrop of 9 MB", MenuBackdrop, ["Resources/Sprites/Menu/Backdrop.svg (file): cannot be read", "more than the 8388608"] },
        // Pictures reaching outside themselves.
        { "a backdrop showing a file", MenuBackdrop, ["Resources/Sprites/Menu/Backdrop.svg (line ", "the reference href=\"file://", "is left out"] },
        { "a backdrop showing a web address", MenuBackdrop, ["Resources/Sprites/Menu/Backdrop.svg (line ", "the reference href=\"http://127.0.0.1:", "is left out"] },
        { "a backdrop with an outside style sheet", MenuBackdrop, ["Resources/Sprites/Menu/Backdrop.svg (line ", "@import", "is left out"] },
        // Sounds out of place.
        { "the first click removed", "Sounds/01_CLICK_1.wav", ["Resources/Sounds/01_CLICK_1.wav is missing; CLICK_1 is silent"] },
        { "the first click a folder", "Sounds/01_CLICK_1.wav", ["Resources/Sounds/01_CLICK_1.wav is missing; CLICK_1 is silent"] },
        { "an extra clip first in the folder", "Sounds/00_AAA.wav", ["Resources/Sounds/00_AAA.wav is the clip of no sound"] },
        { "a clip a pipe", "Sounds/03_CRASH_CAR.wav", ["Resources/Sounds/03_CRASH_CAR.wav (file): cannot be read"] },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_hostile_file_is_refused_with_one_line_and_the_game_plays_on(string row, string file, string[] logged)
    {
        CopyContent();
        _listener.Start();
        var port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        // A pipe outside the content: a picture that tried to read it would hang here, so a row that passes never opened it.
        var trap = Path.Combine(_dir, "trap");
        MakeFifo(trap);
        Damage(row, Path.Combine(Copy, file), port, trap);

        // Everything runs on a thread of its own so that a hang fails the row rather than the whole run.
        string[]? log = null;
        System.Runtime.ExceptionServices.ExceptionDispatchInfo? failure = null;
        var run = new Thread(() =>
        {
            try { log = Play(row); }
            catch (Exception e) { failure = System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e); }
        }, 16 << 20) { IsBackground = true };
        run.Start();
        Assert.True(run.Join(Bound), $"{row}: the game hung for more than {Bound.TotalSeconds} s");
        failure?.Throw();
        foreach (var line in log!) output.WriteLine(line);

        foreach (var fragment in logged)
            Assert.True(log!.Any(l => l.Contains(fragment, StringComparison.Ordinal)), $"{row}: the log should say \"{fragment}\":\n{string.Join("\n", log!)}");
        // One line for the file (for the base of all seven cars: the two lines of each car left out), not one a frame
        // or one a use.
        var named = "Resources/" + file;
        Assert.True(log!.Count(l => l.Contains(named, StringComparison.Ordinal)) <= (row.Contains("car base", StringComparison.Ordinal) ? 15 : 3), $"{row}: {named} is reported over and over:\n{string.Join("\n", log!)}");
        Assert.False(_listener.Pending(), $"{row}: something connected to 127.0.0.1:{port}");
    }

    private string[] Play(string row)
    {
        var store = GameComponents.CreateStore(Copy);
        store.RasterCacheFolder = Path.Combine(_dir, "raster-cache");
        var g = new Garage(store);
        // As the desktop host does: idle time draws pictures into the cache and reads the templates queued for later.
        g.Host.IdleBudget = TimeSpan.FromMilliseconds(6);
        if (row.Contains("car base", StringComparison.Ordinal))
        {
            // Every car builds on the base: with none to show, the game ends with its message instead of an empty garage.
            g.TapPlay();
            g.Host.Run(1);
            Assert.True(g.Scene.Application.QuitRequested || !g.Carousel.InGarage(Enumerators.Level.CAR_3), $"{row}: the cars should be left out");
            return Lines(g);
        }
        Assert.False(g.Scene.Application.QuitRequested, $"{row}: the game ended on its main menu");
        g.TapPlay();
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
        var clock = Stopwatch.StartNew();
        while (store.WarmUpPending > 0 && clock.Elapsed < TimeSpan.FromSeconds(60)) g.Host.Step();
        Assert.Equal(0, store.WarmUpPending);
        g.Host.Step();

        if (row.Contains("backdrop", StringComparison.Ordinal))
        {
            var image = g.Object("Canvas/MainMenu/Backdrop").GetComponent<Image>()!;
            // Refused pictures are drawn as nothing; a picture whose outside references are dropped still shows.
            if (row.Contains("showing", StringComparison.Ordinal) || row.Contains("style sheet", StringComparison.Ordinal)) Assert.NotNull(image.Sprite);
            else Assert.Null(image.Sprite);
        }
        if (row.StartsWith("the first click", StringComparison.Ordinal) || row.StartsWith("an extra clip", StringComparison.Ordinal) || row.StartsWith("a clip", StringComparison.Ordinal))
            SoundsMatchTheirCodes(g, row);

        // A car that is still in the garage plays through to its repair and back.
        var car = g.Carousel.InGarage(Enumerators.Level.CAR_3) ? Enumerators.Level.CAR_3 : Enumerators.Level.CAR_2;
        g.PickCar(car);
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.GAME, 10), $"{row}: the repair of {car} should start");
        g.Host.Step();
        g.TapGameBack();
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.CHOOSE_CAR, 2), $"{row}: Back should lead to the garage");
        Assert.False(g.Scene.Application.QuitRequested, $"{row}: the game ended");
        return Lines(g);
    }

    private static string[] Lines(Garage g) =>
        g.Scene.Log.Lines.Where(l => l.Level != LogLevel.Info || l.Text.Contains("Resources/", StringComparison.Ordinal)).Select(l => $"{l.Level}: {l.Text}").ToArray();

    /// <summary>Every code plays its own clip (by name), whatever else the folder holds; the damaged one is silent.</summary>
    private static void SoundsMatchTheirCodes(Garage g, string row)
    {
        foreach (var code in Enum.GetValues<Enumerators.SoundCode>().Where(c => c != Enumerators.SoundCode.NONE))
        {
            g.Sound.PlaySound(code, false, 0.5f);
            var clip = g.LastSound(code)!.Clip;
            var silent = (row.StartsWith("the first click", StringComparison.Ordinal) && code == Enumerators.SoundCode.CLICK_1)
                || (row == "a clip a pipe" && code == Enumerators.SoundCode.CRASH_CAR);
            if (silent) Assert.Null(clip);
            else Assert.True(clip != null && clip.Name == $"{(int)code:00}_{Enumerators.Name(code)}", $"{row}: {code} plays {clip?.Name ?? "nothing"}");
        }
    }

    private void CopyContent()
    {
        foreach (var dir in Directory.GetDirectories(Garage.ResourcesRoot, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(Copy, Path.GetRelativePath(Garage.ResourcesRoot, dir)));
        foreach (var f in Directory.GetFiles(Garage.ResourcesRoot, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(Copy, Path.GetRelativePath(Garage.ResourcesRoot, f)));
    }

    private static void Damage(string row, string file, int port, string trap)
    {
        const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\"";
        switch (row)
        {
            case var pipe when pipe.StartsWith("a pipe", StringComparison.Ordinal) || pipe == "a clip a pipe":
                File.Delete(file);
                MakeFifo(file);
                break;
            case "a link to /dev/zero for the menu backdrop":
                File.Delete(file);
                File.CreateSymbolicLink(file, "/dev/zero");
                break;
            case "a folder for the menu backdrop" or "the first click a folder":
                File.Delete(file);
                Directory.CreateDirectory(file);
                break;
            case var text when text.EndsWith("not UTF-8", StringComparison.Ordinal):
                var bytes = File.ReadAllBytes(file).ToList();
                var at = Encoding.UTF8.GetString(bytes.ToArray()).IndexOf("\"name\": \"", StringComparison.Ordinal);
                Assert.True(at > 0, file);
                bytes.InsertRange(at + "\"name\": \"".Length, new byte[] { 0xFF, 0xFE, 0xC3 });
                File.WriteAllBytes(file, bytes.ToArray());
                break;
            case "a backdrop 1e39 wide":
                File.WriteAllText(file, Svg + " width=\"1e39\" height=\"1e39\"><rect width=\"10\" height=\"10\"/></svg>");
                break;
            case "a backdrop 20000x20000":
                File.WriteAllText(file, Svg + " width=\"20000\" height=\"20000\"><rect width=\"10\" height=\"10\"/></svg>");
                break;
            case "a backdrop 100000x100000":
                File.WriteAllText(file, Svg + " width=\"100000\" height=\"100000\"><rect width=\"10\" height=\"10\"/></svg>");
                break;
            case "a backdrop of 100,000 nested groups":
                File.WriteAllText(file, Svg + " width=\"1680\" height=\"720\">" + string.Concat(Enumerable.Repeat("<g>", 100_000)) + "<rect width=\"10\" height=\"10\"/>" + string.Concat(Enumerable.Repeat("</g>", 100_000)) + "</svg>");
                break;
            case "a backdrop of 30,000 circles":
                File.WriteAllText(file, Svg + " width=\"1680\" height=\"720\">" + string.Concat(Enumerable.Range(0, 30_000).Select(i => $"<circle cx=\"{i % 1680}\" cy=\"{i % 720}\" r=\"3\"/>")) + "</svg>");
                break;
            case "a backdrop of 9 MB":
                File.WriteAllText(file, Svg + " width=\"1680\" height=\"720\"><!--" + new string('x', 9 << 20) + "--></svg>");
                break;
            case "a backdrop showing a file":
                Insert(file, $"<image xmlns:xlink=\"http://www.w3.org/1999/xlink\" x=\"0\" y=\"0\" width=\"100\" height=\"100\" xlink:href=\"file://{trap}\"/><image width=\"10\" height=\"10\" href=\"{trap}\"/>");
                break;
            case "a backdrop showing a web address":
                Insert(file, $"<image xmlns:xlink=\"http://www.w3.org/1999/xlink\" x=\"0\" y=\"0\" width=\"100\" height=\"100\" xlink:href=\"http://127.0.0.1:{port}/x.png\"/><rect width=\"5\" height=\"5\" fill=\"url(http://127.0.0.1:{port}/p.svg#g)\"/>");
                break;
            case "a backdrop with an outside style sheet":
                Insert(file, $"<style>@import url(http://127.0.0.1:{port}/a.css); rect {{ fill: url(file://{trap}#g) }}</style>");
                break;
            case "the first click removed":
                File.Delete(file);
                break;
            case "an extra clip first in the folder":
                File.Copy(Path.Combine(Path.GetDirectoryName(file)!, "02_CLICK_2.wav"), file);
                break;
            default:
                throw new ArgumentException($"no damage for the row {row}");
        }
    }

    /// <summary>Puts elements just inside the root element of an SVG.</summary>
    private static void Insert(string file, string elements)
    {
        var text = File.ReadAllText(file);
        var at = text.IndexOf('>', text.IndexOf("<svg", StringComparison.Ordinal)) + 1;
        File.WriteAllText(file, text[..at] + elements + text[at..]);
    }

    private static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo") { ArgumentList = { path }, UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
