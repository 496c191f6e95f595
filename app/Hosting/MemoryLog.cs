using System.Globalization;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// With --memory-log: one "memory:" line per level passed, with the heap as the last full collection left it.
/// Every level change collects everything once its assets are let go, so these are the sizes between two levels:
/// what the run keeps, not what a level holds while it is played.
/// </summary>
public sealed class MemoryLog : Component
{
    private int _passed;
    private long _allocated;

    public static void Install(Engine engine)
    {
        var go = engine.Create("MemoryLog");
        engine.DontDestroyOnLoad(go);
        go.AddComponent<MemoryLog>();
    }

    protected override void OnEnable() => GameEventManager.OnLevelPassed += OnLevelPassed;

    protected override void OnDisable() => GameEventManager.OnLevelPassed -= OnLevelPassed;

    private void OnLevelPassed(int _)
    {
        _passed++;
        long allocated = GC.GetTotalAllocatedBytes();
        Debug.Log(Line(_passed, GC.GetGCMemoryInfo(GCKind.FullBlocking), PeakResidentKilobytes())
            + string.Create(CultureInfo.InvariantCulture, $", allocated {(allocated - _allocated) / 1024} KB since the last level"));
        _allocated = allocated;
    }

    /// <summary>The line for one level: small and large objects alive after the collection, what the collector holds, the peak resident set.</summary>
    public static string Line(int level, GCMemoryInfo info, long? peakKilobytes)
    {
        var generations = info.GenerationInfo;
        long small = 0;
        for (int g = 0; g < Math.Min(3, generations.Length); g++)
        {
            small += generations[g].SizeAfterBytes;
        }
        long large = generations.Length > 3 ? generations[3].SizeAfterBytes : 0;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"memory: level {level}, small objects {small / 1024} KB, large objects {large / 1024} KB, collector holds {info.TotalCommittedBytes / 1024} KB");
        return peakKilobytes is long peak ? line + string.Create(CultureInfo.InvariantCulture, $", peak resident {peak} KB") : line;
    }

    // The kernel's high-water mark of the resident set; null where there is no /proc.
    private static long? PeakResidentKilobytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long kb))
                {
                    return kb;
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        return null;
    }
}
