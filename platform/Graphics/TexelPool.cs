namespace DipDye.Platform;

/// <summary>
/// Texel arrays of loaded pictures whose decoded texels were let go, kept for the next picture of the same
/// size: a level's goal and stencil pictures then decode into the previous level's arrays instead of new
/// multi-megabyte ones. Bounded, so it never holds more than a few levels' worth.
/// </summary>
internal static class TexelPool
{
    // A level lets go of a dozen stencil halves of one size and more; fewer kept meant new 2 MB arrays every level.
    private const int KeptPerSize = 16;
    private const long KeptBytes = 48L << 20;

    private static readonly Dictionary<int, Stack<Color32[]>> Free = [];
    private static long _keptBytes;

    /// <summary>An array of exactly <paramref name="length"/> texels; its contents are whatever was there.</summary>
    public static Color32[] Rent(int length)
    {
        lock (Free)
        {
            if (Free.TryGetValue(length, out var stack) && stack.TryPop(out var array))
            {
                _keptBytes -= 4L * length;
                return array;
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
                stack = new Stack<Color32[]>(KeptPerSize);
                Free[array.Length] = stack;
            }
            if (stack.Count < KeptPerSize && _keptBytes + 4L * array.Length <= KeptBytes)
            {
                stack.Push(array);
                _keptBytes += 4L * array.Length;
            }
        }
    }
}
