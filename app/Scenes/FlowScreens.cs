using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The screens of the game scene: the in-game display (level number, hint, settings) and the level end
/// card (flag, city name, egg progress row, coins, NEXT / SELL). Both start hidden; the level manager shows them.
/// Each is built by its structure inside the safe area above the banner, so it fits any window shape.
/// </summary>
public static class FlowScreens
{
    public const string ProgressEggTemplate = "ProgressEgg";

    /// <summary>The level end card as drawn for a tall window; shorter windows scale it down whole.</summary>
    public static readonly Vector2 LevelEndCard = new(880, 920);

    /// <summary>The level end card's row of eggs, one per level of the city.</summary>
    public static readonly Vector2 ProgressBarSize = new(720, 170);

    /// <summary>The least room the level end screen keeps for the basket.</summary>
    public static readonly Vector2 BasketSpace = new(760, 330);

    /// <param name="shell">The managers the two screens work with; without them (a screen test) they find them.</param>
    public static (UIInGame inGame, UILevelEnd levelEnd) Build(Engine engine, GameShell? shell = null)
    {
        var egg = EggSprite();
        engine.Templates.Register(ProgressEggTemplate, e =>
        {
            var rt = e.Create("Progress Egg").AddComponent<RectTransform>();
            rt.sizeDelta = new Vector2(96, 124);
            rt.gameObject.AddComponent<Image>(i =>
            {
                i.sprite = egg;
                i.raycastTarget = false;
            });
            return rt.gameObject;
        });
        var inGame = BuildInGame(engine);
        var levelEnd = BuildLevelEnd(engine);
        inGame.shell = levelEnd.shell = shell;
        inGame.Deactivate();
        levelEnd.Deactivate();
        return (inGame, levelEnd);
    }

    private static UIInGame BuildInGame(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "UIInGame", 10);
        // One row along the top: the level in the middle, restart and settings at the right, the hint at the left of a
        // tall window (between the corner an advert's close button takes and the level) and beside restart in a wide one.
        var safe = go.transform.AddSafeArea();

