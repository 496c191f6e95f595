using System.Globalization;
using System.Text.Json;

namespace Kivo.Backend.Tests.Support;

/// <summary>
/// Concurrent writers of batches of events that touch every figure of the dashboard: a few players over several
/// days, levels passed and failed, cities bought and sold, adverts, sessions, first days that an event later moves
/// earlier, and repeats (the same event in another writer's batch, or twice in one).
/// </summary>
public static class TotalsLoad
{
    private static readonly DateTimeOffset Start = new(2026, 3, 2, 9, 0, 0, TimeSpan.Zero);

    public static List<List<(string Id, string Json)[]>> Sends(int writers, int perWriter)
    {
        var random = new Random(7);
        var all = new List<(string Id, string Json)>();
        var sends = new List<List<(string Id, string Json)[]>>();
        for (int w = 0; w < writers; w++)
        {
            var batches = new List<(string, string)[]>();
            for (int b = 0; b < perWriter / 3; b++)
            {
                var batch = new List<(string, string)>();
                for (int i = 0; i < 3; i++)
                {
                    // About one in five is a repeat of an event sent before, by any writer.
                    var e = all.Count > 0 && random.Next(5) == 0 ? all[random.Next(all.Count)] : Fresh(random);
                    all.Add(e);
                    batch.Add(e);
                }
                if (random.Next(10) == 0)
                {
                    batch.Add(batch[0]);
                }
                batches.Add([.. batch]);
            }
            sends.Add(batches);
        }
        return sends;
    }

    public static long DistinctIds(IEnumerable<IEnumerable<(string Id, string Json)[]>> sends) =>
        sends.SelectMany(w => w).SelectMany(b => b).Select(e => e.Id).Distinct().LongCount();

    private static (string, string) Fresh(Random random)
    {
        var id = Guid.NewGuid().ToString("D");
        int player = random.Next(6);
        var user = "player-" + player.ToString(CultureInfo.InvariantCulture);
        var at = Start.AddHours(random.Next(24 * 4));
        // Players start on three days; now and then an event names an earlier first start than the others.
        var first = Start.AddDays(-(player % 3) - (random.Next(8) == 0 ? 1 : 0));
        var (type, data) = random.Next(6) switch
        {
            0 => ("level_event", new[] { ("progress", random.Next(1, 6).ToString(CultureInfo.InvariantCulture)), ("status", random.Next(2).ToString(CultureInfo.InvariantCulture)) }),
            1 => ("city_unlocked", new[] { ("city", random.Next(2) == 0 ? "Paris" : "Rome") }),
            2 => ("city_completed", new[] { ("city", "Paris") }),
            3 => ("session_start", Array.Empty<(string, string)>()),
            4 => (random.Next(2) == 0 ? "banner_impression" : "rewarded_impression", Array.Empty<(string, string)>()),
            _ => ("first_open", Array.Empty<(string, string)>()),
        };
        var json = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["event_id"] = id,
            ["event_type"] = type,
            ["user_id"] = user,
            ["event_timestamp"] = at.ToUnixTimeMilliseconds(),
            ["first_event_timestamp"] = first.ToUnixTimeMilliseconds(),
            ["event_data"] = data.Select(d => new Dictionary<string, string> { ["key"] = d.Item1, ["value"] = d.Item2 }).ToArray(),
        });
        return (id, json);
    }
}
