/*
 * Shows one slot of a market page and turns a tap on it into a purchase, a rewarded video or a
 * refusal. UIMarket.LoadCities sets the market and playability, then passes in the city, and
 * Refresh redraws the slot from that state and the current coins. CardClicked pays through the
 * market or asks for a video, whose answer returns through OnRewardedResult. The city must be
 * saved as selected before the market is deactivated, because deactivating starts it.
 */
using System.Globalization;
using System.Numerics;
using DipDye.Platform;
using Morva;

namespace DipDye.Game;

/// <summary>One city card of the market page: price, picture, sold result, and the tap that buys or unlocks it.</summary>
public sealed class MarketCardController : Component
{
    public const string PicturePath = "MarketUI/UnlockableCitySprites/";

    public UIMarket? uIMarket;
    public UnlockableCityModel? unlockableCity;
    public Sprite? ActiveSprite;
    public Sprite? RewardedSprite;
    public Sprite? CannotPurchaseSprite;
    public Sprite? SoldSprite;
    public Text? ProfitText;
    public Text? CityPriceText;

    /// <summary>The city's name on the card.</summary>
    public Text? CityNameText;
    public Text? ProfitAmount;
    public Image? SoldImage;
    public Image? CityImage;
    public Image? SoldBasketImage;
    public GameObject? SoldContainer;
    public GameObject? RewardedIcon;
    public Image? CardImage;
    public PlayerData? playerData;
    public Image? coinImage;
    public Sprite? profitSprite;
    public Sprite? lossSprite;
    public Vector3 initialScale = Vector3.One;
    /// <summary>
    /// UIMarket.UpdateCards passes this value back into Refresh, so the video offer survives a
    /// redraw until LoadCities chooses again.
    /// </summary>
    public bool isRewarded;

    /// <summary>False for a city whose asset is missing: the card cannot be bought and says so when tapped.</summary>
    public bool isPlayable = true;

    public Button? button;

    /// <summary>Tint of each face; the faces share one rounded shape.</summary>
    public Dictionary<Sprite, Color> faceColors = [];

    private bool _bound;

    protected override void OnEnable() => Bind();

    public void Bind()
    {
        // OnEnable, UIMarket and Refresh can each get here first; a second listener would handle
        // one tap twice.
        if (_bound)
        {
            return;
        }
        _bound = true;
        initialScale = transform.localScale;
        button ??= GetComponent<Button>();
        button?.onClick.AddListener(CardClicked);
        playerData ??= GameIgniter.existing?.playerData;
    }

    /// <summary>
    /// With no player data this reads 0, so a city with a price above 0 counts as unaffordable.
    /// </summary>
    private long Coins => (uIMarket?.playerData ?? playerData ?? GameIgniter.existing?.playerData)?.Model.MarketData.Coins ?? 0;

    public void LoadFromUnlockable(UnlockableCityModel? ucm, int order, bool rewarded)
    {
        unlockableCity = ucm;
        Refresh(order, rewarded, true);
    }

    /// <summary>
    /// Safe to repeat: LoadCities and then UpdateCards run it twice in a row. It reads isPlayable,
    /// which must be set beforehand.
    /// </summary>
    public void Refresh(int order, bool rewarded, bool animate)
    {
        Bind();
        // A short last page leaves slots without a city; they are hidden and the rest is skipped.
        if (unlockableCity is not { } city)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        if (animate)
        {
            Animate(order);
        }
        if (CityImage is not null)
        {
            var path = PicturePath + city.city;
            CityImage.sprite = engine.Resources.Exists<Sprite>(path) ? engine.Resources.Load<Sprite>(path) : null;
            if (CityImage.sprite is null)
            {
                Debug.LogError("No market picture at " + path);
            }
        }
        if (CityPriceText is not null)
        {
            CityPriceText.text = city.price.ToString(CultureInfo.InvariantCulture);
        }
        if (CityNameText is not null)
        {
            CityNameText.text = CityLabel.For(city.city);
        }
        SoldContainer?.SetActive(city.isSold);
        // Breaking even counts as a loss: bought at 100 and sold at 100 gives 0, while 130 gives
        // 30 and the profit look.
        int d = city.sellPrice - city.price;
        if (coinImage is not null)
        {
            coinImage.sprite = d >= 1 ? profitSprite : lossSprite;
        }
        if (ProfitText is not null)
        {
            ProfitText.text = GameText.Get(d > 0 ? GameText.Profit : GameText.Loss);
        }
        if (ProfitAmount is not null)
        {
            ProfitAmount.text = d.ToString(CultureInfo.InvariantCulture);
        }

        isRewarded = rewarded;
        // Later choices override earlier ones: sold beats rewarded, which beats this price check.
        // Coins equal to the price suffice, as in TryToPurchase; 80 coins against 100 do not.
        var face = Coins < city.price || !isPlayable ? CannotPurchaseSprite : ActiveSprite;
        if (rewarded)
        {
            face = RewardedSprite;
        }
        RewardedIcon?.SetActive(rewarded);
        if (city.isSold)
        {
            face = SoldSprite;
        }
        SetFace(face);
    }

