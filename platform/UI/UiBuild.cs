/*
 * Makes the objects of a code-built screen: the builders create a game object through the engine,
 * add the components it needs and return the part a caller goes on to configure. Everything but
 * the canvas starts from Rect, so a RectTransform is in place before the Image or Text is added.
 * Button is stacked from Panel and Label. The class holds no state of its own; rounded and round
 * shapes come from the sprite cache in UISprites.
 */
using System.Numerics;

namespace DipDye.Platform;

/// <summary>Small builders for canvases made in code: every layer's screens share them.</summary>
public static class UiBuild
{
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
            // Radius 0 leaves the image's own sprite and type alone. Sprites are cached by radius,
            // so panels of equal radius share one texture; slicing keeps the corners from
            // stretching with the panel.
            if (radius > 0)
            {
                i.sprite = UISprites.RoundedRect(radius);
                i.type = ImageType.Sliced;
            }
        });
    }

    /// <summary>A filled circle that never takes taps.</summary>
    public static Image Circle(Engine engine, string name, Transform parent, Color color, Vector2 anchor, Vector2 position, float diameter)
    {
        var rt = Rect(engine, name, parent);
        rt.Place(anchor, position, new Vector2(diameter));
        return rt.gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            // The sprite size is fixed and only the rectangle follows the diameter, so circles of
            // different sizes share one cached texture.
            i.sprite = UISprites.Circle(128);
            i.raycastTarget = false;
        });
    }

    /// <summary>A label; <paramref name="outline"/> null keeps the text's default outline.</summary>
    public static Text Label(Engine engine, string name, Transform parent, string text, float size, Color color, float? outline = null)
    {
        var rt = Rect(engine, name, parent);
        return rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = text;
            t.fontSize = size;
            t.color = color;
            if (outline is float width)
            {
                t.outlineWidth = width;
            }
        });
    }

    /// <summary>A pill-shaped button with a centred label (white, 45% of its height, unless told otherwise).</summary>
    public static Button Button(Engine engine, string name, Transform parent, string label, Color color, Vector2 size,
        Color? labelColor = null, float? textSize = null)
    {
        // Half the height as radius rounds the ends fully: height 90 gives 45. The cast drops the
        // fraction, so a height below 2 gives radius 0 and a plain panel.
        var bg = Panel(engine, name, parent, color, (int)(size.Y / 2));
        bg.rectTransform.sizeDelta = size;
        var button = bg.gameObject.AddComponent<Button>();
        // Height 90 without a textSize gives text of size 40.5. Outline 0 sets the width to zero,
        // whereas null would keep the default.
        var text = Label(engine, "Label", bg.transform, label, textSize ?? size.Y * 0.45f, labelColor ?? Color.white, outline: 0);
        text.rectTransform.Stretch();
        return button;
    }

    public static Vector2 V(float x, float y) => new(x, y);
}
