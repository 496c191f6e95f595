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

    public static event GameEvent? OnFirstMoveMade
    {
        add => Hub.firstMoveMade += value;
        remove => Hub.firstMoveMade -= value;
    }

    public static event StateEvent? OnStateChanged
    {
        add => Hub.stateChanged += value;
        remove => Hub.stateChanged -= value;
    }

    public static event CityEvent? OnCityChanged
    {
        add => Hub.cityChanged += value;
        remove => Hub.cityChanged -= value;
    }

    public static event LevelEvent? OnLevelCreated
    {
        add => Hub.levelCreated += value;
        remove => Hub.levelCreated -= value;
    }

    public static event LevelEventNumber? OnLevelPassed
    {
        add => Hub.levelPassed += value;
        remove => Hub.levelPassed -= value;
    }

    public static event LevelEventNumber? OnLevelFailed
    {
        add => Hub.levelFailed += value;
        remove => Hub.levelFailed -= value;
    }

    public static event UIEvent? OnNextLevelButtonPressed
    {
        add => Hub.nextLevelButtonPressed += value;
        remove => Hub.nextLevelButtonPressed -= value;
    }

    public static event UIEvent? OnHintButtonPressed
    {
        add => Hub.hintButtonPressed += value;
        remove => Hub.hintButtonPressed -= value;
    }

    public static event MoveEvent? OnMoveMade
    {
        add => Hub.moveMade += value;
        remove => Hub.moveMade -= value;
    }

    /// <summary>A tap the turn rule refused, with the piece tapped; the piece shakes, and a sound may listen here.</summary>
    public static event MoveEvent? OnTapRefused
    {
        add => Hub.tapRefused += value;
        remove => Hub.tapRefused -= value;
    }

    /// <summary>A finished egg did not match its goal, with the share of it (0 to 1) that did.</summary>
    public static event ShareEvent? OnEggNotMatched
    {
        add => Hub.eggNotMatched += value;
        remove => Hub.eggNotMatched -= value;
    }

    public static void FirstMoveMade() => Hub.firstMoveMade?.Invoke();

    public static void StateChanged(State currentState) => Hub.stateChanged?.Invoke(currentState);

    public static void CityChanged(City c) => Hub.cityChanged?.Invoke(c);

    public static void LevelCreated(Level level) => Hub.levelCreated?.Invoke(level);

    /// <summary>A level was passed; <paramref name="currentLevel"/> is the progress it was played at (the levels passed before it).</summary>
    public static void LevelPassed(int currentLevel) => Hub.levelPassed?.Invoke(currentLevel);

    public static void LevelFailed(int currentLevel) => Hub.levelFailed?.Invoke(currentLevel);

    public static void NextLevelButtonPressed() => Hub.nextLevelButtonPressed?.Invoke();

    public static void HintButtonPressed() => Hub.hintButtonPressed?.Invoke();

    public static void MoveMade(GameObject gameObject) => Hub.moveMade?.Invoke(gameObject);

    public static void TapRefused(GameObject piece) => Hub.tapRefused?.Invoke(piece);

    public static void EggNotMatched(float matchedShare) => Hub.eggNotMatched?.Invoke(matchedShare);

    /// <summary>Drops every subscription; the game never does this, tests and restarts do.</summary>
    public static void ClearAll() => Hub.Clear();

    private static Subscriptions Hub => GameHost.scope.parts.Get<Subscriptions>();

    // The subscriptions of one run (GameHost's scope).
    private sealed class Subscriptions
    {
        public GameEvent? firstMoveMade;
        public StateEvent? stateChanged;
        public CityEvent? cityChanged;
        public LevelEvent? levelCreated;
        public LevelEventNumber? levelPassed;
        public LevelEventNumber? levelFailed;
        public UIEvent? nextLevelButtonPressed;
        public UIEvent? hintButtonPressed;
        public MoveEvent? moveMade;
        public MoveEvent? tapRefused;
        public ShareEvent? eggNotMatched;

        public void Clear()
        {
            firstMoveMade = null;
            stateChanged = null;
            cityChanged = null;
            levelCreated = null;
            levelPassed = null;
            levelFailed = null;
            nextLevelButtonPressed = null;
            hintButtonPressed = null;
            moveMade = null;
            tapRefused = null;
            eggNotMatched = null;
        }
    }
}
