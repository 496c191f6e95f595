using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The screens of the game scene: the in-game display (level number, hint, settings) and the level end
/// card (flag, city name, egg progress row, coins, NEXT / SELL). Both start hidden; the level manager shows them.
/// </summary>
public static class FlowScreens
{
    public const string ProgressEggTemplate = "ProgressEgg";

    public static (UIInGame inGame, UILevelEnd levelEnd) Build(Engine engine)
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
        inGame.Deactivate();
        levelEnd.Deactivate();
        return (inGame, levelEnd);
    }

    private static UIInGame BuildInGame(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "UIInGame", 10);
        var root = go.transform;

        var pill = UiBuild.Panel(engine, "Level Pill", root, Palette.coral, 60);
        pill.raycastTarget = false;
        pill.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -110), new Vector2(380, 120));
        var caption = UiBuild.Label(engine, "LevelText", pill.transform, GameText.Get(GameText.Level), 54, Color.white);
        caption.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(190, 100), new Vector2(0, 0.5f));
        caption.alignment = TextAnchor.MiddleLeft;
        var number = UiBuild.Label(engine, "LevelNumber", pill.transform, "1", 78, Color.white);
        number.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(150, 110), new Vector2(1, 0.5f));
        number.alignment = TextAnchor.MiddleRight;
        foreach (var label in new[] { caption, number })
        {
            label.outlineColor = Palette.coralDark;
            label.outlineWidth = 3;
        }

        var settings = RoundButton(engine, "SettingsButton", root, Color.white, new Vector2(-90, -110), new Vector2(1, 1));
        GearIcon(engine, settings.transform);

        var hint = UiBuild.Button(engine, "HintButton", root, GameText.Get(GameText.Hint), Palette.butter, new Vector2(260, 120));
        hint.GetComponent<RectTransform>()!.Place(new Vector2(1, 1), new Vector2(-170, -260), new Vector2(260, 120));
        var hintLabel = hint.GetComponentInChildren<Text>()!;
        hintLabel.color = Palette.cocoa;
        hintLabel.fontSize = 56;
        var badge = UiBuild.Panel(engine, "Ad Badge", hint.transform, Palette.coral, 26);
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(1, 1), new Vector2(10, 14), new Vector2(86, 52), new Vector2(1, 1));
        var badgeText = UiBuild.Label(engine, "Ad", badge.transform, GameText.Get(GameText.AdBadge), 32, Color.white);
        badgeText.rectTransform.Stretch();
        hint.gameObject.SetActive(false);

        var screen = go.AddComponent<UIInGame>(s =>
        {
            s.LevelText = caption;
            s.LevelNumber = number;
            s.HintButton = hint;
            s.SettingsButton = settings;
        });
        return screen;
    }

    private static UILevelEnd BuildLevelEnd(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "UILevelEnd", 20);
        var root = go.transform;

        var dim = UiBuild.Panel(engine, "Dim", root, Palette.cocoa.WithAlpha(0.35f));
        dim.rectTransform.Stretch();

        var coins = UiBuild.Panel(engine, "Coins", root, Color.white.WithAlpha(0.92f), 50);
        coins.raycastTarget = false;
        coins.rectTransform.Place(new Vector2(1, 1), new Vector2(-40, -70), new Vector2(300, 100), new Vector2(1, 1));
        var coin = UiBuild.Panel(engine, "Coin", coins.transform, Palette.butter);
        coin.sprite = UISprites.Circle();
        coin.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(76, 76), new Vector2(0, 0.5f));
        var coinRim = UiBuild.Label(engine, "Coin Mark", coin.transform, "$", 48, Palette.cocoa.WithAlpha(0.7f));
        coinRim.rectTransform.Stretch();
        var coinText = UiBuild.Label(engine, "Coin Count", coins.transform, "0", 60, Palette.cocoa);
        coinText.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(180, 90), new Vector2(1, 0.5f));
        coinText.alignment = TextAnchor.MiddleRight;

        var card = UiBuild.Panel(engine, "Card", root, Palette.cream, 70);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 120), new Vector2(880, 1080));
        var cardEdge = UiBuild.Panel(engine, "Card Edge", card.transform, Palette.peach, 60);
        cardEdge.raycastTarget = false;
        cardEdge.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(832, 430), new Vector2(0.5f, 1));

        var well = UiBuild.Label(engine, "Well Done", card.transform, GameText.Get(GameText.WellDone), 84, Palette.coral);
        well.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(800, 110));
        well.outlineColor = Color.white;
        well.outlineWidth = 6;

        var frame = UiBuild.Panel(engine, "Flag Frame", card.transform, Color.white, 24);
        frame.raycastTarget = false;
        frame.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -300), new Vector2(330, 226));
        var flag = UiBuild.Panel(engine, "Flag", frame.transform, Color.white, 0);
        flag.raycastTarget = false;
        flag.rectTransform.Stretch(14);

        var city = UiBuild.Label(engine, "City Name", card.transform, "", 86, Palette.cocoa);
        city.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -510), new Vector2(800, 110));

        var badge = UiBuild.Panel(engine, "City Completed", card.transform, Palette.butter, 40);
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -615), new Vector2(520, 84));
        var badgeText = UiBuild.Label(engine, "Label", badge.transform, GameText.Get(GameText.CityComplete), 48, Palette.cocoa);
        badgeText.rectTransform.Stretch();
        badge.gameObject.SetActive(false);

        // The bar's first child is the row that holds the markers; the track is the bar's own picture.
        var track = UiBuild.Panel(engine, "Progress", card.transform, Palette.peach, 60);
        track.raycastTarget = false;
        var bar = track.rectTransform;
        bar.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(720, 170));
        var row = UiBuild.Rect(engine, "Row", bar.transform);
        row.Stretch();
        row.gameObject.AddComponent<RowLayout>(l => l.spacing = 34);
        bar.gameObject.AddComponent<UIProgressController>(p =>
        {
            p.ActiveColor = Palette.coral;
            p.InActiveColor = Color.white;
            p.ProgressEllementPrefab = engine.Templates.Get(ProgressEggTemplate);
        });

        var next = UiBuild.Button(engine, "NextLevelButton", root, GameText.Get(GameText.Next), Palette.mint, new Vector2(560, 170));
        var nextRt = next.GetComponent<RectTransform>()!;
        nextRt.Place(new Vector2(0.5f, 0), new Vector2(0, 300), new Vector2(560, 170));
        var nextLabel = next.GetComponentInChildren<Text>()!;
        nextLabel.fontSize = 84;
        nextLabel.outlineColor = Palette.cocoa.WithAlpha(0.35f);
        nextLabel.outlineWidth = 4;

        var flash = UiBuild.Panel(engine, "Flash", root, Color.white.WithAlpha(0));
        flash.raycastTarget = false;
        flash.rectTransform.Stretch();

        var screen = go.AddComponent<UILevelEnd>(s =>
        {
            s.cityName = city;
            s.FlagImage = flag;
            s.NextLevelButton = next;
            s.NextLevelButtonText = nextLabel;
            s.NextLevelButtonImage = next.GetComponent<Image>();
            s.NextLevelSprite = UISprites.RoundedRect(85);
            s.NextCitySprite = UISprites.RoundedRect(85);
            s.NextLevelColor = Palette.mint;
            s.NextCityColor = Palette.coral;
            s.flashImage = flash;
            s.CityCompletedImage = badge.gameObject;
            s.coinText = coinText;
        });
        return screen;
    }

    private static Button RoundButton(Engine engine, string name, Transform parent, Color color, Vector2 position, Vector2 anchor)
    {
        var face = UiBuild.Panel(engine, name, parent, color);
        face.sprite = UISprites.Circle();
        face.rectTransform.Place(anchor, position, new Vector2(124, 124));
        return face.gameObject.AddComponent<Button>();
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
