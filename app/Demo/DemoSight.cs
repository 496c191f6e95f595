using DipDye.Game;

namespace DipDye;

/// <summary>What the demo player sees: the screen of a kind that is in front, not merely the first one registered.</summary>
internal static class DemoSight
{
    /// <summary>The shown screen of type <typeparamref name="T"/>: switched on, alive and on an active object; null when none is.</summary>
    public static T? Shown<T>() where T : UIElement
    {
        // A plain loop over the registry: asked every frame, it allocates nothing.
        foreach (var element in UIContext.elements)
        {
            if (element is T screen && screen.enabled && !screen.isDestroyed && screen.gameObject.activeInHierarchy)
            {
                return screen;
            }
        }
        return null;
    }

    /// <summary>True while a window lies over the level (settings, rating, offers, market): the level is not tapped through it.</summary>
    public static bool LevelCovered() =>
        Shown<UiSettings>() is not null || Shown<UIRateUs>() is not null || Shown<UIOffer>() is not null || Shown<UIMarket>() is not null;
}
