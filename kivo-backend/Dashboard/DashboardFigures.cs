/*
 * Recounts the dashboard's figures from the stored events, independently of the running totals the
 * store keeps. Count pages through the store and hands each event's JSON to Add, which updates
 * counters and per-player sets in memory; the query methods sort and shape those on demand, and
 * ToTotals turns them into the form the page draws from. Add reads events by the same rules as
 * TotalsDelta.Facts, so a rule changed in one must change in the other or the two counts drift
 * apart. The collections are plain ones without locks, so adding and reading must not overlap.
 */
using System.Globalization;
using System.Text.Json;

namespace Kivo.Backend;

/// <summary>
/// The publisher's figures, counted from the stored analytics events as the SDK sends them. Events are client
/// input: a field that is missing or of the wrong type leaves that event out of the figure that needs it.
/// </summary>
public sealed class DashboardFigures
{
    /// <summary>
    /// Sets of user ids, so a player who replays a level still counts once for it.
    /// </summary>
    private readonly Dictionary<int, (HashSet<string> Reached, HashSet<string> Passed)> _levels = [];
    /// <summary>
    /// Plain event counts, unlike the levels: two city_unlocked events from one player count as two
    /// bought.
    /// </summary>
    private readonly Dictionary<string, (int Bought, int Sold)> _cities = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _impressions = new(StringComparer.Ordinal);
    private readonly Dictionary<DateOnly, int> _sessions = [];
    private readonly Dictionary<string, DateOnly> _firstDay = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<DateOnly>> _activeDays = new(StringComparer.Ordinal);

    /// <summary>The funnel shows the first levels only; a client may claim any level number.</summary>
    public const int MaxLevels = 100;

    public int Events { get; private set; }

    /// <summary>
    /// A player counts only once an event with a usable event_timestamp came in, since that is what
    /// fills _activeDays.
    /// </summary>
    public int Players => _activeDays.Count;

    public static async Task<DashboardFigures> Count(IStore store, CancellationToken cancel = default)
    {
        var figures = new DashboardFigures();
        await foreach (var row in Paging.All(store.Events, cancel).ConfigureAwait(false))
        {
            figures.Add(row.Json);
        }
        return figures;
    }

    public void Add(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException)
        {
            // An unreadable body is skipped without counting it in Events, so one bad row cannot
            // stop a recount.
            return;
        }
        using (document)
        {
            var e = document.RootElement;
            if (e.ValueKind != JsonValueKind.Object)
            {
                return;
            }
            Events++;
            var type = EventFields.Text(e, "event_type") ?? "";
            // Events without a text user_id all share this one name and so count together as a
            // single player.
            var user = EventFields.Text(e, "user_id") ?? "(no user id)";
            var day = EventFields.Day(e, "event_timestamp");
            if (day is { } active)
            {
                Days(user).Add(active);
            }
            // Rows may come in any order, so the earliest first day claimed for a player wins.
            // This is kept even when the event has no usable timestamp of its own.
            if (EventFields.Day(e, "first_event_timestamp") is { } first && (!_firstDay.TryGetValue(user, out var known) || first < known))
            {
                _firstDay[user] = first;
            }

            switch (type)
            {
                // Progress must be sent as text: a JSON number reads as absent and fails the
                // parse. The upper bound limits what one claimed level can add to _levels; a
                // level_event outside it still counts in Events.
                case "level_event" when int.TryParse(EventFields.Param(e, "progress"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) && level is > 0 and <= 100_000:
                    var (reached, passed) = Level(level);
                    reached.Add(user);
                    if (EventFields.Param(e, "status") == "1")
                    {
                        passed.Add(user);
                        // Passing a level also means reaching the next: status "1" at progress 3
                        // adds the player to reached 3, passed 3 and reached 4.
                        Level(level + 1).Reached.Add(user);
                    }
                    break;
                case "city_unlocked" or "city_completed" when EventFields.Param(e, "city") is { Length: > 0 } city:
                    var (bought, sold) = _cities.GetValueOrDefault(city);
                    _cities[city] = type == "city_unlocked" ? (bought + 1, sold) : (bought, sold + 1);
                    break;
                case "session_start" when day is { } sessionDay:
                    _sessions[sessionDay] = _sessions.GetValueOrDefault(sessionDay) + 1;
                    break;
                // The kind is what stands before the suffix, so "banner_impression" counts under
                // "banner". The length check keeps out a bare "_impression", whose kind would be
                // empty.
                case var impression when impression.EndsWith("_impression", StringComparison.Ordinal) && impression.Length > "_impression".Length:
                    var kind = impression[..^"_impression".Length];
                    _impressions[kind] = _impressions.GetValueOrDefault(kind) + 1;
                    break;
            }
        }
    }

