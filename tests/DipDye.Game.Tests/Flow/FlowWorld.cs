using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests.Flow;

/// <summary>
/// The game scene as the level manager sees it: shell singletons, piece templates, comparison, a five-place
/// basket, the in-game, level end, settings, offer and market screens, and the authored resources. Stores
/// can be carried into a second run.
/// </summary>
public sealed class FlowWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    /// <param name="market">Build the market list with its market and offer screens; without, the level manager goes straight on to the next city.</param>
    /// <param name="withAds">Run the ads facade over <see cref="HeldAds"/>, started before any screen subscribes to it.</param>
    public FlowWorld(string dataDir, IPreferenceStore? prefs = null, IPreferenceStore? obscured = null, bool market = true, bool withAds = false)
    {
        Engine = new Engine(new EngineOptions { Headless = true, DataDirectory = dataDir, ResourcesRoot = AuthoredResources.Root });
        Engine.Prefs = prefs ?? new MemoryPreferenceStore();
        Engine.ObscuredPrefs = obscured ?? new MemoryPreferenceStore();
        Engine.Console.LineWritten += l => Lines.Add(l);
        GameHost.Reset(Engine);
        var e = Engine;
        if (withAds)
        {
            Ads = HeldAds.Install(e);
        }

        var managers = e.Create("GameManager");
        Manager = managers.AddComponent<LevelManager>();
        managers.AddComponent<GameManager>(g => g.levelManager = Manager);
        // The game scene's own set-up of the level's singletons, templates and comparison.
        LevelScene.Build(e).WireComparison(e, Manager);

        var cam = e.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = new Vector3(0, 6.5f, -9.5f);
        Camera = cam.AddComponent<Camera>(c => c.fieldOfView = 50);

        var basket = e.Create("Basket").AddComponent<EggBasketController>();
        for (int i = 0; i < 5; i++)
        {
            var place = e.Create("Place" + i, basket.transform);
            place.transform.localPosition = new Vector3(i - 2, 4, 3);
            e.Create("Egg", place.transform).AddComponent<EggInBasket>();
            basket.placeholders.Add(place.transform);
        }
        basket.BasketCameraPlaceHolder = e.Create("Basket Camera", basket.transform);
        basket.StarObject = e.Create("Star", basket.transform);
        Manager.basketController = basket;
        Basket = basket;

        InGame = Screen<UIInGame>("UIInGame", (go, s) =>
        {
            s.LevelText = e.Create("Caption", go.transform).AddComponent<Text>();
            s.LevelNumber = e.Create("Number", go.transform).AddComponent<Text>();
            s.HintButton = e.Create("Hint", go.transform).AddComponent<Button>();
            s.SettingsButton = e.Create("Settings", go.transform).AddComponent<Button>();
            s.RestartButton = e.Create("Restart", go.transform).AddComponent<Button>();
            s.NotQuite = e.Create("NotQuite", go.transform);
            s.MatchText = e.Create("Match", s.NotQuite.transform).AddComponent<Text>();
        });
        Settings = Screen<UiSettings>("UiSettings", (go, s) =>
        {
            s.VibrationToggle = e.Create("Toggle", go.transform).AddComponent<Button>();
            s.VibrationOnImage = e.Create("On", go.transform);
            s.VibrationOffImage = e.Create("Off", go.transform);
            s.CloseWindowButton = e.Create("Close", go.transform).AddComponent<Button>();
        });
        LevelEnd = Screen<UILevelEnd>("UILevelEnd", (go, s) =>
        {
            var button = e.Create("Next", go.transform);
            button.AddComponent<RectTransform>();
            s.NextLevelButtonText = e.Create("Label", button.transform).AddComponent<Text>();
            s.NextLevelButton = button.AddComponent<Button>();
            s.cityName = e.Create("City", go.transform).AddComponent<Text>();
        });

        if (market)
        {
            // Before the igniter, whose start order sets the market up.
            e.Create("UnlockableCityManager").AddComponent<UnlockableCityManager>();
        }

        Igniter = e.Create("GameIgniter").AddComponent<GameIgniter>();

        if (market)
        {
            Market = Screen<UIMarket>("UIMarket", (go, s) => s.Cards = [.. Enumerable.Range(0, 6).Select(i =>
            {
                var card = e.Create("Card" + i, go.transform);
                card.AddComponent<RectTransform>();
                card.AddComponent<Button>();
                return card.AddComponent<MarketCardController>(c => c.CardImage = card.AddComponent<Image>());
            })]);
            Offers = Screen<UIOffer>("UIOffer", (go, o) =>
            {
                Text Label(string name) => e.Create(name, go.transform).AddComponent<Text>();
                Button Press(string name) => e.Create(name, go.transform).AddComponent<Button>();
                o.CardObject = e.Create("Card", go.transform).AddComponent<RectTransform>(r => r.sizeDelta = new Vector2(800, 1000));
                o.Cards = [.. Enumerable.Range(0, 4).Select(i => new Sprite(new Texture2D(1, 1)) { name = "card" + i })];
                o.CardBackground = o.CardObject.gameObject.AddComponent<Image>();
                o.AvatarImage = e.Create("Avatar", go.transform).AddComponent<Image>();
                o.firstStage = e.Create("First", go.transform);
                o.secondStage = e.Create("Second", go.transform);
                (o.Money, o.offerCount, o.Offer, o.BoughtAmount) = (Label("Money"), Label("Count"), Label("Offer"), Label("Bought"));
                (o.Sell, o.Buy, o.Profit) = (Label("Sell"), Label("Buy"), Label("Profit"));
                o.AcceptButton = Press("Accept");
                o.AcceptButton.gameObject.AddComponent<RectTransform>();
                (o.NextOfferButton, o.BestOfferButton) = (Press("NextOffer"), Press("BestOffer"));
                (o.EarnDoubleButton, o.NoThanksButton) = (Press("Double"), Press("NoThanks"));
            });
        }
    }

    /// <summary>The offer screen, when the world was built with the market.</summary>
    public UIOffer? Offers { get; }

    public UiSettings Settings { get; }

    /// <summary>The market screen, when the world was built with one.</summary>
    public UIMarket? Market { get; }

    public Engine Engine { get; }

    public HeldAds? Ads { get; }

    public List<LogLine> Lines { get; } = [];

    public IEnumerable<string> Messages => Lines.Select(l => l.Message);

    public LevelManager Manager { get; }

    public GameIgniter Igniter { get; }

    public Camera Camera { get; }

    public EggBasketController Basket { get; }

    public UIInGame InGame { get; }

    public UILevelEnd LevelEnd { get; }

    public PlayerDataModel Player => Igniter.playerData.Model;

    public void Seconds(float s)
    {
        for (int i = 0, n = (int)MathF.Round(s / Frame); i < n; i++)
        {
            Engine.Step(Frame);
        }
    }

    /// <summary>Completes the live level and waits for the level end screen.</summary>
    public void PassLevel()
    {
        var level = Manager._currentLevelController ?? throw new InvalidOperationException("no level is live");
        level.LevelComplete();
        Seconds(3f);
    }

    public void PressNext()
    {
        LevelEnd.NextLevelButtonClicked();
        Seconds(2f);
    }

    /// <summary>
    /// A run that has already passed <paramref name="levelsPassed"/> levels of its first city: a first run
    /// sets the market up and saves the count, and this second run starts from it.
    /// </summary>
    public static FlowWorld StartedAt(string dataDir, int levelsPassed, bool withAds = false)
    {
        var first = new FlowWorld(dataDir);
        first.Player.LevelsPassed = levelsPassed;
        first.Igniter.playerData.SaveData();
        var (prefs, obscured) = (first.Engine.Prefs, first.Engine.ObscuredPrefs);
        first.Dispose();
        var run = new FlowWorld(dataDir, prefs, obscured, withAds: withAds);
        run.Seconds(0.5f);
        return run;
    }

    /// <summary>On the offer screen: accepts the offer shown and takes the coins without a video.</summary>
    public int SellCity()
    {
        var offers = Offers ?? throw new InvalidOperationException("the world has no offer screen");
        Assert.True(offers.enabled, "the offer screen is open");
        int offer = offers.currentOffer;
        offers.AcceptButtonClicked();
        Seconds(1.6f);
        offers.NoThanksButtonClicked();
        Seconds(0.2f);
        return offer;
    }

    /// <summary>On the market screen: taps the card of <paramref name="city"/>.</summary>
    public void BuyCity(string city)
    {
        var market = Market ?? throw new InvalidOperationException("the world has no market screen");
        Assert.True(market.enabled, "the market is open");
        var card = market.Cards.Single(c => c.gameObject.activeSelf && c.unlockableCity?.city == city);
        card.button!.onClick.Invoke();
        Seconds(2f);
    }

    private T Screen<T>(string name, Action<GameObject, T> wire) where T : UIElement, new()
    {
        var go = Engine.Create(name);
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        var screen = go.AddComponent<T>(s => wire(go, s));
        if (screen is UIMarket market)
        {
            // Deactivating the market starts the chosen city; at build it is only hidden.
            market.Hide();
            return screen;
        }
        screen.Deactivate();
        return screen;
    }

    public void Dispose()
    {
        if (Ads is not null)
        {
            HeldAds.Uninstall();
        }
        GameHost.Reset();
    }
}