        var pill = UiBuild.Panel(engine, "Level Pill", safe.transform, Palette.tomato, 60);
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(380, 120));
        // The word at the start, the number at the end, reaching in under the word's end for a long number.
        pill.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.padding = new UIInsets(40, 0, 40, 0);
            g.spacing = -40;
        });
        var caption = ScreenParts.Label(pill.transform, "LevelText", GameText.Get(GameText.Level), 54, Color.white);
        caption.rectTransform.Prefer(new Vector2(190, 100));
        caption.alignment = TextAnchor.MiddleLeft;
        var number = ScreenParts.Label(pill.transform, "LevelNumber", "1", 78, Color.white);
        number.rectTransform.Prefer(new Vector2(150, 110));
        number.alignment = TextAnchor.MiddleRight;
        // Black labels (a grey room) get a light plate, white ones the tomato one.
        pill.gameObject.AddComponent<LabelPlate>(p =>
        {
            p.label = caption;
            p.plate = pill;
            p.forDarkText = Color.white;
            p.forLightText = Palette.tomato;
        });

        var settings = ScreenParts.RoundButton(safe.transform, "SettingsButton", Color.white, 124);
        settings.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-90, -110), new Vector2(124, 124));
        GearIcon(engine, settings.transform);

        // Start over, beside the settings: always there while a level is played, and clear of the corner where an
        // advert's close button appears, so a quick tap after an advert does not throw the level away.
        var restart = ScreenParts.RoundButton(safe.transform, "RestartButton", Color.white, 124);
        restart.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-240, -110), new Vector2(124, 124));
        var arrow = UiBuild.Panel(engine, "Arrow", restart.transform, Palette.cocoa);
        arrow.sprite = SpriteArt.Restart();
        // Back to the start: the arrow turns round with the reading direction.
        arrow.turnsWithReadingDirection = true;
        arrow.raycastTarget = false;
        arrow.rectTransform.Stretch(14);

        // The answer to a finished egg that does not match: the words and how much matched, one above the other.
        var notQuite = UiBuild.Panel(engine, "NotQuite", safe.transform, Palette.paper, 50);
        notQuite.raycastTarget = false;
        // At the left edge, half way down: beside the egg, under the goal card, clear of the buttons and the rack.
        notQuite.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(400, 180), new Vector2(0, 0.5f));
        // It answers the goal card, a piece of the room, which never mirrors: it keeps that side in every language
        // (mirrored, it would lie over the basket).
        notQuite.rectTransform.followReadingDirection = false;
        var lines = notQuite.transform.AddColumn("Lines", 4, UIInsets.All(16), stretch: true).Stretch();
        var notQuiteWord = ScreenParts.Label(lines.transform, "NotQuiteText", GameText.Get(GameText.NotQuite), 64, Palette.tomato);
        notQuiteWord.rectTransform.Prefer(new Vector2(368, 84));
        var match = ScreenParts.Label(lines.transform, "MatchText", GameText.Format(GameText.Match, 0), 50, Palette.ink);
        match.rectTransform.Prefer(new Vector2(368, 64));
        notQuite.gameObject.SetActive(false);

        var hint = ScreenParts.PillButton(safe.transform, "HintButton", GameText.Get(GameText.Hint), Palette.butter, Palette.ink, new Vector2(260, 120), 56);
        hint.gameObject.AddComponent<PlaceByShape>(p =>
        {
            (p.tallAnchor, p.tallPosition, p.tallSize) = (new Vector2(0, 1), new Vector2(250, -110), new Vector2(196, 120));
            (p.wideAnchor, p.widePosition, p.wideSize) = (new Vector2(1, 1), new Vector2(-460, -110), new Vector2(260, 120));
        }).Apply();
        ScreenParts.AdBadge(hint.transform, 52);
        hint.gameObject.SetActive(false);

        return go.AddComponent<UIInGame>(s =>
        {
            s.LevelText = caption;
            s.LevelNumber = number;
            s.HintButton = hint;
            s.SettingsButton = settings;
            s.RestartButton = restart;
            s.NotQuite = notQuite.gameObject;
            s.MatchText = match;
        });
    }

    private static UILevelEnd BuildLevelEnd(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "UILevelEnd", 20);
        var root = go.transform;

        var dim = UiBuild.Panel(engine, "Dim", root, Palette.cocoa.WithAlpha(0.35f));
        dim.rectTransform.Stretch();

        // A top bar with the coins, then the card and the button: one above the other on a tall window,
        // side by side on a wide one.
        var column = root.AddSafeArea().transform.AddColumn("Column", 20, UIInsets.All(30), stretch: true);
        var top = column.transform.AddRow("Top Bar", alignment: TextAnchor.MiddleRight).Prefer(new Vector2(0, 110));
        var coinText = ScreenParts.CoinPill(top.transform);
        var body = column.transform.AddStack("Body", 40, stretch: true, rowAspect: 1.3f).Prefer(Vector2.Zero, new Vector2(1, 1));

        // The room the basket is shown in, above the card on a tall window and beside it on a wide one: the camera
        // frames the basket inside it, so the card and its button never cover the eggs.
        body.transform.AddFill("Basket Space").Prefer(BasketSpace, new Vector2(1, 1));

        // Neither part stretches: together they stay one centred block, and shrink as one in a short window.
        var panel = body.transform.AddColumn("Panel", 40, stretch: true).Prefer(new Vector2(LevelEndCard.X, LevelEndCard.Y + 210));
        var card = panel.transform.AddFit("Card", LevelEndCard);
        var face = card.gameObject.AddComponent<Image>(i =>
        {
            i.color = Palette.cream;
            i.sprite = UISprites.RoundedRect(70);
            i.type = ImageType.Sliced;
        });
        // Down the card: the peach band with the praise and the flag, the city's name and badge, and the progress
        // row at the foot; the room between the badge and the row grows with the card.
        var lines = card.transform.AddColumn("Lines", 4, new UIInsets(0, 55, 0, 24), TextAnchor.UpperCenter);
        var cardEdge = UiBuild.Panel(engine, "Card Edge", lines.transform, Palette.peach, 60);
        cardEdge.raycastTarget = false;
        cardEdge.rectTransform.Prefer(new Vector2(832, 430));
        var edgeLines = cardEdge.transform.AddColumn("Lines", 42, new UIInsets(0, 0, 0, 11), TextAnchor.UpperCenter);

        var well = ScreenParts.Heading(edgeLines.transform, "Well Done", GameText.Get(GameText.WellDone), 84);
        well.rectTransform.Prefer(new Vector2(800, 110));

        var frame = UiBuild.Panel(engine, "Flag Frame", edgeLines.transform, Color.white, 24);
        frame.raycastTarget = false;
        frame.rectTransform.Prefer(new Vector2(330, 226));
        var flag = UiBuild.Panel(engine, "Flag", frame.transform, Color.white, 0);
        flag.raycastTarget = false;
        flag.rectTransform.Stretch(14);

        var city = ScreenParts.Label(lines.transform, "City Name", "", 86);
        city.rectTransform.Prefer(new Vector2(800, 110));

        var badge = UiBuild.Panel(engine, "City Completed", lines.transform, Palette.butter, 40);
        badge.raycastTarget = false;
        badge.rectTransform.Prefer(new Vector2(520, 84));
        var badgeText = ScreenParts.Label(badge.transform, "Label", GameText.Get(GameText.CityComplete), 48);
        badgeText.rectTransform.Stretch();
        badge.gameObject.SetActive(false);
        lines.transform.AddSpace();

        // The bar's first child is the row that holds the markers; the track is the bar's own picture. It slides in
        // from the side inside its slot, so the column never moves it.
        var progressSlot = UiBuild.Rect(engine, "Progress Slot", lines.transform).Prefer(ProgressBarSize);
        var track = UiBuild.Panel(engine, "Progress", progressSlot.transform, Palette.peach, 60);
        track.raycastTarget = false;
        var bar = track.rectTransform;
        bar.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, ProgressBarSize);
        bar.transform.AddRow("Row", 34);
        bar.gameObject.AddComponent<UIProgressController>(p =>
        {
            p.ActiveColor = Palette.coral;
            p.InActiveColor = Color.white;
            p.ProgressEllementPrefab = engine.Templates.Get(ProgressEggTemplate);
        });

        var nextSize = new Vector2(560, 170);
        var next = ScreenParts.PillButton(panel.transform.AddFit("NextLevel", nextSize).transform, "NextLevelButton", GameText.Get(GameText.Next),
            Palette.mint, Palette.ink, nextSize, 84);
        next.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, nextSize);
        var nextLabel = next.GetComponentInChildren<Text>()!;

        var flash = UiBuild.Panel(engine, "Flash", root, Color.white.WithAlpha(0));
        flash.raycastTarget = false;
        flash.rectTransform.Stretch();

        return go.AddComponent<UILevelEnd>(s =>
        {
            s.cityName = city;
            s.FlagImage = flag;
            s.NextLevelButton = next;
            s.NextLevelButtonText = nextLabel;
            s.NextLevelButtonImage = next.GetComponent<Image>();
            s.NextLevelSprite = UISprites.RoundedRect(85);
            s.NextCitySprite = UISprites.RoundedRect(85);
            s.NextLevelColor = Palette.mint;
            s.NextCityColor = Palette.butter;
            s.flashImage = flash;
            s.CityCompletedImage = badge.gameObject;
            s.coinText = coinText;
        });
    }

    private static void GearIcon(Engine engine, Transform parent)
    {
        for (int i = 0; i < 4; i++)
        {
            var tooth = UiBuild.Panel(engine, "Tooth", parent, Palette.cocoa, 8);
            tooth.raycastTarget = false;
            tooth.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22, 86));
            tooth.transform.localRotation = Rotation.Euler(0, 0, i * 45);
        }
        var ring = UiBuild.Panel(engine, "Ring", parent, Palette.cocoa);
        ring.sprite = UISprites.Circle();
        ring.raycastTarget = false;
        ring.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64, 64));
        var hole = UiBuild.Panel(engine, "Hole", parent, Color.white);
        hole.sprite = UISprites.Circle();
        hole.raycastTarget = false;
        hole.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(28, 28));
    }

    /// <summary>A white egg silhouette with a soft edge, tinted by the marker colours.</summary>
    private static Sprite EggSprite()
    {
        const int w = 96, h = 124;
        var tex = new Texture2D(w, h) { name = "progress egg" };
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                float v = (y + 0.5f) / h * 2 - 1;
                float u = (x + 0.5f) / w * 2 - 1;
                // Wider below the middle, narrower towards the top.
                float half = MathF.Sqrt(MathF.Max(0, 1 - v * v)) * (1 - 0.18f * v);
                float d = half - MathF.Abs(u);
                float a = Math.Clamp(d * w * 0.5f, 0, 1) * Math.Clamp((1 - MathF.Abs(v)) * h * 0.5f, 0, 1);
                tex.SetPixel(x, y, new Color(1, 1, 1, a));
            }
        }
        tex.Apply();
        return Sprite.Create(tex);
    }
}
