/*
 * Values that StateManager keeps as currentState and announces through GameEventManager.
 */
namespace DipDye.Game;

public enum State
{
    GameInit = 0,
    LevelInit = 1,
    LevelPlaying = 2,
    LevelPass = 3,
    LevelFail = 4,
}
