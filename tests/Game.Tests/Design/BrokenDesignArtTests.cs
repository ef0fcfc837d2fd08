/*
 * Starts the real game on a temporary copy of its resources from which one disc picture has been
 * deleted. The constructor makes the copy, the test loads the game scene from it and works the
 * disc picker, and Dispose removes the folder. The shared resources are only read, so other tests
 * still find the picture.
 */
using TinyGarage.Engine;
using TinyGarage.Game.Tests.Level;
using VantorProject;
using Xunit;

namespace TinyGarage.Game.Tests.Design;

/// <summary>The game over a copy of its content with one disc picture missing.</summary>
public sealed class BrokenDesignArtTests : IDisposable
{
    /// <summary>
    /// Part of a fresh GUID in the name keeps runs from colliding in the temp folder.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tinygarage-broken-disc-" + Guid.NewGuid().ToString("N")[..8]);

    public BrokenDesignArtTests()
    {
        foreach (var file in Directory.EnumerateFiles(Garage.ResourcesRoot, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_root, Path.GetRelativePath(Garage.ResourcesRoot, file));
            // File.Copy does not create folders, so the target's folder is made first; doing so
            // again for the next file in it is harmless.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        File.Delete(Path.Combine(_root, "Sprites", "Cars", "Common", "Disc_3.svg"));
    }

    public void Dispose()
    {
        // The managers are reached through static members of AppManager, so statics are reset here
        // as well as at the start of the test, to keep this game out of the next one.
        Main.ResetStatics();
        Directory.Delete(_root, true);
    }

    [Fact]
    public void A_missing_disc_picture_is_logged_by_name_and_leaves_the_game_and_the_other_pickers_working()
    {
        Main.ResetStatics();
        var store = GameComponents.CreateStore(_root);
        var scene = new Scene(store, 1);
        var host = new HeadlessHost(scene);
        scene.LoadScene(store.LoadTemplate("Scenes/Game")!);
        host.Step();
        Assert.Equal(Enumerators.AppState.MAIN, AppManager.StateManager.State);
        // One error line has to name both the popup and the picture, so that the missing file can
        // be found from the log.
        Assert.Contains(scene.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Disc_Popup") && l.Text.Contains("Disc_3"));
        var colours = (PalitraColor)AppManager.UiManager.Get(Enumerators.Popup.COLORS);
        Assert.Equal(10, colours.Buttons.Count);
        var discs = (SubstitutionDiscPopup)AppManager.UiManager.Get(Enumerators.Popup.SUBSTITITION_DISC);
        Assert.Equal(10, discs.Buttons.Count);
        // Index 2 is Disc_3. The broken button keeps its place in the list, so the discs after it
        // do not shift.
        Assert.Null(discs.Buttons[2].SceneObject.GetComponent<Image>()!.Sprite);

        // The broken button does nothing; the others still click and close the popup.
        var sound = (SoundManager)AppManager.SoundManager;
        // Counts the click sounds still alive, which shows whether a press was acted on: none
        // after the broken disc, one after disc 4.
        int Clicks() => sound.Container.Children.Count(c => c.Name == "CLICK_2" && c.SceneObject.IsAlive);
        discs.Show();
        // Longer than the 20 frames the disc buttons need to grow to full size.
        host.Step(25);
        host.Tap("CanvasPopup/Disc_Popup/Disc_Popup/Button_Disc_3");
        Assert.Equal(0, Clicks());
        Assert.True(discs.PageTransform!.SceneObject.ActiveSelf);
        host.Tap("CanvasPopup/Disc_Popup/Disc_Popup/Button_Disc_4");
        Assert.Equal(1, Clicks());
        Assert.False(discs.PageTransform.SceneObject.ActiveSelf);
    }
}
