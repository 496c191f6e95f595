/*
 * Runs the backend as real child processes to check how starts compete for a database file or a
 * port. A lock between processes, an exit code and a killed holder can only be seen from outside,
 * so the tests watch the printed lines, the exit code and whether the process listens. Each test
 * works in its own temporary folder, which Dispose removes.
 */
using System.Net;
using Kivo.Backend.Testing;

namespace Kivo.Backend.Tests;

/// <summary>One backend per SQLite file: a second start says who holds it and leaves; a killed holder leaves no lock.</summary>
public sealed class SingleBackendTests : IDisposable
{
    /// <summary>
    /// Bounds each wait for a process to listen or to exit.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share a folder, while two starts
    /// with Args inside one test meet on the same file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "kivo-lock-" + Guid.NewGuid().ToString("N"));

    private string[] Args => ["--Kivo:Database=" + Path.Combine(_dir, "kivo.db")];

    /// <summary>
    /// Runs after the test method has disposed its processes. Cleaning up is best effort: a folder
    /// that was never created, or a file still in use, raises an IOException that must not fail the
    /// test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public async Task ASecondBackendOnTheSameFileSaysSoAndLeavesTheFirstServing()
    {
        var cancel = TestContext.Current.CancellationToken;
        await using var first = BackendProcess.Start(Args);
        // The second start has to wait for this. Started at the same time, either process could
        // win the file, and the test expects the first to hold it.
        Assert.True(await first.WaitUntilListening(Limit, cancel), string.Join('\n', first.Lines));
        using var http = new HttpClient();
        using var stored = await http.PostAsync(first.Url(BackendService.Analytics), new StringContent(
            "{\"data\":[{\"event_id\":\"kept\"}]}", System.Text.Encoding.UTF8, "application/json"), cancel);
        Assert.Equal(HttpStatusCode.OK, stored.StatusCode);

        await using var second = BackendProcess.Start(Args);
        int code = await second.WaitForExit(Limit, cancel);

        Assert.Equal(ExitCodes.AlreadyRunning, code);
        var said = Assert.Single(second.Lines);
        Assert.Equal($"kivo-backend is already running with {Path.Combine(_dir, "kivo.db")} (process {first.Id})", said);
        // The refused start must not disturb the holder, so the first process has to be alive and
        // still return the event it stored.
        Assert.False(first.Process.HasExited);
        Assert.Contains("\"kept\"", await http.GetStringAsync(first.Url(BackendService.Analytics, "events"), cancel), StringComparison.Ordinal);
    }

    [Fact]
    public async Task AKilledBackendLeavesNoLockBehind()
    {
        var cancel = TestContext.Current.CancellationToken;
        await using (var first = BackendProcess.Start(Args))
        {
            Assert.True(await first.WaitUntilListening(Limit, cancel), string.Join('\n', first.Lines));
            // Killing gives the process no chance to clean up after itself. Waiting for its exit
            // makes sure the system has taken back its file handles before the next start.
            first.Kill();
            await first.WaitForExit(Limit, cancel);
        }

        await using var next = BackendProcess.Start(Args);

        Assert.True(await next.WaitUntilListening(Limit, cancel), string.Join('\n', next.Lines));
    }

    [Fact]
    public async Task BackendsOnDifferentFilesRunSideBySide()
    {
        var cancel = TestContext.Current.CancellationToken;
        await using var one = BackendProcess.Start(Args);
        // Same folder but another file name, so a lock taken on the folder or on the whole machine
        // would fail this test.
        await using var other = BackendProcess.Start(["--Kivo:Database=" + Path.Combine(_dir, "other.db")]);

        Assert.True(await one.WaitUntilListening(Limit, cancel), string.Join('\n', one.Lines));
        Assert.True(await other.WaitUntilListening(Limit, cancel), string.Join('\n', other.Lines));
    }

    [Fact]
    public async Task ATakenPortIsOneLineAndExitCode1()
    {
        var cancel = TestContext.Current.CancellationToken;
        // The system picks a free port, and the listener stays open until the test ends, so the
        // backend is certain to find it taken.
        using var taken = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        int port = ((IPEndPoint)taken.LocalEndpoint).Port;

        await using var backend = BackendProcess.Start([.. Args, "--Kivo:AnalyticsPort=" + port], new Dictionary<string, string> { ["KIVO_CRYPTO_KEY"] = "0123456789abcdefghijklmnopqrstuv" });
        int code = await backend.WaitForExit(Limit, cancel);

        Assert.Equal(ExitCodes.CannotStart, code);
        var line = Assert.Single(backend.Lines);
        Assert.StartsWith("kivo-backend: cannot start: ", line, StringComparison.Ordinal);
        // The user has to learn which port is the trouble, so the line must contain its number.
        Assert.Contains(port.ToString(System.Globalization.CultureInfo.InvariantCulture), line, StringComparison.Ordinal);
    }
}
