using System.Globalization;

namespace Kivo.Backend;

/// <summary>
/// The month an event belongs to, by its own timestamp, which a repeat of the event carries unchanged: so every
/// copy of an event lands in the same monthly partition, where its id is unique. An event without a usable
/// timestamp (missing, mistyped, or outside the years a real client sends) goes to the undated partition.
/// </summary>
public static class EventMonths
{
    public static readonly DateOnly Undated = new(1900, 1, 1);
    public static readonly DateOnly First = new(2000, 1, 1);
    public static readonly DateOnly Last = new(2100, 1, 1);

    /// <summary>The month of an event already read for its totals (null: not a JSON object).</summary>
    public static DateOnly Of(EventFacts? facts) =>
        facts?.Day is { } day && day >= First && day < Last ? Month(day) : Undated;

    public static DateOnly Month(DateOnly day) => new(day.Year, day.Month, 1);

    /// <summary>The partition's table name: events_y2027m01, or events_undated.</summary>
    public static string Table(DateOnly month) =>
        month == Undated ? "events_undated" : string.Create(CultureInfo.InvariantCulture, $"events_y{month.Year:D4}m{month.Month:D2}");

    /// <summary>The month of a partition's table name; null for a name this store did not make.</summary>
    public static DateOnly? MonthOfTable(string table)
    {
        if (table.Length == "events_y0000m00".Length && table.StartsWith("events_y", StringComparison.Ordinal) && table[12] == 'm'
            && int.TryParse(table.AsSpan(8, 4), NumberStyles.None, CultureInfo.InvariantCulture, out var year)
            && int.TryParse(table.AsSpan(13, 2), NumberStyles.None, CultureInfo.InvariantCulture, out var month) && month is >= 1 and <= 12 && year >= 1)
        {
            return new DateOnly(year, month, 1);
        }
        return null;
    }

    /// <summary>With a retention of N months, the months before this one are dropped: the current month and the N before it stay.</summary>
    public static DateOnly? Cutoff(DateOnly today, int retentionMonths) =>
        retentionMonths <= 0 ? null : Month(today).AddMonths(-retentionMonths);
}
