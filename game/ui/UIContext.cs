using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The registry that hands screens out by type. Filled on first use with every screen the engine knows
/// of, and refreshed by <see cref="UpdateElements"/>; a screen made after the last refresh is not found.
/// </summary>
public static class UIContext
{
    // The registry of one run (GameHost's scope).
    private sealed class Registry
    {
        public List<UIElement>? elements;
    }

    private static Registry Held => GameHost.scope.parts.Get<Registry>();

    public static List<UIElement> elements
    {
        get => Held.elements ??= [.. GameHost.engine.FindObjectsOfType<UIElement>(includeInactive: true)];
        set => Held.elements = value;
    }

    /// <summary>Every screen on an active object, shown or hidden.</summary>
    public static void UpdateElements() =>
        Held.elements = [.. GameHost.engine.AllObjects()
            .Where(go => go.activeInHierarchy && !go.isDestroyed)
            .SelectMany(go => go.GetComponents<UIElement>())
            .Where(e => !e.isDestroyed)];

    // Asked every frame by screens and the demo: a plain loop, no enumerator to allocate.
    public static T? GetElement<T>() where T : UIElement
    {
        foreach (var element in elements)
        {
            if (element is T found)
            {
                return found;
            }
        }
        return null;
    }

    public static List<T> GetElements<T>() where T : UIElement => [.. elements.OfType<T>()];

    public static List<UIElement> GetAll() => elements;

    /// <summary>Forgets the registry; the next use fills it again.</summary>
    public static void Reset() => Held.elements = null;
}
