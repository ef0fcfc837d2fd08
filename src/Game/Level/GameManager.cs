/*
 * Creates one GameCar per level at construction, all given the same canvas transform, so the
 * object "CanvasGame" must already exist by then. The inherited Games and ActivGameService hold
 * the cars and the one being played, and GetGameCarActiv gives callers that one as a GameCar, or
 * null. DistroyGame ends a level by clearing the tool selection and the UI before the base method
 * runs.
 */
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>The game controller: the seven car levels, the one being played, and shared game state.</summary>
public class GameManager : GamesControllBase, IGameManager, IService
{
    private SceneObject? _canvasGame;
    private GamePage? _gamePage;
    /// <summary>
    /// Records that the lookup ran, because a null result is kept as well: if the first read of
    /// GamePage finds nothing, later reads return null without asking again.
    /// </summary>
    private bool _gamePageLooked;

    public GameManager()
    {
        foreach (var level in Enumerators.All<Enumerators.Level>())
            Games.Add(level, new GameCar(CanvasGame.Transform));
    }

    public Enumerators.Tools SelecTool { get; set; } = Enumerators.Tools.MOLOTOK;
    public ParticleSystem? Smoke { get; set; }
    public StartPage? StartPage { get; set; }

    public SceneObject CanvasGame => _canvasGame ??= World.FindRequired("CanvasGame");

    public GamePage? GamePage
    {
        get
        {
            if (!_gamePageLooked)
            {
                _gamePage = AppManager.UiManager.Get(Enumerators.Page.GAME_PAGE) as GamePage;
                _gamePageLooked = true;
            }
            return _gamePage;
        }
    }

    public IReadOnlyDictionary<Enumerators.Level, IGameService> Levels => Games.ToDictionary(p => p.Key, p => p.Value);
    public IGameService? Active => ActivGameService;

    public virtual GameManager Get() => this;
    public virtual GameCar? GetGameCarActiv() => ActivGameService as GameCar;
    public virtual void Init() => InitGame();

    public IGameService? GetGame(Enumerators.Level level) => Games.TryGetValue(level, out var g) ? g : null;

    public void SelectingTool(Enumerators.Tools tools) => SelecTool = tools;

    public override void DistroyGame()
    {
        SelecTool = Enumerators.Tools.NONE;
        AppManager.UiManager.ResetPopup();
        AppManager.UiManager.ResetPage();
        base.DistroyGame();
    }
}
