/*
 * Draws a strip along the bottom edge whose height tracks the banner's. Build makes the canvas and
 * strip and hands the strip to the component, which outlives scene changes. Awake subscribes to
 * height changes and Start reads the current height; both lead to OnBannerHeight, which sizes the
 * strip and shows or hides it.
 */
using System.Globalization;
using System.Numerics;
using DipDye.Platform;
using KivoSdk;

namespace Morva;

/// <summary>
/// The strip drawn behind the banner across the whole width, so the game never shows through beside it.
/// Hidden until a banner is up; follows the banner's height.
/// </summary>
public sealed class BannerBackground : Component
{
    public const string TemplateName = "Prefabs/BannerBackground";

    private Image? _strip;

    public bool IsShown => _strip is { gameObject.activeSelf: true };

    internal static GameObject Build(Engine engine)
    {
        var canvas = AdUi.Canvas(engine, "BannerBackground", AdUi.OverlayOrder - 1);
        canvas.drawsOutsideSafeArea = true;
        var strip = UiBuild.Panel(engine, "Strip", canvas.transform, ParseColor(Settings.NullableInstance?.BannerBackgroundColor));
        strip.rectTransform.anchorMin = Vector2.Zero;
        strip.rectTransform.anchorMax = new Vector2(1, 0);
        strip.rectTransform.pivot = new Vector2(0.5f, 0);
        canvas.gameObject.AddComponent<BannerBackground>(b => b._strip = strip);
        return canvas.gameObject;
    }

    protected override void Awake()
    {
        engine.DontDestroyOnLoad(gameObject);
        KivoAds.BannerHeightChanged += OnBannerHeight;
    }

    /// <summary>
    /// A height reported before Awake subscribed would be missed, so the current one is read once;
    /// 0 hides the strip.
    /// </summary>
    protected override void Start() => OnBannerHeight(KivoAds.BannerHeightPixels);

    /// <summary>
    /// The event is static, so a handler left on it would keep the destroyed component reachable.
    /// </summary>
    protected override void OnDestroy() => KivoAds.BannerHeightChanged -= OnBannerHeight;

    private void OnBannerHeight(int pixels)
    {
        if (_strip is null || isDestroyed)
        {
            return;
        }
        var canvas = GetComponent<Canvas>()!;
        // Turns screen pixels into canvas units: 150 pixels at scale 1.5 give 100. Width 0 adds
        // nothing to the full-width anchors.
        _strip.rectTransform.sizeDelta = new Vector2(0, pixels / canvas.scaleFactor);
        _strip.gameObject.SetActive(pixels > 0);
    }

    /// <summary>"#RRGGBB" or "#RRGGBBAA"; anything else reads as black.</summary>
    public static Color ParseColor(string? text)
    {
        var hex = (text ?? "").Trim().TrimStart('#');
        if (hex.Length is 6 or 8 && uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
        {
            // With eight digits alpha comes last: 11223380 splits into colour 112233 and 0x80 /
            // 255, about 0.5.
            return hex.Length == 6
                ? Color.FromHex(v)
                : Color.FromHex(v >> 8, (v & 0xFF) / 255f);
        }
        return Color.black;
    }
}
