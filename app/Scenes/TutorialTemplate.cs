using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The tutorial overlay template: the mask is a point in the room, drawn as a lit circle in a darkened
/// screen, with the pointing hand beside it.
/// </summary>
public static class TutorialTemplate
{
    public const string Name = "Tutorial";

    public static Template Register(Engine engine) => engine.Templates.Register(Name, Build);

    private static GameObject Build(Engine engine)
    {
        var root = engine.Create("Tutorial");
        var mask = engine.Create("Mask", root.transform);
        var (canvasGo, _) = UiBuild.Canvas(engine, "Tutorial Canvas", 8);
        canvasGo.transform.SetParent(root.transform, false);
        // The overlay only shows the way; taps go through to the pieces.
        canvasGo.GetComponent<GraphicRaycaster>()!.enabled = false;
        var shade = Palette.cocoa * 0.35f;
        var dark = new Color(shade.r, shade.g, shade.b, 1);

        var fillers = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            fillers[i] = Quiet(UiBuild.Panel(engine, "Shade" + i, canvasGo.transform, dark));
        }
        var hole = Quiet(UiBuild.Panel(engine, "Background", canvasGo.transform, dark));
        hole.sprite = SpriteArt.Hole();
        var ring = Quiet(UiBuild.Panel(engine, "Ring", canvasGo.transform, Color.white.WithAlpha(0.9f)));
        ring.sprite = SpriteArt.Ring();
        var handAnchor = UiBuild.Rect(engine, "Hand Anchor", canvasGo.transform);
        var hand = Quiet(UiBuild.Panel(engine, "Hand", handAnchor.transform, Color.white));
        hand.sprite = SpriteArt.Hand();
        hand.rectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(230, 230), new Vector2(0.43f, 0.92f));

        // The lesson of the step, on a plate under the buttons at the right: clear of the goal card and the pieces.
        var tips = canvasGo.transform.AddSafeArea().transform.AddColumn("Tips", 0, new UIInsets(40, 0, 40, 220), TextAnchor.UpperRight, stretch: false).Stretch();
        var tip = UiBuild.Panel(engine, "Tip", tips.transform, Palette.paper.WithAlpha(0.94f), 40);
        tip.raycastTarget = false;
        tip.rectTransform.Prefer(new Vector2(600, 200));
        var tipText = ScreenParts.Label(tip.transform, "Tip Text", "", 46, Palette.ink);
        tipText.rectTransform.Stretch(24);
        tip.gameObject.SetActive(false);

        root.AddComponent<TutorialController>(t =>
        {
            t.Mask = mask;
            t.Background = hole;
            t.Hand = hand;
            t.Tip = tip.gameObject;
            t.TipText = tipText;
        });
        root.AddComponent<TutorialSpotlight>(s =>
        {
            s.mask = mask.transform;
            s.hole = hole;
            s.fillers = fillers;
            s.ring = ring;
            s.handAnchor = handAnchor;
            s.hand = hand;
        });
        return root;
    }

    /// <summary>
    /// Returns the image it was given, so a panel can be wrapped in the same expression that
    /// creates it.
    /// </summary>
    private static Image Quiet(Image image)
    {
        image.raycastTarget = false;
        return image;
    }
}
