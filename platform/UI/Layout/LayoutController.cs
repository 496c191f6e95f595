namespace DipDye.Platform;

/// <summary>
/// Places rect transforms each time the canvas is laid out (every draw, hit test and <see cref="UILayout.Resolve"/>),
/// so a screen is described by its structure and follows the window's shape, a resize or a hidden child at once.
/// </summary>
public abstract class LayoutController : Component
{
    /// <summary>Sets the element this controller sits on inside its parent's rect; runs before the element is resolved.</summary>
    protected internal virtual void PlaceSelf(RectTransform self, in UIRect parentRect, Canvas canvas)
    {
    }

    /// <summary>Sets the children of the element this controller sits on, whose own rect is <paramref name="rect"/>.</summary>
    protected internal virtual void ArrangeChildren(in UIRect rect, Canvas canvas)
    {
    }
}
