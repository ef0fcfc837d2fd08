/*
 * Runs the game on a private copy of the content in which one file has been damaged. For each row
 * the test copies Resources, damages the file, and only then starts a Garage over the copy. A
 * switch on the damage name checks how far the game still works, mostly by playing a car through
 * PlaysThrough, and the log must then contain the row's fragments. The same name selects the kind
 * of damage in Damage, so the rows and both switches have to agree.
 */
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using VantorProject;
using Xunit.Abstractions;

namespace TinyGarage.Game.Tests.ChildProof;

/// <summary>
/// The game over a damaged copy of its content, one damaged file per row: each is reported with its file and the place
/// in it, and the child is never left stuck. The repository's own Resources folder is only read, never changed.
/// </summary>
public sealed class DamagedContentTests(ITestOutputHelper output) : IDisposable
{
    // Pictures of undamaged files are the same in every copy; one raster cache keyed by content serves them all.
    private static readonly string RasterCache = Path.Combine(Path.GetTempPath(), "tinygarage-test-raster-cache");

    /// <summary>
    /// xUnit creates a new instance for each row, so each row gets a folder of its own and no
    /// damage carries over to the next.
    /// </summary>
    private readonly string _copy = Path.Combine(Path.GetTempPath(), "tinygarage-damaged-" + Guid.NewGuid().ToString("N")[..8]);

