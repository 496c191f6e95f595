using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The demo player's hands on the economy screens: it gives the rating prompt five stars, waits for an offer
/// that pays for the next city (or takes the third), skips the doubling video, buys the first city it can afford
/// (else watches the video card, buys the next page or looks through the other pages), and once a run watches
/// the hint video on the third level. Each screen is the one in front (shown, alive, on an active object), and a tap
/// that changes nothing a few times over is given up for the next thing the screen offers (<see cref="DemoHands"/>).
/// </summary>
public sealed class DemoMarket : Component
{
    private const float ReadingSeconds = 1.2f;

    /// <summary>The window size to turn to when the market first opens (a live resize for the window tests).</summary>
    public (int Width, int Height)? resizeAtMarket;

    // A window turns when the window system says so, some frames after it is asked: the market is not left before
    // it has been laid out at the new size, however long a busy machine takes, unless the window never turns.
    private const double TurnPatienceSeconds = 60;

    private object? _looking;
    private float _seenFor;
    private (int Width, int Height)? _turningTo;
    private double _turnAskedAt;

    protected override void Update()
    {
        if (DemoGdpr.ScreenUp || WaitingForTheTurn())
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

    private bool WaitingForTheTurn()
    {
        if (_turningTo is not { } size)
        {
            return false;
        }
        if ((engine.Screen.width, engine.Screen.height) == size)
        {
            _turningTo = null;
            return false;
        }
        if (engine.Time.realtimeAsDouble - _turnAskedAt < TurnPatienceSeconds)
        {
            return true;
        }
        Debug.LogWarning($"demo: the window did not turn to {size.Width}x{size.Height} within {TurnPatienceSeconds:0} s; it stays {engine.Screen.width}x{engine.Screen.height}");
        _turningTo = null;
        return false;
    }

    private readonly HashSet<string> _shots = [];
    private DemoHands? _hands;

    private DemoHands Hands => _hands ??= GetComponent<DemoHands>() ?? gameObject.AddComponent<DemoHands>();
    private bool _settingsSeen;
    private bool _hintWatched;
    private bool _lookingBack;

    // Each action is made only for the screen that needs it, so a frame with nothing to do allocates nothing.
    private (object? screen, Action? act) Current()
    {
        if (DemoSight.Shown<UIRateUs>() is { } rate && rate.StarImages.Count == 5)
        {
            return (rate, RateFiveStars(rate));
        }
        if (DemoSight.Shown<UiSettings>() is { } settings)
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
        if (!_settingsSeen && DemoSight.Shown<UIInGame>() is { } inGame && inGame.SettingsButton is { } gear
            && GameIgniter.existing?.playerData.Model.LevelsPassed == 3 && level is { isLevelComplete: false, movesMade.Count: >= 1 })
        {
            // Tried again until the window opens: an advert may be lying over the game.
            return (inGame, OpenSettings(gear));
        }
        if (!_hintWatched && DemoSight.Shown<UIInGame>() is { } playing && playing.HintButton is { gameObject.activeInHierarchy: true } hint
            && GameIgniter.existing?.playerData.Model.LevelsPassed == 2 && level is { isLevelComplete: false, PlayHint: false })
        {
            // Once a run the demo asks for a hint and sits through the rewarded video, as a stuck player would.
            return (playing, WatchHint(hint));
        }
        if (DemoSight.Shown<UIOffer>() is { } offer)
        {
            return OfferStep(offer);
        }
        if (DemoSight.Shown<UIMarket>() is { } market)
        {
            if (resizeAtMarket is { } size)
            {
                resizeAtMarket = null;
                Debug.Log($"demo: turning the window to {size.Width}x{size.Height}");
                engine.Screen.RequestSize(size.Width, size.Height);
                _turningTo = size;
                _turnAskedAt = engine.Time.realtimeAsDouble;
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

    private Action RateFiveStars(UIRateUs rate) => () =>
    {
        // Five stars, else fewer, else the close button: something on the prompt must take the tap.
        for (int star = 5; star >= 1; star--)
        {
            if (TryTap("star " + star, "rate", rate.StarImages[star - 1].rectTransform))
            {
                return;
            }
        }
        TryTap("close rating", "rate", rate.CloseButton?.GetComponent<RectTransform>());
    };

    private Action CloseSettings(UiSettings settings) => () =>
    {
        _settingsSeen = true;
        Shot("settings");
        if (!TryTap("close settings", "settings", settings.CloseWindowButton?.GetComponent<RectTransform>()))
        {
            TryTap("outside the settings", "settings", settings.OutsidePanel?.GetComponent<RectTransform>());
        }
    };

    private Action OpenSettings(Button gear) => () =>
    {
        var seen = "level " + Progress;
        if (!TryTap("settings", seen, gear.GetComponent<RectTransform>()))
        {
            // The window does not open: the demo plays on without its look at the settings.
            _settingsSeen = true;
        }
    };

    private Action WatchHint(Button hint) => () =>
    {
        _hintWatched = true;
        TryTap("hint (watching the video)", "level " + Progress, hint.GetComponent<RectTransform>());
    };

    /// <summary>The player's progress as the screens show it: levels, cities, coins and the city in play.</summary>
    private static string Progress =>
        GameIgniter.existing?.playerData.Model is { } p
            ? p.LevelsPassed + "/" + p.CitiesPassed + "/" + p.MarketData.Coins + "/" + p.MarketData.SelectedCity?.city + "/" + p.MarketData.unlockedPageCount
            : "";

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
                // The sale is already counted once the sold stage is open.
                Shot(Nth("offer-sold", Sale));
            }
            return offer.NoThanksButton is { gameObject.activeInHierarchy: true } no
                ? (no, LeaveTheSale(offer, no))
                : (offer.secondStage, null);
        }
        if (offer.CardObject is { } card && engine.Tweens.IsTweening(card))
        {
            return (null, null);
        }
        long coins = GameIgniter.existing?.playerData.Model.MarketData.Coins ?? 0;
        long need = CheapestNextCity();
        bool enough = coins + offer.currentOffer >= need;
        var key = (offer, offer.offerNo);
        var seen = "offer " + offer.offerNo + " " + offer.currentOffer + " " + Progress;
        var accept = "accept " + offer.currentOffer + " (offer " + offer.offerNo + ")";
        bool canGoOn = offer.NextOfferButton is { gameObject.activeInHierarchy: true };
        return (key, TakeOrWait(offer, seen, accept, enough || offer.isLastOffer || !canGoOn, canGoOn));
    }

    private Action LeaveTheSale(UIOffer offer, Button no) => () =>
    {
        if (!TryTap("no thanks", "sold " + Progress, no.GetComponent<RectTransform>()))
        {
            TryTap("double the coins", "sold " + Progress, offer.EarnDoubleButton is { gameObject.activeInHierarchy: true } twice ? twice.GetComponent<RectTransform>() : null);
        }
    };

    private Action TakeOrWait(UIOffer offer, string seen, string accept, bool takeIt, bool canGoOn) => () =>
    {
        if ((takeIt || Hands.GaveUp("next offer", seen)) && TryTap(accept, seen, offer.AcceptButton?.GetComponent<RectTransform>()))
        {
            return;
        }
        if (canGoOn && TryTap("next offer", seen, offer.NextOfferButton!.GetComponent<RectTransform>()))
        {
            return;
        }
        TryTap(accept, seen, offer.AcceptButton?.GetComponent<RectTransform>());
    };

    private static long CheapestNextCity()
    {
        var selling = GameIgniter.existing?.playerData.Model.MarketData.SelectedCity?.city;
        var cities = UnlockableCityManager.existing?.unlockableCities ?? [];
        return cities.Where(c => !c.isSold && c.city != selling).Select(c => c.price).DefaultIfEmpty(0).Min();
    }

    private void MarketStep(UIMarket market)
    {
        var seen = "market " + market.currentPage + " " + Progress;
        long coins = market.playerData?.Model.MarketData.Coins ?? 0;
        // What the page offers, in the order a player would take it; a tap that changed nothing is passed over.
        foreach (var card in market.Cards)
        {
            if (card.gameObject.activeInHierarchy && card.unlockableCity is { isSold: false } u && !card.isRewarded && u.price <= coins
                && TryTap("card " + u.city, seen, card.GetComponent<RectTransform>()))
            {
                _lookingBack = false;
                return;
            }
        }
        foreach (var card in market.Cards)
        {
            if (card.isRewarded && card.gameObject.activeInHierarchy && TryTap("rewarded card " + card.unlockableCity?.city, seen, card.GetComponent<RectTransform>()))
            {
                _lookingBack = false;
                return;
            }
        }
        if (market.UnlockNextPageButton is { gameObject.activeInHierarchy: true } unlock && (coins >= market.pagePrice || market.UnlockWithRewarded)
            && TryTap("unlock page", seen, unlock.GetComponent<RectTransform>()))
        {
            return;
        }
        // Once looking back through the pages it keeps going back, so two sold-out pages cannot hold it.
        var previous = market.PreviousPageButton is { gameObject.activeInHierarchy: true } p ? p : null;
        if (!_lookingBack && market.NextPageButton is { gameObject.activeInHierarchy: true } next && TryTap("next page", seen, next.GetComponent<RectTransform>()))
        {
            return;
        }
        if (previous is not null && TryTap("previous page", seen, previous.GetComponent<RectTransform>()))
        {
            _lookingBack = true;
            return;
        }
        if (market.NextPageButton is { gameObject.activeInHierarchy: true } onwards)
        {
            _lookingBack = false;
            TryTap("next page", seen, onwards.GetComponent<RectTransform>());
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

    /// <summary>Taps <paramref name="target"/> unless tapping it changed nothing on this screen before; false when it was passed over.</summary>
    private bool TryTap(string what, string seen, RectTransform? target)
    {
        if (target is null || Hands.GaveUp(what, seen))
        {
            return false;
        }
        Hands.Tap(what, seen, target.ScreenCenter());
        return true;
    }
}
