/*
 * Checks that a purchase, a refused purchase and a city given without payment each make exactly
 * one sound, by driving the market screen and reading the sound recording.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests.Sound;

public class MarketSoundTests
{
    // What the player does in the market, with what coins -> the one sound it makes.
    [Theory]
    [InlineData("buy Tokyo", 500, "Sounds/PurchaseChime")]
    [InlineData("buy Tokyo", 300, "Sounds/Refusal")]
    [InlineData("buy page", 2000, "Sounds/PurchaseChime")]
    [InlineData("buy page", 100, "Sounds/Refusal")]
    public void APurchaseChimesAndOneThatCannotBePaidTicksNo(string action, int coins, string sound)
    {
        using var f = new MarketFixture(coins: coins);
        f.Screen.Activate();
        // Drops whatever opening the screen has recorded, so that the comparison at the end sees
        // the player's action alone.
        f.World.Engine.Sound.recording!.Clear();

        if (action == "buy page")
        {
            f.Screen.UnlockNextPageButtonClicked();
        }
        else if (!f.Screen.TryToPurchase(f.Cities.GetUnlockableCity("Tokyo")!))
        {
            // The refusal takes two calls, the failed purchase and then the notice, and together
            // they may play only one sound.
            f.Screen.ShowNotEnoughCoins();
        }

        Assert.Equal([sound], f.World.Engine.Sound.recording.Played);
    }

    [Fact]
    public void AVideoCardsCityChimesWhenItIsGiven()
    {
        using var f = new MarketFixture(coins: 100);
        f.Screen.Activate();
        f.World.Engine.Sound.recording!.Clear();
        f.Screen.SelectWithoutPayment(f.Cities.GetUnlockableCity("Paris")!);
        Assert.Equal(["Sounds/PurchaseChime"], f.World.Engine.Sound.recording.Played);
    }
}
