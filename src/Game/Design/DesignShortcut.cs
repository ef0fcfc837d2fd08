using TinyGarage.Engine;

namespace VantorProject;

/// <summary>
/// Takes the game straight to one car's design stage, for looking at that stage in a window without playing the
/// repairs first: once the main menu is up it starts the car as the garage would, and when the car has rolled in it
/// marks every repair of the first two stages done and moves the stage machine on as Next would.
/// </summary>
public sealed class DesignShortcut : Component
{
    private bool _started;

    public Enumerators.Level Level { get; set; }

    /// <summary>Whether the design stage has been reached.</summary>
    public bool Done { get; private set; }

    /// <summary>The car named exactly as on the command line ("CAR_1" to "CAR_7"), or null.</summary>
    public static Enumerators.Level? ParseLevel(string text)
    {
        foreach (var level in Enumerators.All<Enumerators.Level>())
            if (Enumerators.Name(level) == text) return level;
        return null;
    }

    protected override void Update()
    {
        if (Done || Main.Instance == null) return;
        if (!_started)
        {
            if (AppManager.StateManager.State != Enumerators.AppState.MAIN) return;
            _started = true;
            AppManager.StateManager.ChangeApplicationState(Enumerators.AppState.START);
            AppManager.GameManager.Get().PlayGame(Level);
            return;
        }
        if (AppManager.GameManager.GetGameCarActiv() is not { StateRepair: Enumerators.StateRepair.First } car) return;
        foreach (var h in car.RepairsFirst.Values.SelectMany(l => l)) h.IsRepair = true;
        car.ChackFinalFirstStat();
        car.complictPump(0);
        car.complictPump(1);
        car.NextState();
        foreach (var h in car.RepairsSecondTable.Values.SelectMany(l => l)) h.IsRepair = true;
        car.ChackFinalSecondStat();
        car.NextState();
        Done = true;
    }
}
