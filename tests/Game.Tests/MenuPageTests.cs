/*
 * Drives a started game with simulated presses and state changes, then checks which pages, sounds
 * and animation speeds result. The button tests press at the centre of the button, as a finger
 * would, while the page tests call ChangeApplicationState directly and skip the menu. Each test
 * has its own GameRun, because xUnit creates the class anew for each one, so a run begins at the
 * main menu with no clicks played.
 */
using TinyGarage.Engine;
using VantorProject;
using static VantorProject.Enumerators;

namespace TinyGarage.Game.Tests;

/// <summary>The main menu, the start page and the finish page, as a child meets them.</summary>
public class MenuPageTests
{
    private const string Play = "Canvas/MainMenu/Button_Play";
    private const string Exit = "Canvas/MainMenu/Button_Exit/Button_Exit";

    private readonly GameRun _run = GameRun.Start();

    /// <summary>
    /// The sound objects also include the background music, so the clicks are picked out by name.
    /// </summary>
    private List<string> Clicks() => _run.SoundObjects().Where(n => n == "CLICK_1").ToList();

    private StartPage StartPage => (StartPage)_run.Ui.Get(Page.START_PAGE);

    [Fact]
    public void Tapping_play_clicks_and_brings_up_the_garage_in_the_same_frame()
    {
        _run.Host.PressAt(_run.Host.CenterOf(Play));
        // The press alone must change nothing. The click and the page change are both expected
        // right after Release, with no extra step by the test in between.
        Assert.Empty(Clicks());
        Assert.Equal(["MainMenu"], _run.PagesOnScreen());

        _run.Host.Release();

        Assert.Equal(["CLICK_1"], Clicks());
        Assert.True(_run.Sound.IsPlaySound(SoundCode.CLICK_1));
        Assert.Equal(0.5f, _run.Sound.OneShotSounds.Single().Source!.Volume);
        Assert.Equal(AppState.CHOOSE_CAR, _run.State.State);
        Assert.Equal(["ChooseCarPage"], _run.PagesOnScreen());
    }

    [Fact]
    public void Holding_exit_for_two_seconds_asks_to_quit_without_a_click()
    {
        _run.Host.PressAt(_run.Host.CenterOf(Exit));
        _run.Host.Run(2.05);

        // The button is still held down here, so the request to quit comes from the length of the
        // hold (2.05 s against the two needed) and not from letting go.
        Assert.True(_run.Scene.Application.QuitRequested);
        Assert.Empty(Clicks());
        Assert.Equal(["BACKGROUND_1"], _run.SoundObjects());
    }

    [Theory]
    [InlineData(Play)]
    [InlineData(Exit)]
    public void Each_menu_button_has_exactly_one_listener(string path)
    {
        // With a second listener, one tap would run the button's action twice.
        Assert.Equal(1, _run.Host.FindByPath(path)!.GetComponent<Button>()!.ListenerCount);
    }

    [Fact]
    public void The_start_page_animates_at_half_speed_every_time_it_is_shown()
    {
        _run.State.ChangeApplicationState(AppState.START);
        Assert.Equal(["StartPage"], _run.PagesOnScreen());
        Assert.Equal(0.5f, StartPage.Animator!.Speed);

        // The speed is brought to 0 first, so that finding 0.5 after the page is shown again
        // proves that showing it sets the speed.
        StartPage.AnimationStop();
        Assert.Equal(0f, StartPage.Animator.Speed);

        _run.State.ChangeApplicationState(AppState.CHOOSE_CAR);
        _run.State.ChangeApplicationState(AppState.START);
        Assert.Equal(0.5f, StartPage.Animator.Speed);
    }

    [Fact]
    public void A_stopped_start_page_holds_its_animation_where_it_is()
    {
        _run.State.ChangeApplicationState(AppState.START);
        _run.Step(20);
        var lamp = _run.Host.FindByPath("Canvas/StartPage/Lamp")!.Transform;
        var swinging = lamp.LocalRotation;
        // This step shows that the lamp really moves. Without it, the final comparison would also
        // pass for a lamp that never swung.
        _run.Step();
        Assert.NotEqual(swinging, lamp.LocalRotation);

        StartPage.AnimationStop();
        _run.Step();
        var held = lamp.LocalRotation;
        _run.Step(20);

        Assert.Equal(held, lamp.LocalRotation);
    }

    [Fact]
    public void The_game_controller_knows_the_smoke_and_the_start_page_from_start_up_on()
    {
        var smoke = _run.Host.FindByPath("Canvas/StartPage/Smoke")!.GetComponent<ParticleSystem>();

        Assert.NotNull(smoke);
        Assert.Same(smoke, _run.Game.Smoke);
        Assert.Same(StartPage, _run.Game.StartPage);
        // No level has been chosen yet, so there is no active car and the result is null.
        Assert.Null(_run.Game.GetGameCarActiv());
    }

    [Fact]
    public void The_finish_page_comes_and_goes_with_its_state()
    {
        _run.State.ChangeApplicationState(AppState.FINISH);
        Assert.Equal(["FinishPage"], _run.PagesOnScreen());

        _run.State.ChangeApplicationState(AppState.CHOOSE_CAR);
        Assert.Equal(["ChooseCarPage"], _run.PagesOnScreen());
    }
}
