/*
 * Starts the scene's level manager and sends city purchases and sales to KivoAnalytics, each as an
 * event carrying the city's name. The level manager must be set before Start runs; otherwise an
 * error is logged and nothing is started.
 */
using KivoSdk;

namespace DipDye.Game;

/// <summary>Starts the level manager when the game scene starts and reports city purchases and sales.</summary>
public sealed class GameManager : MonoSingleton<GameManager>
{
    public LevelManager? levelManager;

    protected override void Start()
    {
        if (levelManager is null)
        {
            Debug.LogError("GameManager has no level manager set in the scene.");
            return;
        }
        levelManager.Init();
    }

    public void CityUnlocked(UnlockableCityModel uc) => LogCityEvent("city_unlocked", uc);

    public void CityCompleted(UnlockableCityModel uc) => LogCityEvent("city_completed", uc);

    private static void LogCityEvent(string name, UnlockableCityModel uc) =>
        KivoAnalytics.LogGenericEventWithParams(name, new Dictionary<string, object> { ["city"] = uc.city });
}
