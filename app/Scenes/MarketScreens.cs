/*
 * Assembles the market, offer, settings and rating screens in code, as trees of panels, labels and
 * layout groups. Build runs one private builder per screen: three hand back the screen's
 * controller, while the rating one is registered as a template and goes to the level manager. A
 * builder makes the visible parts first, then adds the controller and fills its fields with
 * references to them, so the controllers do the later work and no state stays here beyond sizes, a
 * name and a colour. Children are laid out and drawn in the order they are made, so moving a line
 * can move or cover a part.
 */
using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The screens of the economy: the market with its six cards a page, the offer card and the sold stage,
/// the settings window and the rating prompt template. All start hidden; the level manager shows them.
/// Each is laid out by its structure inside the safe area, so it fits any window shape.
/// </summary>
public static class MarketScreens
{
    /// <summary>
    /// The key under which Build registers BuildRateUs with the engine's templates.
    /// </summary>
    public const string RateUsTemplate = "RateUs";

    /// <summary>A market card as the player sees it; it is built at 1/0.6 of this, the size its pop-in tween scales down from.</summary>
    public static readonly Vector2 MarketCard = new(470, 410);

    /// <summary>
    /// Used for both the holder that scales the card and the card itself, so the two agree. The
    /// lines inside add up to exactly this height, so a change here needs a change there.
    /// </summary>
    public static readonly Vector2 OfferCard = new(800, 960);

    /// <summary>
    /// Shared by the holder and the sheet inside it, like OfferCard; the sheet's lines fill the 900
    /// of height exactly.
    /// </summary>
    public static readonly Vector2 SoldCard = new(820, 900);

    /// <summary>
    /// Tints the lowest of the four offer cards; the other three take their colours from the
    /// palette.
    /// </summary>
    private static readonly Color Rose = Color.FromHex(0xF6B3AA);

    /// <summary>
    /// Call it once the level manager exists and its devKeys are set. Of the parts made here, the
    /// level manager is handed the rating template and, if it has none yet, a main canvas.
    /// </summary>
    public static void Build(Engine engine, LevelManager levelManager)
    {
        var market = BuildMarket(engine);
        // Copied once, so a later change of the level manager's devKeys does not reach the market
        // through this line.
        market.devKeys = levelManager.devKeys;
        market.Hide();
        BuildOffer(engine).Deactivate();
        BuildSettings(engine).Deactivate();
        levelManager.RateUsPrefab = engine.Templates.Register(RateUsTemplate, BuildRateUs);
        // Only fills a gap: a MainCanvas that is already set is kept and no second object is made.
        levelManager.MainCanvas ??= engine.Create("MainCanvas");
    }

    /// <summary>
    /// Stacks the background, the band and the safe-area column in that order, so the header text
    /// lies over the band and the band over the cream.
    /// </summary>
    private static UIMarket BuildMarket(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "UIMarket", 30);
        var root = go.transform;
        var bg = UiBuild.Panel(engine, "Background", root, Palette.cream);
        bg.rectTransform.Stretch();
        // The peach band runs across the whole top of the window, behind the header.
        var band = UiBuild.Panel(engine, "Band", root, Palette.peach, 80);
        band.raycastTarget = false;
        // Anchored to both top corners, so a width of 0 in sizeDelta means the full window width.
        // The band is pushed up by 80, its corner size, which takes the rounded upper corners out
        // of sight and leaves 420 - 80 = 340 showing.
        band.rectTransform.anchorMin = new Vector2(0, 1);
        band.rectTransform.anchorMax = new Vector2(1, 1);
        band.rectTransform.pivot = new Vector2(0.5f, 1);
        band.rectTransform.anchoredPosition = new Vector2(0, 80);
        band.rectTransform.sizeDelta = new Vector2(0, 420);

