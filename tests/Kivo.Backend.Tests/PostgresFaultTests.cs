/*
 * Runs the backend against PostgreSQL servers that are unreachable, refuse it, stop or are shared.
 * The start faults launch a separate backend process and judge its exit code and its output, which
 * must be one line without a password. The later tests use TestBackend and judge HTTP answers and
 * the stored events. Most databases come from the shared server fixture, but the test that stops
 * its server starts a cluster of its own.
 */
using System.Net;
using DipDye.Testing;
using Kivo.Backend.Testing;
using Kivo.Backend.Tests.Support;

namespace Kivo.Backend.Tests;

/// <summary>PostgreSQL down, refusing the login, or lost mid-run; and several backends sharing one database.</summary>
public sealed class PostgresFaultTests(PostgresServer server)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// The data is static and cannot reach the server fixture or a port chosen at run time, so it
    /// holds placeholders in braces that the test fills in.
    /// </summary>
    public static TheoryData<string, string> StartFaults => new()
    {
        { "nothing listening", "Host=127.0.0.1;Port={closed};Username=kivo;Password=secret-pw;Database=kivo;Timeout=5" },
        { "wrong password", "{cluster:wrong-password}" },
        { "no such database", "{cluster:no-database}" },
    };

    [Theory]
    [MemberData(nameof(StartFaults))]
    public async Task AStoreThatCannotBeUsedAtStartIsOneLineAndExitCode2(string what, string connection)
    {
        var cluster = server.Need();
        using var closed = new ClosedPort();
        // The wrong password is tried on the existing postgres database, and the missing database
        // with the cluster's real password, so each case has one fault. Other strings only get the
        // closed port's number put in.
        connection = connection switch
        {
            "{cluster:wrong-password}" => cluster.ConnectionString("postgres", password: "secret-pw"),
            "{cluster:no-database}" => cluster.ConnectionString("missing_db"),
            _ => connection.Replace("{closed}", closed.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal),
        };

        await using var backend = BackendProcess.Start(["--Kivo:Store=postgres"], new Dictionary<string, string> { ["KIVO_BACKEND_DB"] = connection });
        int code = await backend.WaitForExit(Limit, TestContext.Current.CancellationToken);

        Assert.True(code == ExitCodes.StoreUnavailable, $"{what}: exit {code}\n{string.Join('\n', backend.Lines)}");
        // A stack trace or a second log line would make this fail, since the process may print one
        // line in all.
        var line = Assert.Single(backend.Lines);
        Assert.StartsWith("kivo-backend: ", line, StringComparison.Ordinal);
        Assert.Contains("PostgreSQL", line, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-pw", line, StringComparison.Ordinal);
        // The missing database case logs in with the cluster's real password, which the check for
        // secret-pw would not notice.
        Assert.DoesNotContain(cluster.Password, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// These strings fail while being read, before a server matters, so the test asks for no
    /// cluster. The exit code differs from that of an unusable store: here the setting must change,
    /// and trying again would not help.
    /// </summary>
    [Theory]
    [InlineData("Host=127.0.0.1;Port=5432;Username=kivo;Password=secret-pw;Target Session Attributes=primary")]
    [InlineData("Host=127.0.0.1;Port=5432;Username=kivo;Password=secret-pw;No Such Keyword=1")]
    public async Task AConnectionStringNpgsqlRefusesIsOneLineAndExitCode1(string connection)
    {
        await using var backend = BackendProcess.Start(["--Kivo:Store=postgres"], new Dictionary<string, string> { ["KIVO_BACKEND_DB"] = connection });
        int code = await backend.WaitForExit(Limit, TestContext.Current.CancellationToken);

        Assert.True(code == ExitCodes.CannotStart, $"exit {code}\n{string.Join('\n', backend.Lines)}");
        var line = Assert.Single(backend.Lines);
        Assert.StartsWith("kivo-backend: the PostgreSQL connection string is not readable: ", line, StringComparison.Ordinal);
        Assert.DoesNotContain("secret-pw", line, StringComparison.Ordinal);
    }

    [Fact]
    public async Task ALostConnectionAnswers503AndTheBackendRecoversWhenTheServerIsBack()
    {
        // A server of its own: stopping the shared one would fail the tests running beside this one.
        using var cluster = PostgresCluster.Start();
        await using var backend = await TestBackend.Start(PostgresServer.Postgres(cluster.NewDatabase()));
        using (var before = await backend.Post(BackendService.Analytics, "", TestBackend.Batch(TestBackend.Event("before"))))
        {
            Assert.Equal(HttpStatusCode.OK, before.StatusCode);
        }

        cluster.StopServer();
        // The backend stays up without its server and answers 503 with Retry-After, which tells
        // the client to keep the event and send it again.
        using (var during = await backend.Post(BackendService.Analytics, "", TestBackend.Batch(TestBackend.Event("during"))))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, during.StatusCode);
            Assert.NotNull(during.Headers.RetryAfter);
        }
        using (var read = await backend.Get(BackendService.Analytics, "events"))
        {
            Assert.Equal(HttpStatusCode.ServiceUnavailable, read.StatusCode);
        }
        cluster.StartServer();

        // The refused event is sent again under the same id, as a client would do. The backend was
        // not restarted, so it has to find its way back to the server by itself.
        using (var after = await backend.Post(BackendService.Analytics, "", TestBackend.Batch(TestBackend.Event("during"))))
        {
            Assert.Equal(HttpStatusCode.OK, after.StatusCode);
        }
        Assert.Equal(["before", "during"], (await backend.Events()).Select(e => e.GetProperty("event_id").GetString()));
    }

    [Fact]
    public async Task TwoBackendsOnOneDatabaseKeepEachEventOnce()
    {
        var database = server.NewDatabase();
        await using var one = await TestBackend.Start(PostgresServer.Postgres(database));
        await using var two = await TestBackend.Start(PostgresServer.Postgres(database));

        // Integer division pairs the posts: 0 and 1 both carry shared-0, 2 and 3 shared-1, up to
        // shared-49. The even one goes to the first backend and the odd one to the second, so both
        // try to store the same id at about the same time.
        var posts = Enumerable.Range(0, 100).Select(async i =>
        {
            var body = TestBackend.Batch(TestBackend.Event("shared-" + (i / 2)));
            using var response = await (i % 2 == 0 ? one : two).Post(BackendService.Analytics, "", body);
            return response.StatusCode;
        });
        // Select is lazy; the posts start here, when WhenAll runs through them, and then overlap.
        var answers = await Task.WhenAll(posts);

        // The backend that comes second with an id must answer OK too, or its client would go on
        // sending an event that is already stored.
        Assert.All(answers, a => Assert.Equal(HttpStatusCode.OK, a));
        var stored = (await one.Events()).Select(e => e.GetProperty("event_id").GetString()).ToArray();
        // 50 rows with 50 different ids means that no id is missing and none is stored twice.
        Assert.Equal(50, stored.Length);
        Assert.Equal(50, stored.Distinct().Count());
        Assert.Equal(stored, (await two.Events()).Select(e => e.GetProperty("event_id").GetString()));
    }
}
