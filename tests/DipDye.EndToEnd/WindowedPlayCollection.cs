namespace DipDye.EndToEnd;

/// <summary>
/// Games played in a window run one after another: side by side they starve each other's frames and
/// the mid-move screenshots land late.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowedPlayCollection
{
    public const string Name = "windowed play";
}
