using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// What the game prepares on the workers while the boot scene shows: the text library, the drawn tutorial
/// sprites and the documents' metadata, so the game scene and its first level build sooner.
/// </summary>
public static class StartupWarmup
{
    public static void Start()
    {
        ParagraphAnalysis.PrepareInBackground();
        ThreadPool.UnsafeQueueUserWorkItem(static _ => SpriteArt.Prepare(), (object?)null, preferLocal: false);
        JsonWarmup.Start(static () =>
        [
            LevelJsonContext.Default.LevelAsset,
            LevelJsonContext.Default.StencilAsset,
            LevelJsonContext.Default.CityAsset,
            LevelJsonContext.Default.AllLevels,
            LevelJsonContext.Default.AllCities,
            GameJson.Default.GameConfigModel,
            GameJson.Default.EconomyModel,
            GameJson.Default.PlayerDataModel,
            GameJson.Default.MarketModel,
        ]);
    }
}
