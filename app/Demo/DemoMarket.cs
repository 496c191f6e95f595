using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The demo player's hands on the economy screens: it gives the rating prompt five stars, waits for an offer
/// that pays for the next city (or takes the third), skips the doubling video, buys the first city it can afford
/// (else watches the video card, buys the next page or looks through the other pages), and once a run watches
/// the hint video on the third level.
/// </summary>
public sealed class DemoMarket : Component
{
    /// <summary>Taps, or with --demo-keys key presses through the focus ring.</summary>
    public IDemoHands? hands;

    private const float ReadingSeconds = 1.2f;

    /// <summary>The window size to turn to when the market first opens (a live resize for the window tests).</summary>
    public (int Width, int Height)? resizeAtMarket;

    private object? _looking;
    private float _seenFor;

    protected override void Update()
    {
        if (DemoGdpr.ScreenUp)
        {
            _seenFor = 0;
            return;
        }
        var (screen, act) = Current();
        if (!Equals(screen, _looking))
        {
            _looking = screen;
            _seenFor = 0;
        }
        if (screen is null || act is null)
        {
            return;
        }
        _seenFor += Time.deltaTime;
        if (_seenFor < ReadingSeconds)
        {
            return;
        }
        _seenFor = 0;
        act();
    }

    private readonly HashSet<string> _shots = [];
    private bool _settingsSeen;
    private bool _hintWatched;
    private bool _lookingBack;

    // Each action is made only for the screen that needs it, so a frame with nothing to do allocates nothing.
    private (object? screen, Action? act) Current()
    {
        if (UIContext.GetElement<UIRateUs>() is { enabled: true } rate && rate.StarImages.Count == 5)
        {
            return (rate, RateFiveStars(rate));
        }
        if (UIContext.GetElement<UiSettings>() is { enabled: true } settings)
        {
            return (settings, CloseSettings(settings));
        }
        var level = LiveLevel();
        if (level?.tutorialController is { Background.color.a: >= 0.59f, Hand.gameObject.activeSelf: true })
        {
            Shot("tutorial");
        }
        if (level?.tutorialController is { Tip.activeSelf: true })
        {
            Shot("tutorial-tip");
        }
        if (!_settingsSeen && UIContext.GetElement<UIInGame>() is { enabled: true } inGame && inGame.SettingsButton is { } gear
            && GameIgniter.existing?.playerData.Model.LevelsPassed == 3 && level is { isLevelComplete: false, movesMade.Count: >= 1 })
        {
            // Tried again until the window opens: an advert may be lying over the game.
            return (inGame, OpenSettings(gear));
        }
        if (!_hintWatched && UIContext.GetElement<UIInGame>() is { enabled: true } playing && playing.HintButton is { gameObject.activeInHierarchy: true } hint
            && GameIgniter.existing?.playerData.Model.LevelsPassed == 2 && level is { isLevelComplete: false, PlayHint: false })
        {
            // Once a run the demo asks for a hint and sits through the rewarded video, as a stuck player would.
            return (playing, WatchHint(hint));
        }
        if (UIContext.GetElement<UIOffer>() is { enabled: true } offer)
        {
            return OfferStep(offer);
        }
        if (UIContext.GetElement<UIMarket>() is { enabled: true } market)
        {
            if (resizeAtMarket is { } size)
            {
                resizeAtMarket = null;
                Debug.Log($"demo: turning the window to {size.Width}x{size.Height}");
                engine.Screen.RequestSize(size.Width, size.Height);
            }
            if (market.waitingForVideo)
            {
                return (market, null);
            }
            return ((market, market.currentPage), ShopInMarket(market));
        }
        return (null, null);
    }

    // The level manager knows its live level; no scene search each frame.
    private LevelController? LiveLevel() =>
        GetComponent<LevelManager>()?._currentLevelController is { isDestroyed: false, gameObject.activeInHierarchy: true } live ? live : null;

    private Action RateFiveStars(UIRateUs rate) => () => Tap("star 5", rate.StarImages[4].rectTransform);

    private Action CloseSettings(UiSettings settings) => () =>
    {
        _settingsSeen = true;
        Shot("settings");
        Tap("close settings", settings.CloseWindowButton!.GetComponent<RectTransform>()!);
    };

    private Action OpenSettings(Button gear) => () => Tap("settings", gear.GetComponent<RectTransform>()!);

