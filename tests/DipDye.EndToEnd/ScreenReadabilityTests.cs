/*
 * Poses each game screen in its states and reports the texts whose contrast is too low. The theory
 * hands a screen's name to a switch, which calls that screen's method; the method finds or
 * instantiates the screen, sets its texts, sprites and switches, and passes each state to
 * Unreadable. That isolates the canvas, runs a frame and turns weak readings into messages.
 * Messages from all the states are gathered before the one assertion, so a failure lists them
 * together. The methods share one engine and leave their changes in it, which is harmless because
 * xUnit builds a new instance, and so new screens, for each case.
 */
using DipDye.Game;
using DipDye.Platform;
using DipDye.Testing;

namespace DipDye.EndToEnd;

/// <summary>
/// Every text of every game screen, in each of its states, reads at 4.5:1 or better against what is drawn behind it
/// (computed from the colours the screens are built with, drawn on the CPU from the canvas' own draw list).
/// </summary>
[Collection(InProcessGameCollection.Name)]
public sealed class ScreenReadabilityTests : IDisposable
{
    private const double Least = 4.5;

    private readonly BuiltScreens _screens = new(splash: true);
    private readonly Engine _engine;

    public ScreenReadabilityTests()
    {
        _engine = _screens.Engine;
        _engine.Step(1.0 / 60);
    }

    public void Dispose() => _screens.Dispose();

    /// <summary>Shows only this canvas, lets a frame run and reads every text on it.</summary>
    private List<string> Unreadable(string state, GameObject canvasObject, params Color[] backdrops)
    {
        // Inactive canvases are included and the flag is set both ways, so a canvas switched off
        // by an earlier call comes back when its turn comes.
        foreach (var c in _engine.FindObjectsOfType<Canvas>(includeInactive: true))
        {
            c.enabled = c.gameObject == canvasObject;
        }
        // The frame has to run after the state is posed and before the reading, so the reading
        // follows the new state.
        _engine.Step(1.0 / 60);
        var readings = CanvasReadability.Read(_engine, backdrops);
        // With no readings the list below would be empty too, and a blank screen would pass as
        // readable.
        Assert.NotEmpty(readings);
        // The comparison is strict: 4.5 passes and 4.49 is reported. A ratio of 4.499 is also
        // reported, though it prints as 4.50:1.
        return readings.Where(r => r.ratio < Least)
            .Select(r => $"{state}: \"{r.text}\" {r.ratio:0.00}:1 ({r.textColor} on {r.background} at {r.at})").ToList();
    }

    private T Screen<T>() where T : Component => _engine.FindObjectOfType<T>(includeInactive: true)!;

    private List<string> InGame()
    {
        var screen = Screen<UIInGame>();
        screen.HintButton!.gameObject.SetActive(true);
        // Read before the labels are blackened below, since nothing sets their colours back.
        var bad = Unreadable("in-game", screen.gameObject);
        // A grey room turns the level labels black; their plate follows.
        screen.LevelText!.color = Color.black;
        screen.LevelNumber!.color = Color.black;
        bad.AddRange(Unreadable("in-game, grey room", screen.gameObject));
        return bad;
    }

    private List<string> LevelEnd()
    {
        var screen = Screen<UILevelEnd>();
        screen.cityName!.text = "Rome";
        screen.coinText!.text = "257";
        var bad = new List<string>();
        foreach (bool sell in new[] { false, true })
        {
            screen.CityWillChange(sell);
            bad.AddRange(Unreadable(sell ? "level end, SELL" : "level end, NEXT", screen.gameObject));
        }
        return bad;
    }

    private List<string> Market()
    {
        var market = Screen<UIMarket>();
        market.NextPageButton!.gameObject.SetActive(true);
        market.PreviousPageButton!.gameObject.SetActive(true);
        market.UnlockNextPageButton!.gameObject.SetActive(true);
        var bad = new List<string>();
        var card = market.Cards[0];
        // Loading comes before the loop, which then replaces the card's face and tint itself; this
        // one card is read twice for each face, unsold and sold.
        card.LoadFromUnlockable(new UnlockableCityModel { city = "London", price = 150 }, 0, false);
        foreach (var (face, tint) in card.faceColors)
        {
            foreach (bool sold in new[] { false, true })
            {
                card.CardImage!.sprite = face;
                card.CardImage.color = tint;
                card.SoldContainer!.SetActive(sold);
                // The icon shows only on the rewarded face, so it is judged against that face and
                // no other.
                card.RewardedIcon!.SetActive(face == card.RewardedSprite);
                bad.AddRange(Unreadable($"market card {face.name}{(sold ? ", sold" : "")}", market.gameObject));
            }
        }
        return bad;
    }

    private List<string> Offer()
    {
        var offer = Screen<UIOffer>();
        offer.CityNameText!.text = "Rome";
        var bad = new List<string>();
        foreach (var (band, tint) in offer.cardColors)
        {
            offer.firstStage!.SetActive(true);
            offer.secondStage!.SetActive(false);
            offer.BestOfferButton!.gameObject.SetActive(true);
            offer.CardBackground!.sprite = band;
            offer.CardBackground.color = tint;
            bad.AddRange(Unreadable("offer " + band.name, offer.gameObject));
        }
        // The first stage stays active here, so the sold stage is read with the last band of the
        // loop still set on the card.
        offer.secondStage!.SetActive(true);
        offer.EarnDoubleButton!.gameObject.SetActive(true);
        offer.NoThanksButton!.gameObject.SetActive(true);
        bad.AddRange(Unreadable("sold stage", offer.gameObject));
        return bad;
    }

    private List<string> Settings()
    {
        var settings = Screen<UiSettings>();
        var bad = new List<string>();
        foreach (bool on in new[] { true, false })
        {
            // The two images are opposites; exactly one is active in each pass.
            settings.VibrationOnImage!.SetActive(on);
            settings.VibrationOffImage!.SetActive(!on);
            bad.AddRange(Unreadable(on ? "settings, vibration on" : "settings, vibration off", settings.gameObject));
        }
        return bad;
    }

    private List<string> RateUs()
    {
        var go = _engine.Instantiate(MarketScreens.RateUsTemplate)!;
        var prompt = go.GetComponent<UIRateUs>()!;
        var bad = Unreadable("rating prompt", go);
        prompt.StarImages[0].sprite = prompt.FullStarSprite;
        bad.AddRange(Unreadable("rating prompt, one star", go));
        return bad;
    }

    // The splash stands over its own still backdrop, peach below warming to cream above.
    private List<string> Splash() => Unreadable("splash", _engine.Find("Splash Canvas")!, Palette.peach, Palette.cream);

    public static TheoryData<string> Screens => new() { "in-game", "level end", "market", "offer", "settings", "rating prompt", "splash" };

    [Theory]
    [MemberData(nameof(Screens))]
    public void EveryTextOfTheScreenReadsAtFourAndAHalfToOne(string screen)
    {
        // The last arm takes any name not listed above it, so a name added to Screens needs its
        // own arm or it would read the splash instead.
        var bad = screen switch
        {
            "in-game" => InGame(),
            "level end" => LevelEnd(),
            "market" => Market(),
            "offer" => Offer(),
            "settings" => Settings(),
            "rating prompt" => RateUs(),
            _ => Splash(),
        };
        Assert.True(bad.Count == 0, string.Join(Environment.NewLine, bad));
    }
}
