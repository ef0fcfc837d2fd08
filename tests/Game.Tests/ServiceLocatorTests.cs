/*
 * Pins down the rules of the service locator at two levels. The first tests fill a bare
 * TestLocator with RecordingService fakes, which write their name and the called step into a
 * shared journal, so order and interruption can be read from one list. The later ones start the
 * whole game with GameRun.Start and compare AppManager's static accessors with the services it
 * registered, so start-up comes before any accessor is read.
 */
using Utilites;
using VantorProject;

namespace TinyGarage.Game.Tests;

public class ServiceLocatorTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the journal starts empty; the fakes of one test
    /// share it, which puts their calls in one sequence.
    /// </summary>
    private readonly List<string> _journal = new();

    [Fact]
    public void Adding_a_service_under_an_interface_it_does_not_implement_names_both()
    {
        var locator = new TestLocator();
        var service = new RecordingService("plain", _journal);

        // The mismatch compiles and shows only at run time; the message, not the exception type,
        // is what the test holds to.
        var error = Assert.ThrowsAny<Exception>(() => locator.AddService<INotImplemented>(service));

        Assert.Equal("Service RecordingService plain have not implemented interface: " + typeof(INotImplemented).FullName, error.Message);
        Assert.Empty(locator.ServicesInOrder);
    }

    [Fact]
    public void Adding_a_second_service_under_the_same_interface_fails()
    {
        var locator = new TestLocator();
        locator.AddService<IFirstFake>(new RecordingService("one", _journal));

        Assert.Throws<ArgumentException>(() => locator.AddService<IFirstFake>(new RecordingService("two", _journal)));

        // The refused service must not stay in the ordered list beside the one that holds the
        // interface.
        Assert.Single(locator.ServicesInOrder);
    }

    [Fact]
    public void Asking_for_an_interface_nobody_registered_says_so()
    {
        var locator = new TestLocator();

        var error = Assert.ThrowsAny<Exception>(() => locator.GetService<ISecondFake>());

        Assert.Equal("Service " + typeof(ISecondFake).FullName + " is not registered!", error.Message);
    }

    [Fact]
    public void A_registered_service_comes_back_under_its_interface()
    {
        var locator = new TestLocator();
        var service = new RecordingService("one", _journal);
        locator.AddService<IFirstFake>(service);

        Assert.Same(service, locator.GetService<IFirstFake>());
    }

    [Fact]
    public void Services_are_initialised_and_ticked_in_the_order_they_were_added()
    {
        var locator = new TestLocator();
        // Added as third, first, second, so the order expected below cannot come from sorting by
        // name or interface.
        locator.AddService<IThirdFake>(new RecordingService("c", _journal));
        locator.AddService<IFirstFake>(new RecordingService("a", _journal));
        locator.AddService<ISecondFake>(new RecordingService("b", _journal));

        locator.InitServices();
        locator.Update();
        locator.FixedUpdate();

        Assert.Equal(["c.Init", "a.Init", "b.Init", "c.Update", "a.Update", "b.Update", "c.FixedUpdate", "a.FixedUpdate", "b.FixedUpdate"], _journal);
    }

    [Fact]
    public void An_error_in_one_update_ends_the_pass_and_the_next_pass_starts_from_the_first()
    {
        var locator = new TestLocator();
        locator.AddService<IFirstFake>(new RecordingService("a", _journal));
        // The fault strikes one update only, so the second pass can run to its end.
        var b = new RecordingService("b", _journal) { FailNextUpdate = true };
        locator.AddService<ISecondFake>(b);
        locator.AddService<IThirdFake>(new RecordingService("c", _journal));

        Assert.Throws<InvalidOperationException>(locator.Update);
        // b writes its entry before it throws; c is not reached.
        Assert.Equal(["a.Update", "b.Update"], _journal);

        _journal.Clear();
        locator.Update();
        Assert.Equal(["a.Update", "b.Update", "c.Update"], _journal);
    }

    /// <summary>
    /// Position, class and interface of each service; a change in the game's registration order has
    /// to be made here too.
    /// </summary>
    public static TheoryData<int, Type, Type> GameServices => new()
    {
        { 0, typeof(DebugManager), typeof(IDebugManager) },
        { 1, typeof(LoaderObject), typeof(ILoaderObject) },
        { 2, typeof(TimerManager), typeof(ITimeManager) },
        { 3, typeof(StateManager), typeof(IStateManager) },
        { 4, typeof(UiManager), typeof(IUiManager) },
        { 5, typeof(SoundManager), typeof(ISoundManager) },
        { 6, typeof(QuestManager), typeof(IQuestManager) },
        { 7, typeof(GameManager), typeof(IGameManager) },
        { 8, typeof(AnimationManager), typeof(IAnimationManager) },
    };

    [Theory]
    [MemberData(nameof(GameServices))]
    public void The_game_registers_its_nine_services_in_a_fixed_order(int position, Type service, Type face)
    {
        GameRun.Start();

        var services = AppManager.Instance.ServicesInOrder;
        Assert.Equal(9, services.Count);
        Assert.IsType(service, services[position]);
        // The interface is known only as a Type here, so the generic static Get is closed over it
        // by reflection; the null target and arguments fit a static method without parameters.
        var lookup = typeof(AppManager).GetMethod(nameof(AppManager.Get))!.MakeGenericMethod(face);
        Assert.Same(services[position], lookup.Invoke(null, null));
    }

    [Fact]
    public void The_accessors_hand_out_the_registered_services_and_keep_them()
    {
        GameRun.Start();

        Assert.Same(AppManager.Instance.GetService<ITimeManager>(), AppManager.TimerManager);
        Assert.Same(AppManager.TimerManager, AppManager.TimerManager);
        Assert.Same(AppManager.Instance, AppManager.Instance);
        Assert.Same(AppManager.AnimationManager.Get(), AppManager.Instance.GetService<IAnimationManager>());
        Assert.NotNull(AppManager.Instance.MainObject);
        Assert.Equal("Main", AppManager.Instance.MainObject!.Name);
    }

    [Fact]
    public void The_data_accessor_raises_because_no_data_service_is_registered_and_tries_again_next_time()
    {
        GameRun.Start();

        var first = Assert.ThrowsAny<Exception>(() => AppManager.DataManager);
        // Reading the property again must raise again: the first failure leaves no null behind to
        // be handed out.
        var second = Assert.ThrowsAny<Exception>(() => AppManager.DataManager);

        Assert.Equal("Service " + typeof(IDataManager).FullName + " is not registered!", first.Message);
        // The name is spelt out here, so a change of namespace is caught too, which typeof alone
        // would follow.
        Assert.Equal("Service VantorProject.IDataManager is not registered!", second.Message);
    }
}
