using System.Net.Sockets;
using Npgsql;
using NpgsqlTypes;

namespace Kivo.Backend;

/// <summary>
/// The store for more than one machine: PostgreSQL through Npgsql, shared by any number of backend processes.
/// Event ids are unique in the database (a repeat is dropped by ON CONFLICT DO NOTHING, whichever process gets
/// it) and consent records are only ever appended. The SQL keeps to what the PostgreSQL-compatible distributed
/// databases accept too: no extensions, no advisory locks, no stored procedures.
/// </summary>
public sealed class PostgresStore : IStore, IAsyncDisposable
{
    private const int Attempts = 3;

    private static readonly string[] s_schema =
    [
        """
        CREATE TABLE IF NOT EXISTS events (
            id BIGSERIAL PRIMARY KEY,
            event_id TEXT NOT NULL UNIQUE,
            body TEXT NOT NULL,
            received_at TIMESTAMPTZ NOT NULL DEFAULT now())
        """,
        """
        CREATE TABLE IF NOT EXISTS consents (
            id BIGSERIAL PRIMARY KEY,
            device_id TEXT,
            idfa TEXT,
            pellu_id TEXT,
            ads_consent BOOLEAN NOT NULL,
            body TEXT NOT NULL,
            received_at TIMESTAMPTZ NOT NULL DEFAULT now())
        """,
        "CREATE INDEX IF NOT EXISTS consents_by_device ON consents (device_id)",
        "CREATE INDEX IF NOT EXISTS consents_by_idfa ON consents (idfa)",
    ];

    private readonly NpgsqlDataSource _source;

    private PostgresStore(NpgsqlDataSource source) => _source = source;

    /// <summary>Where the store lives, for messages: host, port, database and user, never the password.</summary>
    public static string Describe(string connectionString)
    {
        try
        {
            var b = new NpgsqlConnectionStringBuilder(connectionString);
            return $"{b.Username ?? "(default user)"}@{b.Host ?? "localhost"}:{b.Port}/{b.Database ?? b.Username ?? "(default database)"}";
        }
        catch (ArgumentException)
        {
            return "(unreadable connection string)";
        }
    }

    /// <summary>Connects and makes the tables, or says in one line why it cannot.</summary>
    public static async Task<PostgresStore> Open(string connectionString, CancellationToken cancel = default)
    {
        NpgsqlDataSource source;
        try
        {
            source = NpgsqlDataSource.Create(connectionString);
        }
        catch (ArgumentException ex)
        {
            throw new BackendStartException("kivo-backend: the PostgreSQL connection string is not readable: " + ex.Message, ExitCodes.CannotStart);
        }
        var store = new PostgresStore(source);
        try
        {
            await store.CreateSchema(cancel).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is NpgsqlException or StoreUnavailableException or TimeoutException)
        {
            await source.DisposeAsync().ConfigureAwait(false);
            throw new BackendStartException("kivo-backend: " + StartFailure(ex, Describe(connectionString)), ExitCodes.StoreUnavailable);
        }
        return store;
    }

    public Task<int> AddEvents(IReadOnlyList<(string Id, string Json)> events, CancellationToken cancel = default)
    {
        // The first copy of an id in one request is the one kept, as across requests.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var ids = new List<string>(events.Count);
        var bodies = new List<string>(events.Count);
        foreach (var (id, json) in events)
        {
            if (seen.Add(id))
            {
                ids.Add(id);
                bodies.Add(json);
            }
        }
        if (ids.Count == 0)
        {
            return Task.FromResult(0);
        }
        return Run(async db =>
        {
            await using var cmd = new NpgsqlCommand(
                "INSERT INTO events (event_id, body) SELECT * FROM unnest(@ids, @bodies) ON CONFLICT (event_id) DO NOTHING", db);
            cmd.Parameters.Add(new NpgsqlParameter("ids", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = ids.ToArray() });
            cmd.Parameters.Add(new NpgsqlParameter("bodies", NpgsqlDbType.Array | NpgsqlDbType.Text) { Value = bodies.ToArray() });
            return await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }, cancel);
    }

    public Task<IReadOnlyList<StoredRow>> Events(long after, int limit, CancellationToken cancel = default) =>
        Page("SELECT id, body FROM events WHERE id > @after ORDER BY id LIMIT @limit", after, limit, cancel);

    public Task AddConsent(string? deviceId, string? idfa, string? pelluId, bool adsConsent, string json, CancellationToken cancel = default) =>
        Run(async db =>
        {
            await using var cmd = new NpgsqlCommand(
                "INSERT INTO consents (device_id, idfa, pellu_id, ads_consent, body) VALUES (@d, @i, @p, @a, @b)", db);
            cmd.Parameters.Add(Text("d", deviceId));
            cmd.Parameters.Add(Text("i", idfa));
            cmd.Parameters.Add(Text("p", pelluId));
            cmd.Parameters.Add(new NpgsqlParameter("a", NpgsqlDbType.Boolean) { Value = adsConsent });
            cmd.Parameters.Add(Text("b", json));
            return await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
        }, cancel);

