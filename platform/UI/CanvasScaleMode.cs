namespace DipDye.Platform;

/// <summary>How a canvas turns its reference resolution into a scale for the window.</summary>
public enum CanvasScaleMode
{
    /// <summary>Blends the width and height ratios by <see cref="Canvas.matchWidthOrHeight"/>; the reference may not fit.</summary>
    MatchWidthOrHeight = 0,

    /// <summary>The smaller of the two ratios: the whole reference rectangle always fits in the window.</summary>
    Expand = 1,
}
