/*
 * Chooses a level index and loads that level through the host, which supplies the level order,
 * random numbers, logging and loading. GetLevel follows the player's progress, GetRandomLevel
 * draws from the order, and GetEasyLevel draws from easyLevels, falling back to GetRandomLevel.
 * Each stores its choice in host.currentLevelIndex before loading, and the two drawing methods
 * read that value to steer away from the level just played.
 */
namespace DipDye.Game;

/// <summary>The generic level catalogue: which level to play from the progress and the remote order.</summary>
public sealed class AllLevels
{
    public string LevelPath = "Levels/";
    public string CityPath = "Levels/Cities/";
    public bool finishedAllLevels;
    public int[] easyLevels = [];
    public int[] testLevels = [];
    public int levelsCount = 41;

    public string PathOf(int index) => LevelPath + "Level" + index;

    public Level? GetLevel(ILevelPickHost host, int progress)
    {
        // Integer division makes this true from progress 41 on when there are 41 levels; 40 / 41
        // is still 0. Once set, the flag is not cleared in this class, so a later, lower progress
        // still counts as finished.
        if (progress / levelsCount > 0 && !finishedAllLevels)
        {
            finishedAllLevels = true;
            host.Log("Finished all levels");
        }
        int index;
        var order = host.levelOrder;
        if (order is { Length: > 0 })
        {
            host.Log("GameIgniter.instance.gameConfig.Model.levelOrder !=null && GameIgniter.instance.gameConfig.Model.levelOrder.Length>0");
            int length = order.Length;
            if (!finishedAllLevels)
            {
                host.Log("Not finished all levels");
                // Two wraps: progress repeats the order when it runs past its end, and the entry
                // itself is brought into 0..levelsCount - 1, so an entry of 41 becomes 0.
                index = Mod(order[Mod(progress, length)], levelsCount);
            }
            else if (host.RandomAfterFinished)
            {
                int r = host.Range(0, length);
                // Here 0 and 1 are positions in the order, not levels. The replacement may lie
                // beyond a short order, so it is wrapped again: with 5 entries, 0 becomes 9 and
                // then 4.
                r = r switch { 1 => 4, 0 => 9, _ => r };
                index = Mod(order[Mod(r, length)], levelsCount);
            }
            else
            {
                index = Mod(order[Mod(progress, length)], levelsCount);
                // In this branch the replacement is for level indexes: a finished player gets 12
                // and 7 in place of levels 0 and 1.
                index = index switch { 1 => 7, 0 => 12, _ => index };
            }
        }
        else
        {
            host.Log("WTF sdfdsf");
            // With a null or empty order the levels simply repeat in sequence, finished or not.
            index = Mod(progress, levelsCount);
        }
        host.currentLevelIndex = index;
        return GetLevelFromResources(host, index);
    }

    public Level? GetRandomLevel(ILevelPickHost host)
    {
        var order = host.levelOrder ?? [];
        int index;
        if (order.Length > 3)
        {
            int a = host.Range(3, order.Length);
            index = Mod(order[a % order.Length], levelsCount);
        }
        else if (order.Length > 0)
        {
            // The draw skips the first three entries; a short order has nothing after them.
            host.Log("Level order too short for a random level, drawing from all of it");
            index = Mod(order[host.Range(0, order.Length)], levelsCount);
        }
        else
        {
            host.Log("No level order for a random level, drawing from all levels");
            index = host.Range(0, levelsCount);
        }
        if (index is 0 or 1)
        {
            index = 16;
        }
        if (index == host.currentLevelIndex)
        {
            index = 7;
        }
        // The fixed replacements 16 and 7 may exceed a smaller catalogue; with 10 levels, 16 wraps
        // to 6.
        index = Mod(index, levelsCount);
        host.currentLevelIndex = index;
        return GetLevelFromResources(host, index);
    }

    public Level? GetEasyLevel(ILevelPickHost host)
    {
        int current = host.currentLevelIndex;
        // An empty list lands here too, as Any is false on it. Past this check at least one entry
        // differs from the current level, so the loop below can end.
        if (!easyLevels.Any(i => i != current))
        {
            // Drawing again could never find another level.
            host.Log("No easy level other than " + current + ", playing a random level");
            return GetRandomLevel(host);
        }
        int r;
        do
        {
            r = host.Range(0, easyLevels.Length);
            host.Log("iterate");
        }
        while (easyLevels[r] == current);
        host.Log("get easy level rndm" + r + "level" + easyLevels[r]);
        host.currentLevelIndex = easyLevels[r];
        return GetLevelFromResources(host, easyLevels[r]);
    }

    /// <summary>
    /// Loads the index as given, without wrapping it or changing currentLevelIndex. Unused assets
    /// are released before the new level is loaded.
    /// </summary>
    public Level? GetLevelFromResources(ILevelPickHost host, int index)
    {
        host.Log("Loaded level from resources" + index);
        host.UnloadUnusedAssets();
        return host.LoadLevel(PathOf(index));
    }

    /// <summary>
    /// The remainder in C# keeps the sign of the value, so count is added and the remainder taken
    /// again: -1 with 41 gives -1, then 40. A count of 0 throws.
    /// </summary>
    private static int Mod(int value, int count) => ((value % count) + count) % count;
}
