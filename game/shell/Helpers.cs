/*
 * Picks random elements through the shared GameHost.random, so a seeded run repeats its picks, and
 * rearranges arrays by source index.
 */
namespace DipDye.Game;

public static class Helpers
{
    /// <summary>
    /// An empty list gives default, which is null for classes and 0 for int; the upper bound of
    /// Next is exclusive.
    /// </summary>
    public static T? GetRandom<T>(IReadOnlyList<T> list) =>
        list.Count == 0 ? default : list[GameHost.random.Next(0, list.Count)];

    /// <summary>
    /// Without the cast this overload would call itself forever.
    /// </summary>
    public static T? GetRandom<T>(T[] array) => GetRandom((IReadOnlyList<T>)array);

    /// <summary>Element i is array[order[i].cityNo]; the result has the order's length.</summary>
    public static T[] ReorderBy<T>(T[] array, CityOrderModel[] order)
    {
        var result = new T[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            result[i] = array[order[i].cityNo];
        }
        return result;
    }

    /// <summary>
    /// Order [2, 0] on [a, b, c] gives [c, a]; an index outside the array throws.
    /// </summary>
    public static T[] ReorderBy<T>(T[] array, int[] order)
    {
        var result = new T[order.Length];
        for (int i = 0; i < order.Length; i++)
        {
            result[i] = array[order[i]];
        }
        return result;
    }
}
