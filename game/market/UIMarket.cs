using System.Globalization;
using System.Numerics;
using DipDye.Platform;
using Morva;

namespace DipDye.Game;

/// <summary>
/// The market: six city cards a page, page arrows and the page purchase. Left only by choosing a city,
/// which starts it.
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
        numberOfpages = (Cities?.cityNames().Length ?? 0) / cardsInPage;
        Debug.Log("numberofPages" + numberOfpages.ToString(CultureInfo.InvariantCulture));
        currentPage = Market.unlockedPageCount;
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
        StartOnce();
        LoadCities();
        UpdateCards();
        base.Activate();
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
        int coins = Market.Coins;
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
            bool rewarded = coins < ucm.price && !rewardGiven;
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

    private int PagePriceOf(UnlockableCityModel sixth)
    {
        var economy = Cities?.economy ?? EconomyCheck.Defaults();
        return (int)(economy.NextPagePriceMultiplier * sixth.price);
    }

    public void UpdateCards(bool animate = true)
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
        bool notLast = currentPage + 1 != numberOfpages;
        NextPageButton?.gameObject.SetActive(currentPage < unlocked && notLast);
        PreviousPageButton?.gameObject.SetActive(currentPage > 0);
        if (PageText is not null)
        {
            PageText.text = "PAGE" + (currentPage + 1).ToString(CultureInfo.InvariantCulture);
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
        if (market.Coins >= pagePrice)
        {
            // Coins and the page count go into the store in one write.
            market.Coins -= pagePrice;
            market.unlockedPageCount++;
            playerData!.SaveData();
            NextPageButtonClicked();
            UpdatePageComponents();
            ShowCoins();
            return;
        }
        if (UnlockWithRewarded)
        {
            KivoAds.ShowRewardedVideo(paid =>
            {
                if (!paid)
                {
                    return;
                }
                Market.unlockedPageCount++;
                playerData!.SaveData();
                NextPageButtonClicked();
                UpdatePageComponents();
            }, "bestOffer");
            return;
        }
        ShowNotEnoughCoins();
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
            market.Coins -= ucm.price;
            market.SelectedCity = ucm;
            playerData!.SaveData();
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
    }

    public void ShowNotEnoughCoins()
    {
        Debug.Log("not enough coins");
        if (MoneyText?.transform.parent is { } coins)
        {
            coins.KillTweens(complete: true);
            coins.PunchPosition(new Vector3(18, 0, 0), 0.4f, 8);
        }
    }

    protected override void Update()
    {
        if (engine.Input.GetKeyDown(KeyCode.Q))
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
