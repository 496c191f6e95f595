using System.Globalization;
using System.Text.Json;

namespace Kivo.Backend;

/// <summary>One player's membership of a set the dashboard counts distinct players of.</summary>
public readonly record struct Seen(string Kind, string Key, string User);

/// <summary>
/// What one stored event adds to the totals: the sets it puts its player in, its own counters, its player's first
/// day; and the day of its own timestamp.
/// </summary>
public sealed record EventFacts(IReadOnlyList<Seen> Seen, IReadOnlyList<(string Kind, string Key)> Counts, string User, DateOnly? FirstDay, DateOnly? Day);

/// <summary>
/// What a batch of newly stored events adds to the dashboard's running totals. A store writes it in the same
/// transaction as the events: first the memberships (players, levels reached and passed, active days), then the
/// counters, each of which only grows by the memberships that turned out new. Events are client input, read by
/// the same rules as a recount: a missing or mistyped field leaves the event out of the figure that needs it.
/// </summary>
public sealed class TotalsDelta
{
    public const string Events = "events", Players = "players", Reached = "reached", Passed = "passed", Bought = "bought", Sold = "sold",
        Impressions = "impressions", Sessions = "sessions", Day = "day", Player = "player";

    private readonly SortedSet<Seen> _seen = new(Comparer<Seen>.Create(CompareSeen));
    private readonly SortedDictionary<(string Kind, string Key), long> _counts = new(Comparer<(string, string)>.Create(CompareKey));
    private readonly SortedDictionary<string, DateOnly> _firstDays = new(StringComparer.Ordinal);

    /// <summary>Sorted, so that every writer takes its row locks in one order and concurrent ones cannot deadlock.</summary>
    public IReadOnlyCollection<Seen> Seen => _seen;

    public IReadOnlyDictionary<string, DateOnly> FirstDays => _firstDays;

    public bool IsEmpty => _counts.Count == 0;

    public static TotalsDelta Of(IEnumerable<string> newEvents)
    {
        var delta = new TotalsDelta();
        foreach (var json in newEvents)
        {
            if (Facts(json) is { } facts)
            {
                delta.Add(facts);
            }
        }
        return delta;
    }

    /// <summary>The counter a newly seen membership adds to, if any (an active day counts no one by itself).</summary>
    public static (string Kind, string Key)? CounterOf(Seen seen) => seen.Kind switch
    {
        Player => (Players, ""),
        Reached => (Reached, seen.Key),
        Passed => (Passed, seen.Key),
        _ => null,
    };

    /// <summary>The counters once the store said which memberships were new, in one fixed order.</summary>
    public IReadOnlyList<(string Kind, string Key, long Count)> Counts(IEnumerable<Seen> newlySeen)
    {
        var counts = new SortedDictionary<(string Kind, string Key), long>(_counts, _counts.Comparer);
        foreach (var seen in newlySeen)
        {
            if (CounterOf(seen) is { } c)
            {
                counts[c] = counts.GetValueOrDefault(c) + 1;
            }
        }
        return [.. counts.Select(c => (c.Key.Kind, c.Key.Key, c.Value))];
    }

    public static string DayKey(DateOnly day) => day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    private void Add(EventFacts facts)
    {
        _seen.UnionWith(facts.Seen);
        foreach (var counter in facts.Counts)
        {
            _counts[counter] = _counts.GetValueOrDefault(counter) + 1;
        }
        if (facts.FirstDay is { } first && (!_firstDays.TryGetValue(facts.User, out var known) || first < known))
        {
            _firstDays[facts.User] = first;
        }
    }

    /// <summary>What the event adds to the totals; null for a body that is not a JSON object (it counts nowhere).</summary>
    public static EventFacts? Facts(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            return null;
        }
        using (document)
        {
            var e = document.RootElement;
            if (e.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            var seen = new List<Seen>(4);
            var counts = new List<(string, string)>(2) { (Events, "") };
            var type = EventFields.Text(e, "event_type") ?? "";
            var user = EventFields.Text(e, "user_id") ?? "(no user id)";
            var day = EventFields.Day(e, "event_timestamp");
            if (day is { } active)
            {
                // Every player seen has reached the first level.
                seen.Add(new(Player, "", user));
                seen.Add(new(Reached, "1", user));
                seen.Add(new(Day, DayKey(active), user));
            }
            switch (type)
            {
                case "level_event" when int.TryParse(EventFields.Param(e, "progress"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) && level is > 0 and <= 100_000:
                    seen.Add(new(Reached, Level(level), user));
                    if (EventFields.Param(e, "status") == "1")
                    {
                        seen.Add(new(Passed, Level(level), user));
                        seen.Add(new(Reached, Level(level + 1), user));
                    }
                    break;
                case "city_unlocked" or "city_completed" when EventFields.Param(e, "city") is { Length: > 0 } city:
                    counts.Add((type == "city_unlocked" ? Bought : Sold, city));
                    break;
                case "session_start" when day is { } sessionDay:
                    counts.Add((Sessions, DayKey(sessionDay)));
                    break;
                case var impression when impression.EndsWith("_impression", StringComparison.Ordinal) && impression.Length > "_impression".Length:
                    counts.Add((Impressions, impression[..^"_impression".Length]));
                    break;
            }
            return new EventFacts(seen, counts, user, EventFields.Day(e, "first_event_timestamp"), day);
        }
    }

    private static string Level(int level) => level.ToString(CultureInfo.InvariantCulture);

    private static int CompareSeen(Seen a, Seen b)
    {
        int c = string.CompareOrdinal(a.Kind, b.Kind);
        if (c == 0)
        {
            c = string.CompareOrdinal(a.Key, b.Key);
        }
        return c != 0 ? c : string.CompareOrdinal(a.User, b.User);
    }

    private static int CompareKey((string Kind, string Key) a, (string Kind, string Key) b)
    {
        int c = string.CompareOrdinal(a.Kind, b.Kind);
        return c != 0 ? c : string.CompareOrdinal(a.Key, b.Key);
    }
}