    private void SetFace(Sprite? face)
    {
        // A missing face keeps the previous sprite and tint.
        if (CardImage is null || face is null)
        {
            return;
        }
        CardImage.sprite = face;
        if (faceColors.TryGetValue(face, out var tint))
        {
            CardImage.color = tint;
        }
    }

    /// <summary>The face the card shows now: the one it was given last.</summary>
    public Sprite? face => CardImage?.sprite;

    public void Animate(int order)
    {
        // An order of -1 skips the pop-in; other values do not affect its timing.
        if (order == -1)
        {
            return;
        }
        // A redraw can come while the last pop-in still runs; two tweens would fight over the
        // scale.
        transform.KillTweens();
        transform.localScale = Vector3.Zero;
        transform.ScaleTo(0.6f, 0.5f).WithEase(Ease.OutBack).WithId(1000);
    }

    public void CardClicked()
    {
        if (unlockableCity is not { } city || city.isSold)
        {
            return;
        }
        var market = uIMarket;
        if (market is { waitingForVideo: true })
        {
            return;
        }
        // Tested before the rewarded branch, so no video is spent on a city that cannot be
        // started.
        if (!isPlayable)
        {
            Debug.Log("city " + city.city + " cannot be played: its city asset is missing");
            market?.ShowNotEnoughCoins();
            return;
        }
        if (isRewarded)
        {
            if (market is not null)
            {
                // Set before the request, so that even an immediate answer clears it afterwards;
                // set later, it could stay on and block taps.
                market.waitingForVideo = true;
            }
            KivoAds.ShowRewardedVideoWithResult(OnRewardedResult, "unlock_city");
            return;
        }
        if (market is null)
        {
            return;
        }
        // On success the coins and selected city are already saved, so the market can close.
        if (market.TryToPurchase(city))
        {
            GameManager.existing?.CityUnlocked(city);
            market.Deactivate();
            return;
        }
        // Not enough coins: the coins shake, nothing is bought.
        market.ShowNotEnoughCoins();
    }

    /// <summary>
    /// Releases the taps first, whatever the result. Only Failed may give the city for free, and
    /// only if GiveWhenStuck finds no other way on; it saves the selection itself. Other results
    /// but Success change nothing more.
    /// </summary>
    private void OnRewardedResult(RewardProcessResult result)
    {
        if (uIMarket is { } market)
        {
            market.waitingForVideo = false;
        }
        if (result == RewardProcessResult.Failed && unlockableCity is { } city && uIMarket is { enabled: true } open && open.GiveWhenStuck(city))
        {
            open.Deactivate();
            return;
        }
        OnRewardedFinished(result == RewardProcessResult.Success);
    }

    public void OnRewardedFinished(bool finishedVideo)
    {
        // A late answer after the market has closed must not start a second city.
        if (!finishedVideo || unlockableCity is not { } city || uIMarket is not { enabled: true } market)
        {
            return;
        }
        market.SelectWithoutPayment(city);
        market.Deactivate();
    }

    /// <summary>
    /// Changes this card alone; the next LoadCities decides anew which card carries the video.
    /// </summary>
    public void SetRewarded()
    {
        isRewarded = true;
        SetFace(RewardedSprite);
        RewardedIcon?.SetActive(true);
    }
}
