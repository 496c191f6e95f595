/*
 * Creates named objects with their UI components attached and returns the component, so the caller
 * can go on to place and style it. Panel and Label both start from Rect, which puts the
 * RectTransform on the object before the graphic, and Button is a Panel with a Label inside. Only
 * Button sets a size; the others leave layout to the caller.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye;

/// <summary>Small helpers for building canvases in code.</summary>
public static class UiBuild
{
    /// <summary>
    /// The canvas has no parent; a caller that wants it inside another object moves it there
    /// afterwards.
    /// </summary>
    public static (GameObject go, Canvas canvas) Canvas(Engine engine, string name, int order = 0)
    {
        var go = engine.Create(name);
        var canvas = go.AddComponent<Canvas>(c => c.sortingOrder = order);
        go.AddComponent<GraphicRaycaster>();
        return (go, canvas);
    }

    public static RectTransform Rect(Engine engine, string name, Transform parent) =>
        engine.Create(name, parent).AddComponent<RectTransform>();

    public static Image Panel(Engine engine, string name, Transform parent, Color color, int radius = 0)
    {
        var rt = Rect(engine, name, parent);
        return rt.gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            // With radius 0 no sprite is set and the panel keeps the Image's own defaults.
            if (radius > 0)
            {
                i.sprite = UISprites.RoundedRect(radius);
                i.type = ImageType.Sliced;
            }
        });
    }

    public static Text Label(Engine engine, string name, Transform parent, string text, float size, Color color)
    {
        var rt = Rect(engine, name, parent);
        return rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.color = color;
        });
    }

    /// <summary>A rounded button with a centred label.</summary>
    public static Button Button(Engine engine, string name, Transform parent, string label, Color color, Vector2 size)
    {
        // Half the height as radius makes the ends round: a height of 100 gives radius 50 and a
        // label of size 45. The cast drops fractions, so 75 gives 37.
        var bg = Panel(engine, name, parent, color, (int)(size.Y / 2));
        bg.rectTransform.sizeDelta = size;
        var button = bg.gameObject.AddComponent<Button>();
        var text = Label(engine, "Label", bg.transform, label, size.Y * 0.45f, Platform.Color.white);
        text.rectTransform.Stretch();
        text.outlineWidth = 0;
        return button;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
