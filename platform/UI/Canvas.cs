using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// A screen-space canvas: its graphics are laid out in reference units (1080×1920 by default) and scaled
/// to the window, drawn after the 3D scene in <see cref="sortingOrder"/> order. Disabling it hides the screen.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 scales with the window width, 1 with its height, in between blends the two.</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;

    public int sortingOrder { get; set; }

    /// <summary>Screen pixels per reference unit for a screen of the given size.</summary>
    public float ScaleFactorFor(float screenWidth, float screenHeight)
    {
        float lw = MathF.Log2(MathF.Max(screenWidth, 1) / referenceResolution.X);
        float lh = MathF.Log2(MathF.Max(screenHeight, 1) / referenceResolution.Y);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }

    public float scaleFactor => ScaleFactorFor(engine.UI.screenWidth, engine.UI.screenHeight);

    /// <summary>The canvas' size in reference units for the current screen.</summary>
    public Vector2 size => new Vector2(engine.UI.screenWidth, engine.UI.screenHeight) / scaleFactor;

    protected internal override void Awake()
    {
        if (GetComponent<RectTransform>() is null)
        {
            gameObject.AddComponent<RectTransform>();
        }
    }
}