    /// <summary>Per level (the player's progress), how many players reached it and how many passed it.</summary>
    public IReadOnlyList<(int Level, int Reached, int Passed)> Funnel()
    {
        // Every player seen has reached the first level.
        if (Players > 0)
        {
            // Done at reading time because a player may have sent no level_event at all. Adding to
            // a set twice changes nothing, so Funnel can be called repeatedly.
            Level(1).Reached.UnionWith(_activeDays.Keys);
        }
        // Takes the lowest MaxLevels levels that occur, not the levels up to that number: with
        // only 1, 2 and 500 seen, all three are listed.
        return [.. _levels.OrderBy(l => l.Key).Take(MaxLevels).Select(l => (l.Key, l.Value.Reached.Count, l.Value.Passed.Count))];
    }

    /// <summary>
    /// Busiest city first by purchases plus sales; the ordinal tie-break keeps the order the same
    /// from run to run.
    /// </summary>
    public IReadOnlyList<(string City, int Bought, int Sold)> Cities() =>
        [.. _cities.OrderByDescending(c => c.Value.Bought + c.Value.Sold).ThenBy(c => c.Key, StringComparer.Ordinal).Select(c => (c.Key, c.Value.Bought, c.Value.Sold))];

    public IReadOnlyList<(string Kind, int Count)> Impressions() =>
        [.. _impressions.OrderByDescending(i => i.Value).ThenBy(i => i.Key, StringComparer.Ordinal).Select(i => (i.Key, i.Value))];

    public IReadOnlyList<(DateOnly Day, int Sessions)> SessionsPerDay() => [.. _sessions.OrderBy(s => s.Key).Select(s => (s.Key, s.Value))];

    /// <summary>Per day of first start: the players who started then, and how many of them came back the next day.</summary>
    public IReadOnlyList<(DateOnly Day, int Players, int Returned)> DayOneRetention() =>
        [.. _firstDay.GroupBy(f => f.Value).OrderBy(g => g.Key).Select(g =>
            (g.Key, g.Count(), g.Count(f => _activeDays.TryGetValue(f.Key, out var days) && days.Contains(g.Key.AddDays(1)))))];

    /// <summary>The same figures in the form the store keeps them, to set a recount beside the running totals.</summary>
    public DashboardTotals ToTotals()
    {
        // Kinds and keys must match those TotalsDelta writes, or the recount cannot be compared.
        // Going through Funnel also means that levels past its cap are left out.
        var counts = new List<(string, string, long)> { (TotalsDelta.Events, "", Events), (TotalsDelta.Players, "", Players) };
        foreach (var (level, reached, passed) in Funnel())
        {
            counts.Add((TotalsDelta.Reached, level.ToString(CultureInfo.InvariantCulture), reached));
            counts.Add((TotalsDelta.Passed, level.ToString(CultureInfo.InvariantCulture), passed));
        }
        foreach (var (city, bought, sold) in Cities())
        {
            counts.Add((TotalsDelta.Bought, city, bought));
            counts.Add((TotalsDelta.Sold, city, sold));
        }
        counts.AddRange(Impressions().Select(i => (TotalsDelta.Impressions, i.Kind, (long)i.Count)));
        // DayKey gives the yyyy-MM-dd form that DashboardTotals parses back exactly; another
        // format would make it throw.
        counts.AddRange(SessionsPerDay().Select(s => (TotalsDelta.Sessions, TotalsDelta.DayKey(s.Day), (long)s.Sessions)));
        return new DashboardTotals(counts, DayOneRetention());
    }

    /// <summary>
    /// Returns the stored sets themselves, creating them on first use, so callers change the
    /// figures by adding to them.
    /// </summary>
    private (HashSet<string> Reached, HashSet<string> Passed) Level(int level)
    {
        if (!_levels.TryGetValue(level, out var sets))
        {
            sets = ([], []);
            _levels[level] = sets;
        }
        return sets;
    }

    private HashSet<DateOnly> Days(string user)
    {
        if (!_activeDays.TryGetValue(user, out var days))
        {
            days = [];
            _activeDays[user] = days;
        }
        return days;
    }
}
