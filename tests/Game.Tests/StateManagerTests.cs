/*
 * Checks when StateManager stores a state and when it tells its subscribers. All tests but the
 * last use a bare manager and write what the subscribers hear into a list, so silence shows as an
 * empty list. The last one starts the whole game to see what a repeated state does to the page on
 * screen.
 */
using VantorProject;

namespace TinyGarage.Game.Tests;

public class StateManagerTests
{
    private readonly StateManager _state = new();
    private readonly List<string> _heard = new();

    [Fact]
    public void The_state_is_none_until_init_sets_the_main_menu_without_a_word()
    {
        // Subscribed before Init, so a word from Init would be caught.
        _state.OnStateChange += s => _heard.Add("state " + s);
        Assert.Equal(Enumerators.AppState.NONE, _state.State);

        _state.Init();

        Assert.Equal(Enumerators.AppState.MAIN, _state.State);
        Assert.Empty(_heard);
    }

    [Fact]
    public void Changing_to_the_state_it_is_already_in_is_still_announced()
    {
        _state.Init();
        _state.OnStateChange += s => _heard.Add("state " + s);

        // A shortcut for an equal state would break this and the menu test at the end, which
        // depends on the repeat being announced.
        _state.ChangeApplicationState(Enumerators.AppState.MAIN);
        _state.ChangeApplicationState(Enumerators.AppState.MAIN);

        Assert.Equal(["state MAIN", "state MAIN"], _heard);
    }

    [Fact]
    public void Subscribers_hear_a_change_in_the_order_they_subscribed()
    {
        _state.OnStateChange += s => _heard.Add("first " + s);
        _state.OnStateChange += s => _heard.Add("second " + s);
        _state.OnStateChange += s => _heard.Add("third " + s);

        _state.ChangeApplicationState(Enumerators.AppState.CHOOSE_CAR);

        Assert.Equal(["first CHOOSE_CAR", "second CHOOSE_CAR", "third CHOOSE_CAR"], _heard);
        Assert.Equal(Enumerators.AppState.CHOOSE_CAR, _state.State);
    }

    [Fact]
    public void The_state_is_stored_before_the_subscribers_hear_of_it()
    {
        // Reads the property instead of the argument: if the event came before the assignment,
        // this would record NONE.
        _state.OnStateChange += s => _heard.Add("stored " + _state.State);

        _state.ChangeApplicationState(Enumerators.AppState.GAME);

        Assert.Equal(["stored GAME"], _heard);
    }

    [Fact]
    public void Setting_the_state_directly_is_silent_and_state_change_repeats_the_current_one()
    {
        _state.OnStateChange += s => _heard.Add("state " + s);
        _state.OnSceneChange += () => _heard.Add("scene");

        _state.State = Enumerators.AppState.FINISH;
        Assert.Empty(_heard);

        // StateChange announces the stored value without changing it; SceneChange raises a
        // separate event without an argument.
        _state.StateChange();
        _state.SceneChange();
        Assert.Equal(["state FINISH", "scene"], _heard);
    }

    [Fact]
    public void Going_back_to_the_main_menu_while_on_it_hides_and_shows_it_again()
    {
        var run = GameRun.Start();
        var menu = run.Canvas.Transform.Find("MainMenu")!.SceneObject.AddComponent<OnScreenRecorder>();
        // Drops whatever was recorded while the component was being added, so only the change
        // below counts.
        menu.Journal.Clear();

        run.State.ChangeApplicationState(Enumerators.AppState.MAIN);

        Assert.Equal(["hidden", "shown"], menu.Journal);
        Assert.Equal(["MainMenu"], run.PagesOnScreen());
        Assert.Equal([run.Ui.Get(Enumerators.Page.MAIN_MENU_PAGE)], run.Ui.ActiveElements);
    }
}
