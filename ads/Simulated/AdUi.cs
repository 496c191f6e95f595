using System.Numerics;
using DipDye.Platform;

namespace Morva;

/// <summary>Small builders for the advert overlays, drawn on canvases above the game's screens.</summary>
internal static class AdUi
{
    /// <summary>Above every game screen and the consent pop-up.</summary>
    public const int OverlayOrder = 5000;

    public static Canvas Canvas(Engine engine, string name, int order)
    {
        var go = engine.Create(name);
        engine.DontDestroyOnLoad(go);
        var canvas = go.AddComponent<Canvas>(c => c.sortingOrder = order);
        go.AddComponent<GraphicRaycaster>();
        return canvas;
    }

    public static RectTransform Rect(Engine engine, string name, Transform parent) =>
        engine.Create(name, parent).AddComponent<RectTransform>();

    public static Image Panel(Engine engine, string name, Transform parent, Color color, int radius = 0)
    {
        var rt = Rect(engine, name, parent);
        return rt.gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            if (radius > 0)
            {
                i.sprite = UISprites.RoundedRect(radius);
                i.type = ImageType.Sliced;
            }
        });
    }

    public static Image Circle(Engine engine, string name, Transform parent, Color color, Vector2 anchor, Vector2 position, float diameter)
    {
        var rt = Rect(engine, name, parent);
        rt.Place(anchor, position, new Vector2(diameter));
        return rt.gameObject.AddComponent<Image>(i =>
        {
            i.color = color;
            i.sprite = UISprites.Circle(128);
            i.raycastTarget = false;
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
            t.outlineWidth = 0;
        });
    }

    public static Button Button(Engine engine, string name, Transform parent, string label, Color color, Color labelColor, Vector2 size, float textSize)
    {
        var bg = Panel(engine, name, parent, color, (int)(size.Y / 2));
        bg.rectTransform.sizeDelta = size;
        var button = bg.gameObject.AddComponent<Button>();
        var text = Label(engine, "Label", bg.transform, label, textSize, labelColor);
        text.rectTransform.Stretch();
        return button;
    }
}
