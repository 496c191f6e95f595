using System.Globalization;
using System.Text.Json.Nodes;

namespace Kivo.Backend.Load;

/// <summary>
/// What the simulated clients send: each client a run of analytics events of its own, some of them sent twice
/// (as a client does when an answer is lost), spread over the backends the way a load balancer would.
/// </summary>
/// <param name="Store">"postgres" (a throw-away server of its own), "sqlite" (one backend on a file) or "cluster" (a running tools/cluster/up).</param>
/// <param name="KillPrimaryAt">After this many acknowledged events, kill -9 the cluster's primary node (0: never).</param>
/// <param name="LimitSeconds">The run stops by itself after this long, finished or not.</param>
/// <param name="KillBackendAt">After this many acknowledged events, kill -9 one backend (0: never); on SQLite it is started again on its file.</param>
public sealed record LoadPlan(int Clients, int Events, double Duplicates, int Backends, int Seed, string Store, string? Cluster, int KillPrimaryAt, int KillBackendAt, int LimitSeconds)
{
    public static LoadPlan FromArgs(string[] args)
    {
        string? Text(string name)
        {
            int i = Array.IndexOf(args, "--" + name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        }
        int Get(string name, int fallback) => Text(name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : fallback;
        var cluster = Text("cluster");
        var store = cluster is not null ? "cluster" : Text("store") ?? "postgres";
        var plan = new LoadPlan(Get("clients", 200), Get("events", 20_000), Get("duplicate-percent", 10) / 100.0, Get("backends", store == "sqlite" ? 1 : 3),
            Get("seed", 1), store, cluster, Get("kill-primary-at", 0), Get("kill-backend-at", 0), Get("limit", 300));
        if (plan.LimitSeconds is < 1 or > 300)
        {
            throw new ArgumentException("--limit is 1 to 300 seconds");
        }
        if (plan.Clients < 1 || plan.Events < plan.Clients || plan.Duplicates is < 0 or >= 1 || plan.Backends < 1)
        {
            throw new ArgumentException("need clients >= 1, events >= clients, 0 <= duplicate-percent < 100, backends >= 1");
        }
        if (store is not ("postgres" or "sqlite" or "cluster") || (store == "sqlite" && plan.Backends != 1))
        {
            throw new ArgumentException("--store is postgres or sqlite (one backend), or --cluster FOLDER");
        }
        if (plan.KillPrimaryAt > 0 && store != "cluster")
        {
            throw new ArgumentException("--kill-primary-at needs --cluster FOLDER (tools/cluster/up)");
        }
        return plan;
    }

    /// <summary>Per client, the events it sends in order; a duplicate repeats one of its earlier events.</summary>
    public IReadOnlyList<IReadOnlyList<(string Id, string Json)>> Sends()
    {
        var random = new Random(Seed);
        var clients = new List<IReadOnlyList<(string, string)>>(Clients);
        int perClient = Events / Clients;
        for (int c = 0; c < Clients; c++)
        {
            int count = perClient + (c < Events % Clients ? 1 : 0);
            int repeats = (int)Math.Round(count * Duplicates);
            var user = Guid.NewGuid().ToString("D");
            var fresh = Enumerable.Range(0, count - repeats).Select(i => Event(random, user, i)).ToList();
            var sends = new List<(string, string)>(fresh);
            for (int r = 0; r < repeats; r++)
            {
                // A repeat comes after the send it repeats.
                int original = random.Next(fresh.Count);
                int at = random.Next(original + 1, sends.Count + 1);
                sends.Insert(at, fresh[original]);
            }
            clients.Add(sends);
        }
        return clients;
    }

    private static readonly string[] s_types = ["level_event", "session_start", "interstitial_impression", "banner_impression", "market_purchase", "city_completed"];

    private static (string, string) Event(Random random, string user, int n)
    {
        var id = Guid.NewGuid().ToString("D");
        var type = s_types[random.Next(s_types.Length)];
        var e = new JsonObject
        {
            ["event_id"] = id,
            ["event_timestamp"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds(),
            ["event_type"] = type,
            ["user_id"] = user,
            ["first_event_timestamp"] = 1767225600000L,
            ["platform"] = "android",
            ["event_data"] = new JsonArray(
                new JsonObject { ["key"] = "level", ["value"] = (n + 1).ToString(CultureInfo.InvariantCulture) },
                new JsonObject { ["key"] = "progress", ["value"] = (n + 1).ToString(CultureInfo.InvariantCulture) },
                new JsonObject { ["key"] = "duration", ["value"] = (random.NextDouble() * 60).ToString("0.00", CultureInfo.InvariantCulture) }),
            ["user_properties"] = new JsonArray(new JsonObject { ["key"] = "session_number", ["value"] = "1" }),
        };
        return (id, new JsonObject { ["data"] = new JsonArray(e) }.ToJsonString());
    }
}