        // Header on top; under it the cards and the page buttons, side by side when the window is wide.
        var column = root.AddSafeArea().transform.AddColumn("Column", 20, new UIInsets(30, 20, 30, 10), stretch: true);
        // The title in the middle, the coins at the right end, however wide the window.
        var header = column.transform.AddColumn("Header", 10, new UIInsets(0, 0, 0, 20), TextAnchor.UpperCenter, stretch: true).Prefer(new Vector2(0, 300));
        var title = ScreenParts.Heading(header.transform, "Title", GameText.Get(GameText.MarketTitle), 104);
        title.rectTransform.Prefer(new Vector2(640, 130));
        // The page in the middle of its line; the coins at its right end, reaching in under the page's side when the
        // window is narrow rather than shrinking.
        var pageLine = header.transform.AddRow("Page Line").Prefer(new Vector2(0, 100));
        pageLine.transform.AddSpace();
        var page = ScreenParts.Label(pageLine.transform, "PageText", GameText.Format(GameText.Page, 1), 46);
        page.rectTransform.Prefer(new Vector2(400, 70));
        // This slot and the empty space before the page both prefer no width and share what is
        // left over, which keeps the page centred. A preferred width here would push the page to
        // the left.
        var coins = pageLine.transform.AddRow("Coins Slot", 0, new UIInsets(0, 0, 20, 0), TextAnchor.MiddleRight).Prefer(new Vector2(0, 100), new Vector2(1, 0));
        var money = ScreenParts.CoinPill(coins.transform);
        money.Holder().Prefer(ScreenParts.CoinPillSize, min: ScreenParts.CoinPillSize);

        var body = column.transform.AddStack("Body", 30, stretch: true, rowAspect: 1.4f).Prefer(Vector2.Zero, new Vector2(1, 1));
        // The cell scale limit of 1.15 is given again to each card's holder below; raise both
        // together, or the smaller one still holds the cards back.
        var grid = body.transform.AddGrid("Cards", MarketCard, new Vector2(40, 40), 1, 6, maxCellScale: 1.15f).Prefer(Vector2.Zero, new Vector2(1, 1));
        // The index is the card's place on the page, and the market receives the array in that
        // order. The count of six also stands in the loop and in the grid call, so the three
        // change together.
        var cards = new MarketCardController[6];
        for (int i = 0; i < 6; i++)
        {
            // The grid sizes the holder and not the card, so the layout and the pop-in tween do
            // not fight over the card's own scale.
            var holder = grid.transform.AddFit("Card" + i + " Holder", MarketCard, 1.15f);
            cards[i] = Card(engine, holder.transform, "Card" + i);
        }

        var pages = body.transform.AddStack("Pages", 40).Prefer(new Vector2(560, 190));
        var prev = ArrowButton(pages.transform, "PreviousPageButton", "<");
        var unlock = ScreenParts.PillButton(pages.transform, "UnlockNextPageButton", "", Palette.mint, Palette.ink, new Vector2(540, 150));
        // Looked up before the price is added under the same button, so the search cannot return
        // the price text instead of the caption.
        var unlockLabel = unlock.GetComponentInChildren<Text>()!;
        unlockLabel.text = GameText.Get(GameText.NewPage);
        unlockLabel.fontSize = 50;
        unlockLabel.rectTransform.Prefer(new Vector2(460, 64));
        // The words over the price, the two as one block in the middle of the button.
        unlock.gameObject.AddComponent<VerticalLayoutGroup>();
        var pagePrice = ScreenParts.CoinAmount(unlock.transform, "NextPagePriceText", 44, Palette.ink, 300);
        // Caption 64 and price 58 make 122, which fits the button's height of 150 with room above
        // and below.
        pagePrice.Holder().Prefer(new Vector2(300, 58));
        var next = ArrowButton(pages.transform, "NextPageButton", ">");

        // Added last because its initializer hands over parts that must already exist.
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

