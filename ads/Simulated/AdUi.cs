using DipDye.Platform;

namespace Morva;

/// <summary>The advert overlays' canvases: above the game's screens, surviving scene loads.</summary>
internal static class AdUi
{
    /// <summary>Above every game screen and the consent pop-up.</summary>
    public const int OverlayOrder = 5000;

    public static Canvas Canvas(Engine engine, string name, int order)
    {
        var (go, canvas) = UiBuild.Canvas(engine, name, order);
        engine.DontDestroyOnLoad(go);
        return canvas;
    }
}
