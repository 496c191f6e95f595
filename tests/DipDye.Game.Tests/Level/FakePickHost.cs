/*
 * Stands in for the level manager when AllLevels picks a level. The constructor fixes the order,
 * the random switch and the draws; the picker then calls back into it, and the test reads what was
 * recorded.
 */
using DipDye.Game;

namespace DipDye.Game.Tests;

/// <summary>Scripted draws; loading a level just records its path.</summary>
internal sealed class FakePickHost(int[]? order, bool randomAfterFinished = false, params int[] draws) : ILevelPickHost
{
    private readonly Queue<int> _draws = new(draws);

    public int[]? levelOrder { get; } = order;

    public bool RandomAfterFinished { get; } = randomAfterFinished;

    /// <summary>
    /// Starts at -1, which matches no level, so nothing counts as just played.
    /// </summary>
    public int currentLevelIndex { get; set; } = -1;

    public List<string> Lines { get; } = [];

    public List<(int Min, int Max)> Ranges { get; } = [];

    public string? Loaded { get; private set; }

    public int Range(int minInclusive, int maxExclusive)
    {
        // Recorded before the assertions, so a rejected range is still in the list.
        Ranges.Add((minInclusive, maxExclusive));
        Assert.True(maxExclusive > minInclusive, $"empty draw range [{minInclusive}, {maxExclusive})");
        // Once the script runs out, the lowest allowed value is given.
        int r = _draws.Count > 0 ? _draws.Dequeue() : minInclusive;
        Assert.InRange(r, minInclusive, maxExclusive - 1);
        return r;
    }

    public Level? LoadLevel(string path)
    {
        Loaded = path;
        return new Level { name = path };
    }

    public void UnloadUnusedAssets()
    {
    }

    public void Log(string line) => Lines.Add(line);
}
