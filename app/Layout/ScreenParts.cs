using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>The widgets the game's screens share: coins, pill and round buttons, the close button, the advert badge, headings.</summary>
public static class ScreenParts
{
    private static Engine EngineOf(Transform t) => t.gameObject.engine;

    /// <summary>The element an amount or a label was built in (the coin row of <see cref="CoinAmount"/>, the pill of <see cref="CoinPill"/>).</summary>
    public static RectTransform Holder(this Component part) => part.transform.parent!.gameObject.GetComponent<RectTransform>()!;

    /// <summary>A heading in <see cref="Palette.berry"/> with a white rim, sized to its rect.</summary>
    public static Text Heading(Transform parent, string name, string text, float size)
    {
        var label = UiBuild.Label(EngineOf(parent), name, parent, text, size, Palette.berry);
        label.outlineColor = Color.white;
        label.outlineWidth = size * 0.06f;
        return label;
    }

    /// <summary>A plain label in <see cref="Palette.ink"/>.</summary>
    public static Text Label(Transform parent, string name, string text, float size, Color? color = null) =>
        UiBuild.Label(EngineOf(parent), name, parent, text, size, color ?? Palette.ink, outline: 0);

    /// <summary>A gold coin with its "$" mark; tinted faces keep the mark.</summary>
    public static Image Coin(Transform parent, string name, float diameter)
    {
        var coin = UiBuild.Panel(EngineOf(parent), name, parent, Palette.coinGold);
        coin.sprite = UISprites.Circle();
        coin.raycastTarget = false;
        coin.rectTransform.sizeDelta = new Vector2(diameter);
        var mark = Label(coin.transform, "Coin Mark", "$", diameter * 0.62f);
        mark.rectTransform.Stretch();
        return coin;
    }

