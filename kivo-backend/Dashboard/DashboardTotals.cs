using System.Globalization;

namespace Kivo.Backend;

/// <summary>
/// The dashboard's figures as the store keeps them: running counters and the players' first days, read in one go,
/// so that the page costs the same however many events are stored.
/// </summary>
public sealed class DashboardTotals
{
    private readonly Dictionary<(string Kind, string Key), long> _counts = [];
    private readonly List<(DateOnly Day, int Players, int Returned)> _cohorts;

    public DashboardTotals(IEnumerable<(string Kind, string Key, long Count)> counts, IEnumerable<(DateOnly Day, int Players, int Returned)> cohorts)
    {
        foreach (var (kind, key, count) in counts)
        {
            _counts[(kind, key)] = _counts.GetValueOrDefault((kind, key)) + count;
        }
        _cohorts = [.. cohorts.OrderBy(c => c.Day)];
    }

    public long Events => _counts.GetValueOrDefault((TotalsDelta.Events, ""));

    public long Players => _counts.GetValueOrDefault((TotalsDelta.Players, ""));

    /// <summary>Per level (the player's progress), how many players reached it and how many passed it.</summary>
    public IReadOnlyList<(int Level, int Reached, int Passed)> Funnel() =>
        [.. Keys(TotalsDelta.Reached).Concat(Keys(TotalsDelta.Passed))
            .Select(k => int.TryParse(k, NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) ? level : 0).Where(l => l > 0)
            .Distinct().Order().Take(DashboardFigures.MaxLevels)
            .Select(l => (l, Count(TotalsDelta.Reached, l), Count(TotalsDelta.Passed, l)))];

    public IReadOnlyList<(string City, int Bought, int Sold)> Cities() =>
        [.. Keys(TotalsDelta.Bought).Union(Keys(TotalsDelta.Sold), StringComparer.Ordinal)
            .Select(c => (City: c, Bought: Count(TotalsDelta.Bought, c), Sold: Count(TotalsDelta.Sold, c)))
            .OrderByDescending(c => c.Bought + c.Sold).ThenBy(c => c.City, StringComparer.Ordinal)];

    public IReadOnlyList<(string Kind, int Count)> Impressions() =>
        [.. Keys(TotalsDelta.Impressions).Select(k => (Kind: k, Count: Count(TotalsDelta.Impressions, k)))
            .OrderByDescending(i => i.Count).ThenBy(i => i.Kind, StringComparer.Ordinal)];

    public IReadOnlyList<(DateOnly Day, int Sessions)> SessionsPerDay() =>
        [.. Keys(TotalsDelta.Sessions).Select(k => (Day: DateOnly.ParseExact(k, "yyyy-MM-dd", CultureInfo.InvariantCulture), Sessions: Count(TotalsDelta.Sessions, k)))
            .OrderBy(s => s.Day)];

    /// <summary>Per day of first start: the players who started then, and how many of them came back the next day.</summary>
    public IReadOnlyList<(DateOnly Day, int Players, int Returned)> DayOneRetention() => _cohorts;

    private IEnumerable<string> Keys(string kind) => _counts.Keys.Where(k => k.Kind == kind && _counts[k] != 0).Select(k => k.Key);

    private int Count(string kind, int level) => Count(kind, level.ToString(CultureInfo.InvariantCulture));

    private int Count(string kind, string key) => (int)_counts.GetValueOrDefault((kind, key));
}
