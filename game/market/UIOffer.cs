using System.Collections;
using System.Globalization;
using System.Numerics;
using DipDye.Platform;
using Morva;

namespace DipDye.Game;

/// <summary>
/// The sale of a completed city: up to three buyers' offers and a special one behind a video, then the sold
/// stage with the profit, the coins counting up and the choice to double them.
/// </summary>
public sealed class UIOffer : UIElement
{
    public const string AvatarPath = "MarketUI/Sprites/Avatars";

    public RectTransform? CardObject;
    public Sprite?[] Cards = new Sprite?[4];
    public Image? CardBackground;
    public Color SpecialColor = Color.white;
    public Image? AvatarImage;
    public GameObject? firstStage;
    public GameObject? secondStage;
    public Text? Money;

    /// <summary>The name of the city on sale.</summary>
    public Text? CityNameText;
    public Text? offerCount;
    public Text? Offer;
    public Text? BoughtAmount;
    public Button? AcceptButton;
    public Button? BestOfferButton;
    public Button? NextOfferButton;
    public Text? Sell;
    public Text? Buy;
    public Text? Profit;

    /// <summary>The word before the amount and the box round both: a sale below the purchase price reads as a loss.</summary>
    public Text? ProfitWord;
    public Image? ProfitBox;
    public Color ProfitColor = Color.green;
    public Color LossColor = Color.red;
    public Button? EarnDoubleButton;
    public Button? NoThanksButton;

    public Vector2 RightPos;
    public Vector2 LeftPos;
    public Vector2 CenterPos;
    public float cardMoveTime = 0.3f;
    public int offerNo = 1;
    public bool isLastOffer;
    public bool centerSet;
    public int bestOffer;

    /// <summary>The offer on the card.</summary>
    public int currentOffer
    {
        get => Sale.Offer;
        set => Sale.Offer = value;
    }

    /// <summary>What the city on sale was bought for.</summary>
    public int bought
    {
        get => Sale.Bought;
        set => Sale.Bought = value;
    }

    public Vector2 profitRate => Sale.Band;

    public int currentProfit => Sale.Profit;

    /// <summary>Tint of each card background; the sprites share one shape.</summary>
    public Dictionary<Sprite, Color> cardColors = [];

    private bool _bound;
    private bool _accepted;
    private long _shownCoins;
    private CitySale? _sale;

    private PlayerData PlayerData => GameIgniter.instance!.playerData;

    private MarketModel Market => PlayerData.Model.MarketData;

    private EconomyModel Economy => UnlockableCityManager.existing?.economy ?? EconomyCheck.Validated(GameIgniter.instance!.gameConfig.Model.EconomyModel, null);

    /// <summary>The sale of the city on screen; each activation opens a new one.</summary>
    private CitySale Sale => _sale ??= OpenSale();

    private CitySale OpenSale() =>
        new(PlayerData, () => Economy, UnlockableCityManager.existing, engine.ObscuredPrefs, GameHost.random, sold => GameManager.existing?.CityCompleted(sold));

    protected override void OnEnable() => Bind();

    private void Bind()
    {
        SetPositions();
        if (_bound)
        {
            return;
        }
        _bound = true;
        AcceptButton?.onClick.AddListener(AcceptButtonClicked);
        BestOfferButton?.onClick.AddListener(BestOfferButtonClicked);
        NextOfferButton?.onClick.AddListener(NextOfferButtonClicked);
        EarnDoubleButton?.onClick.AddListener(EarnDoubleButtonClicked);
        NoThanksButton?.onClick.AddListener(NoThanksButtonClicked);
        foreach (var b in new[] { NextOfferButton, BestOfferButton })
        {
            if (b is not null)
            {
                b.transform.ScaleTo(b.transform.localScale * 1.08f, 0.5f).WithEase(Ease.Linear).WithLoops(-1, LoopType.Yoyo);
            }
        }
    }

    private void SetPositions()
    {
        if (centerSet || CardObject is null)
        {
            return;
        }
        centerSet = true;
        CenterPos = CardObject.anchoredPosition;
        SetSidePositions();
    }

    /// <summary>
    /// Off the screen to either side. Measured in canvas units and in the card's own units (the layout may draw the
    /// card smaller), and again before each slide, so the card leaves the window whatever its size or a resize.
    /// </summary>
    private void SetSidePositions()
    {
        if (CardObject is null)
        {
            return;
        }
        float screen = canvas?.size.X ?? GetComponent<Canvas>()?.size.X ?? 1080f;
        var shift = new Vector2(CardObject.sizeDelta.X / 2 + screen * CardObject.transform.localScale.X / 2 / CardObject.ParentScale(), 0);
        RightPos = CenterPos + shift;
        LeftPos = CenterPos - shift;
    }

