using System.Globalization;
using System.Numerics;
using DipDye.Platform;
using Morva;

namespace DipDye.Game;

/// <summary>
/// The market: six city cards a page, page arrows and the page purchase. Left only by choosing a city,
/// which starts it, so it always keeps one way to a city open: an affordable city, the video card on an
/// unsold city, a page the coins pay for, and when none of these can be had, the video card's city for free.
/// </summary>
public sealed class UIMarket : UIElement
{
    public int cardsInPage = UnlockableCityManager.CardsInPage;
    public int currentPage;
    public int numberOfpages = -1;
    public MarketCardController[] Cards = [];
    public bool citiesLoaded;
    public Text? MoneyText;
    public PlayerData? playerData;
    public Text? NextPagePriceText;
    public Text? PageText;
    public Button? NextPageButton;
    public Button? PreviousPageButton;
    public Button? UnlockNextPageButton;
    public int pagePrice;
    public bool UnlockWithRewarded;

    /// <summary>A rewarded video asked for by a card is on its way; taps wait for its answer.</summary>
    public bool waitingForVideo;

    /// <summary>Whether a city of the list can be played: one whose city asset is missing is never sold, given or counted as a way on.</summary>
    public Func<UnlockableCityModel, bool> isPlayable = HasCityAsset;

    private bool _started;

    private UnlockableCityManager? Cities => UnlockableCityManager.existing;

    private MarketModel Market => (playerData ??= GameIgniter.instance!.playerData).Model.MarketData;

    protected override void OnEnable() => StartOnce();

    private void StartOnce()
    {
        if (_started)
        {
            return;
        }
        _started = true;
        playerData ??= GameIgniter.instance!.playerData;
        ShowCoins();
        CountPages();
        Debug.Log("numberofPages" + numberOfpages.ToString(CultureInfo.InvariantCulture));
        currentPage = Math.Clamp(Market.unlockedPageCount, 0, Math.Max(0, numberOfpages - 1));
        foreach (var card in Cards)
        {
            card.Bind();
        }
        NextPageButton?.onClick.AddListener(NextPageButtonClicked);
        PreviousPageButton?.onClick.AddListener(PreviousPageButtonClicked);
        UnlockNextPageButton?.onClick.AddListener(UnlockNextPageButtonClicked);
        UpdatePageComponents();
    }

    public override void Activate()
    {
        Debug.Log("Activated");
        playerData ??= GameIgniter.instance!.playerData;
        waitingForVideo = false;
        StartOnce();
        if (Cities?.ReopenWhenAllSold(isPlayable) == true)
        {
            UpdatePageComponents();
        }
        CountPages();
        LoadCities();
        UpdateCards();
        base.Activate();
    }

    /// <summary>
    /// Pages follow the stored list, not the play order of this start: a list longer than the order must not
    /// lose its last pages, and a short last page still counts.
    /// </summary>
    private void CountPages()
    {
        int cities = Cities?.unlockableCities.Count ?? 0;
        numberOfpages = (cities + cardsInPage - 1) / cardsInPage;
    }

    /// <summary>Tells the level manager to start the chosen city, then hides the screen.</summary>
    public override void Deactivate()
    {
        GameManager.existing?.levelManager?.NewCityStarted();
        Hide();
    }

    /// <summary>Hides the screen without starting a city (at scene build).</summary>
    public void Hide() => base.Deactivate();

    public void LoadCities()
    {
        var cities = Cities;
        long coins = Market.Coins;
        bool allSold = true;
        bool rewardGiven = false;
        UnlockableCityModel? sixth = null;
        for (int i = 0; i < Cards.Length && i < cardsInPage; i++)
        {
            var ucm = cities?.GetUnlockableCity(currentPage * cardsInPage + i);
            allSold = allSold && ucm is { isSold: true };
            if (i == cardsInPage - 1)
            {
                sixth = ucm;
            }
            var card = Cards[i];
            card.uIMarket = this;
            if (ucm is null)
            {
                card.LoadFromUnlockable(null, i, false);
                continue;
            }
            // The video card goes to a city that can still be played: on a sold one it would do nothing.
            bool playable = isPlayable(ucm);
            bool rewarded = !ucm.isSold && playable && coins < ucm.price && !rewardGiven;
            card.isPlayable = playable;
            if (rewarded)
            {
                Debug.Log("GIVING REW");
                rewardGiven = true;
            }
            card.LoadFromUnlockable(ucm, i, rewarded);
        }
        if (allSold && sixth is not null)
        {
            // Every city of the page is sold: the player gets at least the next page's price. The price is
            // taken from this page's own sixth card (the screen's last price may be another page's, or 0),
            // and coins already above it are kept.
            UnlockWithRewarded = true;
            int price = PagePriceOf(sixth);
            if (Market.Coins < price)
            {
                Market.Coins = price;
                playerData!.SaveData();
            }
        }
        citiesLoaded = true;
    }

    /// <summary>
    /// Whether the player can reach a city without a video: an unsold city they can pay for on a page they
    /// have unlocked, or the next page when they can pay for it.
    /// </summary>
    public bool CanGoOnWithoutVideo()
    {
        var list = Cities?.unlockableCities ?? [];
        long coins = Market.Coins;
        int lastUnlocked = Math.Clamp(Market.unlockedPageCount, 0, Math.Max(0, numberOfpages - 1));
        int reachable = Math.Min(list.Count, (lastUnlocked + 1) * cardsInPage);
        for (int i = 0; i < reachable; i++)
        {
            if (list[i] is { isSold: false } city && city.price <= coins && isPlayable(city))
            {
                return true;
            }
        }
        int sixth = Math.Min(list.Count, (lastUnlocked + 1) * cardsInPage) - 1;
        return lastUnlocked + 1 < numberOfpages && sixth >= 0 && coins >= PagePriceOf(list[sixth]);
    }

