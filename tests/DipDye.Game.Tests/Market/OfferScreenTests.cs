/*
 * Checks the sale of a finished city: three buyers in turn, a special buyer behind a video, then a
 * sold stage where a second video can double the payment. The constructor builds the screen by
 * hand in a test world, with Rome bought at 100, 40 coins and a sale pending. Tests open the
 * screen, let frames pass so the card slides and counters finish, and read the labels, the player
 * and the store. Accepting stores the single sale at once; the video answer or the no-thanks
 * button then completes it and opens the market.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class OfferScreenTests : IDisposable
{
    private readonly GameTestWorld _world = new();
    private readonly RecordingStore _store = new();
    private readonly UnlockableCityManager _cities;
    private readonly UIOffer _offer;
    private readonly UIMarket _market;

    /// <summary>
    /// The order matters. The recording store goes in before anything saves, GameIgniter must exist
    /// before Player can be read, and the city list is set up before the coins and the pending sale
    /// are written over it.
    /// </summary>
    public OfferScreenTests()
    {
        var e = _world.Engine;
        e.ObscuredPrefs = _store;
        _cities = e.Create("Cities").AddComponent<UnlockableCityManager>();
        _cities.cityNames = () => MarketFixture.Names;
        e.Create("GameIgniter").AddComponent<GameIgniter>();
        _cities.Setup(Player);
        Player.Model.MarketData.Coins = 40;
        Player.Model.cityWillChange = true;
        // The starting state has to be in the store as well, because the crash test reloads from
        // there and expects the 40 coins and the pending sale.
        Player.SaveData();

        var m = e.Create("UIMarket");
        m.AddComponent<Canvas>();
        _market = m.AddComponent<UIMarket>();
        // Hidden at the start, so a test that finds the market enabled knows that the finished
        // sale opened it.
        _market.Hide();

        var go = e.Create("UIOffer");
        go.AddComponent<Canvas>();
        // The positions carry meaning: 0 is the bad band, 1 average, 2 good and 3 the special
        // buyer.
        var cards = Enumerable.Range(0, 4).Select(i => new Sprite(new Texture2D(1, 1)) { name = "card" + i }).ToArray();
        _offer = go.AddComponent<UIOffer>(o =>
        {
            o.CardObject = e.Create("Card", go.transform).AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(800, 1000));
            o.Cards = cards;
            o.CardBackground = o.CardObject.gameObject.AddComponent<Image>();
            o.firstStage = e.Create("First", go.transform);
            o.secondStage = e.Create("Second", go.transform);
            o.Money = Label("Money");
            o.offerCount = Label("Count");
            o.Offer = Label("Offer");
            o.BoughtAmount = Label("Bought");
            o.Sell = Label("Sell");
            o.Buy = Label("Buy");
            o.Profit = Label("Profit");
            o.ProfitWord = Label("Profit Word");
            o.ProfitBox = e.Create("Profit Box", go.transform).AddComponent<Image>();
            o.AcceptButton = e.Create("Accept", go.transform).AddComponent<Button>();
            o.AcceptButton.gameObject.AddComponent<RectTransform>();
            o.NextOfferButton = e.Create("NextOffer", go.transform).AddComponent<Button>();
            o.BestOfferButton = e.Create("BestOffer", go.transform).AddComponent<Button>();
            o.EarnDoubleButton = e.Create("Double", go.transform).AddComponent<Button>();
            o.NoThanksButton = e.Create("NoThanks", go.transform).AddComponent<Button>();
        });
        _offer.Deactivate();
        UIContext.UpdateElements();

        Text Label(string name) => e.Create(name, go.transform).AddComponent<Text>();
    }

    /// <summary>
    /// Looked up on each use, because the crash test swaps in a reloaded player and a kept
    /// reference would go on showing the old one.
    /// </summary>
    private PlayerData Player => GameIgniter.existing!.playerData;

    private UnlockableCityModel Rome => _cities.GetUnlockableCity("Rome")!;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Converts at 60 frames a second. Rounding keeps a float such as 0.7 from losing a frame when
    /// the product lands just under a whole number.
    /// </summary>
    private void Seconds(float s) => _world.Frames((int)MathF.Round(s * 60));

    /// <summary>
    /// The wait covers the 0.3 s slide out and the 0.3 s slide in, so the new card is at rest when
    /// this returns. It calls the handler directly and therefore also works when the button is
    /// hidden.
    /// </summary>
    private void NextOffer()
    {
        _offer.NextOfferButtonClicked();
        Seconds(0.7f);
    }

    [Fact]
    public void ACardMovedInCallsBackOnceWhenItHasArrived()
    {
        _offer.Activate();
        // Opening the screen starts a slide of its own, which has to end before the slide under
        // test begins.
        Seconds(_offer.cardMoveTime + 0.2f);
        int calls = 0;

        _offer.MoveCardIn(() => calls++);
        _world.Frames(1);
        Assert.Equal(0, calls);
        Assert.NotEqual(_offer.CenterPos + new Vector2(0, 1), _offer.CardObject!.anchoredPosition);
        // Waits past the arrival so that a callback repeated on later frames would show up in the
        // count.
        Seconds(_offer.cardMoveTime + 0.2f);

        Assert.Equal(1, calls);
        Assert.Equal(_offer.CenterPos + new Vector2(0, 1), _offer.CardObject.anchoredPosition);
    }

    [Fact]
    public void ThreeOffersThenTheBestOfferButtonAndWithoutAVideoTheThirdIsAccepted()
    {
        _offer.Activate();
        Assert.Equal(("OFFER 1/3", true, false), (_offer.offerCount!.text, _offer.NextOfferButton!.gameObject.activeSelf, _offer.BestOfferButton!.gameObject.activeSelf));
        Assert.Equal("(BOUGHT: 100)", _offer.BoughtAmount!.text);
        Assert.Equal(_offer.currentOffer + " ?", _offer.Offer!.text);

        NextOffer();
        NextOffer();
        Assert.Equal(("OFFER 3/3", false, true), (_offer.offerCount.text, _offer.NextOfferButton.gameObject.activeSelf, _offer.BestOfferButton.gameObject.activeSelf));
        int third = _offer.currentOffer;

        // No adverts run in this world, so the video fails and the sale falls back to the third
        // offer, the one on the card. The player must not be left without a sale for having asked.
        _offer.BestOfferButtonClicked();
        _world.Frames(2);

        Assert.True(_offer.secondStage!.activeSelf);
        Assert.Equal("SELL: " + third, _offer.Sell!.text);
        Assert.Equal("BUY: 100", _offer.Buy!.text);
    }

    [Fact]
    public void TheSpecialOfferHidesBothButtonsCentresAcceptAndComesFromTheBestBand()
    {
        _offer.Activate();
        NextOffer();
        NextOffer();
        NextOffer();

        Assert.Equal("SPECIAL OFFER", _offer.offerCount!.text);
        Assert.False(_offer.NextOfferButton!.gameObject.activeSelf);
        Assert.False(_offer.BestOfferButton!.gameObject.activeSelf);
        // Alone in its row, ACCEPT takes the middle: the row lays it out (the window tests look at it).
        Assert.True(_offer.AcceptButton!.gameObject.activeSelf);
        // The best band runs from 1.5 to 2 times the purchase price, and Rome was bought at 100.
        Assert.InRange(_offer.currentOffer, 150, 200);
        Assert.Same(_offer.Cards[3], _offer.CardBackground!.sprite);
    }

    [Fact]
    public void AcceptingCountsTheProfitAndCoinsUpShowsDoubleAtOnceAndNoThanksAfterOneAndAHalfSeconds()
    {
        _offer.Activate();
        _offer.AcceptButtonClicked();
        Assert.True(_offer.EarnDoubleButton!.gameObject.activeSelf);

        // The numbers count up for half a second, so at 0.6 s they must stand on their final
        // values.
        Seconds(0.6f);
        Assert.Equal((_offer.currentOffer - 100).ToString(), _offer.Profit!.text);
        Assert.Equal((40 + _offer.currentOffer).ToString(), _offer.Money!.text);
        // This makes 1.4 s since the accept, just before the no-thanks button is due at 1.5 s; the
        // next 0.2 s carries the clock past it.
        Seconds(0.8f);
        Assert.False(_offer.NoThanksButton!.gameObject.activeSelf);
        Seconds(0.2f);
        Assert.True(_offer.NoThanksButton.gameObject.activeSelf);
        // The single sale is kept from the accept on.
        Assert.Equal(40 + _offer.currentOffer, Player.Model.MarketData.Coins);
    }

    // 82 for a city bought at 100 is a loss of 18, in the loss colour; break-even and above are a profit.
    [Theory]
    [InlineData(82, "LOSS", "18", true)]
    [InlineData(100, "PROFIT", "0", false)]
    [InlineData(150, "PROFIT", "50", false)]
    public void ASaleBelowThePurchasePriceShowsAsALossInItsOwnWordAndColour(int offer, string word, string amount, bool loss)
    {
        _offer.ProfitColor = Color.green;
        _offer.LossColor = Color.red;
        _offer.Activate();
        // Replaces the drawn offer after opening and before accepting, since opening draws a new
        // one and accepting reads this value. The label shows the size of the difference without a
        // sign: 82 - 100 appears as 18, and the word and colour say that it is a loss.
        _offer.currentOffer = offer;
        _offer.AcceptButtonClicked();
        Seconds(0.6f);

        Assert.Equal((word, amount), (_offer.ProfitWord!.text, _offer.Profit!.text));
        Assert.Equal(loss ? Color.red : Color.green, _offer.ProfitBox!.color);
    }

    [Fact]
    public void AcceptingTicksACoinAsTheCoinsCountUpAndFallsSilentWhenTheyStop()
    {
        _offer.Activate();
        var sound = _world.Engine.Sound;
        // Drops the sounds of the opening, so that only those after the accept are judged.
        sound.recording!.Clear();
        double accepted = _world.Engine.Time.unscaledTimeAsDouble;
        _offer.AcceptButtonClicked();
        // Runs well beyond the half second of counting, so a tick that kept going after the count
        // would be recorded and fail the time check.
        Seconds(2f);

        var ticks = sound.recording.Cues.Where(c => c.Clip == GameSounds.CoinTick).Select(c => c.Time - accepted).ToList();
        // Half a second of counting, a tick at most every 50 ms: about ten, all while the count runs.
        Assert.InRange(ticks.Count, 6, 11);
        // The extra thirtieth of a second allows for two frames at the end of the count.
        Assert.All(ticks, t => Assert.InRange(t, 0, 0.5 + 1 / 30.0));
        Assert.All(ticks.Zip(ticks.Skip(1)), p => Assert.True(p.Second - p.First >= SoundService.MergeSeconds - 1e-6));
    }

    // A double-amount video that did not finish still sells at the offer accepted: leaving the sold stage
    // open would lose the accepted offer to a quit, since the next start draws new buyers.
    [Theory]
    [InlineData("video finished", 2)]
    [InlineData("video not finished, then no thanks", 1)]
    [InlineData("no thanks", 1)]
    public void CompletingTheSalePaysOnceRecordsTheSingleOfferAndOpensTheMarket(string how, int times)
    {
        _offer.Activate();
        int offer = _offer.currentOffer;
        _offer.AcceptButtonClicked();

        // The three ways to leave the sold stage. Only a finished video pays the offer a second
        // time; the failed one pays nothing by itself and still needs the no-thanks press to close
        // the sale.
        switch (how)
        {
            case "video finished":
                _offer.OnRewardedFinished(true);
                break;
            case "video not finished, then no thanks":
                _offer.OnRewardedFinished(false);
                _offer.NoThanksButtonClicked();
                break;
            default:
                _offer.NoThanksButtonClicked();
                break;
        }
        var market = Player.Model.MarketData;
        Assert.Equal(40 + times * offer, market.Coins);
        // Both answers are sent again after the sale is complete. A late tap or a late video
        // result must not pay a second time or count another city.
        _offer.NoThanksButtonClicked();
        _offer.OnRewardedFinished(true);

        Assert.Equal(40 + times * offer, market.Coins);
        // The city's record keeps the single offer even when the player was paid double.
        Assert.Equal((true, offer), (Rome.isSold, Rome.sellPrice));
        Assert.Null(market.SelectedCity);
        Assert.False(Player.Model.cityWillChange);
        Assert.Equal(1, Player.Model.CitiesPassed);
        Assert.True(_market.enabled);
        Assert.False(_offer.enabled);
    }

    [Fact]
    public void ADoubleVideoThatDoesNotPayLeavesTheSoldStageOpenWithTheSingleSaleAlreadyKept()
    {
        _offer.Activate();
        int offer = _offer.currentOffer;
        _offer.AcceptButtonClicked();

        // Kept from the moment the sold stage opens: a quit there loses nothing.
        var kept = new PlayerData();
        // Loading into a fresh PlayerData reads what reached the store, not what the running
        // screen holds in memory.
        kept.LoadData();
        // The player's side of the sale is complete here: coins added, no city selected, one city
        // passed and no sale pending. A restart at this point therefore neither repeats the offers
        // nor loses the payment.
        Assert.Equal((40L + offer, (string?)null, 1, false), (kept.Model.MarketData.Coins, kept.Model.MarketData.SelectedCity?.city, kept.Model.CitiesPassed, kept.Model.cityWillChange));

        _offer.OnRewardedFinished(false);
        Assert.True(_offer.enabled, "the player can still choose");
        Assert.True(_offer.secondStage!.activeSelf);
        Assert.False(_market.enabled);
        Assert.Equal(40 + offer, Player.Model.MarketData.Coins);

        // A second video that pays adds the second amount, once.
        _offer.OnRewardedFinished(true);
        // The repeated paid answer and the no-thanks press after it must add nothing: the total
        // stays at 40 plus two offers.
        _offer.OnRewardedFinished(true);
        _offer.NoThanksButtonClicked();
        var stored = new PlayerData();
        stored.LoadData();
        Assert.Equal(40 + 2L * offer, stored.Model.MarketData.Coins);
        Assert.Equal(1, stored.Model.CitiesPassed);
        Assert.Equal((true, offer), (Rome.isSold, Rome.sellPrice));
        Assert.True(_market.enabled);
        Assert.False(_offer.enabled);
    }

    /// <summary>
    /// The state a newly opened screen must show, whatever the sale before it left behind: first
    /// stage, first counter, the matching amounts and only the next button of the four checked. The
    /// caller passes the purchase price, because it changes with the city.
    /// </summary>
    private void AssertTheFirstBuyerIsShown(int bought)
    {
        Assert.True(_offer.enabled);
        Assert.Equal((true, false), (_offer.firstStage!.activeSelf, _offer.secondStage!.activeSelf));
        Assert.Equal("OFFER 1/3", _offer.offerCount!.text);
        Assert.Equal(_offer.currentOffer + " ?", _offer.Offer!.text);
        Assert.Equal("(BOUGHT: " + bought + ")", _offer.BoughtAmount!.text);
        Assert.Equal((true, false, false, false), (_offer.NextOfferButton!.gameObject.activeSelf, _offer.BestOfferButton!.gameObject.activeSelf,
            _offer.EarnDoubleButton!.gameObject.activeSelf, _offer.NoThanksButton!.gameObject.activeSelf));
        Assert.False(_offer.isLastOffer);
    }

    [Fact]
    public void TheOffersOpenOnTheFirstBuyerTheButtonsAnswerTapsAndASecondSaleStartsOver()
    {
        _offer.Activate();
        AssertTheFirstBuyerIsShown(Rome.price);

        // Goes through the button's event and not the handler, so this also proves that the button
        // is wired. The counter moves by exactly one buyer for the tap.
        _offer.NextOfferButton!.onClick.Invoke();
        Seconds(0.7f);
        Assert.Equal("OFFER 2/3", _offer.offerCount!.text);
        int offer = _offer.currentOffer;
        _offer.AcceptButton!.onClick.Invoke();
        Seconds(1.6f);
        Assert.True(_offer.secondStage!.activeSelf);
        _offer.NoThanksButton!.onClick.Invoke();
        Assert.Equal(40 + offer, Player.Model.MarketData.Coins);
        Assert.True(_market.enabled);

        // The next city comes to be sold: the screen starts from its first buyer again.
        var london = _cities.GetUnlockableCity("London")!;
        // Both values are needed for another sale: the city to be sold and the mark that a change
        // is pending, which the previous sale cleared.
        Player.Model.MarketData.SelectedCity = london;
        Player.Model.cityWillChange = true;
        _offer.Activate();
        AssertTheFirstBuyerIsShown(london.price);
    }

    /// <summary>
    /// Takes the number from the label, as in "150 ?", because these tests care about the amount
    /// the player can see while the card is moving.
    /// </summary>
    private int OfferOnCard() => int.Parse(_offer.Offer!.text.TrimEnd(' ', '?'), System.Globalization.CultureInfo.InvariantCulture);

    // The card slides out for 0.3 s, changes, and slides back in for 0.3 s.
    [Theory]
    [InlineData(0.1f, false, "OFFER 1/3")]
    [InlineData(0.1f, true, "OFFER 1/3")]
    [InlineData(0.45f, false, "OFFER 2/3")]
    public void AcceptingWhileTheCardMovesPaysExactlyTheOfferOnTheCardAndStopsTheChange(float pressedAfter, bool doubled, string counter)
    {
        _offer.Activate();
        // Lets the opening slide end, so the pressed time is measured within the change to the
        // second buyer alone.
        Seconds(0.5f);
        _offer.NextOfferButtonClicked();
        // At 0.1 s the first card is still sliding out and its offer counts. At 0.45 s the change
        // made at 0.3 s is behind it and the second card is sliding in, so the second offer
        // counts.
        Seconds(pressedAfter);
        int shown = OfferOnCard();

        _offer.AcceptButtonClicked();
        // Long enough for the interrupted change to have finished. If accepting did not stop it,
        // the counter and the card would by now show another buyer than the one paid.
        Seconds(2f);

        Assert.Equal((counter, shown), (_offer.offerCount!.text, OfferOnCard()));
        Assert.Equal("SELL: " + shown, _offer.Sell!.text);
        // The absolute value is compared because the label carries no minus sign for a loss.
        Assert.Equal(Math.Abs(shown - 100).ToString(System.Globalization.CultureInfo.InvariantCulture), _offer.Profit!.text);
        Assert.Equal((40 + shown).ToString(System.Globalization.CultureInfo.InvariantCulture), _offer.Money!.text);
        if (doubled)
        {
            _offer.OnRewardedFinished(true);
        }
        else
        {
            _offer.NoThanksButtonClicked();
        }
        Assert.Equal(40 + (doubled ? 2 : 1) * shown, Player.Model.MarketData.Coins);
        Assert.Equal(shown, Rome.sellPrice);
    }

    [Theory]
    // More than an int holds: the sale once wrapped round to a negative amount and the next start reset it to 0.
    [InlineData(2_147_483_600L, false)]
    [InlineData(Wallet.Max - 5, true)]
    public void ASaleOnTopOfHugeCoinsIsStoredWholeAndAFullPurseStaysFull(long coins, bool full)
    {
        Player.Model.MarketData.Coins = coins;
        _offer.Activate();
        long offer = _offer.currentOffer;
        _offer.AcceptButtonClicked();
        _offer.OnRewardedFinished(true);

        // The next start reads the player back and sets the market up on it.
        var reloaded = new PlayerData();
        reloaded.LoadData();
        // Setup runs on the reloaded player because a start does more than load: the amount must
        // also survive the market's own preparation.
        _cities.Setup(reloaded);
        Assert.Equal(full ? Wallet.Max : coins + 2 * offer, reloaded.Model.MarketData.Coins);
    }

    [Fact]
    public void ACrashBetweenTheListAndThePlayerDataBringsTheOffersBackAndTheCoinsArePaidOnce()
    {
        _offer.Activate();
        // Accepting writes the city list first and the player second. Failing on the player's key
        // leaves Rome stored as sold while the player still holds it with the sale pending.
        _store.CrashOnWriteOf = PlayerData.StoreKey;
        Assert.Throws<IOException>(() => _offer.AcceptButtonClicked());
        _store.CrashOnWriteOf = null;

        // The next start reads what reached the store.
        var reloaded = new PlayerData();
        reloaded.LoadData();
        // Emptied so that Setup cannot go on with the list in memory, which already counts Rome as
        // sold.
        _cities.unlockableCities = [];
        _cities.Setup(reloaded);
        // The player's record decides: without its write the sale did not happen, so the 40 coins,
        // Rome and the pending sale are all back.
        Assert.Equal(40, reloaded.Model.MarketData.Coins);
        Assert.True(reloaded.Model.cityWillChange);
        Assert.Equal("Rome", reloaded.Model.MarketData.SelectedCity?.city);
        Assert.Equal(0, reloaded.Model.CitiesPassed);

        // The screen takes its player from GameIgniter, so the reloaded one has to be in place
        // before the offers open again.
        GameIgniter.existing!.playerData = reloaded;
        _offer.Activate();
        int offer = _offer.currentOffer;
        _offer.AcceptButtonClicked();
        _offer.NoThanksButtonClicked();

        var stored = new PlayerData();
        stored.LoadData();
        // One offer on top of 40, and one city passed: the interrupted attempt left no second
        // payment behind.
        Assert.Equal(40 + offer, stored.Model.MarketData.Coins);
        Assert.Equal(1, stored.Model.CitiesPassed);
    }

    /// <summary>Rolls the given bands in turn (0 bad, 35 average, 50 good), each at the bottom of its band.</summary>
    private sealed class RollsInTurn(params int[] rolls) : Random
    {
        private int _next;

        /// <summary>
        /// Ignores the requested limits and starts over after the last roll, so three rolls can
        /// serve any number of draws. At least one roll must be given, as the remainder by zero
        /// would throw.
        /// </summary>
        public override int Next(int minValue, int maxValue) => rolls[_next++ % rolls.Length];

        /// <summary>
        /// A fraction of zero puts the offer at the lower end of its band.
        /// </summary>
        public override double NextDouble() => 0;
    }

    [Fact]
    public void TheScreenOpensOnTheCitysNameAndTheCoinsHeldWithTheCardSlidingInFromTheRight()
    {
        _offer.CityNameText = _world.Engine.Create("City", _offer.transform).AddComponent<Text>();

        _offer.Activate();

        Assert.Equal(("Rome", "40"), (_offer.CityNameText.text, _offer.Money!.text));
        // The card is 800 wide, so 400 is half its width: it must start more than that to the
        // right of its resting place.
        Assert.True(_offer.CardObject!.anchoredPosition.X > _offer.CenterPos.X + 400, "the card starts off the screen's right");
        Seconds(_offer.cardMoveTime + 0.1f);
        Assert.Equal(_offer.CenterPos + new Vector2(0, 1), _offer.CardObject.anchoredPosition);
    }

    // Each buyer's card wears the colour of its band and slides back in; the fourth is the special buyer's.
    [Fact]
    public void EachBuyersCardShowsItsBandAndTheSpecialOfferItsOwnAmountWithoutTheDoubleButton()
    {
        // Has to be in place before Activate, which already draws. The rolls fall as 0 for the
        // reset, 35 for the first buyer, 50 for the second and, starting over, 0 for the third,
        // hence average, good, bad.
        GameHost.random = new RollsInTurn(0, 35, 50);
        var colours = new[] { Color.red, Color.blue, Color.green, Color.yellow };
        // Keyed by the sprite itself, so a card's colour follows its picture and not its place in
        // the order of buyers.
        _offer.cardColors = _offer.Cards.Select((c, i) => (c!, colours[i])).ToDictionary(p => p.Item1, p => p.Item2);
        _offer.Activate();
        Seconds(0.5f);

        // Opening draws twice (the reset and the first card): the first buyer is the average one.
        Assert.Equal(("card1", Color.blue), (_offer.CardBackground!.sprite?.name, _offer.CardBackground.color));
        NextOffer();
        Assert.Equal(("card2", Color.green), (_offer.CardBackground.sprite?.name, _offer.CardBackground.color));
        Assert.Equal(_offer.CenterPos + new Vector2(0, 1), _offer.CardObject!.anchoredPosition);
        NextOffer();
        Assert.Equal(("card0", Color.red), (_offer.CardBackground.sprite?.name, _offer.CardBackground.color));
        Assert.True(_offer.isLastOffer);

        NextOffer();
        Assert.Equal(("SPECIAL OFFER", _offer.currentOffer + " ?"), (_offer.offerCount!.text, _offer.Offer!.text));
        Assert.Equal(("card3", Color.yellow), (_offer.CardBackground.sprite?.name, _offer.CardBackground.color));
        Assert.False(_offer.EarnDoubleButton!.gameObject.activeSelf);
    }

    // The best-offer and double buttons ask for their videos; a paid best-offer video brings the special buyer,
    // one closed early sells to the third buyer, and a paid double video doubles the sale.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheVideoButtonsAskForTheirVideosAndEachAnswerLeadsOn(bool bestPaid)
    {
        // Holds a requested video open until Finish is called, so the test chooses when the answer
        // comes and whether it pays. Without it a video fails at once, as in the tests above.
        var ads = HeldAds.Install(_world.Engine);
        try
        {
            _offer.Activate();
            NextOffer();
            NextOffer();
            // Remembered before the video, because this is the amount a closed video must sell at.
            int third = _offer.currentOffer;

            _offer.BestOfferButton!.onClick.Invoke();
            _world.Frames(3);
            Assert.Equal(["bestOffer"], ads.rewardedShown);
            ads.Finish(bestPaid);
            Seconds(0.7f);
            // A paid video only brings the special buyer, whose offer still has to be accepted. A
            // closed one accepts the third offer by itself, so no button is pressed there. Both
            // ways meet on the sold stage below.
            if (bestPaid)
            {
                Assert.Equal("SPECIAL OFFER", _offer.offerCount!.text);
                Assert.False(_offer.secondStage!.activeSelf);
                _offer.AcceptButton!.onClick.Invoke();
            }
            else
            {
                Assert.Equal("SELL: " + third, _offer.Sell!.text);
            }
            int sold = _offer.currentOffer;
            Assert.True(_offer.secondStage!.activeSelf);

            _offer.EarnDoubleButton!.onClick.Invoke();
            _world.Frames(3);
            // The list keeps growing, so the whole sequence is compared: one request for each
            // button pressed and none in between.
            Assert.Equal(["bestOffer", "doubleAmount"], ads.rewardedShown);
            ads.Finish(paid: true);
            _world.Frames(3);

            Assert.Equal(40 + 2 * sold, Player.Model.MarketData.Coins);
            Assert.True(_market.enabled);
            Assert.False(_offer.enabled);
        }
        finally
        {
            // Runs even when a check above fails, so the held adverts do not stay installed for
            // the tests that follow.
            HeldAds.Uninstall();
        }
    }
}
