using TinyGarage.Engine;
using VantorProject;

namespace TinyGarage.Game.Tests.Level;

/// <summary>
/// Before a screen the game knows is coming shows, it names that screen's pictures to the host, which makes them in
/// spare time: the garage from the menu, the garage once Back is pressed on a stage or at the
/// finish, and the finish once the design stage begins. Pictures are named only when the raster cache has them, so
/// every test starts with the cache filled.
/// </summary>
public sealed class MadeAheadTests : IDisposable
{
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "tinygarage-ahead-tests", Guid.NewGuid().ToString("N"));
    private readonly ResourceStore _store;
    private readonly Garage _g;

    public MadeAheadTests()
    {
        _store = GameComponents.CreateStore(Garage.ResourcesRoot);
        _store.RasterCacheFolder = _cache;
        _g = new Garage(_store);
        while (_store.WarmUpStep(TimeSpan.FromMilliseconds(1))) Thread.Sleep(1);
    }

    public void Dispose()
    {
        Main.ResetStatics();
        try { Directory.Delete(_cache, recursive: true); }
        catch (IOException) { }
    }

    private List<Texture2D> Named()
    {
        var named = new List<Texture2D>();
        _store.TakeExpected(named);
        return named;
    }

    private static HashSet<Texture2D> PicturesUnder(SceneObject o)
    {
        var found = new HashSet<Texture2D>();
        foreach (var c in o.Components)
            if ((c switch { Image i => i.Sprite, SpriteRenderer r => r.Sprite, _ => null })?.Texture is { } t) found.Add(t);
        foreach (var child in o.Transform.Children)
            if (child.SceneObject.ActiveSelf) found.UnionWith(PicturesUnder(child.SceneObject));
        return found;
    }

    private HashSet<Texture2D> GarageBackdrop()
    {
        var page = _g.Carousel.PageTransform!.SceneObject;
        var cars = _g.Carousel.Cars.SelectMany(c => PicturesUnder(c.ButtonHandle.SceneObject)).ToHashSet();
        var own = PicturesUnder(page).Except(cars).ToHashSet();
        Assert.NotEmpty(own);
        return own;
    }

    [Fact]
    public void The_menu_names_the_garages_pictures_with_every_car_of_the_carousel()
    {
        _g.TapPlay();
        _g.Host.Tap("Canvas/ChooseCarPage/Button_MainMenu");
        _g.Host.Run(1);
        Assert.Equal(Enumerators.AppState.MAIN, _g.State);

        // The carousel draws every car, the far ones too, so all are made before the garage first shows.
        var named = Named().ToHashSet();
        Assert.All(_g.Carousel.Cars, car => Assert.Subset(named, PicturesUnder(car.ButtonHandle.SceneObject)));
        Assert.Subset(named, GarageBackdrop());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_on_a_stage_or_at_the_finish_names_the_garage_before_it_shows(bool atTheFinish)
    {
        var car = _g.StartRepair(Enumerators.Level.CAR_7);
        _g.Wait(4);
        if (atTheFinish)
        {
            AppManager.UiManager.ShowPopup(Enumerators.Popup.FINISH_POPUP);
            _g.Host.Step();
        }
        Named();

        if (atTheFinish) ((FinishPopup)AppManager.UiManager.Get(Enumerators.Popup.FINISH_POPUP)).OnBack();
        else _g.GamePage.OnBack();
        Assert.Subset(Named().ToHashSet(), GarageBackdrop());
        Assert.True(_g.Host.RunUntil(() => _g.State == Enumerators.AppState.CHOOSE_CAR, 5));
        GC.KeepAlive(car);
    }

    [Fact]
    public void The_design_stage_names_the_finish_and_its_popup_as_it_begins()
    {
        var car = _g.StartRepair(Enumerators.Level.CAR_7);
        foreach (var h in car.RepairsFirst.Values.SelectMany(l => l)) h.IsRepair = true;
        car.ChackFinalFirstStat();
        car.NextState();
        foreach (var h in car.RepairsSecondTable.Values.SelectMany(l => l)) h.IsRepair = true;
        car.ChackFinalSecondStat();
        Named();

        car.NextState();
        Assert.Equal(Enumerators.StateRepair.Third, car.StateRepair);
        var named = Named().ToHashSet();
        var finish = PicturesUnder(((UiElementBase)AppManager.UiManager.Get(Enumerators.Page.FINISH_PAGE)).PageTransform!.SceneObject);
        var popup = PicturesUnder(((UiElementBase)AppManager.UiManager.Get(Enumerators.Popup.FINISH_POPUP)).PageTransform!.SceneObject);
        Assert.NotEmpty(finish);
        Assert.Subset(named, finish);
        Assert.Subset(named, popup);
    }
}
