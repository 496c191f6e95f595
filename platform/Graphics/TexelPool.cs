namespace DipDye.Platform;

/// <summary>
/// Texel arrays of loaded pictures whose decoded texels were let go, kept for the next picture of the same
/// size: a level's goal and stencil pictures then decode into the previous level's arrays instead of new
/// multi-megabyte ones. An array no picture took during a whole level is dropped at the next level change,
/// so the pool holds what the last level let go of, not every size any level ever had.
/// </summary>
internal static class TexelPool
{
    // A level lets go of a dozen stencil halves of one size and more; fewer kept meant new 2 MB arrays every level.
    private const int KeptPerSize = 16;
    private const long KeptBytes = 48L << 20;

    private static readonly Dictionary<int, Stack<(Color32[] Texels, int Level)>> Free = [];
    private static long _keptBytes;
    private static int _level;

    /// <summary>An array of exactly <paramref name="length"/> texels; its contents are whatever was there.</summary>
    public static Color32[] Rent(int length)
    {
        lock (Free)
        {
            if (Free.TryGetValue(length, out var stack) && stack.TryPop(out var kept))
            {
                _keptBytes -= 4L * length;
                return kept.Texels;
            }
        }
        return new Color32[length];
    }

    /// <summary>Hands back an array nothing reads or writes any more.</summary>
    public static void Return(Color32[] array)
    {
        lock (Free)
        {
            if (!Free.TryGetValue(array.Length, out var stack))
            {
                stack = new Stack<(Color32[], int)>(KeptPerSize);
                Free[array.Length] = stack;
            }
            if (stack.Count < KeptPerSize && _keptBytes + 4L * array.Length <= KeptBytes)
            {
                stack.Push((array, _level));
                _keptBytes += 4L * array.Length;
            }
        }
    }

    /// <summary>
    /// A level change: arrays handed back before the last change that no picture has taken since go to the
    /// collector. Those handed back since wait through one more level.
    /// </summary>
    public static void NextLevel()
    {
        lock (Free)
        {
            foreach (var (length, stack) in Free)
            {
                if (stack.Count == 0 || stack.All(k => k.Level == _level))
                {
                    continue;
                }
                var fresh = stack.Where(k => k.Level == _level).Reverse().ToList();
                _keptBytes -= 4L * length * (stack.Count - fresh.Count);
                stack.Clear();
                foreach (var kept in fresh)
                {
                    stack.Push(kept);
                }
            }
            _level++;
        }
    }
}
