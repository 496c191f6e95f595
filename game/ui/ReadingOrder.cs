using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// The order a reader meets things on a screen: rows from the top down, and in a row from the left, or from the
/// right in a language written right to left. Things whose middles sit within the height of a row's first one share it.
/// </summary>
public static class ReadingOrder
{
    public static bool IsRightToLeft(string language) => LanguageMatch.ReadsFromTheRight(language);

    public static void Sort(List<Focusable> items, bool rightToLeft)
    {
        // Top first: screen y grows upwards.
        items.Sort((a, b) => b.screenRect.max.Y.CompareTo(a.screenRect.max.Y));
        var sorted = new List<Focusable>(items.Count);
        var row = new List<Focusable>();
        int i = 0;
        while (i < items.Count)
        {
            var first = items[i].screenRect;
            row.Clear();
            while (i < items.Count && items[i].screenRect.center.Y >= first.min.Y && items[i].screenRect.center.Y <= first.max.Y)
            {
                row.Add(items[i++]);
            }
            if (row.Count == 0)
            {
                row.Add(items[i++]);
            }
            row.Sort((a, b) => rightToLeft ? b.screenRect.center.X.CompareTo(a.screenRect.center.X) : a.screenRect.center.X.CompareTo(b.screenRect.center.X));
            sorted.AddRange(row);
        }
        items.Clear();
        items.AddRange(sorted);
    }
}
