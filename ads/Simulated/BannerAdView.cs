/*
 * Builds the simulated banner advert on an overlay canvas of its own and reports how much of the
 * window it covers. Build attaches the view to the canvas's own object, then lays out the strip in
 * fixed reference units. HeightPixels turns the strip's height into screen pixels with the
 * canvas's current scale, rounding up: at a scale of 0.333, 150 units give 49.95 and so 50 pixels.
 */
using System.Numerics;
using DipDye.Platform;

namespace Morva;

/// <summary>The banner advert: a strip at the bottom centre for a made-up pancake mix.</summary>
public sealed class BannerAdView : Component
{
    /// <summary>Banner size in canvas reference units (1080 wide).</summary>
    public static readonly Vector2 Size = new(1000, 150);

    /// <summary>
    /// Relies on Build having added the view to the canvas's own object; on any other object the
    /// lookup finds nothing.
    /// </summary>
    public Canvas Canvas => GetComponent<Canvas>()!;

    /// <summary>Screen pixels the banner takes from the bottom of the window.</summary>
    public int HeightPixels => (int)MathF.Ceiling(Size.Y * Canvas.scaleFactor);

    internal static BannerAdView Build(Engine engine)
    {
        var canvas = AdUi.Canvas(engine, "Banner Advert", AdUi.OverlayOrder);
        // The strip must touch the window's bottom edge, because HeightPixels counts from there
        // and adds no safe-area inset.
        canvas.drawsOutsideSafeArea = true;
        var view = canvas.gameObject.AddComponent<BannerAdView>();
        var strip = UiBuild.Panel(engine, "Banner", canvas.transform, Color.FromHex(0xFFF4D6), 18);
        strip.rectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, Size, new Vector2(0.5f, 0));
        var t = strip.transform;
        UiBuild.Circle(engine, "Pancake", t, Color.FromHex(0xE8A33D), new Vector2(0, 0.5f), new Vector2(85, 0), 110);
        UiBuild.Circle(engine, "Butter", t, Color.FromHex(0xFFE680), new Vector2(0, 0.5f), new Vector2(85, 12), 42);
        var name = UiBuild.Label(engine, "Name", t, "Sunny Stack Pancakes", 50, Color.FromHex(0x7A3E12), outline: 0);
        name.alignment = TextAnchor.MiddleLeft;
        // The left-middle pivot makes 170 the text's left edge, so it ends at 730 of the strip's
        // 1000 units.
        name.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(170, 24), new Vector2(560, 64), new Vector2(0, 0.5f));
        var tag = UiBuild.Label(engine, "Tagline", t, "Fluffy stacks in five minutes", 34, Color.FromHex(0x8A5A30), outline: 0);
        tag.alignment = TextAnchor.MiddleLeft;
        tag.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(170, -30), new Vector2(560, 48), new Vector2(0, 0.5f));
        var get = UiBuild.Button(engine, "Get", t, "GET", Color.FromHex(0xC04A1E), new Vector2(190, 90), Color.white, 44);
        get.GetComponent<RectTransform>()!.Place(new Vector2(1, 0.5f), new Vector2(-120, 0), new Vector2(190, 90));
        var ad = UiBuild.Label(engine, "AdMark", t, "Ad", 34, Color.FromHex(0x8A5A30), outline: 0);
        ad.rectTransform.Place(new Vector2(1, 1), new Vector2(-26, -18), new Vector2(64, 40));
        return view;
    }
}
