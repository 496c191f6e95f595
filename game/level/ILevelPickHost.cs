namespace DipDye.Game;

/// <summary>
/// What the level catalogue's pickers read and write around them: the remote level order, the level
/// manager's current index, the engine's random range, resources and log. The shell wires the real ones.
/// </summary>
public interface ILevelPickHost
{
    /// <summary>The remote "level_order", or none.</summary>
    int[]? levelOrder { get; }

    bool RandomAfterFinished { get; }

    int currentLevelIndex { get; set; }

    /// <summary>A uniform integer, lower bound included, upper bound excluded.</summary>
    int Range(int minInclusive, int maxExclusive);

    Level? LoadLevel(string path);

    void UnloadUnusedAssets();

    void Log(string line);
}
