/*
 * Lets callers reach the GameManager and a car that may be null.
 */
namespace VantorProject;

public interface IGameManager
{
    GameManager Get();
    GameCar? GetGameCarActiv();
}
