namespace DipDye.Platform;

/// <summary>
/// A column while its rect is taller than <see cref="rowAspect"/> allows, a row once it is wider: the same screen
/// stacks its parts on a portrait phone and sets them side by side in a landscape window.
/// </summary>
public sealed class OrientationLayoutGroup : LinearLayoutGroup
{
    /// <summary>Width over height from which the children go side by side.</summary>
    public float rowAspect { get; set; } = 1f;

    protected override bool IsHorizontal(in UIRect rect) => rect.height <= 0 || rect.width / rect.height >= rowAspect;
}
