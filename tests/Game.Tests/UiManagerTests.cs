/*
 * Checks how the page and popup manager builds, shows, hides and updates its elements. A test
 * starts a game run, then drives the manager either through the run's application state, which
 * picks the page, or by calling the popup methods directly. Pages are watched through a recorder
 * component on their scene object. Popups are replaced by recording elements that write
 * "name.Method" into the shared journal. Many tests clear a journal after their set-up, so that
 * the exact lists they compare hold only the calls under test.
 */
using VantorProject;
using static VantorProject.Enumerators;

namespace TinyGarage.Game.Tests;

/// <summary>The page and popup manager in the running game; fake popups stand in for those of later stages.</summary>
public class UiManagerTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each one starts its own run
    /// with an empty journal.
    /// </summary>
    private readonly GameRun _run = GameRun.Start();
    private readonly List<string> _journal = new();

    private UiManager Ui => _run.Ui;

    private OnScreenRecorder Watch(string page) => _run.Canvas.Transform.Find(page)!.SceneObject.AddComponent<OnScreenRecorder>();

    /// <summary>
    /// Puts a recording popup in the manager's own table under the key, so later Show, Hide and
    /// Reset calls by key reach it. Fakes made in one test share the journal, which gives the order
    /// of calls between them.
    /// </summary>
    private RecordingElement FakePopup(Popup key, string name)
    {
        var popup = new RecordingElement(name, _journal);
        // A stand-in takes the place of a real popup with the same key, and goes to the end of the table.
        Ui.ElementsPopup.Remove(key);
        Ui.ElementsPopup.Add(key, popup);
        return popup;
    }

    [Fact]
    public void At_start_up_every_page_is_built_under_the_canvas_in_table_order_and_only_the_menu_is_on_screen()
    {
        Assert.Equal(["MainMenu", "ChooseCarPage", "StartPage", "GamePage", "FinishPage"], _run.Canvas.Transform.Children.Select(c => c.Name));
        Assert.Equal(["MainMenu"], _run.PagesOnScreen());
        Assert.Equal([Page.MAIN_MENU_PAGE, Page.CHOOSE_CAR_PAGE, Page.START_PAGE, Page.GAME_PAGE, Page.FINISH_PAGE], Ui.Elements.Keys);
        Assert.Equal([typeof(MainMenuPage), typeof(ChooseCarPage), typeof(StartPage), typeof(GamePage), typeof(FinishPage)],
            Ui.Elements.Values.Select(e => e.GetType()));
        Assert.Equal([Ui.Get(Page.MAIN_MENU_PAGE)], Ui.ActiveElements);
        Assert.Equal(Page.MAIN_MENU_PAGE, Ui.CurrentPage);
        Assert.Equal(Page.MAIN_MENU_PAGE, Ui.PageStat);
    }

    [Fact]
    public void At_start_up_the_popups_are_built_under_the_popup_canvas_and_none_is_on_screen()
    {
        var popups = _run.CanvasPopup.Transform.Children.Select(c => c.SceneObject).ToList();

        // Assert.All passes on an empty list, so without this line the check below could succeed
        // with no popups built.
        Assert.NotEmpty(popups);
        Assert.Equal(Ui.ElementsPopup.Count, popups.Count);
        Assert.All(popups, p => Assert.False(p.ActiveSelf));
        Assert.Empty(Ui.ActiveElementsPopup);
        Assert.IsType<FinishPopup>(Ui.Get(Popup.FINISH_POPUP));
    }

    [Fact]
    public void The_canvases_are_found_once_and_held()
    {
        Assert.Same(_run.Scene.Find("Canvas"), Ui.Canvas);
        Assert.Same(Ui.Canvas, Ui.Canvas);
        Assert.Same(_run.Scene.Find("CanvasPopup"), Ui.CanvasPopup);
    }

    /// <summary>
    /// These states still run a full page change: the menu is hidden and shown again, in that
    /// order, and must end up listed once, not twice.
    /// </summary>
    [Theory]
    [InlineData(AppState.ERORR)]
    [InlineData(AppState.NONE)]
    [InlineData(AppState.MAIN)]
    public void A_state_without_a_page_of_its_own_hides_and_shows_the_page_on_screen_again(AppState state)
    {
        var menu = Watch("MainMenu");
        menu.Journal.Clear();

        _run.State.ChangeApplicationState(state);

        Assert.Equal(["hidden", "shown"], menu.Journal);
        Assert.Equal(["MainMenu"], _run.PagesOnScreen());
        Assert.Single(Ui.ActiveElements);
        Assert.Equal(Page.MAIN_MENU_PAGE, Ui.CurrentPage);
    }

    [Theory]
    [InlineData(AppState.CHOOSE_CAR, "ChooseCarPage")]
    [InlineData(AppState.START, "StartPage")]
    [InlineData(AppState.FINISH, "FinishPage")]
    public void A_state_change_hides_the_old_page_once_and_shows_the_page_of_the_same_number(AppState state, string page)
    {
        var menu = Watch("MainMenu");
        menu.Journal.Clear();

        _run.State.ChangeApplicationState(state);

        Assert.Equal(["hidden"], menu.Journal);
        Assert.Equal([page], _run.PagesOnScreen());
        // The cast holds because a state and its page have the same number in the two enums;
        // renumbering either one breaks this.
        Assert.Equal([Ui.Get((Page)(int)state)], Ui.ActiveElements);
    }

    [Fact]
    public void Pages_are_never_built_again()
    {
        var menu = Ui.Get(Page.MAIN_MENU_PAGE);

        _run.State.ChangeApplicationState(AppState.CHOOSE_CAR);
        _run.State.ChangeApplicationState(AppState.MAIN);

        Assert.Same(menu, Ui.Get(Page.MAIN_MENU_PAGE));
        // Two state changes later the canvas still has the five children from start-up; a rebuilt
        // page would make a sixth.
        Assert.Equal(5, _run.Canvas.Transform.ChildCount);
    }

    [Fact]
    public void A_popup_shown_twice_is_listed_once_and_one_hide_takes_it_off_the_list()
    {
        var colours = FakePopup(Popup.COLORS, "colours");

        Ui.ShowPopup(Popup.COLORS);
        Ui.ShowPopup(Popup.COLORS);
        Assert.Equal([colours], Ui.ActiveElementsPopup);
        _run.Step(3);
        // Three frames give three updates although the popup was shown twice; a second entry in
        // the list would give six.
        Assert.Equal(3, colours.Count("Update"));

        Ui.HidePopup(Popup.COLORS);

        Assert.Equal(2, colours.Count("Show"));
        Assert.Equal(1, colours.Count("Hide"));
        Assert.Empty(Ui.ActiveElementsPopup);
        _run.Step(3);
        // The journal was not cleared, so the count is still the earlier three: the frames after
        // the hide added none.
        Assert.Equal(3, colours.Count("Update"));
    }

    [Fact]
    public void Hiding_a_popup_that_was_never_shown_calls_its_hide_and_changes_no_list()
    {
        var gauge = FakePopup(Popup.PSI_POPUP, "gauge");
        var colours = FakePopup(Popup.COLORS, "colours");
        Ui.ShowPopup(Popup.COLORS);
        // Drops the "colours.Show" entry, leaving only what the hide below causes.
        _journal.Clear();

        Ui.HidePopup(Popup.PSI_POPUP);

        Assert.Equal(["gauge.Hide"], _journal);
        Assert.Equal([colours], Ui.ActiveElementsPopup);
        Assert.Equal([Ui.Get(Page.MAIN_MENU_PAGE)], Ui.ActiveElements);
    }

    [Fact]
    public void A_shown_popup_is_updated_once_a_frame_after_the_page_until_it_is_hidden()
    {
        // Goes straight into the list of active pages, beside the menu, which writes nothing to
        // this journal.
        Ui.ActiveElements.Add(new RecordingElement("page", _journal));
        FakePopup(Popup.PSI_POPUP, "gauge");

        Ui.ShowPopup(Popup.PSI_POPUP);
        _journal.Clear();
        _run.Step(2);
        Assert.Equal(["page.Update", "gauge.Update", "page.Update", "gauge.Update"], _journal);

        Ui.HidePopup(Popup.PSI_POPUP);
        _journal.Clear();
        _run.Step(2);
        Assert.Equal(["page.Update", "page.Update"], _journal);
    }

    [Fact]
    public void Showing_a_popup_returns_it_and_hiding_all_empties_the_list_front_first()
    {
        var colours = FakePopup(Popup.COLORS, "colours");
        var sticker = FakePopup(Popup.STICKER, "sticker");

        Assert.Same(colours, Ui.ShowPopup(Popup.COLORS));
        Assert.Same(sticker, Ui.ShowPopup(Popup.STICKER));
        _journal.Clear();
        Ui.HideAllElementsPopup();

        // Both must be hidden, in the order shown; a loop that skipped an entry as the list shrank
        // would miss the sticker.
        Assert.Equal(["colours.Hide", "sticker.Hide"], _journal);
        Assert.Empty(Ui.ActiveElementsPopup);
    }

    [Fact]
    public void Leaving_a_level_resets_every_popup_in_table_order()
    {
        FakePopup(Popup.COLORS, "colours");
        FakePopup(Popup.GAS_POPUP, "gas");

        Ui.ResetPopup();

        // Neither fake was shown, so the reset goes by the table and not by the list of active
        // popups.
        Assert.Equal(["colours.Reset", "gas.Reset"], _journal);
    }

    [Fact]
    public void Asking_for_a_page_or_popup_that_is_never_built_fails()
    {
        Assert.Throws<KeyNotFoundException>(() => Ui.Get(Page.LOADING_PAGE));
        Assert.Throws<KeyNotFoundException>(() => Ui.Get(Popup.BANNER_POPUP));
        // Showing and hiding look the key up as Get does, so a missing one throws instead of being
        // ignored.
        Assert.Throws<KeyNotFoundException>(() => Ui.ShowPopup(Popup.NONE));
        Assert.Throws<KeyNotFoundException>(() => Ui.HidePopup(Popup.BANNER_POPUP));
        Assert.Throws<KeyNotFoundException>(() => Ui.ShowPage(Page.NONE));
    }

    [Fact]
    public void The_page_table_handed_out_is_the_managers_own()
    {
        Assert.Same(Ui.Elements, Ui.ElementsPage());
    }
}
