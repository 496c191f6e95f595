using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The game's static hub of multicast callbacks: the level, the level manager, the basket, the
/// tutorial and the screens talk through it without holding references to each other.
/// Callbacks run synchronously, in subscription order.
/// </summary>
public static class GameEventManager
{
    public delegate void GameEvent();

    public delegate void StateEvent(State currentState);

    public delegate void CityEvent(City c);

    public delegate void LevelEvent(Level level);

    public delegate void LevelEventNumber(int currentLevel);

    public delegate void UIEvent();

    public delegate void MoveEvent(GameObject gameObject);

    public delegate void ShareEvent(float matchedShare);

    public static event GameEvent? OnFirstMoveMade;

    public static event StateEvent? OnStateChanged;

    public static event CityEvent? OnCityChanged;

    public static event LevelEvent? OnLevelCreated;

    public static event LevelEventNumber? OnLevelPassed;

    public static event LevelEventNumber? OnLevelFailed;

    public static event UIEvent? OnNextLevelButtonPressed;

    public static event UIEvent? OnHintButtonPressed;

    public static event MoveEvent? OnMoveMade;

    /// <summary>A tap the turn rule refused, with the piece tapped; the piece shakes, and a sound may listen here.</summary>
    public static event MoveEvent? OnTapRefused;

    /// <summary>A finished egg did not match its goal, with the share of it (0 to 1) that did.</summary>
    public static event ShareEvent? OnEggNotMatched;

    public static void FirstMoveMade() => OnFirstMoveMade?.Invoke();

    public static void StateChanged(State currentState) => OnStateChanged?.Invoke(currentState);

    public static void CityChanged(City c) => OnCityChanged?.Invoke(c);

    public static void LevelCreated(Level level) => OnLevelCreated?.Invoke(level);

    /// <summary>A level was passed; <paramref name="currentLevel"/> is the progress it was played at (the levels passed before it).</summary>
    public static void LevelPassed(int currentLevel) => OnLevelPassed?.Invoke(currentLevel);

    public static void LevelFailed(int currentLevel) => OnLevelFailed?.Invoke(currentLevel);

    public static void NextLevelButtonPressed() => OnNextLevelButtonPressed?.Invoke();

    public static void HintButtonPressed() => OnHintButtonPressed?.Invoke();

    public static void MoveMade(GameObject gameObject) => OnMoveMade?.Invoke(gameObject);

    public static void TapRefused(GameObject piece) => OnTapRefused?.Invoke(piece);

    public static void EggNotMatched(float matchedShare) => OnEggNotMatched?.Invoke(matchedShare);

    /// <summary>Drops every subscription; the game never does this, tests and restarts do.</summary>
    public static void ClearAll()
    {
        OnFirstMoveMade = null;
        OnStateChanged = null;
        OnCityChanged = null;
        OnLevelCreated = null;
        OnLevelPassed = null;
        OnLevelFailed = null;
        OnNextLevelButtonPressed = null;
        OnHintButtonPressed = null;
        OnMoveMade = null;
        OnTapRefused = null;
        OnEggNotMatched = null;
    }
}
