/*
 * Counts levels passed through static game events and, at application quit, joins that count with
 * the live player model into one console line. Install has to run before the game ignites, because
 * the igniter, and through it the model, is learned only from the Ignited event. If the database
 * still has unsaved changes after a last flush, the stored copy is read back and described beside
 * the live figures.
 */
using System.Globalization;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The run's last console line: what was played this time and where the player stands, and when the store could
/// not take everything (a full disk), what of it is stored and what is not.
/// </summary>
public sealed class RunSummary : Component
{
    private int _passed;
    /// <summary>
    /// Null until Ignited is raised; a quit before that reports the run's count alone and skips the
    /// store check.
    /// </summary>
    private GameIgniter? _igniter;
    private PreferenceDatabase? _database;

    public static void Install(Engine engine, PreferenceDatabase? database = null)
    {
        var go = engine.Create("RunSummary");
        engine.DontDestroyOnLoad(go);
        go.AddComponent<RunSummary>(s => s._database = database);
    }

    /// <summary>
    /// These events belong to types, not to this object, so each subscription needs its removal in
    /// OnDestroy, or the event would keep a destroyed component alive and counting.
    /// </summary>
    protected override void Awake()
    {
        GameEventManager.OnLevelPassed += OnLevelPassed;
        GameIgniter.Ignited += OnIgnited;
    }

    protected override void OnDestroy()
    {
        GameEventManager.OnLevelPassed -= OnLevelPassed;
        GameIgniter.Ignited -= OnIgnited;
    }

    private void OnLevelPassed(int _) => _passed++;

    private void OnIgnited(GameIgniter igniter) => _igniter = igniter;

    protected override void OnApplicationQuit()
    {
        var progress = _igniter?.playerData.Model;
        var text = Text(_passed, progress);
        if (_database is { } database && progress is not null)
        {
            // One more try: the disk may have room again by now.
            database.Flush();
            if (database.Unsaved > 0)
            {
                text += " " + Unstored(StoredProgress(database), database.UnsavedReason);
            }
        }
        engine.Console.Tell(text);
    }

    /// <summary>
    /// Reads what the store holds, not the live model, which may be ahead of it. A missing entry
    /// and unreadable JSON both give null, which Unstored words as nothing stored.
    /// </summary>
    private static PlayerDataModel? StoredProgress(PreferenceDatabase database)
    {
        if (database.StoredString(obscured: true, PlayerData.StoreKey) is not { } json)
        {
            return null;
        }
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize(json, GameJson.Default.PlayerDataModel);
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>What the store holds when it could not take the run's last changes.</summary>
    public static string Unstored(PlayerDataModel? stored, string? why)
    {
        var reason = why is { Length: > 0 } ? " (" + why + ")" : "";
        if (stored is null)
        {
            return "Nothing of it is stored" + reason + ": the next start begins as a new player.";
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"Stored is only: {Count(stored.LevelsPassed, "level")} and {Count(stored.CitiesPassed, "city", "cities")}, {Count(stored.MarketData.Coins, "coin")}; the rest could not be saved{reason}.");
    }

    public static string Text(int passedThisRun, PlayerDataModel? progress)
    {
        var text = "This run: " + Count(passedThisRun, "level") + " passed.";
        if (progress is null)
        {
            return text;
        }
        // No selected city, or one with an empty name, reads as being in the market.
        var city = progress.MarketData.SelectedCity?.city is { Length: > 0 } name ? ", playing " + CityLabel.For(name) : ", in the market";
        return text + string.Create(CultureInfo.InvariantCulture,
            $" Progress: {Count(progress.LevelsPassed, "level")} and {Count(progress.CitiesPassed, "city", "cities")} in all, {Count(progress.MarketData.Coins, "coin")}{city}.");
    }

    /// <summary>
    /// Only exactly 1 takes the singular: 0 gives "0 cities", and without a given plural an "s" is
    /// added, so 2 gives "2 coins".
    /// </summary>
    private static string Count(long n, string one, string? many = null) =>
        string.Create(CultureInfo.InvariantCulture, $"{n} {(n == 1 ? one : many ?? one + "s")}");
}
