using System.Numerics;
using DipDye.Platform;

namespace KivoSdk.UI;

/// <summary>Builds the SDK's canvases in code: panels, labels, buttons and switches on a 1080×1920 canvas.</summary>
public static class CanvasBuilder
{
    public static readonly Color Ink = Color.FromHex(0x2B2B3A);
    public static readonly Color Muted = Color.FromHex(0x5A5A6E);
    public static readonly Color Primary = Color.FromHex(0x2F5FE0);
    public static readonly Color Card = Color.FromHex(0xFFFFFF);
    public static readonly Color Dim = new(0.05f, 0.05f, 0.1f, 0.62f);

    public static (GameObject go, Canvas canvas) Canvas(Engine engine, string name, int order) => UiBuild.Canvas(engine, name, order);

    public static RectTransform Rect(Engine engine, string name, Transform parent) => UiBuild.Rect(engine, name, parent);

    /// <summary>A full-size object that dims what is behind it and takes every tap that misses its card.</summary>
    public static GameObject Backdrop(Engine engine, string name, Transform parent)
    {
        var img = Panel(engine, name, parent, Dim);
        img.rectTransform.Stretch();
        return img.gameObject;
    }

    public static Image Panel(Engine engine, string name, Transform parent, Color color, int radius = 0) =>
        UiBuild.Panel(engine, name, parent, color, radius);

    /// <summary>A rounded white card centred on its parent.</summary>
    public static RectTransform CardPanel(Engine engine, Transform parent, Vector2 size, float y = 0)
    {
        var card = Panel(engine, "Card", parent, Card, 48);
        card.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, y), size);
        return card.rectTransform;
    }

    /// <summary>
    /// A rounded white card centred in the safe area of a full-screen <paramref name="parent"/>, drawn at
    /// <paramref name="size"/> and scaled down whole when the window is shorter or narrower than that.
    /// </summary>
    public static RectTransform FittedCard(Engine engine, Transform parent, Vector2 size)
    {
        var slot = parent.AddSafeArea().transform.AddFill("Card Slot", 30);
        slot.gameObject.AddComponent<ScaleToFit>();
        return CardPanel(engine, slot.transform, size);
    }

    /// <summary>A rounded button with a centred label, its centre <paramref name="y"/> above the parent's bottom.</summary>
    public static (Button button, Text label) Button(Engine engine, string name, Transform parent, string label, Color color, Color labelColor,
        Vector2 size, float y, Action onClick, float x = 0)
    {
        var bg = Panel(engine, name, parent, color, (int)(size.Y / 2));
        bg.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(x, y), size);
        var button = bg.gameObject.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        var t = Rect(engine, "Label", bg.transform).gameObject.AddComponent<Text>(l =>
        {
            l.text = label;
            l.fontSize = MathF.Min(size.Y * 0.4f, 54);
            l.color = labelColor;
            l.outlineWidth = 0;
        });
        t.rectTransform.Stretch(12);
        return (button, t);
    }

    /// <summary>A text-only button (a link).</summary>
    public static (Button button, Text label) Link(Engine engine, string name, Transform parent, string label, Vector2 size, float y, Action onClick, float x = 0) =>
        Button(engine, name, parent, label, new Color(1, 1, 1, 0.01f), Primary, size, y, onClick, x);

    /// <summary>
    /// The inside of a card: a column of full-width parts, top to bottom, <paramref name="side"/> in from its sides;
    /// the parts follow the card's size.
    /// </summary>
    public static Transform Column(Transform card, float side, float top, float bottom) =>
        card.AddColumn("Content", padding: new UIInsets(side, bottom, side, top), alignment: TextAnchor.UpperCenter, stretch: true).transform;

    /// <summary>A label across the column, <paramref name="height"/> tall.</summary>
    public static Text Line(Engine engine, string name, Transform column, string text, float size, Color color, float height,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Rect(engine, name, column).Prefer(new Vector2(0, height));
        return rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.color = color;
            t.alignment = alignment;
            t.outlineWidth = 0;
        });
    }

    /// <summary>A fixed gap between two parts of a column.</summary>
    public static void Gap(Transform column, float size) => column.AddSpace(0, size);

    /// <summary>The room the card has over its parts: what comes after it sits at the card's bottom.</summary>
    public static void Spring(Transform column) => column.AddSpace(1);

    /// <summary>A row of the column, <paramref name="height"/> tall, whose parts (buttons, links) are centred side by side.</summary>
    public static Transform Centred(Transform column, string name, float height, float spacing = 0, float side = 0) =>
        column.AddRow(name, spacing, new UIInsets(side, 0, side, 0), TextAnchor.MiddleCenter).Prefer(new Vector2(0, height)).transform;

    /// <summary>
    /// A row of the column: a label at the start, an on/off switch at the end (mirrored in a language read from the
    /// right, as every row is).
    /// </summary>
    public static (Text label, UIToggleButtonParts parts) SwitchRow(Engine engine, string name, Transform column, string text, Action onClick)
    {
        var row = column.AddRow(name, 40, alignment: TextAnchor.MiddleLeft).Prefer(new Vector2(0, 130));
        var labelRect = Rect(engine, "Label", row.transform).Prefer(new Vector2(0, 130), new Vector2(1, 0));
        var label = labelRect.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = 38;
            t.color = Ink;
            t.alignment = TextAnchor.MiddleLeft;
            t.outlineWidth = 0;
        });
        var track = Panel(engine, "Switch", row.transform, Color.white, 40);
        track.rectTransform.Prefer(new Vector2(160, 80));
        var button = track.gameObject.AddComponent<Button>();
        button.pressScale = 1f;
        button.onClick.AddListener(onClick);
        var knob = Panel(engine, "Knob", track.transform, Color.white, 32);
        knob.raycastTarget = false;
        knob.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(64, 64));
        return (label, new UIToggleButtonParts(track, knob.rectTransform, button));
    }
}

/// <summary>The pieces of a switch built by <see cref="CanvasBuilder.SwitchRow"/>.</summary>
public sealed record UIToggleButtonParts(Image Track, RectTransform Knob, Button Button);
