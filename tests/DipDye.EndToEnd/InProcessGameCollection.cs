namespace DipDye.EndToEnd;

/// <summary>Tests that build the game's scenes inside the test process share the game's one static host, so they take turns.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessGameCollection
{
    public const string Name = "in-process game";
}
