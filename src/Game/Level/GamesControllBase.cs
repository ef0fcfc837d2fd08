/*
 * Keeps at most one level in play: PlayGame ends the running one, looks up the next and starts it,
 * and ticks do nothing while none is active.
 */
namespace VantorProject;

/// <summary>Holds the seven levels and forwards the ticks to the active one.</summary>
public abstract class GamesControllBase
{
    protected readonly OrderedDictionary<Enumerators.Level, IGameService> Games = new();
    protected IGameService? ActivGameService;

    public virtual void InitGame()
    {
        foreach (var g in Games.Values) g.Init();
    }

    public virtual void Update() => ActivGameService?.Update();
    public virtual void FixedUpdate() => ActivGameService?.FixedUpdate();
    public virtual void NextState() => ActivGameService?.NextState();

    public virtual void DistroyGame()
    {
        if (ActivGameService == null) return;
        ActivGameService.DistroyGame();
        ActivGameService = null;
    }

    public void PlayGame(Enumerators.Level level)
    {
        // Must come before the assignment: DistroyGame acts on ActivGameService, so afterwards it
        // would tear down the new level.
        DistroyGame();
        ActivGameService = Games[level];
        ActivGameService.PlayGame(level);
    }
}
