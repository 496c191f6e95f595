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

    /// <summary>A label of the given width whose top edge sits <paramref name="top"/> below the parent's top.</summary>
    public static Text Label(Engine engine, string name, Transform parent, string text, float size, Color color, float top, float height,
        TextAnchor alignment = TextAnchor.MiddleCenter, float inset = 60)
    {
        var rt = Rect(engine, name, parent);
        rt.anchorMin = new Vector2(0, 1);
        rt.anchorMax = new Vector2(1, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.anchoredPosition = new Vector2(0, -top);
        rt.sizeDelta = new Vector2(-2 * inset, height);
        return rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.color = color;
            t.alignment = alignment;
            t.outlineWidth = 0;
        });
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

    /// <summary>A row: a label on the left, an on/off switch on the right, its top <paramref name="top"/> below the parent's top.</summary>
    public static (Text label, UIToggleButtonParts parts) SwitchRow(Engine engine, string name, Transform parent, string text, float top, Action onClick)
    {
        var row = Rect(engine, name, parent);
        row.anchorMin = new Vector2(0, 1);
        row.anchorMax = new Vector2(1, 1);
        row.pivot = new Vector2(0.5f, 1);
        row.anchoredPosition = new Vector2(0, -top);
        row.sizeDelta = new Vector2(-120, 130);
        var labelRect = Rect(engine, "Label", row.transform);
        labelRect.Stretch();
        // Leave the switch its own room on the right.
        labelRect.offsetMax = new Vector2(-200, 0);
        var label = labelRect.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = 38;
            t.color = Ink;
            t.alignment = TextAnchor.MiddleLeft;
            t.outlineWidth = 0;
        });
        var track = Panel(engine, "Switch", row.transform, Color.white, 40);
        track.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(160, 80));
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
