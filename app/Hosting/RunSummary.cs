/*
 * Counts level-passed events and remembers the latest ignited GameIgniter, then at quit turns both
 * into one console line through Text. Install keeps the component's object across scene loads, so
 * the count carries over from scene to scene.
 */
using System.Globalization;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>The run's last console line: what was played this time and where the player stands.</summary>
public sealed class RunSummary : Component
{
    private int _passed;
    private GameIgniter? _igniter;

    public static void Install(Engine engine)
    {
        var go = engine.Create("RunSummary");
        engine.DontDestroyOnLoad(go);
        go.AddComponent<RunSummary>();
    }

    protected override void Awake()
    {
        GameEventManager.OnLevelPassed += OnLevelPassed;
        GameIgniter.Ignited += OnIgnited;
    }

    protected override void OnDestroy()
    {
        // The events are static, so a handler left on them would keep the destroyed component
        // reachable and still counting.
        GameEventManager.OnLevelPassed -= OnLevelPassed;
        GameIgniter.Ignited -= OnIgnited;
    }

    private void OnLevelPassed(int _) => _passed++;

    private void OnIgnited(GameIgniter igniter) => _igniter = igniter;

    /// <summary>
    /// If nothing has ignited, the progress is null and Text returns only its first sentence.
    /// </summary>
    protected override void OnApplicationQuit() => engine.Console.Tell(Text(_passed, _igniter?.playerData.Model));

    public static string Text(int passedThisRun, PlayerDataModel? progress)
    {
        var text = "This run: " + Count(passedThisRun, "level") + " passed.";
        if (progress is null)
        {
            return text;
        }
        // A missing selection and a null or empty city name all read as "in the market".
        var city = progress.MarketData.SelectedCity?.city is { Length: > 0 } name ? ", playing " + CityLabel.For(name) : ", in the market";
        return text + string.Create(CultureInfo.InvariantCulture,
            $" Progress: {Count(progress.LevelsPassed, "level")} and {Count(progress.CitiesPassed, "city", "cities")} in all, {Count(progress.MarketData.Coins, "coin")}{city}.");
    }

    /// <summary>
    /// Only 1 takes the singular: 0 gives "0 levels", and 2 with many passed gives "2 cities".
    /// </summary>
    private static string Count(long n, string one, string? many = null) =>
        string.Create(CultureInfo.InvariantCulture, $"{n} {(n == 1 ? one : many ?? one + "s")}");
}
