namespace DipDye.Platform;

/// <summary>Stacks its children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override bool IsHorizontal(in UIRect rect) => false;
}
