using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// A screen-space canvas: its graphics are laid out in reference units (1080×1920 by default) and scaled
/// to the window, drawn after the 3D scene in <see cref="sortingOrder"/> order. Disabling it hides the screen.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution { get; set; } = new(1080, 1920);

    public CanvasScaleMode scaleMode { get; set; } = CanvasScaleMode.Expand;

    /// <summary>A window wider than tall uses the reference turned on its side, so landscape text is as large as portrait.</summary>
    public bool followOrientation { get; set; } = true;

    /// <summary>0 scales with the window width, 1 with its height, in between blends the two (<see cref="CanvasScaleMode.MatchWidthOrHeight"/>).</summary>
    public float matchWidthOrHeight { get; set; } = 0.5f;

    public int sortingOrder { get; set; }

    /// <summary>
    /// The canvas draws in the screen's reserved edges (a banner strip): its controls are not held to the safe area
    /// and <see cref="SafeArea"/> ignores the insets it reserves.
    /// </summary>
    public bool drawsOutsideSafeArea { get; set; }

    /// <summary>
    /// The canvas is laid out from the right in a language read from the right (<see cref="CanvasSystem.textLanguage"/>):
    /// every element's anchors count from the start side, so the whole screen mirrors about its middle. Off, it keeps
    /// its left and right in every language.
    /// </summary>
    public bool followReadingDirection { get; set; } = true;

    /// <summary>Whether the canvas is laid out mirrored now.</summary>
    public bool mirrored => followReadingDirection && engine.UI.readsFromTheRight;

    /// <summary>The reference rectangle for a screen of this shape.</summary>
    public Vector2 ReferenceFor(float screenWidth, float screenHeight)
    {
        var r = referenceResolution;
        bool turned = followOrientation && (screenWidth > screenHeight) != (r.X > r.Y);
        return turned ? new Vector2(r.Y, r.X) : r;
    }

    /// <summary>Screen pixels per reference unit for a screen of the given size.</summary>
    public float ScaleFactorFor(float screenWidth, float screenHeight)
    {
        screenWidth = MathF.Max(screenWidth, 1);
        screenHeight = MathF.Max(screenHeight, 1);
        var reference = ReferenceFor(screenWidth, screenHeight);
        float kw = screenWidth / reference.X, kh = screenHeight / reference.Y;
        if (scaleMode == CanvasScaleMode.Expand)
        {
            return MathF.Min(kw, kh);
        }
        float lw = MathF.Log2(kw), lh = MathF.Log2(kh);
        return MathF.Pow(2, lw + (lh - lw) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }

    public float scaleFactor => ScaleFactorFor(engine.UI.screenWidth, engine.UI.screenHeight);

    /// <summary>The canvas' size in reference units for the current screen.</summary>
    public Vector2 size => new Vector2(engine.UI.screenWidth, engine.UI.screenHeight) / scaleFactor;

    /// <summary>The part of the canvas clear of the screen's reserved edges (a banner), in canvas units.</summary>
    public UIRect safeArea
    {
        get
        {
            float k = scaleFactor;
            return engine.UI.safeAreaInsets.Scaled(1 / k).Inside(new UIRect(Vector2.Zero, size));
        }
    }

    protected internal override void Awake()
    {
        // The canvas system draws the canvases it has seen wake, instead of searching the scene for them each frame.
        engine.UI.Woke(this);
        if (GetComponent<RectTransform>() is null)
        {
            gameObject.AddComponent<RectTransform>();
        }
    }
}