    public Task<bool?> LatestConsent(string? deviceId, string? idfa, string? pelluId, CancellationToken cancel = default) =>
        Run<bool?>(async db =>
        {
            await using var cmd = new NpgsqlCommand("""
                SELECT ads_consent FROM consents
                WHERE ((device_id IS NOT NULL AND device_id = @d) OR (idfa IS NOT NULL AND idfa = @i))
                  AND pellu_id IS NOT DISTINCT FROM @p
                ORDER BY id DESC LIMIT 1
                """, db);
            cmd.Parameters.Add(Text("d", DeviceKeys.DeviceId(deviceId)));
            cmd.Parameters.Add(Text("i", DeviceKeys.AdvertisingId(idfa)));
            cmd.Parameters.Add(Text("p", pelluId));
            return await cmd.ExecuteScalarAsync(cancel).ConfigureAwait(false) is bool v ? v : null;
        }, cancel);

    public Task<IReadOnlyList<StoredRow>> Consents(long after, int limit, CancellationToken cancel = default) =>
        Page("SELECT id, body FROM consents WHERE id > @after ORDER BY id LIMIT @limit", after, limit, cancel);

    public ValueTask DisposeAsync() => _source.DisposeAsync();

    private async Task CreateSchema(CancellationToken cancel)
    {
        foreach (var statement in s_schema)
        {
            for (int attempt = 1; ; attempt++)
            {
                try
                {
                    await Run(async db =>
                    {
                        await using var cmd = new NpgsqlCommand(statement, db);
                        return await cmd.ExecuteNonQueryAsync(cancel).ConfigureAwait(false);
                    }, cancel).ConfigureAwait(false);
                    break;
                }
                catch (PostgresException ex) when (ex.SqlState is "23505" or "42P07" && attempt < Attempts)
                {
                    // Two processes starting at once race on IF NOT EXISTS; the loser sees the table on the next try.
                }
            }
        }
    }

    private Task<IReadOnlyList<StoredRow>> Page(string sql, long after, int limit, CancellationToken cancel) =>
        Run<IReadOnlyList<StoredRow>>(async db =>
        {
            await using var cmd = new NpgsqlCommand(sql, db);
            cmd.Parameters.Add(new NpgsqlParameter("after", NpgsqlDbType.Bigint) { Value = after });
            cmd.Parameters.Add(new NpgsqlParameter("limit", NpgsqlDbType.Integer) { Value = limit });
            var rows = new List<StoredRow>(Math.Min(limit, 1024));
            await using var reader = await cmd.ExecuteReaderAsync(cancel).ConfigureAwait(false);
            while (await reader.ReadAsync(cancel).ConfigureAwait(false))
            {
                rows.Add(new StoredRow(reader.GetInt64(0), reader.GetString(1)));
            }
            return rows;
        }, cancel);

    private static NpgsqlParameter Text(string name, string? value) =>
        new(name, NpgsqlDbType.Text) { Value = (object?)value ?? DBNull.Value };

    /// <summary>
    /// Runs one unit of work on a pooled connection. A conflict between concurrent transactions (routine on the
    /// distributed databases) is retried; a lost connection empties the pool, so the next request connects afresh
    /// once the server is back, and is reported as the store being unavailable.
    /// </summary>
    private async Task<T> Run<T>(Func<NpgsqlConnection, Task<T>> work, CancellationToken cancel)
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                await using var db = await _source.OpenConnectionAsync(cancel).ConfigureAwait(false);
                return await work(db).ConfigureAwait(false);
            }
            catch (PostgresException ex) when (ex.SqlState is "40001" or "40P01" && attempt < Attempts)
            {
            }
            catch (Exception ex) when (IsUnavailable(ex))
            {
                _source.Clear();
                throw new StoreUnavailableException("PostgreSQL: " + Reason(ex), ex);
            }
        }
    }

    private static bool IsUnavailable(Exception ex) => ex switch
    {
        PostgresException pg => pg.SqlState.StartsWith("08", StringComparison.Ordinal) || pg.SqlState.StartsWith("53", StringComparison.Ordinal)
            || pg.SqlState.StartsWith("28", StringComparison.Ordinal)
            || pg.SqlState.StartsWith("57P", StringComparison.Ordinal) || pg.SqlState is "40001" or "40P01",
        NpgsqlException => true,
        TimeoutException or SocketException or IOException => true,
        _ => false,
    };

    private static string Reason(Exception ex)
    {
        for (var e = ex; e is not null; e = e.InnerException)
        {
            if (e is SocketException socket)
            {
                return socket.Message;
            }
            if (e is PostgresException pg)
            {
                return pg.MessageText;
            }
        }
        return ex.Message;
    }

    private static string StartFailure(Exception ex, string where)
    {
        var pg = ex as PostgresException ?? ex.InnerException as PostgresException;
        return pg?.SqlState switch
        {
            "28P01" or "28000" => $"PostgreSQL refused the login ({where}): {pg.MessageText}",
            "3D000" => $"PostgreSQL has no such database ({where}): {pg.MessageText}",
            not null => $"PostgreSQL ({where}) answered: {pg.MessageText}",
            _ => $"cannot reach PostgreSQL ({where}): {Reason(ex)}",
        };
    }
}
