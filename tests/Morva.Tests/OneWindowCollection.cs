namespace Morva.Tests;

/// <summary>Tests that open a real window take turns: the window library holds one window per process.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class OneWindowCollection
{
    public const string Name = "one window";
}
