/*
 * Checks what GameIgniter sets up when it is added to an object: frame rate and touch, the first
 * coins, and the pacing of interstitials. Tests that need other settings first write a changed
 * configuration into the store through WorldWithStoredConfig, then add the component. Apart from
 * the pacing test no frame is stepped, so the results must be there as soon as the component is
 * added.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class GameIgniterTests
{
    [Fact]
    public void TheGameSceneAimsForSixtyFramesASecondWithOneTouchAtATime()
    {
        using var world = new GameTestWorld();
        Assert.True(world.Engine.Application.targetFrameRate <= 0, "the host decides until the game scene starts");

        world.Engine.Create("GameIgniter").AddComponent<GameIgniter>();

        Assert.Equal(60, world.Engine.Application.targetFrameRate);
        Assert.False(world.Engine.Input.multiTouchEnabled);
    }

    /// <summary>
    /// Stores the default configuration with one change applied. The caller owns the returned world
    /// and must dispose it.
    /// </summary>
    private static GameTestWorld WorldWithStoredConfig(Action<GameConfigModel> change)
    {
        var world = new GameTestWorld();
        var config = GameConfigModel.CreateDefault();
        change(config);
        world.Engine.ObscuredPrefs.SetString(GameConfig.StoreKey, System.Text.Json.JsonSerializer.Serialize(config, GameJson.Default.GameConfigModel));
        return world;
    }

    [Fact]
    public void AFirstStartsCoinsAreTheEconomysStartingPrice()
    {
        using var world = WorldWithStoredConfig(c => c.EconomyModel!.StartingPrice = 240);

        var igniter = world.Engine.Create("GameIgniter").AddComponent<GameIgniter>();

        Assert.Equal(240, igniter.playerData.Model.MarketData.Coins);
        // Reads the coins from the store too, so a start that only changed the model in memory
        // would fail.
        Assert.Equal(240, PlayerData.TryParse(world.Engine.ObscuredPrefs.GetString(PlayerData.StoreKey))!.MarketData.Coins);
    }

    [Fact]
    public void TheInterstitialPacingComesFromTheConfiguredIntervalWithThreeGamesAndAFiveSecondGrace()
    {
        using var world = WorldWithStoredConfig(c => c.inter_show_seconds = 45);
        KivoSdk.KivoRuntime.Bind(world.Engine);
        try
        {
            world.Engine.Create("GameIgniter").AddComponent<GameIgniter>();
            var pacing = Morva.KivoAds.Conditions!;
            var seen = new List<(double At, Morva.AdConditions.AdConditionState State)>();
            // The times lie a tenth of a second either side of each change of state. A frame lasts
            // about 0.017 s, so overshooting the target cannot cross a change.
            foreach (double at in new[] { 3.9, 4.1, 44.9, 45.1 })
            {
                while (world.Engine.Time.realtimeAsDouble < at)
                {
                    world.Frames(1);
                }
                // Records the requested time and not the engine's, which keeps the comparison
                // below exact.
                seen.Add((at, pacing.GetCurrentConditionState()));
            }

            Assert.Equal("Ads conditions set to: 45/45/3", pacing.ToString());
            Assert.Equal(
                [
                    (3.9, Morva.AdConditions.AdConditionState.RewardedWasShownRecently),
                    (4.1, Morva.AdConditions.AdConditionState.FirstInterstitialEarly),
                    (44.9, Morva.AdConditions.AdConditionState.FirstInterstitialEarly),
                    (45.1, Morva.AdConditions.AdConditionState.FirstInterstitialReady),
                ], seen);
        }
        finally
        {
            // The binding is static, so it is undone even when an assertion fails; otherwise it
            // would carry over into later tests.
            KivoSdk.KivoRuntime.Reset();
        }
    }
}
