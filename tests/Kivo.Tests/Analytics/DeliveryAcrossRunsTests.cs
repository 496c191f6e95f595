/*
 * Proves end to end that level events reach a real local backend once each, even when a run is
 * killed before delivering them. The restart test lets a child process fail against a server that
 * answers 503, kills it, posts one of its bodies to the backend by hand, then opens the same
 * database from two further runs. Those runs share nothing but _dataDir, so each has to let go of
 * the database before the next opens it. Backend calls go through OffTheFrameLoop because the
 * tests block on them. The second test plays a session without failures and checks the stored
 * parameters.
 */
using System.Diagnostics;
using System.Text.Json;
using DipDye.Platform;
using Kivo.Backend;
using KivoSdk.Tests.Support;
using static KivoSdk.Tests.Support.CannedHttpServer;

namespace KivoSdk.Tests.Analytics;

/// <summary>The real backend and the real durable store: what a run could not deliver, the next run does, once.</summary>
public sealed class DeliveryAcrossRunsTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test instance its own directory; the child process and the later rigs
    /// find each other's events through this path alone.
    /// </summary>
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "kivo-runs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Pooled SQLite connections keep the file open after their owners are disposed, and
        // Windows refuses to delete an open file.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            // The scripted-session test creates nothing here, so the delete then throws
            // DirectoryNotFoundException, which is an IOException and is absorbed below like a
            // locked file.
            Directory.Delete(_dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// The move count follows from the level (level 4 gives 6), so a stored event that carries
    /// another level's parameters shows up.
    /// </summary>
    private static Dictionary<string, object> Moves(int level) => new() { ["move_count"] = level + 2, ["stencil_count"] = 3, ["paint_count"] = 2, ["hint_used"] = 0 };

    [Fact]
    public void EventsTheBackendNeverConfirmedArriveOnceAfterARestart()
    {
        using var backend = new BackendScope();
        string[] ids;
        string sentBeforeTheCrash;

        // First run, in a process of its own: the backend is unreachable, and the process is killed.
        using (var down = new CannedHttpServer(_ => new Reply(Kind.Answer, 503, "", "text/plain")))
        {
            (ids, sentBeforeTheCrash) = RunAndKill(down.Url(), count: 3);
        }

        // One of them did reach the backend before the crash; only its confirmation was lost.
        OffTheFrameLoop(async () =>
        {
            using var http = new HttpClient();
            var answer = await http.PostAsync(backend.Url, new StringContent(sentBeforeTheCrash, System.Text.Encoding.UTF8, "application/json"));
            // A refused body throws here, so a bad post is not mistaken later for a lost event.
            return answer.EnsureSuccessStatusCode();
        });

        // Second run: the backend is there.
        using (var up = new AnalyticsRig(analyticsUrl: backend.Url))
        {
            // The database goes in before the first touch of EventQueue.Instance, so that the
            // queue restores what the killed process left.
            using var db = up.Sdk.Engine.UsePreferences(PreferenceDatabase.Open(_dataDir, up.Sdk.Engine.Console));
            _ = EventQueue.Instance;
            Assert.Contains(up.Lines, l => l.Contains("Restored", StringComparison.Ordinal));
            up.StepUntil(() => EventQueue.Instance!.UndeliveredCount == 0);
            up.Sdk.Engine.Shutdown();
        }

        // Third run: nothing is left to send.
        using (var again = new AnalyticsRig(analyticsUrl: backend.Url))
        {
            using var db = again.Sdk.Engine.UsePreferences(PreferenceDatabase.Open(_dataDir, again.Sdk.Engine.Console));
            Assert.Equal(0, EventQueue.Instance!.UndeliveredCount);
        }

        var stored = OffTheFrameLoop(backend.Backend.StoredEvents);
        var levelIds = stored.Where(e => e.GetProperty("event_type").GetString() == "level_event").Select(e => e.GetProperty("event_id").GetString()).ToArray();
        // Duplicates survive the sorting: with three ids kept, a backend that stored the
        // hand-posted event a second time would give four and fail.
        Assert.Equal(ids.Order(), levelIds.Order());
    }

    // Returns the level events' ids as the store holds them, and the first one's request body.
    private (string[] Ids, string First) RunAndKill(string analyticsUrl, int count)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kivo.AnalyticsCrashChild.dll"));
        info.ArgumentList.Add(_dataDir);
        info.ArgumentList.Add(analyticsUrl);
        info.ArgumentList.Add(count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        using var child = Process.Start(info)!;
        // Standard error is drained and discarded, since a child that fills an unread pipe would
        // block.
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        string? first = null;
        try
        {
            while (true)
            {
                var next = child.StandardOutput.ReadLineAsync(TestContext.Current.CancellationToken).AsTask();
                // Thirty seconds without a line, or a null line at the end of the output, ends the
                // reading; the assertions after the kill then decide whether enough had arrived.
                if (!next.Wait(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken) || next.Result is not { } line)
                {
                    break;
                }
                if (line.StartsWith("first ", StringComparison.Ordinal))
                {
                    first = line["first ".Length..];
                }
                else if (line == "kept")
                {
                    // The kill waits for this word, so the events are expected in the store by
                    // then.
                    break;
                }
            }
        }
        finally
        {
            // Killing gives the child no orderly shutdown, and waiting for its exit releases the
            // database file before it is opened below.
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        Assert.NotNull(first);
        using var db = PreferenceDatabase.Open(_dataDir, new Engine().Console);
        var stored = JsonDocument.Parse(StoredEvents.Json(db.Prefs)).RootElement.EnumerateArray()
            .Where(e => e.GetProperty("event_type").GetString() == "level_event").Select(e => e.GetProperty("event_id").GetString()!).ToArray();
        Assert.Equal(count, stored.Length);
        return (stored, first);
    }

    // Awaits here must not continue on the engine's frame loop, which nobody steps while the test waits.
    private static T OffTheFrameLoop<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    private sealed class BackendScope : IDisposable
    {
        /// <summary>
        /// Construction blocks until the backend has started, so Url can be used straight
        /// afterwards.
        /// </summary>
        public BackendScope() => Backend = OffTheFrameLoop(() => LocalBackend.Start(SdkEngine.NewKey()));

        public LocalBackend Backend { get; }

        public string Url => Backend.Url(BackendService.Analytics);

        public void Dispose() => OffTheFrameLoop(async () =>
        {
            // DisposeAsync has no result; the zero only satisfies the generic helper.
            await Backend.DisposeAsync();
            return 0;
        });
    }

    private static bool PendingIsBehind() => !StoredEvents.Any()
        || JsonDocument.Parse(StoredEvents.Json()).RootElement.GetArrayLength() < EventQueue.Instance!.UndeliveredCount;

    [Fact]
    public void AScriptedSessionOfSixLevelsLeavesEachLevelOnceInTheBackend()
    {
        using var backend = new BackendScope();
        var settings = backend.Backend.Settings();
        using var rig = new AnalyticsRig(settings: settings);

        KivoAnalytics.LogGenericEventWithParams("city_unlocked", new Dictionary<string, object> { ["city"] = "Lisbon" });
        for (int level = 0; level < 6; level++)
        {
            // Ninety frames are 1.5 seconds at sixty a second, the duration each level reports, so
            // the queue works between events instead of getting six at once.
            rig.Step(90);
            KivoAnalytics.LogLevelEvent(level + 1, level, LevelStatus.Success, 1.5f, Moves(level));
        }
        rig.StepUntil(() => EventQueue.Instance!.UndeliveredCount == 0);
        rig.Sdk.Engine.Shutdown();

        var stored = OffTheFrameLoop(backend.Backend.StoredEvents);
        var levels = stored.Where(e => e.GetProperty("event_type").GetString() == "level_event").ToArray();
        // Parameters are stored as an array of key and value pairs with string values; Single also
        // fails when a key is missing or doubled.
        string Param(JsonElement e, string key) => e.GetProperty("event_data").EnumerateArray().Single(p => p.GetProperty("key").GetString() == key).GetProperty("value").GetString()!;
        Assert.Equal(["0", "1", "2", "3", "4", "5"], levels.Select(e => Param(e, "level")).Order());
        Assert.All(levels, e => Assert.Equal((int.Parse(Param(e, "level")) + 2).ToString(System.Globalization.CultureInfo.InvariantCulture), Param(e, "move_count")));
        Assert.All(levels, e => Assert.Equal("1", Param(e, "status")));
        Assert.Equal(stored.Length, stored.Select(e => e.GetProperty("event_id").GetString()).Distinct().Count());
        Assert.Single(stored, e => e.GetProperty("event_type").GetString() == "city_unlocked");
    }
}
