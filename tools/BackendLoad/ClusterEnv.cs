using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Kivo.Backend.Load;

/// <summary>A cluster that tools/cluster/up started, as its FOLDER/cluster.env describes it.</summary>
public sealed class ClusterEnv
{
    private readonly Dictionary<string, string> _values;

    private ClusterEnv(Dictionary<string, string> values) => _values = values;

    public static ClusterEnv Read(string folder)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var line in File.ReadAllLines(Path.Combine(folder, "cluster.env")))
        {
            int eq = line.IndexOf('=', StringComparison.Ordinal);
            if (eq > 0)
            {
                values[line[..eq]] = line[(eq + 1)..];
            }
        }
        return new ClusterEnv(values);
    }

    /// <summary>The multi-host connection string the backends use: it always reaches the current primary.</summary>
    public string Database => _values["KIVO_CLUSTER_DB"];

    public string CryptoKey => _values["KIVO_CRYPTO_KEY"];

    public IReadOnlyList<Uri> Backends => [.. _values["KIVO_CLUSTER_BACKENDS"].Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(u => new Uri(u))];

    public int BackendPid(int n) => int.Parse(_values[$"BACKEND{n}_PID"], CultureInfo.InvariantCulture);

    /// <summary>The node (1 or 2) that is the primary now: the one that is not in recovery.</summary>
    public async Task<int> Primary(CancellationToken cancel)
    {
        foreach (var n in new[] { 1, 2 })
        {
            try
            {
                await using var db = new NpgsqlConnection(Node(n));
                await db.OpenAsync(cancel);
                await using var cmd = new NpgsqlCommand("SELECT NOT pg_is_in_recovery()", db);
                if (await cmd.ExecuteScalarAsync(cancel) is true)
                {
                    return n;
                }
            }
            catch (NpgsqlException)
            {
            }
        }
        throw new InvalidOperationException("no node of the cluster is a primary");
    }

    /// <summary>
    /// Waits until the monitor has a primary with its standby in sync (a standby still catching up would not be
    /// promoted), up to a cap that only a cluster that never settles reaches.
    /// </summary>
    public async Task<bool> WaitUntilInSync(TimeSpan cap, CancellationToken cancel)
    {
        var monitor = new NpgsqlConnectionStringBuilder
        {
            Host = "127.0.0.1",
            Port = int.Parse(_values["MONITOR_PORT"], CultureInfo.InvariantCulture),
            Username = "autoctl_node",
            Database = "pg_auto_failover",
            Timeout = 3,
            Pooling = false,
        }.ConnectionString;
        var deadline = DateTime.UtcNow + cap;
        while (DateTime.UtcNow < deadline)
        {
            try
            {
                await using var db = new NpgsqlConnection(monitor);
                await db.OpenAsync(cancel);
                await using var cmd = new NpgsqlCommand("SELECT string_agg(reportedstate::text, ' ' ORDER BY reportedstate::text) FROM pgautofailover.node", db);
                if (await cmd.ExecuteScalarAsync(cancel) is "primary secondary")
                {
                    return true;
                }
            }
            catch (NpgsqlException)
            {
            }
            await Task.Delay(TimeSpan.FromMilliseconds(100), cancel);
        }
        return false;
    }

    /// <summary>
    /// kill -9 of a node, as a lost machine: its PostgreSQL first, then its pg_autoctl with the rest of its process
    /// group, so that nothing on it starts PostgreSQL again.
    /// </summary>
    public void KillNode(int n)
    {
        var pgdata = _values[$"NODE{n}_PGDATA"];
        var postmaster = File.ReadLines(Path.Combine(pgdata, "postmaster.pid")).First().Trim();
        Run("kill", "-KILL", postmaster);
        Run("kill", "-KILL", "--", "-" + _values[$"NODE_NODE{n}_PID"]);
    }

    public static void KillProcess(int pid)
    {
        try
        {
            using var process = Process.GetProcessById(pid);
            process.Kill();
        }
        catch (ArgumentException)
        {
            // Already gone.
        }
    }

    private string Node(int n) => new NpgsqlConnectionStringBuilder
    {
        Host = "127.0.0.1",
        Port = int.Parse(_values[$"NODE{n}_PORT"], CultureInfo.InvariantCulture),
        Username = "postgres",
        Database = "kivo",
        Timeout = 3,
        Pooling = false,
    }.ConnectionString;

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { UseShellExecute = false, RedirectStandardError = true })!;
        process.WaitForExit();
    }
}