    /// <summary>One card in its holder, built at 1/0.6 of its shown size: the pop-in tween scales it to 0.6.</summary>
    private static MarketCardController Card(Engine engine, Transform holder, string name)
    {
        // Measures in this method are written as the player sees them and multiplied by k: a width
        // of 470 is built as about 783 and shown at 783 * 0.6 = 470. Corner sizes given without k
        // are in built units, so the face's 70 shows as 42.
        const float k = 1 / 0.6f;
        var face = UiBuild.Panel(engine, name, holder, Palette.paper, 70);
        face.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, MarketCard * k);
        // The resting scale. It must stay the inverse of k, or the card no longer matches the
        // MarketCard size its holder is made for.
        face.transform.localScale = new Vector3(0.6f);
        // The whole face is one button. The panels laid over it turn raycastTarget off so that a
        // tap on the picture, tag or stamp still reaches it.
        var button = face.gameObject.AddComponent<Button>();
        var t = face.transform;

        // The picture with the city's name on a white tag across its foot at the top, the price at the bottom.
        var lines = t.AddColumn("Lines", 0, new UIInsets(0, 20 * k, 0, 22 * k), TextAnchor.UpperCenter);
        // The negative spacing pulls the name tag up over the picture's foot: 250 of frame plus 58
        // of tag minus 31 of overlap gives the 277 asked for here. Change one of these and the
        // others must follow.
        var picture = lines.transform.AddColumn("Picture", -31 * k).Prefer(new Vector2(300, 277) * k);
        var frame = UiBuild.Panel(engine, "Picture Frame", picture.transform, Color.white, 40);
        frame.raycastTarget = false;
        frame.rectTransform.Prefer(new Vector2(250, 250) * k);
        var cityImage = UiBuild.Panel(engine, "CityImage", frame.transform, Color.white);
        cityImage.raycastTarget = false;
        cityImage.preserveAspect = true;
        // Leaves a white border of 6 as shown, so the city picture has a square of 238 to fit into
        // without being stretched.
        cityImage.rectTransform.Stretch(6 * k);
        // The corner size is a whole number, so 26 * k = 43.3 is cut to 43.
        var tag = UiBuild.Panel(engine, "Name Tag", picture.transform, Color.white, (int)(26 * k));
        tag.raycastTarget = false;
        tag.rectTransform.Prefer(new Vector2(300, 58) * k);
        var cityName = ScreenParts.Label(tag.transform, "CityName", "", 38 * k);
        cityName.rectTransform.Stretch(8 * k);
        // Takes the height left over, which holds the price at the foot: of the shown 410, padding
        // 42, picture 277 and price 72 use 391, leaving 19.
        lines.transform.AddSpace();
        var price = ScreenParts.CoinAmount(lines.transform, "CityPriceText", 56 * k, Palette.ink, 300 * k);
        price.Holder().Prefer(new Vector2(300, 72) * k);

        var ad = ScreenParts.AdBadge(t, 64 * k);
        ad.anchoredPosition = new Vector2(-16 * k, -16 * k);