    public override void Activate()
    {
        canvas ??= GetComponent<Canvas>();
        SetPositions();
        _sale = OpenSale();
        _accepted = false;
        SetText(CityNameText, CityLabel.For(Market.SelectedCity?.city));
        Reset();
        offerNo = 1;
        ChangeCardContent(true);
        MoveCardIn(null);
        Debug.Log("Activated");
        base.Activate();
    }

    public void Reset()
    {
        firstStage?.SetActive(true);
        secondStage?.SetActive(false);
        offerNo = 1;
        isLastOffer = false;
        SetText(offerCount, GameText.Format(GameText.OfferCount, 1));
        SetText(Offer, GetOffer().ToString(CultureInfo.InvariantCulture) + " ?");
        SetBackground(GetCardBasedOnOffer());
        NextOfferButton?.gameObject.SetActive(true);
        BestOfferButton?.gameObject.SetActive(false);
        SetText(BoughtAmount, GameText.Format(GameText.Bought, bought));
        EarnDoubleButton?.gameObject.SetActive(false);
        NoThanksButton?.gameObject.SetActive(false);
        _shownCoins = Market.Coins;
        SetText(Money, _shownCoins.ToString(CultureInfo.InvariantCulture));
    }

    public void ChangeCardContent(bool first)
    {
        if (!first)
        {
            offerNo++;
        }
        if (offerNo <= 3)
        {
            SetText(offerCount, GameText.Format(GameText.OfferCount, offerNo));
            SetText(BoughtAmount, GameText.Format(GameText.Bought, bought));
            SetText(Offer, GetOffer().ToString(CultureInfo.InvariantCulture) + " ?");
            if (offerNo == 3)
            {
                isLastOffer = true;
                NextOfferButton?.gameObject.SetActive(false);
                BestOfferButton?.gameObject.SetActive(true);
            }
        }
        else
        {
            isLastOffer = true;
            NextOfferButton?.gameObject.SetActive(false);
            SetText(offerCount, GameText.Get(GameText.SpecialOffer));
            SetText(Offer, GetRewardedOffer().ToString(CultureInfo.InvariantCulture) + " ?");
            EarnDoubleButton?.gameObject.SetActive(false);
            BestOfferButton?.gameObject.SetActive(false);
            SetBackground(Cards[3]);
        }
        if (AvatarImage is not null)
        {
            var faces = engine.Resources.LoadAll<Sprite>(AvatarPath);
            AvatarImage.sprite = faces.Count == 0 ? null : faces[GameHost.random.Next(0, faces.Count)];
        }
        SetBackground(GetCardBasedOnOffer());
    }

    public int GetOffer()
    {
        var draw = Sale.DrawRegular();
        int price = Sale.Price;
        Debug.Log("rnd" + draw.multiplier.ToString(CultureInfo.InvariantCulture));
        Debug.Log("price" + (draw.multiplier * price).ToString(CultureInfo.InvariantCulture));
        Debug.Log("GameIgniter.instance.playerData.Model.MarketData.SelectedCity.price" + price.ToString(CultureInfo.InvariantCulture));
        return draw.amount;
    }

    public int GetRewardedOffer() => Sale.DrawSpecial().amount;

    public Sprite? GetCardBasedOnOffer() => Cards[Sale.Face()];

    // Like MoveCardOut, a callback given is called once the card has arrived (the screen's own calls pass none).
    public void MoveCardIn(Action? onComplete)
    {
        if (CardObject is not { } card)
        {
            onComplete?.Invoke();
            return;
        }
        engine.Tweens.Kill(card);
        SetSidePositions();
        card.anchoredPosition = RightPos;
        var tween = engine.Tweens.To(() => card.anchoredPosition, p => card.anchoredPosition = p, CenterPos + new Vector2(0, 1), cardMoveTime).WithTarget(card);
        if (onComplete is not null)
        {
            tween.OnComplete(onComplete);
        }
    }

    public void MoveCardOut(Action? onComplete)
    {
        if (CardObject is not { } card)
        {
            onComplete?.Invoke();
            return;
        }
        engine.Tweens.Kill(card);
        SetSidePositions();
        card.anchoredPosition = CenterPos;
        var tween = engine.Tweens.To(() => card.anchoredPosition, p => card.anchoredPosition = p, LeftPos, cardMoveTime).WithTarget(card);
        if (onComplete is not null)
        {
            tween.OnComplete(onComplete);
        }
    }

