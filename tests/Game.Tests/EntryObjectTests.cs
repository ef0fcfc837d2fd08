/*
 * Runs the game frame by frame through GameRun and checks what its entry object, Main, sets up and
 * keeps up. The tests cover the opening menu and music, the rule that one Main survives and the
 * services are built once, and the order of timers and pages within a frame. They also send quit
 * and pause notices on the main menu, and build a scene by hand to see the services refuse to
 * start without an object they need. Main and AppManager are reached through statics, so every
 * test begins with a fresh run or a reset.
 */
using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests;

public class EntryObjectTests
{
    [Fact]
    public void The_game_starts_on_the_main_menu_with_the_music_playing()
    {
        var run = GameRun.Start();

        Assert.Equal(Enumerators.AppState.MAIN, run.State.State);
        Assert.Equal(["MainMenu"], run.PagesOnScreen());
        Assert.Equal(["BACKGROUND_1"], run.SoundObjects());
        Assert.True(run.Sound.Background!.IsPlaying);
        Assert.Equal(0.3f, run.Sound.Background.Volume);
        Assert.True(run.Sound.Background.Loop);
    }

    [Fact]
    public void A_second_entry_object_in_the_scene_destroys_itself_and_the_services_are_built_once()
    {
        var run = GameRun.Load();
        var second = run.Scene.CreateObject("Main (2)");
        // Added after Load and before the test's first step, so both entry objects are present
        // when that frame runs.
        second.AddComponent<Main>();

        run.Step();

        Assert.True(second.IsDestroyed);
        // The name shows which of the two survived: the scene's own object, not "Main (2)".
        Assert.Equal("Main", Main.Instance!.SceneObject.Name);
        Assert.Equal(9, AppManager.Instance.ServicesInOrder.Count);
        // Building the services twice would leave a second sound container here, and doubled pages
        // under the canvas in the next check.
        Assert.Single(run.Scene.Find("UICamera")!.Transform.Children, c => c.Name == "SoundContainer");
        Assert.Equal(["MainMenu", "ChooseCarPage", "StartPage", "GamePage", "FinishPage"], run.Canvas.Transform.Children.Select(c => c.Name));
        Assert.Equal(["BACKGROUND_1"], run.SoundObjects());
    }

    [Fact]
    public void An_entry_object_added_later_also_destroys_itself()
    {
        var run = GameRun.Start();
        var locator = AppManager.Instance;
        // Held from before the late object is added, so that Same can prove neither static was
        // replaced, even by an equal-looking one.
        var first = Main.Instance;

        var late = run.Scene.CreateObject("Late Main");
        late.AddComponent<Main>();
        run.Step();

        Assert.True(late.IsDestroyed);
        Assert.Same(first, Main.Instance);
        Assert.Same(locator, AppManager.Instance);
        Assert.Equal(["MainMenu"], run.PagesOnScreen());
    }

    [Fact]
    public void A_timer_that_falls_due_runs_before_the_page_is_updated_in_the_same_frame()
    {
        var run = GameRun.Start();
        var journal = new List<string>();
        // The page and the timer write to one journal, so the order of its entries is the order of
        // the calls within the frame.
        run.Ui.ActiveElements.Add(new RecordingElement("page", journal));
        // A delay of 0 makes the timer due in the very next step.
        AppManager.TimerManager.AddTimer(_ => journal.Add("timer"), [], 0f);

        run.Step();

        Assert.Equal(["timer", "page.Update"], journal);
    }

    [Fact]
    public void A_failing_timer_keeps_the_pages_from_their_update_that_frame_only()
    {
        var run = GameRun.Start();
        var journal = new List<string>();
        run.Ui.ActiveElements.Add(new RecordingElement("page", journal));
        var failures = 1;
        AppManager.TimerManager.AddTimer(_ =>
        {
            journal.Add("timer");
            // The entry is written before the throw, so the journal shows the failed call too. The
            // counter goes from 1 to 0 on the first call, which throws; the second finds 0 and
            // returns normally.
            if (failures-- > 0) throw new InvalidOperationException("the timer broke");
        }, [], 0f);

        // The step reports the timer's exception inside an AggregateException, so the test
        // searches the inner ones by message.
        var error = Assert.Throws<AggregateException>(() => run.Step());
        Assert.Contains(error.InnerExceptions, e => e.Message == "the timer broke");
        Assert.Equal(["timer"], journal);

        run.Step();
        // The second "timer" shows that a timer which threw is called again in the next frame, and
        // only then does the page get its update.
        Assert.Equal(["timer", "timer", "page.Update"], journal);
    }

    [Fact]
    public void Quitting_from_the_main_menu_changes_nothing()
    {
        var run = GameRun.Start();
        var pages = run.PagesOnScreen();
        var sounds = run.SoundObjects();

        run.Scene.Application.NotifyQuitting(run.Scene);
        run.Step();

        Assert.Empty(run.Scene.Errors);
        Assert.Null(run.Game.GetGameCarActiv());
        Assert.Equal(Enumerators.AppState.MAIN, run.State.State);
        Assert.Equal(pages, run.PagesOnScreen());
        Assert.Equal(sounds, run.SoundObjects());
    }

    [Fact]
    public void Pausing_and_resuming_changes_nothing()
    {
        var run = GameRun.Start();
        var timerCalls = 0;
        AppManager.TimerManager.AddTimer(_ => timerCalls++, [], 0.1f, true);

        run.Scene.Application.NotifyPause(run.Scene, true);
        // At 60 steps a second, nine steps are 0.15 s: past the timer's 0.1 s but short of 0.2 s,
        // so exactly one call is expected. It also shows that frames stepped during the pause
        // still run timers.
        run.Step(9);
        run.Scene.Application.NotifyPause(run.Scene, false);

        Assert.Empty(run.Scene.Errors);
        Assert.Equal(1, timerCalls);
        Assert.Equal(Enumerators.AppState.MAIN, run.State.State);
        Assert.True(run.Sound.Background!.IsPlaying);
    }

    [Theory]
    [InlineData("UICamera")]
    [InlineData("CanvasGame")]
    public void The_services_cannot_be_built_without_the_scene_objects_they_hang_on(string missing)
    {
        // Instance must be built against the scene made below; a locator left over from an earlier
        // test would be returned without looking for the objects.
        Main.ResetStatics();
        var store = GameComponents.CreateStore(Content.Root);
        var scene = new Scene(store, 1);
        // Creates every object but the missing one, so the error can be traced to that name alone.
        foreach (var name in new[] { "UICamera", "Canvas", "CanvasGame", "CanvasPopup" })
            if (name != missing) scene.CreateObject(name);
        World.Scene = scene;

        var error = Assert.Throws<InvalidOperationException>(() => AppManager.Instance);

        Assert.Contains(missing, error.Message);
    }
}
