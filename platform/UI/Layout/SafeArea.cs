namespace DipDye.Platform;

/// <summary>
/// Stretches its element over the canvas minus the screen's reserved edges (<see cref="CanvasSystem.safeAreaInsets"/>,
/// a banner at the bottom), so nothing laid out inside ever sits under the banner. Put it on a direct child of the canvas.
/// </summary>
public sealed class SafeArea : LayoutController
{
    protected internal override void PlaceSelf(RectTransform self, in UIRect parentRect, Canvas canvas)
    {
        var insets = canvas.drawsOutsideSafeArea ? default : engine.UI.safeAreaInsets.Scaled(1 / canvas.scaleFactor);
        if (canvas.mirrored)
        {
            // Laid out from the right, the left inset is counted from the right edge: swapped, it stays on its own side.
            insets = insets with { left = insets.right, right = insets.left };
        }
        self.anchorMin = System.Numerics.Vector2.Zero;
        self.anchorMax = System.Numerics.Vector2.One;
        self.offsetMin = insets.min;
        self.offsetMax = -insets.max;
    }
}
