using System.Text.Json;
using DipDye.Platform;

namespace DipDye.Game.Tests;

/// <summary>What each market card shows and what a tap on it, on the page arrows or on a card's video, does.</summary>
public sealed class MarketCardTests
{
    private static readonly Sprite ProfitCoin = new(new Texture2D(1, 1)) { name = "profit coin" };
    private static readonly Sprite LossCoin = new(new Texture2D(1, 1)) { name = "loss coin" };

    /// <summary>Gives every card the labels, badges and tints the game's cards carry.</summary>
    private static void Dress(MarketFixture f)
    {
        var e = f.World.Engine;
        foreach (var c in f.Cards)
        {
            c.CityNameText = e.Create("Name", c.transform).AddComponent<Text>();
            c.CityPriceText = e.Create("Price", c.transform).AddComponent<Text>();
            c.ProfitText = e.Create("Profit", c.transform).AddComponent<Text>();
            c.ProfitAmount = e.Create("Amount", c.transform).AddComponent<Text>();
            c.coinImage = e.Create("Coin", c.transform).AddComponent<Image>();
            c.profitSprite = ProfitCoin;
            c.lossSprite = LossCoin;
            c.SoldContainer = e.Create("Sold", c.transform);
            c.RewardedIcon = e.Create("Video", c.transform);
            c.faceColors = new()
            {
                [c.ActiveSprite!] = Color.white,
                [c.RewardedSprite!] = Color.yellow,
                [c.CannotPurchaseSprite!] = Color.blue,
                [c.SoldSprite!] = Color.red,
            };
        }
    }

    // A sold card tells the sale's result against the price paid: break-even counts as a loss (nothing was made).
    [Theory]
    [InlineData(150, "profit", "50", "profit coin")]
    [InlineData(101, "profit", "1", "profit coin")]
    [InlineData(100, "loss", "0", "loss coin")]
    [InlineData(60, "loss", "-40", "loss coin")]
    public void ASoldCardShowsTheResultOfItsSaleAgainstThePricePaid(int sellPrice, string word, string amount, string coin)
    {
        using var f = new MarketFixture(coins: 100);
        Dress(f);
        var rome = f.Cities.GetUnlockableCity("Rome")!;
        (rome.isSold, rome.sellPrice) = (true, sellPrice);

        f.Screen.Activate();

        var card = f.Cards[0];
        Assert.Equal((word, amount, coin), (card.ProfitText!.text, card.ProfitAmount!.text, card.coinImage!.sprite?.name));
        Assert.Equal([true, false, false, false, false, false], f.Cards.Select(c => c.SoldContainer!.activeSelf));
        Assert.Equal(("sold", Color.red), (card.face?.name, card.CardImage!.color));
    }

    // Coins equal to a price buy it: that card is active, and the video card is the first one dearer than the coins.
    [Fact]
    public void ACardPricedAtExactlyTheCoinsIsActiveAndOnlyTheFirstDearerOneCarriesTheVideoBadge()
    {
        using var f = new MarketFixture(coins: 337);
        Dress(f);

        f.Screen.Activate();

        Assert.Equal("active,active,active,active,rewarded,cannot", f.Faces);
        Assert.Equal([false, false, false, false, true, false], f.Cards.Select(c => c.RewardedIcon!.activeSelf));
        Assert.Equal([Color.white, Color.white, Color.white, Color.white, Color.yellow, Color.blue], f.Cards.Select(c => c.CardImage!.color));
        Assert.Equal(["Rome", "London", "Paris", "Tokyo", "Cairo", "Rio"], f.Cards.Select(c => c.CityNameText!.text));
        Assert.Equal(["100", "150", "225", "337", "506", "759"], f.Cards.Select(c => c.CityPriceText!.text));
    }

    [Fact]
    public void ASecondShowingOfACityReadsAsTheCityItself()
    {
        using var f = new MarketFixture(coins: 100);
        Dress(f);
        f.Cities.unlockableCities[1].city = "Rome2";

        f.Screen.Activate();

        Assert.Equal(["Rome", "Rome"], f.Cards.Take(2).Select(c => c.CityNameText!.text));
    }

    // Each page's cards pop in from nothing to their size, on every showing of a page.
    [Fact]
    public void TheCardsPopInToTheirSizeEachTimeAPageIsShown()
    {
        using var f = new MarketFixture(coins: 5000, unlockedPages: 1);

        f.Screen.Activate();
        Assert.All(f.Cards, c => Assert.Equal(0f, c.transform.localScale.X));
        f.World.Frames(40);
        Assert.All(f.Cards, c => Assert.Equal(0.6f, c.transform.localScale.X, 3));

        f.Screen.PreviousPageButton!.onClick.Invoke();
        Assert.All(f.Cards, c => Assert.Equal(0f, c.transform.localScale.X));
        f.World.Frames(40);
        Assert.All(f.Cards, c => Assert.Equal(0.6f, c.transform.localScale.X, 3));
    }

    // The second opening of the market must not wire its buttons again: one tap, one step.
    [Fact]
    public void OneTapOnAnArrowOrACardIsOneStepEvenAfterTheMarketOpenedTwice()
    {
        using var f = new MarketFixture(coins: 5000, cities: 8, unlockedPages: 1);
        f.Screen.Activate();
        f.Screen.Hide();
        f.Screen.Activate();
        Assert.Equal("Sydney,Moscow", Shown(f));

        f.Screen.PreviousPageButton!.onClick.Invoke();
        Assert.Equal(("PAGE1", "Rome,London,Paris,Tokyo,Cairo,Rio"), (f.Screen.PageText!.text, Shown(f)));
        Assert.Equal((false, true), (f.Screen.PreviousPageButton.gameObject.activeSelf, f.Screen.NextPageButton!.gameObject.activeSelf));

        f.Screen.NextPageButton.onClick.Invoke();
        Assert.Equal(("PAGE2", "Sydney,Moscow"), (f.Screen.PageText.text, Shown(f)));
        Assert.Equal((true, false), (f.Screen.PreviousPageButton.gameObject.activeSelf, f.Screen.NextPageButton.gameObject.activeSelf));
        Assert.Equal("active,active,-,-,-,-", f.Faces);

        f.Screen.PreviousPageButton.onClick.Invoke();
        var tokyo = f.Cards[3];
        tokyo.GetComponent<Button>()!.onClick.Invoke();

        Assert.Equal((5000 - 337, "Tokyo"), (f.Market.Coins, f.Market.SelectedCity?.city));
        Assert.False(f.Screen.enabled);
    }

