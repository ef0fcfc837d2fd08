/*
 * Builds the game's services once and hands them out through static properties. The first use of
 * Instance, directly or through Get, runs the private constructor, which registers each service
 * under its interface. A static property then looks its service up on first read and keeps the
 * reference in a static field, so later reads bypass the locator. Reset drops both the locator and
 * those references, and the next access builds a fresh set.
 */
namespace VantorProject;

/// <summary>The one service locator of the game, with static accessors for every service.</summary>
public class AppManager : ServiceLocatorBase
{
    private static AppManager? _instance;
    private TinyGarage.Engine.SceneObject? _main;

    /// <summary>
    /// Each field stays null until its property is first read. A field added here also needs
    /// clearing in Reset, or its property would go on returning a service of the previous locator.
    /// </summary>
    private static IUiManager? _uiManager;
    private static Utilites.ITimeManager? _timerManager;
    private static ISoundManager? _soundManager;
    private static IStateManager? _stateManager;
    private static IDebugManager? _debugManager;
    private static IDataManager? _dataManager;
    private static Utilites.ILoaderObject? _loaderObject;
    private static IGameManager? _gameManager;
    private static IAnimationManager? _animationManager;
    private static IQuestManager? _questManager;

    /// <summary>
    /// _instance is assigned only after this constructor returns, so a service must not reach for
    /// AppManager.Instance in its own constructor: it would find null and begin building another
    /// locator.
    /// </summary>
    private AppManager()
    {
        AddService<IDebugManager>(new DebugManager());
        AddService<Utilites.ILoaderObject>(new Utilites.LoaderObject());
        AddService<Utilites.ITimeManager>(new Utilites.TimerManager());
        AddService<IStateManager>(new StateManager());
        AddService<IUiManager>(new UiManager());
        AddService<ISoundManager>(new SoundManager());
        AddService<IQuestManager>(new QuestManager());
        AddService<IGameManager>(new GameManager());
        AddService<IAnimationManager>(new AnimationManager());
    }

    /// <summary>The locator, built with its nine services on first use.</summary>
    public static AppManager Instance => _instance ??= new AppManager();

    /// <summary>
    /// Held by the instance, not in a static field, so it is lost with the locator on Reset.
    /// </summary>
    public TinyGarage.Engine.SceneObject? MainObject { get => _main; set => _main = value; }

    public static TS Get<TS>() where TS : class => Instance.GetService<TS>();

    public static IUiManager UiManager => _uiManager ??= Get<IUiManager>();
    public static Utilites.ITimeManager TimerManager => _timerManager ??= Get<Utilites.ITimeManager>();
    public static ISoundManager SoundManager => _soundManager ??= Get<ISoundManager>();
    public static IStateManager StateManager => _stateManager ??= Get<IStateManager>();
    public static IDebugManager DebugManager => _debugManager ??= Get<IDebugManager>();
    public static IDataManager DataManager => _dataManager ??= Get<IDataManager>();
    public static Utilites.ILoaderObject LoaderObject => _loaderObject ??= Get<Utilites.ILoaderObject>();
    public static IGameManager GameManager => _gameManager ??= Get<IGameManager>();
    public static IAnimationManager AnimationManager => _animationManager ??= Get<IAnimationManager>();
    public static IQuestManager QuestManager => _questManager ??= Get<IQuestManager>();

    /// <summary>Forgets the locator and every cached service, so a new scene can start the game afresh.</summary>
    internal static void Reset()
    {
        // Only references are dropped; no service is told or shut down here.
        _instance = null;
        _uiManager = null; _timerManager = null; _soundManager = null; _stateManager = null; _debugManager = null;
        _dataManager = null; _loaderObject = null; _gameManager = null; _animationManager = null; _questManager = null;
    }
}
