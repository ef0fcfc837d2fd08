/*
 * Contract for a level driven by GamesControllBase: Init for each registered level, then PlayGame,
 * ticks and NextState for the active one, and DistroyGame before another starts.
 */
using TinyGarage.Engine;

namespace VantorProject;

/// <summary>One car level.</summary>
public interface IGameService
{
    Enumerators.Level Level { get; }
    Template? Template { get; }
    Template? GetResources(string path);
    void Init();
    void Update();
    void FixedUpdate();
    void NextState();
    void PlayGame(Enumerators.Level level);
    void DistroyGame();
    void ChackFinalSecondStat();
    void OffAnimatoinRepairFirst();
    void FinishAnimation();
}
