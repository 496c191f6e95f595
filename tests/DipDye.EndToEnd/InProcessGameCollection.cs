namespace DipDye.EndToEnd;

/// <summary>
/// Tests that build the game's scenes inside the test process share the game's one static host (and the SDK's one
/// runtime), so they take turns: one test's engine must never be searched while another builds or steps it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class InProcessGameCollection
{
    public const string Name = "in-process game";
}
