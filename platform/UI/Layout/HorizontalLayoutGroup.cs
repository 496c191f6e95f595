namespace DipDye.Platform;

/// <summary>Lines its children up left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsHorizontal(in UIRect rect) => true;
}