    private Action WatchHint(Button hint) => () =>
    {
        _hintWatched = true;
        Tap("hint (watching the video)", hint.GetComponent<RectTransform>()!);
    };

    private Action ShopInMarket(UIMarket market) => () =>
    {
        Shot(Nth("market", Sale));
        MarketStep(market);
    };

    private (object?, Action?) OfferStep(UIOffer offer)
    {
        if (offer.secondStage is { activeSelf: true })
        {
            if (offer.NoThanksButton is { gameObject.activeInHierarchy: true })
            {
                Shot(Nth("offer-sold", Sale + 1));
            }
            return offer.NoThanksButton is { gameObject.activeInHierarchy: true } no
                ? (no, () => Tap("no thanks", no.GetComponent<RectTransform>()!))
                : (offer.secondStage, null);
        }
        if (offer.CardObject is { } card && engine.Tweens.IsTweening(card))
        {
            return (null, null);
        }
        long coins = GameIgniter.existing?.playerData.Model.MarketData.Coins ?? 0;
        long need = CheapestNextCity(offer);
        bool enough = coins + offer.currentOffer >= need;
        var key = (offer, offer.offerNo);
        if (enough || offer.isLastOffer || offer.NextOfferButton is not { gameObject.activeInHierarchy: true })
        {
            return (key, () => Tap("accept " + offer.currentOffer + " (offer " + offer.offerNo + ")", offer.AcceptButton!.GetComponent<RectTransform>()!));
        }
        return (key, () => Tap("next offer", offer.NextOfferButton.GetComponent<RectTransform>()!));
    }

    private static long CheapestNextCity(UIOffer offer)
    {
        var selling = GameIgniter.existing?.playerData.Model.MarketData.SelectedCity?.city;
        var cities = UnlockableCityManager.existing?.unlockableCities ?? [];
        return cities.Where(c => !c.isSold && c.city != selling).Select(c => c.price).DefaultIfEmpty(0).Min();
    }

    private void MarketStep(UIMarket market)
    {
        var card = market.Cards.FirstOrDefault(c => c.gameObject.activeInHierarchy && c.unlockableCity is { isSold: false } u
            && !c.isRewarded && u.price <= (market.playerData?.Model.MarketData.Coins ?? 0));
        if (card is not null)
        {
            _lookingBack = false;
            Tap("card " + card.unlockableCity!.city, card.GetComponent<RectTransform>()!);
            return;
        }
        if (market.Cards.FirstOrDefault(c => c.isRewarded && c.gameObject.activeInHierarchy) is { } rewarded)
        {
            _lookingBack = false;
            Tap("rewarded card " + rewarded.unlockableCity?.city, rewarded.GetComponent<RectTransform>()!);
            return;
        }
        long coins = market.playerData?.Model.MarketData.Coins ?? 0;
        if (market.UnlockNextPageButton is { gameObject.activeInHierarchy: true } unlock && (coins >= market.pagePrice || market.UnlockWithRewarded))
        {
            Tap("unlock page", unlock.GetComponent<RectTransform>()!);
            return;
        }
        // Once looking back through the pages it keeps going back, so two sold-out pages cannot hold it.
        var previous = market.PreviousPageButton is { gameObject.activeInHierarchy: true } p ? p : null;
        if (!_lookingBack && market.NextPageButton is { gameObject.activeInHierarchy: true } next)
        {
            Tap("next page", next.GetComponent<RectTransform>()!);
            return;
        }
        if (previous is not null)
        {
            _lookingBack = true;
            Tap("previous page", previous.GetComponent<RectTransform>()!);
        }
    }

    /// <summary>Cities sold so far: the offers of the next sale are sale + 1.</summary>
    private static int Sale => GameIgniter.existing?.playerData.Model.CitiesPassed ?? 0;

    /// <summary>"market" for the first sale, "market-2" for the second …</summary>
    private static string Nth(string name, int n) => n <= 1 ? name : name + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>One screenshot of each screen when --screenshots is given.</summary>
    private void Shot(string name)
    {
        if (engine.Screenshots.directory is not null && _shots.Add(name))
        {
            engine.Screenshots.Request(name);
        }
    }

    private void Tap(string what, RectTransform target)
    {
        Debug.Log("demo: tapping " + what);
        (hands ?? new PointerHands(engine.Input)).Press(what, target.ScreenCenter());
    }
}