    /// <summary>An amount with a coin before it, the pair centred (or aligned) in a row; the label is returned.</summary>
    public static Text CoinAmount(Transform parent, string name, float size, Color color, float width = 0, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var row = UiBuild.Rect(EngineOf(parent), name + " Row", parent);
        row.sizeDelta = new Vector2(width > 0 ? width : size * 5.5f, size * 1.3f);
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.spacing = size * 0.25f;
            g.childAlignment = alignment;
        });
        Coin(row.transform, "Coin", size * 0.95f);
        var label = UiBuild.Label(EngineOf(parent), name, row.transform, "0", size, color, outline: 0);
        label.rectTransform.sizeDelta = new Vector2(0, size * 1.3f);
        label.gameObject.AddComponent<LayoutElement>(e => e.fitTextWidth = true);
        return label;
    }

    public static readonly Vector2 CoinPillSize = new(320, 100);

    /// <summary>The player's coins in a white pill, the coin at its start and the amount at its end; the amount label is returned.</summary>
    public static Text CoinPill(Transform parent, string name = "Coins")
    {
        var pill = UiBuild.Panel(EngineOf(parent), name, parent, Color.white.WithAlpha(0.95f), 50);
        pill.raycastTarget = false;
        pill.rectTransform.sizeDelta = CoinPillSize;
        pill.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.padding = new UIInsets(14, 0, 30, 0);
        });
        Coin(pill.transform, "Coin", 76);
        var text = Label(pill.transform, "MoneyText", "0", 60);
        text.rectTransform.Prefer(new Vector2(200, 90));
        text.alignment = TextAnchor.MiddleRight;
        return text;
    }

    /// <summary>A pill button: <paramref name="face"/> with <paramref name="labelColor"/> text at 40% of its height.</summary>
    public static Button PillButton(Transform parent, string name, string text, Color face, Color labelColor, Vector2 size, float? textSize = null)
    {
        var button = UiBuild.Button(EngineOf(parent), name, parent, text, face, size, labelColor, textSize ?? size.Y * 0.4f);
        var label = button.GetComponentInChildren<Text>()!;
        label.rectTransform.Stretch();
        // A line of capitals stands in the middle third of the pill's height, where its round ends are nearly upright:
        // a tenth of the height in keeps the word clear of them and leaves a narrow pill room for a long word.
        label.rectTransform.offsetMin = new Vector2(size.Y * 0.1f, 0);
        label.rectTransform.offsetMax = new Vector2(-size.Y * 0.1f, 0);
        return button;
    }

    /// <summary>A round button of one colour; put an icon in it.</summary>
    public static Button RoundButton(Transform parent, string name, Color face, float diameter)
    {
        var img = UiBuild.Panel(EngineOf(parent), name, parent, face);
        img.sprite = UISprites.Circle();
        img.rectTransform.sizeDelta = new Vector2(diameter);
        return img.gameObject.AddComponent<Button>();
    }

    /// <summary>A round tomato button with a white cross: closes a window or prompt.</summary>
    public static Button CloseButton(Transform parent, string name, float diameter = 120)
    {
        // A white rim round a tomato disc, so the button reads on any face.
        var button = RoundButton(parent, name, Color.white, diameter);
        var face = UiBuild.Panel(EngineOf(parent), "Face", button.transform, Palette.tomato);
        face.sprite = UISprites.Circle();
        face.raycastTarget = false;
        face.rectTransform.Stretch(diameter * 0.06f);
        foreach (float angle in new[] { 45f, -45f })
        {
            var bar = UiBuild.Panel(EngineOf(parent), "Cross", button.transform, Color.white, 8);
            bar.raycastTarget = false;
            bar.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(diameter * 0.12f, diameter * 0.5f));
            bar.transform.localRotation = Rotation.Euler(0, 0, angle);
        }
        return button;
    }

    /// <summary>
    /// A small tomato tag with a play mark and "AD", at the top right corner of <paramref name="parent"/>; it grows to
    /// the left with a longer word.
    /// </summary>
    public static RectTransform AdBadge(Transform parent, float height = 56)
    {
        var badge = UiBuild.Panel(EngineOf(parent), "Ad Badge", parent, Palette.tomato, (int)(height / 2));
        badge.raycastTarget = false;
        badge.rectTransform.Place(new Vector2(1, 1), new Vector2(height * 0.2f, height * 0.3f), new Vector2(height * 2f, height), new Vector2(1, 1));
        badge.rectTransform.IgnoreLayout();
        badge.gameObject.AddComponent<HorizontalLayoutGroup>(g =>
        {
            g.padding = new UIInsets(height * 0.3f, 0, height * 0.3f, 0);
            g.spacing = height * 0.12f;
            g.sizeToContent = true;
        });
        var play = UiBuild.Panel(EngineOf(parent), "Play", badge.transform, Color.white);
        play.sprite = PlayMark();
        play.raycastTarget = false;
        play.rectTransform.sizeDelta = new Vector2(height * 0.42f, height * 0.48f);
        var word = Label(badge.transform, "Ad", GameText.Get(GameText.AdBadge), height * 0.64f, Color.white);
        word.rectTransform.sizeDelta = new Vector2(0, height);
        word.gameObject.AddComponent<LayoutElement>(e => e.fitTextWidth = true);
        return badge.rectTransform;
    }

    private static Sprite? s_play;

    /// <summary>A white right-pointing triangle.</summary>
    private static Sprite PlayMark()
    {
        if (s_play is not null)
        {
            return s_play;
        }
        const int size = 64;
        var tex = new Texture2D(size, size) { name = "play", wrapMode = TextureWrapMode.Clamp };
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = (y + 0.5f) / size;
                // Inside when left of both slanted edges: a cover of the distance to the nearer edge.
                float d = MathF.Min(MathF.Min(u, 0.5f - MathF.Abs(v - 0.5f) - u * 0.5f), 1);
                tex.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp(d * size + 0.5f, 0, 1)));
            }
        }
        tex.Apply();
        s_play = new Sprite(tex) { name = "play" };
        return s_play;
    }
}