    private static bool HasCityAsset(UnlockableCityModel city) =>
        GameManager.existing?.levelManager?.allCities is not { _cityNames.Length: > 0 } catalogue || catalogue.GetCityFromName(city.city) is not null;

    private int PagePriceOf(UnlockableCityModel sixth)
    {
        var economy = Cities?.economy ?? EconomyCheck.Defaults();
        return (int)(economy.NextPagePriceMultiplier * sixth.price);
    }

    public void UpdateCards()
    {
        for (int i = 0; i < Cards.Length; i++)
        {
            Cards[i].Refresh(i, Cards[i].isRewarded, true);
        }
        if (Cards.Length >= cardsInPage && Cards[cardsInPage - 1].unlockableCity is { } sixth)
        {
            pagePrice = PagePriceOf(sixth);
        }
        ShowCoins();
        if (NextPagePriceText is not null)
        {
            NextPagePriceText.text = pagePrice.ToString(CultureInfo.InvariantCulture);
        }
    }

    public void UpdatePageComponents()
    {
        int unlocked = Market.unlockedPageCount;
        bool notLast = currentPage + 1 < numberOfpages;
        NextPageButton?.gameObject.SetActive(currentPage < unlocked && notLast);
        PreviousPageButton?.gameObject.SetActive(currentPage > 0);
        if (PageText is not null)
        {
            PageText.text = GameText.Format(GameText.Page, currentPage + 1);
        }
        UnlockNextPageButton?.gameObject.SetActive(currentPage == unlocked && notLast);
    }

    public void NextPageButtonClicked()
    {
        currentPage++;
        UpdatePageComponents();
        LoadCities();
        UpdateCards();
    }

    public void NextPageButtonPressed() => NextPageButtonClicked();

    public void PreviousPageButtonClicked()
    {
        Debug.Log("Prev clicked");
        currentPage--;
        UpdatePageComponents();
        LoadCities();
        UpdateCards();
    }

    public void UnlockNextPageButtonClicked() => TryToPurchasePage(currentPage + 1);

    public void TryToPurchasePage(int pageNo)
    {
        var market = Market;
        if (pageNo >= numberOfpages || pagePrice <= 0)
        {
            // A page past the list, or one priced from no city, is never opened for nothing.
            Debug.LogWarning("Market: page " + (pageNo + 1) + " of " + numberOfpages + " (price " + pagePrice + ") cannot be bought.");
            return;
        }
        if (market.Coins >= pagePrice)
        {
            // Coins and the page count go into the store in one write.
            market.Coins = Wallet.Add(market.Coins, -pagePrice);
            OpenBoughtPage();
            ShowCoins();
            return;
        }
        if (UnlockWithRewarded)
        {
            KivoAds.ShowRewardedVideo(paid =>
            {
                if (paid)
                {
                    OpenBoughtPage();
                }
            }, "bestOffer");
            return;
        }
        ShowNotEnoughCoins();
    }

    private void OpenBoughtPage()
    {
        Market.unlockedPageCount++;
        playerData!.SaveData();
        engine.Sound.Play(GameSounds.PurchaseChime);
        NextPageButtonClicked();
        UpdatePageComponents();
    }

    /// <summary>
    /// Buys <paramref name="ucm"/> when the coins suffice. The coins and the new selected city are saved in
    /// one write of the player data, so a crash can neither lose the coins nor give the city away.
    /// </summary>
    public bool TryToPurchase(UnlockableCityModel ucm)
    {
        var market = Market;
        bool bought = ucm.price >= 0 && market.Coins >= ucm.price;
        if (bought)
        {
            market.Coins = Wallet.Add(market.Coins, -ucm.price);
            market.SelectedCity = ucm;
            playerData!.SaveData();
            engine.Sound.Play(GameSounds.PurchaseChime);
            Debug.Log("city bought: " + ucm.city + " for " + ucm.price.ToString(CultureInfo.InvariantCulture));
            ShowCoins();
        }
        UpdateCards();
        return bought;
    }

    /// <summary>The rewarded card: the city is chosen without payment.</summary>
    public void SelectWithoutPayment(UnlockableCityModel ucm)
    {
        Market.SelectedCity = ucm;
        playerData!.SaveData();
        engine.Sound.Play(GameSounds.PurchaseChime);
    }

    /// <summary>
    /// The video of a card could not be shown. When nothing else in the market leads to a city the card's
    /// city is given anyway, so a player without videos (offline, no fill) is never stuck for good.
    /// </summary>
    public bool GiveWhenStuck(UnlockableCityModel ucm)
    {
        if (CanGoOnWithoutVideo())
        {
            return false;
        }
        Debug.Log("No video could be shown and no city can be bought: " + ucm.city + " is given without one.");
        SelectWithoutPayment(ucm);
        return true;
    }

    public void ShowNotEnoughCoins()
    {
        Debug.Log("not enough coins");
        engine.Sound.Play(GameSounds.Refusal);
        if (MoneyText?.transform.parent is { } coins)
        {
            coins.KillTweens(complete: true);
            coins.PunchPosition(new Vector3(18, 0, 0), 0.4f, 8);
        }
    }

    /// <summary>Development shortcut: Q reloads the cards (started with --dev-keys).</summary>
    public bool devKeys;

    protected override void Update()
    {
        if (devKeys && engine.Input.GetKeyDown(KeyCode.Q))
        {
            LoadCities();
        }
    }

    private void ShowCoins()
    {
        if (MoneyText is not null)
        {
            MoneyText.text = Market.Coins.ToString(CultureInfo.InvariantCulture);
        }
    }
}
