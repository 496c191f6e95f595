using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The screens of the economy: the market with its six cards a page, the offer card and the sold stage,
/// the settings window and the rating prompt template. All start hidden; the level manager shows them.
/// </summary>
public static class MarketScreens
{
    public const string RateUsTemplate = "RateUs";

    private static readonly Color Paper = Color.FromHex(0xFFFAF3);
    private static readonly Color Locked = Color.FromHex(0xE9E1EC);
    private static readonly Color Rose = Color.FromHex(0xF6B3AA);
    private static readonly Color MintDark = Color.FromHex(0x3FAE8A);
    private static readonly Color Gold = Color.FromHex(0xFFD36B);
    private static readonly Color CoinGold = Color.FromHex(0xF7C65A);

    public static void Build(Engine engine, LevelManager levelManager)
    {
        BuildMarket(engine).Hide();
        BuildOffer(engine).Deactivate();
        BuildSettings(engine).Deactivate();
        levelManager.RateUsPrefab = engine.Templates.Register(RateUsTemplate, BuildRateUs);
        levelManager.MainCanvas ??= engine.Create("MainCanvas");
    }

    private static UIMarket BuildMarket(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "UIMarket", 30);
        var root = go.transform;
        var bg = UiBuild.Panel(engine, "Background", root, Palette.cream);
        bg.rectTransform.Stretch();
        var band = UiBuild.Panel(engine, "Header", root, Palette.peach, 80);
        band.raycastTarget = false;
        band.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, 40), new Vector2(1160, 340), new Vector2(0.5f, 1));

        var title = UiBuild.Label(engine, "Title", root, GameText.Get(GameText.MarketTitle), 104, Palette.coral);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -105), new Vector2(700, 130));
        title.outlineColor = Color.white;
        title.outlineWidth = 7;
        var page = UiBuild.Label(engine, "PageText", root, GameText.Format(GameText.Page, 1), 46, Palette.cocoa);
        page.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -228), new Vector2(400, 70));

        var money = CoinPill(engine, root, new Vector2(-40, -180));

        var cards = new MarketCardController[6];
        for (int i = 0; i < 6; i++)
        {
            var pos = new Vector2(i % 2 == 0 ? -255 : 255, 435 - i / 2 * 440);
            cards[i] = Card(engine, root, "Card" + i, pos);
        }

        var prev = ArrowButton(engine, root, "PreviousPageButton", new Vector2(-400, -722), "<");
        var next = ArrowButton(engine, root, "NextPageButton", new Vector2(400, -722), ">");
        var unlock = UiBuild.Button(engine, "UnlockNextPageButton", root, "", Palette.mint, new Vector2(540, 150));
        unlock.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -722), new Vector2(540, 150));
        var unlockLabel = unlock.GetComponentInChildren<Text>()!;
        unlockLabel.text = GameText.Get(GameText.NewPage);
        unlockLabel.fontSize = 50;
        unlockLabel.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 28), new Vector2(500, 70));
        unlockLabel.outlineColor = MintDark;
        unlockLabel.outlineWidth = 3;
        var pagePrice = CoinAmount(engine, unlock.transform, "NextPagePriceText", new Vector2(0, -30), 46, Color.white);

        return go.AddComponent<UIMarket>(m =>
        {
            m.Cards = cards;
            m.MoneyText = money;
            m.PageText = page;
            m.NextPageButton = next;
            m.PreviousPageButton = prev;
            m.UnlockNextPageButton = unlock;
            m.NextPagePriceText = pagePrice;
        });
    }

    /// <summary>One card, laid out at 1/0.6 of its shown size: the pop-in tween scales it to 0.6.</summary>
    private static MarketCardController Card(Engine engine, Transform parent, string name, Vector2 position)
    {
        const float k = 1 / 0.6f;
        var face = UiBuild.Panel(engine, name, parent, Color.white, 70);
        face.rectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(470, 410) * k);
        face.transform.localScale = new Vector3(0.6f);
        var button = face.gameObject.AddComponent<Button>();
        var t = face.transform;

        var frame = UiBuild.Panel(engine, "Picture Frame", t, Color.white, 40);
        frame.raycastTarget = false;
        frame.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24 * k), new Vector2(270, 270) * k, new Vector2(0.5f, 1));
        var picture = UiBuild.Panel(engine, "CityImage", frame.transform, Color.white);
        picture.raycastTarget = false;
        picture.preserveAspect = true;
        picture.rectTransform.Stretch(6 * k);

        var price = CoinAmount(engine, t, "CityPriceText", new Vector2(0, -148 * k), 58 * k, Palette.cocoa);
        price.alignment = TextAnchor.MiddleCenter;

        var ad = UiBuild.Panel(engine, "RewardedIcon", t, Palette.coral, 30);
        ad.raycastTarget = false;
        ad.rectTransform.Place(new Vector2(1, 1), new Vector2(-18 * k, -18 * k), new Vector2(120, 64) * k, new Vector2(1, 1));
        var play = UiBuild.Label(engine, "Play", ad.transform, GameText.Get(GameText.WatchAd), 36 * k, Color.white);
        play.rectTransform.Stretch();

        var sold = UiBuild.Panel(engine, "SoldContainer", t, Palette.cocoa.WithAlpha(0.55f), 70);
        sold.raycastTarget = false;
        sold.rectTransform.Stretch();
        var stamp = UiBuild.Panel(engine, "SoldImage", sold.transform, Palette.coral, 34);
        stamp.raycastTarget = false;
        stamp.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60 * k), new Vector2(280, 100) * k);
        stamp.transform.localRotation = Rotation.Euler(0, 0, 8);
        var soldWord = UiBuild.Label(engine, "Sold", stamp.transform, GameText.Get(GameText.Sold), 64 * k, Color.white);
        soldWord.rectTransform.Stretch();
        var basket = UiBuild.Panel(engine, "SoldBasketImage", sold.transform, Palette.butter, 20);
        basket.raycastTarget = false;
        basket.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -140 * k), new Vector2(430, 100) * k);
        var profitWord = UiBuild.Label(engine, "ProfitText", basket.transform, GameText.Get(GameText.Profit), 40 * k, Palette.cocoa);
        profitWord.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(24 * k, 0), new Vector2(150, 90) * k, new Vector2(0, 0.5f));
        profitWord.alignment = TextAnchor.MiddleLeft;
        var coin = UiBuild.Panel(engine, "Coin", basket.transform, CoinGold);
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(20 * k, 0), new Vector2(60, 60) * k);
        var amount = UiBuild.Label(engine, "ProfitAmount", basket.transform, "0", 48 * k, Palette.cocoa);
        amount.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-24 * k, 0), new Vector2(150, 90) * k, new Vector2(1, 0.5f));
        amount.alignment = TextAnchor.MiddleRight;

        var active = SpriteArt.Face("active", 70);
        var rewarded = SpriteArt.Face("rewarded", 70);
        var cannot = SpriteArt.Face("cannot purchase", 70);
        var soldFace = SpriteArt.Face("sold", 70);
        var profitCoin = UISprites.Circle();
        var lossCoin = SpriteArt.Face("loss coin", 30);
        return face.gameObject.AddComponent<MarketCardController>(c =>
        {
            c.button = button;
            c.CardImage = face;
            c.CityImage = picture;
            c.CityPriceText = price;
            c.RewardedIcon = ad.gameObject;
            c.SoldContainer = sold.gameObject;
            c.SoldImage = stamp;
            c.SoldBasketImage = basket;
            c.ProfitText = profitWord;
            c.ProfitAmount = amount;
            c.coinImage = coin;
            c.profitSprite = profitCoin;
            c.lossSprite = lossCoin;
            c.ActiveSprite = active;
            c.RewardedSprite = rewarded;
            c.CannotPurchaseSprite = cannot;
            c.SoldSprite = soldFace;
            c.faceColors = new() { [active] = Paper, [rewarded] = Palette.butter, [cannot] = Locked, [soldFace] = Palette.peach };
        });
    }

    private static UIOffer BuildOffer(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "UIOffer", 40);
        var root = go.transform;
        var bg = UiBuild.Panel(engine, "Background", root, Color.FromHex(0xEFE6FA));
        bg.rectTransform.Stretch();
        var title = UiBuild.Label(engine, "Title", root, GameText.Get(GameText.OfferTitle), 86, Palette.coral);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(900, 120));
        title.outlineColor = Color.white;
        title.outlineWidth = 6;
        var money = CoinPill(engine, root, new Vector2(-40, -60));

        var first = UiBuild.Rect(engine, "FirstStage", root);
        first.Stretch();
        var card = UiBuild.Panel(engine, "CardObject", first.transform, Palette.mint, 80);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 110), new Vector2(800, 960));
        var inner = UiBuild.Panel(engine, "Inner", card.transform, Paper, 64);
        inner.raycastTarget = false;
        inner.rectTransform.Stretch(26);
        var count = UiBuild.Label(engine, "offerCount", card.transform, GameText.Format(GameText.OfferCount, 1), 56, Palette.cocoa);
        count.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(700, 90));
        var ring = UiBuild.Panel(engine, "Avatar Ring", card.transform, Color.white);
        ring.sprite = UISprites.Circle();
        ring.raycastTarget = false;
        ring.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -360), new Vector2(330, 330));
        var avatar = UiBuild.Panel(engine, "AvatarImage", ring.transform, Color.white);
        avatar.raycastTarget = false;
        avatar.rectTransform.Stretch(12);
        var says = UiBuild.Label(engine, "Says", card.transform, GameText.Get(GameText.OfferSays), 48, Palette.cocoa.WithAlpha(0.75f));
        says.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -110), new Vector2(600, 70));
        var offer = CoinAmount(engine, card.transform, "Offer", new Vector2(0, -215), 110, Palette.coral);
        offer.outlineColor = Color.white;
        offer.outlineWidth = 5;
        var boughtFor = UiBuild.Label(engine, "BoughtAmount", card.transform, GameText.Format(GameText.Bought, 100), 44, Palette.cocoa.WithAlpha(0.7f));
        boughtFor.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(700, 70));

        var accept = StageButton(engine, first.transform, "AcceptButton", GameText.Get(GameText.Accept), Palette.mint, MintDark, new Vector2(-225, -504.06f));
        var nextOffer = StageButton(engine, first.transform, "NextOfferButton", GameText.Get(GameText.NextOffer), Palette.coral, Palette.coralDark, new Vector2(225, -504.06f));
        var bestOffer = StageButton(engine, first.transform, "BestOfferButton", GameText.Get(GameText.BestOffer), Gold, Color.FromHex(0xC99A2E), new Vector2(225, -504.06f));
        AdBadge(engine, bestOffer.transform);

        var second = UiBuild.Panel(engine, "SecondStage", root, Palette.cocoa.WithAlpha(0.45f));
        second.rectTransform.Stretch();
        var sheet = UiBuild.Panel(engine, "Sold Card", second.transform, Paper, 80);
        sheet.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 80), new Vector2(820, 900));
        var soldTitle = UiBuild.Label(engine, "Sold Title", sheet.transform, GameText.Get(GameText.SoldTitle), 110, Palette.coral);
        soldTitle.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(700, 140));
        soldTitle.outlineColor = Color.white;
        soldTitle.outlineWidth = 6;
        var sell = UiBuild.Label(engine, "Sell", sheet.transform, GameText.Format(GameText.SellAmount, 0), 60, Palette.cocoa);
        sell.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -260), new Vector2(700, 80));
        var buy = UiBuild.Label(engine, "Buy", sheet.transform, GameText.Format(GameText.BuyAmount, 0), 60, Palette.cocoa.WithAlpha(0.75f));
        buy.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -345), new Vector2(700, 80));
        var profitBox = UiBuild.Panel(engine, "Profit Box", sheet.transform, Palette.mint, 50);
        profitBox.raycastTarget = false;
        profitBox.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -500), new Vector2(600, 150));
        var profitWord = UiBuild.Label(engine, "Profit Word", profitBox.transform, GameText.Get(GameText.ProfitTitle), 50, Color.white);
        profitWord.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(260, 100), new Vector2(0, 0.5f));
        profitWord.alignment = TextAnchor.MiddleLeft;
        var profit = UiBuild.Label(engine, "Profit", profitBox.transform, "0", 78, Color.white);
        profit.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(280, 120), new Vector2(1, 0.5f));
        profit.alignment = TextAnchor.MiddleRight;
        foreach (var l in new[] { profitWord, profit })
        {
            l.outlineColor = MintDark;
            l.outlineWidth = 3;
        }
        var doubleIt = StageButton(engine, sheet.transform, "EarnDoubleButton", GameText.Get(GameText.DoubleCoins), Gold, Color.FromHex(0xC99A2E), new Vector2(0, -250));
        doubleIt.GetComponent<RectTransform>()!.sizeDelta = new Vector2(520, 150);
        AdBadge(engine, doubleIt.transform);
        var noThanks = UiBuild.Label(engine, "NoThanksButton", sheet.transform, GameText.Get(GameText.NoThanks), 48, Palette.cocoa.WithAlpha(0.7f));
        noThanks.raycastTarget = true;
        noThanks.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -390), new Vector2(420, 90));
        var noThanksButton = noThanks.gameObject.AddComponent<Button>();

        var band0 = SpriteArt.Face("bad offer", 80);
        var band1 = SpriteArt.Face("average offer", 80);
        var band2 = SpriteArt.Face("good offer", 80);
        var band3 = SpriteArt.Face("best offer", 80);
        return go.AddComponent<UIOffer>(o =>
        {
            o.CardObject = card.rectTransform;
            o.CardBackground = card;
            o.Cards = [band0, band1, band2, band3];
            o.cardColors = new() { [band0] = Rose, [band1] = Palette.sky, [band2] = Palette.mint, [band3] = Gold };
            o.SpecialColor = Gold;
            o.AvatarImage = avatar;
            o.firstStage = first.gameObject;
            o.secondStage = second.gameObject;
            o.Money = money;
            o.offerCount = count;
            o.Offer = offer;
            o.BoughtAmount = boughtFor;
            o.AcceptButton = accept;
            o.NextOfferButton = nextOffer;
            o.BestOfferButton = bestOffer;
            o.Sell = sell;
            o.Buy = buy;
            o.Profit = profit;
            o.EarnDoubleButton = doubleIt;
            o.NoThanksButton = noThanksButton;
        });
    }

    private static UiSettings BuildSettings(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "UiSettings", 50);
        var root = go.transform;
        var outside = UiBuild.Panel(engine, "OutsidePanel", root, Palette.cocoa.WithAlpha(0.45f));
        outside.rectTransform.Stretch();
        var outsideButton = outside.gameObject.AddComponent<Button>();
        outsideButton.pressedColor = Color.white;

        var window = UiBuild.Panel(engine, "Window", root, Paper, 70);
        window.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(820, 980));
        var head = UiBuild.Panel(engine, "Head", window.transform, Palette.coral, 60);
        head.raycastTarget = false;
        head.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(780, 150), new Vector2(0.5f, 1));
        var title = UiBuild.Label(engine, "Title", head.transform, GameText.Get(GameText.SettingsTitle), 76, Color.white);
        title.rectTransform.Stretch();
        title.outlineColor = Palette.coralDark;
        title.outlineWidth = 4;

        var close = UiBuild.Panel(engine, "CloseWindowButton", window.transform, Color.white);
        close.sprite = UISprites.Circle();
        close.rectTransform.Place(new Vector2(1, 1), new Vector2(20, 20), new Vector2(120, 120), new Vector2(1, 1));
        var x = UiBuild.Label(engine, "X", close.transform, "X", 64, Palette.coral);
        x.rectTransform.Stretch();
        var closeButton = close.gameObject.AddComponent<Button>();

        // One row per switch: the label at the left, the switch at the right.
        (Button toggle, GameObject on, GameObject off) SwitchRow(string name, string key, float y)
        {
            var label = UiBuild.Label(engine, name, window.transform, GameText.Get(key), 60, Palette.cocoa);
            label.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(70, y), new Vector2(420, 100), new Vector2(0, 0.5f));
            label.alignment = TextAnchor.MiddleLeft;
            var track = UiBuild.Panel(engine, name + "Toggle", window.transform, Color.white.WithAlpha(0), 60);
            track.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-70, y), new Vector2(230, 120), new Vector2(1, 0.5f));
            return (track.gameObject.AddComponent<Button>(),
                Switch(engine, track.transform, name + "OnImage", Palette.mint, knobRight: true, GameText.Get(GameText.On)),
                Switch(engine, track.transform, name + "OffImage", Locked, knobRight: false, GameText.Get(GameText.Off)));
        }

        var sound = SwitchRow("Sound", GameText.Sound, 170);
        var music = SwitchRow("Music", GameText.Music, 30);
        var (toggle, on, off) = SwitchRow("Vibration", GameText.Vibration, -110);

        var privacy = UiBuild.Button(engine, "PrivacyButton", window.transform, GameText.Get(GameText.PrivacyPolicy), Palette.sky, new Vector2(600, 130));
        privacy.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(600, 130));
        var privacyLabel = privacy.GetComponentInChildren<Text>()!;
        privacyLabel.fontSize = 52;
        privacyLabel.outlineColor = Color.FromHex(0x4C8FC0);
        privacyLabel.outlineWidth = 3;

        return go.AddComponent<UiSettings>(s =>
        {
            s.VibrationToggle = toggle;
            s.VibrationOnImage = on;
            s.VibrationOffImage = off;
            (s.SoundToggle, s.SoundOnImage, s.SoundOffImage) = sound;
            (s.MusicToggle, s.MusicOnImage, s.MusicOffImage) = music;
            s.CloseWindowButton = closeButton;
            s.OutsidePanel = outsideButton;
            s._privacyButton = privacy;
            s.Window = window.rectTransform;
        });
    }

    private static GameObject BuildRateUs(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "UIRateUs", 60);
        var root = go.transform;
        var dim = UiBuild.Panel(engine, "Dim", root, Palette.cocoa.WithAlpha(0.45f));
        dim.rectTransform.Stretch();
        var card = UiBuild.Panel(engine, "Card", root, Paper, 70);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(900, 640));
        var title = UiBuild.Label(engine, "Title", card.transform, GameText.Get(GameText.RateTitle), 64, Palette.coral);
        title.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(840, 100));
        var line = UiBuild.Label(engine, "Line", card.transform, GameText.Get(GameText.RateLine), 48, Palette.cocoa);
        line.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -210), new Vector2(800, 80));
        var full = SpriteArt.Star();
        var empty = SpriteArt.Star();
        empty.name = "empty star";
        var stars = new List<Image>();
        var prompt = go.AddComponent<UIRateUs>(r =>
        {
            r._root = go;
            r.FullStarSprite = full;
            r.EmptyStarSprite = empty;
        });
        for (int i = 0; i < 5; i++)
        {
            var star = UiBuild.Panel(engine, "Star" + i, card.transform, Gold);
            star.sprite = empty;
            star.color = Color.white;
            star.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 160, -110), new Vector2(150, 150));
            int index = i;
            var button = star.gameObject.AddComponent<Button>();
            button.onClick.AddListener(() => prompt.OnStarPressed(index));
            stars.Add(star);
        }
        prompt.StarImages = stars;
        go.AddComponent<StarTint>(t =>
        {
            t.stars = stars;
            t.full = full;
            t.lit = Gold;
            t.unlit = Locked;
        });
        // Hidden until the level manager activates it; closing it destroys it.
        prompt.DeactivateCanvas();
        prompt.enabled = false;
        return go;
    }

    private static Text CoinPill(Engine engine, Transform root, Vector2 position)
    {
        var pill = UiBuild.Panel(engine, "Coins", root, Color.white.WithAlpha(0.95f), 50);
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(1, 1), position, new Vector2(320, 100), new Vector2(1, 1));
        var coin = UiBuild.Panel(engine, "Coin", pill.transform, Palette.butter);
        coin.sprite = UISprites.Circle();
        coin.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76), new Vector2(0, 0.5f));
        var mark = UiBuild.Label(engine, "Coin Mark", coin.transform, "$", 48, Palette.cocoa.WithAlpha(0.7f));
        mark.rectTransform.Stretch();
        var text = UiBuild.Label(engine, "MoneyText", pill.transform, "0", 60, Palette.cocoa);
        text.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(200, 90), new Vector2(1, 0.5f));
        text.alignment = TextAnchor.MiddleRight;
        return text;
    }

    /// <summary>An amount with a coin before it; the label is returned.</summary>
    private static Text CoinAmount(Engine engine, Transform parent, string name, Vector2 position, float size, Color color)
    {
        var row = UiBuild.Rect(engine, name + " Row", parent);
        row.Place(new Vector2(0.5f, 0.5f), position, new Vector2(size * 6, size * 1.3f));
        var coin = UiBuild.Panel(engine, "Coin", row.transform, CoinGold);
        coin.sprite = UISprites.Circle();
        coin.raycastTarget = false;
        coin.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-size * 1.7f, 0), new Vector2(size * 0.95f, size * 0.95f));
        var mark = UiBuild.Label(engine, "Coin Mark", coin.transform, "$", size * 0.7f, Palette.cocoa.WithAlpha(0.7f));
        mark.rectTransform.Stretch();
        var label = UiBuild.Label(engine, name, row.transform, "0", size, color);
        label.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-size * 1.1f, 0), new Vector2(size * 4.5f, size * 1.3f), new Vector2(0, 0.5f));
        label.alignment = TextAnchor.MiddleLeft;
        return label;
    }

    private static Button ArrowButton(Engine engine, Transform parent, string name, Vector2 position, string arrow)
    {
        var face = UiBuild.Panel(engine, name, parent, Palette.coral);
        face.sprite = UISprites.Circle();
        face.rectTransform.Place(new Vector2(0.5f, 0.5f), position, new Vector2(140, 140));
        var label = UiBuild.Label(engine, "Arrow", face.transform, arrow, 80, Color.white);
        label.rectTransform.Stretch();
        label.outlineColor = Palette.coralDark;
        label.outlineWidth = 3;
        return face.gameObject.AddComponent<Button>();
    }

    private static Button StageButton(Engine engine, Transform parent, string name, string text, Color color, Color edge, Vector2 position)
    {
        var button = UiBuild.Button(engine, name, parent, text, color, new Vector2(400, 150));
        button.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), position, new Vector2(400, 150));
        var label = button.GetComponentInChildren<Text>()!;
        label.fontSize = 56;
        label.outlineColor = edge;
        label.outlineWidth = 3;
        return button;
    }

    private static void AdBadge(Engine engine, Transform parent)
    {
        var badge = UiBuild.Panel(engine, "Ad Badge", parent, Palette.coral, 26);
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(1, 1), new Vector2(10, 16), new Vector2(96, 54), new Vector2(1, 1));
        var text = UiBuild.Label(engine, "Ad", badge.transform, GameText.Get(GameText.AdBadge), 34, Color.white);
        text.rectTransform.Stretch();
    }

    private static GameObject Switch(Engine engine, Transform parent, string name, Color color, bool knobRight, string word)
    {
        var pill = UiBuild.Panel(engine, name, parent, color, 60);
        pill.raycastTarget = false;
        pill.rectTransform.Stretch();
        var knob = UiBuild.Panel(engine, "Knob", pill.transform, Color.white);
        knob.sprite = UISprites.Circle();
        knob.raycastTarget = false;
        knob.rectTransform.Place(new Vector2(knobRight ? 1 : 0, 0.5f), new Vector2(knobRight ? -10 : 10, 0), new Vector2(100, 100), new Vector2(knobRight ? 1 : 0, 0.5f));
        var label = UiBuild.Label(engine, "Word", pill.transform, word, 40, knobRight ? Color.white : Palette.cocoa.WithAlpha(0.6f));
        label.rectTransform.Place(new Vector2(knobRight ? 0 : 1, 0.5f), new Vector2(knobRight ? 22 : -22, 0), new Vector2(100, 80), new Vector2(knobRight ? 0 : 1, 0.5f));
        return pill.gameObject;
    }
}