    public void NextOfferButtonClicked()
    {
        if (Accepted)
        {
            return;
        }
        MoveCardOut(() =>
        {
            ChangeCardContent(false);
            MoveCardIn(null);
        });
    }

    public void BestOfferButtonClicked() => KivoAds.ShowRewardedVideo(paid =>
    {
        if (Accepted)
        {
            return;
        }
        if (paid)
        {
            NextOfferButtonClicked();
        }
        else
        {
            AcceptButtonClicked();
        }
    }, "bestOffer");

    /// <summary>The sold stage is open: the offer on the card is the one being sold.</summary>
    private bool Accepted => _accepted || Sale.IsStored;

    public void AcceptButtonClicked()
    {
        if (Accepted)
        {
            return;
        }
        // The card may be sliding out with a change of offer waiting at its end: the sale is of the card
        // on screen, so that change must never come.
        if (CardObject is { } card)
        {
            engine.Tweens.Kill(card);
            card.anchoredPosition = CenterPos + new Vector2(0, 1);
        }
        long coinsBefore = Market.Coins;
        // The sale is kept the moment the sold stage opens, at the single offer: a quit there loses nothing,
        // and a video that does not pay leaves the player free to choose again.
        Sale.Store();
        _accepted = true;
        secondStage?.SetActive(true);
        SetText(Sell, GameText.Format(GameText.SellAmount, currentOffer));
        SetText(Buy, GameText.Format(GameText.BuyAmount, bought));
        // A loss has its own word and colour, and counts up its size: "LOSS 18", never "PROFIT -18".
        bool loss = currentProfit < 0;
        SetText(ProfitWord, GameText.Get(loss ? GameText.LossTitle : GameText.ProfitTitle));
        if (ProfitBox is not null)
        {
            ProfitBox.color = loss ? LossColor : ProfitColor;
        }
        if (Profit is { } profit)
        {
            profit.text = "0";
            engine.Tweens.To(() => int.Parse(profit.text, CultureInfo.InvariantCulture), v => profit.text = v.ToString(CultureInfo.InvariantCulture),
                Math.Abs(currentProfit), 0.5f).WithTarget(profit);
        }
        if (Money is { } money)
        {
            long from = coinsBefore;
            int amount = currentOffer;
            _shownCoins = from;
            // Counted as a share of the offer: the coins may be beyond what an int tween can hold.
            float share = 0;
            engine.Tweens.To(() => share, t =>
            {
                share = t;
                long shown = Wallet.Add(from, (long)MathF.Round(t * amount));
                if (shown != _shownCoins)
                {
                    // One tick per step the coins go up; ticks closer than the sound's merge play as one.
                    engine.Sound.Play(GameSounds.CoinTick);
                }
                _shownCoins = shown;
                money.text = _shownCoins.ToString(CultureInfo.InvariantCulture);
            }, 1f, 0.5f).WithTarget(money);
        }
        StartRoutine(ShowSoldButtons());
    }

    private IEnumerator ShowSoldButtons()
    {
        EarnDoubleButton?.gameObject.SetActive(true);
        yield return new WaitForSeconds(1.5f);
        NoThanksButton?.gameObject.SetActive(true);
    }

    public void EarnDoubleButtonClicked()
    {
        if (!KivoAds.IsRewardedLoaded(false))
        {
            return;
        }
        KivoAds.ShowRewardedVideo(OnRewardedFinished, "doubleAmount");
    }

    /// <summary>A paid-out video adds the second amount and ends the sale; one that did not pay leaves the sold stage open.</summary>
    public void OnRewardedFinished(bool finishedVideo)
    {
        if (finishedVideo)
        {
            AddMoney(true);
        }
    }

    public void NoThanksButtonClicked() => AddMoney(false);

    /// <summary>
    /// Ends the sale, kept since the offer was accepted; <paramref name="doubleAmount"/> adds the offer once more.
    /// </summary>
    public void AddMoney(bool doubleAmount)
    {
        if (!Sale.Finish(doubleAmount))
        {
            return;
        }
        Debug.Log("city sold for " + currentOffer.ToString(CultureInfo.InvariantCulture) + (doubleAmount ? " (doubled)" : ""));

        UIContext.GetElement<UIMarket>()?.Activate();
        Deactivate();
        offerNo = 1;
    }

    private void SetBackground(Sprite? sprite)
    {
        if (CardBackground is null || sprite is null)
        {
            return;
        }
        CardBackground.sprite = sprite;
        if (cardColors.TryGetValue(sprite, out var tint))
        {
            CardBackground.color = tint;
        }
    }

    private static void SetText(Text? label, string value)
    {
        if (label is not null)
        {
            label.text = value;
        }
    }
}