    /// <summary>
    /// Runs after a failed row as well. The folder may be missing if the row failed before copying
    /// anything.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_copy)) Directory.Delete(_copy, recursive: true);
    }

    /// <summary>
    /// Each row holds the damage name, the file relative to Resources, and the fragments the log
    /// must contain. Fragments ending in "(line " stop before the number, so edits that shift lines
    /// in the content do not break them.
    /// </summary>
    public static TheoryData<string, string, string[]> Rows => new()
    {
        { "car template cut in half", "Object/Car/CAR_3.json", new[] { "Resources/Object/Car/CAR_3.json (line ", "CAR_3 is left out of the garage" } },
        { "a car's underside SVG garbled", "Sprites/Cars/CAR_7/Underside_2.svg", new[] { "Resources/Object/Car/CAR_7.json (line ", "Resources/Sprites/Cars/CAR_7/Underside_2.svg (line " } },
        { "garage backdrop garbled", "Sprites/Garage/Backdrop.svg", new[] { "Resources/UI/Page/ChooseCarPage.json (line ", "Resources/Sprites/Garage/Backdrop.svg (line " } },
        { "main menu template cut", "UI/Page/MainMenu.json", new[] { "Resources/UI/Page/MainMenu.json (line ", "cannot run without its MAIN_MENU_PAGE" } },
        { "a clip's header cut", "Sounds/07_SELECT_CAR.wav", new[] { "Resources/Sounds/07_SELECT_CAR.wav (" } },
        { "a sprite deleted", "Sprites/Menu/ButtonPlay.svg", new[] { "Resources/UI/Page/MainMenu.json (line ", "missing sprite \"Sprites/Menu/ButtonPlay\"" } },
        { "a car's part renamed", "Object/Car_Animation/CAR_7.json", new[] { "Resources/Object/Car_Animation/CAR_7.json (line ", "The level of CAR_7 could not be built; back to the garage", "CAR_7 is left out of the garage" } },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_damaged_file_is_reported_with_its_place_and_the_game_goes_on_as_it_can(string damage, string file, string[] logged)
    {
        CopyContent();
        Damage(damage, Path.Combine(_copy, file));
        var g = Start();

        switch (damage)
        {
            case "car template cut in half":
                g.TapPlay();
                // Cars count from 1 and carousel items from 0, so CAR_3 is Item_2.
                Assert.False(g.Carousel.InGarage(Enumerators.Level.CAR_3));
                Assert.False(g.Object("Canvas/ChooseCarPage/Scroll/List/Item_2").ActiveSelf);
                g.CentreCar(Enumerators.Level.CAR_4);
                g.TapNextCar();
                g.Wait(0.7);
                // One step from CAR_4 at index 3 must skip the hidden index 2 and land on 1, which
                // is CAR_2.
                Assert.Equal(1, g.Carousel.Index);
                PlaysThrough(g, 1, Enumerators.Level.CAR_2);
                break;
            case "a car's underside SVG garbled":
                g.TapPlay();
                PlaysThrough(g, 6, Enumerators.Level.CAR_7);
                break;
            case "garage backdrop garbled":
                g.TapPlay();
                Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
                Assert.Null(g.Object("Canvas/ChooseCarPage/Backdrop").GetComponent<Image>()!.Sprite);
                PlaysThrough(g, 6, Enumerators.Level.CAR_7);
                break;
            case "main menu template cut":
                Assert.True(g.Scene.Application.QuitRequested, "the game must end rather than show a blank window");
                Assert.True(g.Scene.Application.ExitCode == 1, "an end for want of the main menu is a failure to whoever started the game");
                break;
            case "a clip's header cut":
                g.TapPlay();
                PlaysThrough(g, 6, Enumerators.Level.CAR_7);
                // Checked after the play-through, since choosing the car is what asks for this
                // sound: it must have been requested, yet carry no clip.
                Assert.Null(g.LastSound(Enumerators.SoundCode.SELECT_CAR)!.Clip);
                break;
            case "a sprite deleted":
                g.TapPlay();
                Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
                break;
            case "a car's part renamed":
                // The templates load, but the level cannot be put together: back in the garage, without that car.
                g.TapPlay();
                g.TapCar(6);
                g.Host.Run(1.0);
                Assert.Equal(Enumerators.AppState.CHOOSE_CAR, g.State);
                // Nothing of the half-built level may stay alive under the game canvas.
                Assert.DoesNotContain(g.Game.CanvasGame.Transform.Children, c => c.SceneObject.IsAlive);
                Assert.False(g.Carousel.InGarage(Enumerators.Level.CAR_7));
                // CAR_7 stood at index 6, so the carousel has to move to its neighbour CAR_6.
                Assert.Equal(5, g.Carousel.Index);
                g.WaitOutTapGuard();
                PlaysThrough(g, 5, Enumerators.Level.CAR_6);
                break;
        }
        // Only the row without a main menu may quit or end with a non-zero exit code.
        Assert.False(g.Scene.Application.QuitRequested && damage != "main menu template cut");
        Assert.False(g.Scene.Application.ExitCode != 0 && damage != "main menu template cut");
        // Written before the fragments are checked, so a failing row still shows its warnings and
        // errors.
        foreach (var (level, text) in g.Scene.Log.Lines.Where(l => l.Level != LogLevel.Info)) output.WriteLine($"{level}: {text}");
        foreach (var fragment in logged)
            Assert.True(g.Scene.Log.Contains(fragment), $"the log should name \"{fragment}\":\n{string.Join("\n", g.Scene.Log.Lines.Select(l => l.Text))}");
    }

    /// <summary>Taps the centred car and checks the repair starts and its Back leads to the garage.</summary>
    private static void PlaysThrough(Garage g, int item, Enumerators.Level level)
    {
        // The item index and the level must name the same car, such as 6 and CAR_7, and the car
        // must already be centred. Both waits are bounded, so a stuck game fails the row instead
        // of running on.
        g.TapCar(item);
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.GAME, 10), "the repair should start");
        Assert.Equal(level, g.Car!.Level);
        g.Host.Step();
        Assert.True(g.Object("Canvas/GamePage/Button_Back/Button_Back").ActiveInHierarchy);
        g.TapGameBack();
        Assert.True(g.Host.RunUntil(() => g.State == Enumerators.AppState.CHOOSE_CAR, 2), "Back should lead to the garage");
    }

    private void CopyContent()
    {
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(Garage.ResourcesRoot, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(_copy, Path.GetRelativePath(Garage.ResourcesRoot, dir)));
        foreach (var f in Directory.GetFiles(Garage.ResourcesRoot, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(_copy, Path.GetRelativePath(Garage.ResourcesRoot, f)));
    }

    private static void Damage(string damage, string file)
    {
        // A row whose file has been moved or renamed fails here with its path.
        Assert.True(File.Exists(file), file);
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "a sprite deleted":
                File.Delete(file);
                break;
            case "a clip's header cut":
                // In a WAV whose format chunk comes first, 20 bytes hold the RIFF header and that
                // chunk's name and size, but none of the format fields.
                File.WriteAllBytes(file, bytes[..20]);
                break;
            case "a car's part renamed":
                var text = File.ReadAllText(file);
                // The quotes keep longer names from matching. Only the first occurrence is
                // replaced, and the JSON stays well formed, so the file loads and the fault
                // appears when the level is built. If the name is absent, at is -1 and the slice
                // below throws.
                var at = text.IndexOf("\"trie_Front_1\"", StringComparison.Ordinal);
                File.WriteAllText(file, text[..at] + "\"no_such_wheel\"" + text[(at + "\"trie_Front_1\"".Length)..]);
                break;
            case var garbled when garbled.Contains("garbled"):
                var junk = "<<&&\"\0>>"u8.ToArray();
                // Overwrites up to 64 bytes from one third of the way in, repeating the 8 junk
                // bytes and keeping the file's length. In a file of 900 bytes, that is bytes 300
                // to 363.
                for (var i = bytes.Length / 3; i < bytes.Length / 3 + 64 && i < bytes.Length; i++) bytes[i] = junk[i % junk.Length];
                File.WriteAllBytes(file, bytes);
                break;
            // Takes the two template rows, and would also take any new damage name that has no
            // case of its own.
            default:
                File.WriteAllBytes(file, bytes[..(bytes.Length / 2)]);
                break;
        }
    }

    private Garage Start()
    {
        var store = GameComponents.CreateStore(_copy);
        // Set before the Garage is built, so that pictures drawn while it starts already use the
        // shared cache, which lies outside the copy and survives Dispose.
        store.RasterCacheFolder = RasterCache;
        return new Garage(store);
    }
}
