using Kivo.Backend.Testing;

[assembly: AssemblyFixture(typeof(Kivo.Backend.Tests.Support.PostgresServer))]

namespace Kivo.Backend.Tests.Support;

/// <summary>
/// One throw-away PostgreSQL server for the whole test run; each test takes a database of its own. Where
/// PostgreSQL is not installed the PostgreSQL cases are skipped, except in CI, where they fail.
/// </summary>
public sealed class PostgresServer : IDisposable
{
    private readonly Lazy<(PostgresCluster? Cluster, string Problem)> _cluster = new(() =>
    {
        try
        {
            return (PostgresCluster.Start(), "");
        }
        catch (InvalidOperationException ex)
        {
            return (null, ex.Message);
        }
    });

    /// <summary>A connection string to a new, empty database.</summary>
    public string NewDatabase() => Need().NewDatabase();

    public PostgresCluster Need()
    {
        var (cluster, problem) = _cluster.Value;
        if (cluster is not null)
        {
            return cluster;
        }
        if (Environment.GetEnvironmentVariable("CI") == "true")
        {
            Assert.Fail(problem);
        }
        Assert.Skip(problem);
        return null!;
    }

    /// <summary>Backend settings for a store of the given kind, empty and of its own.</summary>
    public Action<BackendOptions> Store(string kind) => kind switch
    {
        "postgres" => Postgres(NewDatabase()),
        _ => Sqlite,
    };

    private static void Sqlite(BackendOptions options)
    {
        // The test backend's own throw-away file.
    }

    public static Action<BackendOptions> Postgres(string connectionString) => o =>
    {
        o.Store = "postgres";
        o.ConnectionString = connectionString;
    };

    public void Dispose()
    {
        if (_cluster.IsValueCreated)
        {
            _cluster.Value.Cluster?.Dispose();
        }
    }
}