        // Sold: the card darkened, a stamp over the picture and the profit or loss in a basket under it.
        var sold = UiBuild.Panel(engine, "SoldContainer", t, Palette.cocoa.WithAlpha(0.55f), 70);
        sold.raycastTarget = false;
        sold.rectTransform.Stretch();
        // As shown, the stamp's 100, the gap of 100, the basket's 100 and the padding of 80 come
        // to 380 of the card's 410.
        var soldLines = sold.transform.AddColumn("Lines", 100 * k, new UIInsets(0, 0, 0, 80 * k));
        var stamp = UiBuild.Panel(engine, "SoldImage", soldLines.transform, Palette.tomato, 34);
        stamp.raycastTarget = false;
        stamp.rectTransform.Prefer(new Vector2(280, 100) * k);
        stamp.transform.localRotation = Rotation.Euler(0, 0, 8);
        var soldWord = ScreenParts.Label(stamp.transform, "Sold", GameText.Get(GameText.Sold), 64 * k, Color.white);
        soldWord.rectTransform.Stretch();
        var basket = UiBuild.Panel(engine, "SoldBasketImage", soldLines.transform, Palette.butter, 20);
        basket.raycastTarget = false;
        basket.rectTransform.Prefer(new Vector2(430, 100) * k);
        var basketRow = basket.transform.AddRow("Row", 0, new UIInsets(24 * k, 0, 24 * k, 0));
        var profitWord = ScreenParts.Label(basketRow.transform, "ProfitText", GameText.Get(GameText.Profit), 40 * k);
        profitWord.rectTransform.Prefer(new Vector2(150, 90) * k);
        profitWord.alignment = TextAnchor.MiddleLeft;
        // Pushes the word to one end and the coin with its amount to the other. Of the basket's
        // 430, padding 48, word 150, coin 62 and amount 150 leave just 20 here.
        basketRow.transform.AddSpace();
        var coin = ScreenParts.Coin(basketRow.transform, "Coin", 62 * k);
        var amount = ScreenParts.Label(basketRow.transform, "ProfitAmount", "0", 48 * k);
        amount.rectTransform.Prefer(new Vector2(150, 90) * k);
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
            c.CityImage = cityImage;
            c.CityPriceText = price;
            c.CityNameText = cityName;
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
            // The sprite object itself is the key, so the four faces must be distinct objects. If
            // two were the same one, the later entry would silently replace the earlier colour. A
            // new face needs an entry here as well as its own field.
            c.faceColors = new() { [active] = Palette.paper, [rewarded] = Palette.butter, [cannot] = Palette.locked, [soldFace] = Palette.peach };
        });
    }

    /// <summary>
    /// Both stages live on one canvas: the first holds the offer and its buttons, the second the
    /// result of the sale. UIOffer is given the two as separate objects, so each can be shown or
    /// hidden by itself.
    /// </summary>
    private static UIOffer BuildOffer(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "UIOffer", 40);
        var root = go.transform;
        var bg = UiBuild.Panel(engine, "Background", root, Palette.lavender);
        bg.rectTransform.Stretch();

        var first = UiBuild.Rect(engine, "FirstStage", root);
        first.Stretch();
        // Coins, the title with the city's name, then the card and its buttons (beside it when the window is wide).
        var column = first.transform.AddSafeArea().transform.AddColumn("Column", 16, UIInsets.All(30), stretch: true);
        var top = column.transform.AddRow("Top Bar", alignment: TextAnchor.MiddleRight).Prefer(new Vector2(0, 100));
        var money = ScreenParts.CoinPill(top.transform);
        // Title 120 and city name 96 take 216 of the 220, and the space between them gets the last
        // 4. The fit holder scales the block as one, so the name keeps its place under the title
        // in a narrow window.
        var heading = column.transform.AddFit("Heading", new Vector2(1000, 220));
        heading.gameObject.AddComponent<VerticalLayoutGroup>();
        var title = ScreenParts.Heading(heading.transform, "Title", GameText.Get(GameText.OfferTitle), 86);
        title.rectTransform.Prefer(new Vector2(960, 120));
        heading.transform.AddSpace();
        var cityName = ScreenParts.Label(heading.transform, "CityName", "", 64);
        cityName.rectTransform.Prefer(new Vector2(900, 96));

        // Prefers nothing and takes all that is left, so the coins and the heading keep their
        // height and the card is what gives way in a short window.
        var body = column.transform.AddStack("Body", 40, stretch: true, rowAspect: 1.3f).Prefer(Vector2.Zero, new Vector2(1, 1));
        var card = UiBuild.Panel(engine, "CardObject", body.transform.AddFit("Card", OfferCard).transform, Palette.mint, 80);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, OfferCard);
        var inner = UiBuild.Panel(engine, "Inner", card.transform, Palette.paper, 64);
        inner.raycastTarget = false;
        // Leaves a rim 26 wide of the outer card in sight. That rim is what shows the colour from
        // cardColors; the text stays on the paper face, made before the lines so that it lies
        // behind them.
        inner.rectTransform.Stretch(26);
        // The count, the buyer's face, what they say and offer, and at the foot what the city was bought for; the
        // room between them grows with the card.
        var lines = card.transform.AddColumn("Lines", 0, new UIInsets(0, 55, 0, 45), TextAnchor.UpperCenter);
        var count = ScreenParts.Label(lines.transform, "offerCount", GameText.Format(GameText.OfferCount, 1), 56);
        count.rectTransform.Prefer(new Vector2(700, 90));
        // The spaces of 60, 30 and 67 are measured: with the padding of 100 and the lines of 90,
        // 330, 70, 143 and 70 they make exactly 960, the height of OfferCard. A new line has to
        // take its height from them.
        lines.transform.AddSpace(1, 60);
        var ring = UiBuild.Panel(engine, "Avatar Ring", lines.transform, Color.white);
        ring.sprite = UISprites.Circle();
        ring.raycastTarget = false;
        ring.rectTransform.Prefer(new Vector2(330, 330));
        var avatar = UiBuild.Panel(engine, "AvatarImage", ring.transform, Color.white);
        avatar.raycastTarget = false;
        avatar.rectTransform.Stretch(12);
        lines.transform.AddSpace(1, 30);
        var says = ScreenParts.Label(lines.transform, "Says", GameText.Get(GameText.OfferSays), 48, Palette.cocoa);
        says.rectTransform.Prefer(new Vector2(600, 70));
        var offer = ScreenParts.CoinAmount(lines.transform, "Offer", 110, Palette.berry, 640);
        offer.Holder().Prefer(new Vector2(640, 143));
        lines.transform.AddSpace(1, 67);
        var boughtFor = ScreenParts.Label(lines.transform, "BoughtAmount", GameText.Format(GameText.Bought, 100), 44, Palette.cocoa);
        boughtFor.rectTransform.Prefer(new Vector2(700, 70));

        // ACCEPT and the next or best offer side by side; alone, ACCEPT takes the middle.
        var buttons = body.transform.AddStack("Buttons", 50, rowAspect: 1.5f).Prefer(new Vector2(440, 170));
        var accept = StageButton(buttons.transform, "AcceptButton", GameText.Get(GameText.Accept), Palette.mint, Palette.ink);
        var nextOffer = StageButton(buttons.transform, "NextOfferButton", GameText.Get(GameText.NextOffer), Palette.tomato, Color.white);
        var bestOffer = StageButton(buttons.transform, "BestOfferButton", GameText.Get(GameText.BestOffer), Palette.gold, Palette.ink);
        ScreenParts.AdBadge(bestOffer.transform);

        // Comes after the first stage, so it covers it. The dimming spans the whole window while
        // only the sheet keeps to the safe area.
        var second = UiBuild.Panel(engine, "SecondStage", root, Palette.cocoa.WithAlpha(0.45f));
        second.rectTransform.Stretch();
        var sheet = UiBuild.Panel(engine, "Sold Card", second.transform.AddSafeArea().transform.AddFit("Sold", SoldCard, flexible: Vector2.One).transform, Palette.paper, 80);
        sheet.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, SoldCard);
        // The title, the two prices, the profit, then the choice of doubling it or not; the choices keep their places
        // while they appear one after the other.
        var sheetLines = sheet.transform.AddColumn("Lines", 40, new UIInsets(0, 15, 0, 40), TextAnchor.UpperCenter);
        // The column is full: padding 15 and 40, blocks of 140, 165, 150 and 270, and three gaps
        // of 40 make exactly the 900 of SoldCard. A taller block needs a taller card.
        var soldTitle = ScreenParts.Heading(sheetLines.transform, "Sold Title", GameText.Get(GameText.SoldTitle), 110);
        soldTitle.rectTransform.Prefer(new Vector2(700, 140));
        var prices = sheetLines.transform.AddColumn("Prices", 5).Prefer(new Vector2(700, 165));
        var sell = ScreenParts.Label(prices.transform, "Sell", GameText.Format(GameText.SellAmount, 0), 60);
        sell.rectTransform.Prefer(new Vector2(700, 80));
        var buy = ScreenParts.Label(prices.transform, "Buy", GameText.Format(GameText.BuyAmount, 0), 60, Palette.cocoa);
        buy.rectTransform.Prefer(new Vector2(700, 80));
        var profitBox = UiBuild.Panel(engine, "Profit Box", sheetLines.transform, Palette.mint, 50);
        profitBox.raycastTarget = false;
        profitBox.rectTransform.Prefer(new Vector2(640, 150));
        var profitRow = profitBox.transform.AddRow("Row", 0, new UIInsets(40, 0, 30, 0));
        var profitWord = ScreenParts.Label(profitRow.transform, "Profit Word", GameText.Get(GameText.ProfitTitle), 50);
        profitWord.rectTransform.Prefer(new Vector2(240, 100));
        profitWord.alignment = TextAnchor.MiddleLeft;
        // The word's 240, the amount's 330 and the padding of 70 already use the box's 640, so
        // this space only opens up if one of them is made narrower.
        profitRow.transform.AddSpace();
        var profit = ScreenParts.CoinAmount(profitRow.transform, "Profit", 74, Palette.ink, 330, TextAnchor.MiddleRight);
        profit.Holder().Prefer(new Vector2(330, 100));
        // The height is reserved for both choices, 150 + 20 + 90 and 10 of padding, so the sheet
        // above does not shift when one of them is hidden.
        var choices = sheetLines.transform.AddColumn("Choices", 20, new UIInsets(0, 0, 0, 10), TextAnchor.UpperCenter).Prefer(new Vector2(520, 270));
        var doubleIt = StageButton(choices.transform, "EarnDoubleButton", GameText.Get(GameText.DoubleCoins), Palette.gold, Palette.ink);
        doubleIt.GetComponent<RectTransform>()!.Prefer(new Vector2(520, 150));
        ScreenParts.AdBadge(doubleIt.transform);
        var noThanks = ScreenParts.Label(choices.transform, "NoThanksButton", GameText.Get(GameText.NoThanks), 48, Palette.cocoa);
        // A plain label serves as the button here, so it has to accept hits itself; otherwise a
        // tap would pass through and the button would not react.
        noThanks.raycastTarget = true;
        noThanks.rectTransform.Prefer(new Vector2(420, 90));
        var noThanksButton = noThanks.gameObject.AddComponent<Button>();

        var band0 = SpriteArt.Face("bad offer", 80);
        var band1 = SpriteArt.Face("average offer", 80);
        var band2 = SpriteArt.Face("good offer", 80);
        var band3 = SpriteArt.Face("best offer", 80);
        return go.AddComponent<UIOffer>(o =>
        {
            o.CardObject = card.rectTransform;
            o.CardBackground = card;
            // Ordered from the bad offer to the best one. The position carries the meaning, so
            // keep the order when a card is added, and give the new sprite a colour in the table
            // below.
            o.Cards = [band0, band1, band2, band3];
            o.cardColors = new() { [band0] = Rose, [band1] = Palette.sky, [band2] = Palette.mint, [band3] = Palette.gold };
            o.SpecialColor = Palette.gold;
            o.AvatarImage = avatar;
            o.firstStage = first.gameObject;
            o.secondStage = second.gameObject;
            o.Money = money;
            o.CityNameText = cityName;
            o.offerCount = count;
            o.Offer = offer;
            o.BoughtAmount = boughtFor;
            o.AcceptButton = accept;
            o.NextOfferButton = nextOffer;
            o.BestOfferButton = bestOffer;
            o.Sell = sell;
            o.Buy = buy;
            o.Profit = profit;
            o.ProfitWord = profitWord;
            o.ProfitBox = profitBox;
            o.ProfitColor = Palette.mint;
            o.LossColor = Palette.coral;
            o.EarnDoubleButton = doubleIt;
            o.NoThanksButton = noThanksButton;
        });
    }

    /// <summary>
    /// Two layers share the safe area: a dimmed button that fills it and, made after it and so on
    /// top, the window. A tap beside the window therefore lands on the button, a tap on the window
    /// does not.
    /// </summary>
    private static UiSettings BuildSettings(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "UiSettings", 50);
        var safe = go.transform.AddSafeArea();
        var outside = UiBuild.Panel(engine, "OutsidePanel", safe.transform, Palette.cocoa.WithAlpha(0.45f));
        outside.rectTransform.Stretch();
        var outsideButton = outside.gameObject.AddComponent<Button>();
        // A white press colour and a press scale of 1 keep the dimmed area from tinting or
        // shrinking under a finger, as an ordinary button would.
        outsideButton.pressedColor = Color.white;
        outsideButton.pressScale = 1;

        // The window grows with its rows: a title, one row per switch, the privacy link.
        var slot = safe.transform.AddFill("Window Slot", 40);
        // The window's height comes from its rows and is not known here, so a fit holder with a
        // fixed size will not do; the slot scales whatever height results.
        slot.gameObject.AddComponent<ScaleToFit>();
        var window = UiBuild.Panel(engine, "Window", slot.transform, Palette.paper, 70);
        // Only the width is fixed. The height of 0 is a start value that sizeToContent replaces
        // once the rows are in.
        window.rectTransform.sizeDelta = new Vector2(820, 0);
        window.gameObject.AddComponent<VerticalLayoutGroup>(g =>
        {
            g.padding = new UIInsets(20, 60, 20, 20);
            g.spacing = 30;
            g.stretchChildren = true;
            g.sizeToContent = true;
        });
        var head = UiBuild.Panel(engine, "Head", window.transform, Palette.tomato, 60);
        head.raycastTarget = false;
        // The width of 0 is enough because the group stretches its children across the window.
        head.rectTransform.Prefer(new Vector2(0, 150));
        var title = ScreenParts.Label(head.transform, "Title", GameText.Get(GameText.SettingsTitle), 76, Color.white);
        title.rectTransform.Stretch();

        var sound = SettingsRows.Switch(window.transform, "Sound", GameText.Get(GameText.Sound));
        var music = SettingsRows.Switch(window.transform, "Music", GameText.Get(GameText.Music));
        // Each switch comes back as toggle, on picture, off picture, in that order; the sound and
        // music tuples are unpacked the same way below, so a swap there would mix up the pictures.
        // The order of the calls is the order of the rows.
        var (toggle, on, off) = SettingsRows.Switch(window.transform, "Vibration", GameText.Get(GameText.Vibration));

        var privacyRow = window.transform.AddRow("Privacy Row").Prefer(new Vector2(0, 150));
        var privacy = ScreenParts.PillButton(privacyRow.transform, "PrivacyButton", GameText.Get(GameText.PrivacyPolicy), Palette.sky, Palette.ink, new Vector2(600, 130), 52);

        var close = ScreenParts.CloseButton(window.transform, "CloseWindowButton");
        close.gameObject.AddComponent<EscapeTarget>();
        // Sticks out 20 beyond the window's top right corner. It is a direct child of the window,
        // so without IgnoreLayout the vertical group would place it as one more row and make the
        // window taller.
        close.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(20, 20), new Vector2(120, 120), new Vector2(1, 1)).IgnoreLayout();

        return go.AddComponent<UiSettings>(s =>
        {
            s.VibrationToggle = toggle;
            s.VibrationOnImage = on;
            s.VibrationOffImage = off;
            (s.SoundToggle, s.SoundOnImage, s.SoundOffImage) = sound;
            (s.MusicToggle, s.MusicOnImage, s.MusicOffImage) = music;
            s.CloseWindowButton = close;
            s.OutsidePanel = outsideButton;
            s._privacyButton = privacy;
            s.Window = window.rectTransform;
        });
    }

    /// <summary>
    /// The template's builder: it works only from the engine it is passed and returns the root
    /// object, which is also what the prompt keeps as its _root.
    /// </summary>
    private static GameObject BuildRateUs(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "UIRateUs", 60);
        var root = go.transform;
        var dim = UiBuild.Panel(engine, "Dim", root, Palette.cocoa.WithAlpha(0.45f));
        dim.rectTransform.Stretch();
        var card = UiBuild.Panel(engine, "Card", root.AddSafeArea().transform.AddFit("Card", new Vector2(900, 640), flexible: Vector2.One).transform, Palette.paper, 70);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 640));
        // The title and the question at the top, the stars in the room below.
        var lines = card.transform.AddColumn("Lines", 10, new UIInsets(0, 0, 0, 60), TextAnchor.UpperCenter);
        // Title 100, question 80, stars 160, spaces 80 and 120, four gaps of 10 and padding 60
        // fill the card's 640 exactly.
        var title = ScreenParts.Heading(lines.transform, "Title", GameText.Get(GameText.RateTitle), 64);
        title.rectTransform.Prefer(new Vector2(760, 100));
        var line = ScreenParts.Label(lines.transform, "Line", GameText.Get(GameText.RateLine), 48);
        line.rectTransform.Prefer(new Vector2(760, 80));
        lines.transform.AddSpace(80, 80);
        var full = SpriteArt.Star();
        // The same picture again, but a separate object on purpose: StarTint is told only which
        // sprite is the full one, so sharing a single sprite would make lit and unlit stars look
        // alike.
        var empty = SpriteArt.Star();
        empty.name = "empty star";
        var stars = new List<Image>();
        var close = ScreenParts.CloseButton(card.transform, "CloseButton");
        close.gameObject.AddComponent<EscapeTarget>();
        close.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(20, 20), new Vector2(120, 120), new Vector2(1, 1));
        // Made before the stars because their click handlers call it. That is why StarImages is
        // set only after the loop, when the list is complete.
        var prompt = go.AddComponent<UIRateUs>(r =>
        {
            r._root = go;
            r.FullStarSprite = full;
            r.EmptyStarSprite = empty;
            r.CloseButton = close;
        });
        // Five stars of 150 with four gaps of 14 need 806, which just fits the 820; a sixth would
        // not.
        var row = lines.transform.AddRow("Stars", 14).Prefer(new Vector2(820, 160));
        lines.transform.AddSpace(120, 120);
        var rim = SpriteArt.StarRim();
        for (int i = 0; i < 5; i++)
        {
            var star = UiBuild.Panel(engine, "Star" + i, row.transform, Color.white);
            star.sprite = empty;
            star.rectTransform.sizeDelta = new Vector2(150, 150);
            // A cocoa rim under each star, so an unlit one still reads as a star on the cream card.
            var edge = UiBuild.Panel(engine, "Rim", star.transform, Palette.cocoa);
            edge.sprite = rim;
            // The rim covers its star completely, so it must let taps through to the star's
            // button.
            edge.raycastTarget = false;
            edge.rectTransform.Stretch();
            // A for loop has one variable for all its rounds, so handlers that captured i would
            // all pass 5. The copy gives each star its own number, 0 to 4.
            int index = i;
            var button = star.gameObject.AddComponent<Button>();
            button.onClick.AddListener(() => prompt.OnStarPressed(index));
            stars.Add(star);
        }
        prompt.StarImages = stars;
        // Works on the same list object as the prompt, so both see the same stars in the same
        // order.
        go.AddComponent<StarTint>(t =>
        {
            t.stars = stars;
            t.full = full;
            t.lit = Palette.gold;
            t.unlit = Palette.locked;
        });
        // Hidden until the level manager activates it; closing it destroys it.
        prompt.DeactivateCanvas();
        prompt.enabled = false;
        return go;
    }

    /// <summary>
    /// The arrow is a text character in a label stretched over the round button, so no picture is
    /// needed.
    /// </summary>
    private static Button ArrowButton(Transform parent, string name, string arrow)
    {
        var button = ScreenParts.RoundButton(parent, name, Palette.tomato, 140);
        var label = ScreenParts.Label(button.transform, "Arrow", arrow, 84, Color.white);
        label.rectTransform.Stretch();
        return button;
    }

    /// <summary>
    /// Gives the offer screen's buttons one size and text height. A caller that needs another width
    /// sets a new preferred size afterwards, as the doubling button does with 520.
    /// </summary>
    private static Button StageButton(Transform parent, string name, string text, Color face, Color labelColor) =>
        ScreenParts.PillButton(parent, name, text, face, labelColor, new Vector2(400, 150), 56);
}