    private static string Shown(MarketFixture f) =>
        string.Join(",", f.Cards.Where(c => c.gameObject.activeSelf).Select(c => c.unlockableCity!.city));

    [Fact]
    public void TheCoinsShownAreTheCoinsHeldEachTimeTheMarketOpens()
    {
        using var f = new MarketFixture(coins: 2000);
        f.Screen.Activate();
        Assert.Equal("2000", f.Screen.MoneyText!.text);

        f.Screen.UnlockNextPageButtonClicked();
        Assert.Equal("482", f.Screen.MoneyText.text);

        // The market closes, a city is sold, and it opens again.
        f.Screen.Hide();
        f.Market.Coins = 777;
        f.Screen.Activate();
        Assert.Equal("777", f.Screen.MoneyText.text);
    }

    // The page price is the economy's next-page multiple of the page's last card.
    [Fact]
    public void ThePagePriceFollowsTheEconomysMultiplier()
    {
        using var f = new MarketFixture(coins: 100);
        f.Cities.economy.NextPagePriceMultiplier = 3;

        f.Screen.Activate();

        Assert.Equal(3 * 759, f.Screen.pagePrice);
    }

    // coins, pages open, the sixth card's price (or the default), the button pressed → pages open and coins after.
    [Theory]
    [InlineData(1518, 0, -1, 1, 0)]
    [InlineData(5000, 0, 0, 0, 5000)]
    [InlineData(5000, 1, -1, 1, 5000)]
    public void APageIsBoughtWithExactlyItsPriceAndNeverForNothingOrPastTheLastPage(int coins, int open, int sixthPrice, int pagesAfter, int coinsAfter)
    {
        using var f = new MarketFixture(coins: coins, unlockedPages: open);
        if (sixthPrice >= 0)
        {
            f.Cities.unlockableCities[5].price = sixthPrice;
        }
        f.Screen.Activate();
        f.Store.Writes.Clear();

        f.Screen.UnlockNextPageButtonClicked();

        Assert.Equal((pagesAfter, coinsAfter), (f.Market.unlockedPageCount, f.Market.Coins));
        if (pagesAfter == open)
        {
            Assert.DoesNotContain(f.Store.Writes, w => w.key == PlayerData.StoreKey);
            return;
        }
        var stored = new PlayerData();
        stored.LoadData();
        Assert.Equal((pagesAfter, coinsAfter), (stored.Model.MarketData.unlockedPageCount, (int)stored.Model.MarketData.Coins));
    }

    // A page of sold cities tops the coins up to the next page's price; the top-up is stored.
    [Fact]
    public void APageOfSoldCitiesStoresTheCoinsItGivesAndTheyBuyTheNextPage()
    {
        using var f = new MarketFixture(coins: 50);
        foreach (var c in f.Cities.unlockableCities.Take(6))
        {
            c.isSold = true;
        }
        f.Screen.Activate();

        Assert.True(f.Screen.CanGoOnWithoutVideo());
        var stored = new PlayerData();
        stored.LoadData();
        Assert.Equal(1518, stored.Model.MarketData.Coins);
    }

    [Fact]
    public void TheVideoCardAsksForOneVideoHoldsOtherTapsAndGivesItsCityOnlyWhenItPays()
    {
        using var f = new MarketFixture(coins: 200);
        var ads = HeldAds.Install(f.World.Engine);
        try
        {
            f.Screen.Activate();
            f.World.Engine.Sound.recording!.Clear();
            var paris = f.Cards[2];
            Assert.True(paris.isRewarded);

            paris.GetComponent<Button>()!.onClick.Invoke();
            f.World.Frames(3);
            Assert.Equal(["unlock_city"], ads.rewardedShown);
            Assert.DoesNotContain(GameSounds.Refusal, f.World.Engine.Sound.recording.Played);
            // While the video is up an affordable card does not sell.
            f.Cards[0].GetComponent<Button>()!.onClick.Invoke();
            Assert.Equal((200L, "Rome"), (f.Market.Coins, f.Market.SelectedCity?.city));

            ads.Finish(paid: false);
            f.World.Frames(3);
            Assert.Equal("Rome", f.Market.SelectedCity?.city);
            Assert.True(f.Screen.enabled);

            // Closed early: the cards answer again, and a second video that pays gives the city.
            paris.GetComponent<Button>()!.onClick.Invoke();
            f.World.Frames(3);
            Assert.Equal(["unlock_city", "unlock_city"], ads.rewardedShown);
            ads.Finish(paid: true);
            f.World.Frames(3);

            Assert.Equal((200L, "Paris"), (f.Market.Coins, f.Market.SelectedCity?.city));
            Assert.False(f.Screen.enabled);
            var stored = JsonSerializer.Deserialize(f.Store.GetString(PlayerData.StoreKey), GameJson.Default.PlayerDataModel)!;
            Assert.Equal("Paris", stored.MarketData.SelectedCity?.city);
        }
        finally
        {
            HeldAds.Uninstall();
        }
    }
}
