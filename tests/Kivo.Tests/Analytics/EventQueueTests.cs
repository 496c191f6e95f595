/*
 * Pins the delivery rules of the event queue against a canned HTTP server: what is sent, retried,
 * dropped or kept for a later run. Tests hand events in through EventQueue.Instance or
 * KivoAnalytics, step an AnalyticsRig to move game time on, then read the server's requests, the
 * log lines or the stored JSON. EventQueue.Instance, Settings.Instance and Log.Instance are
 * shared, so a rig is built before a test touches them. Passing one MemoryPreferenceStore from a
 * finished rig to a new one plays the part of a restart.
 */
using KivoSdk.Tests.Support;
using static KivoSdk.Tests.Support.CannedHttpServer;

namespace KivoSdk.Tests.Analytics;

public sealed class EventQueueTests
{
    /// <summary>
    /// The status alone does not confirm an event: the body has to be JSON as well, as the first
    /// row of Unfixable shows.
    /// </summary>
    private static Reply Ok() => new(Kind.Answer, 200, "{\"ok\":true}");

    // Sixteen seconds of game time: three turns of the retry pause.
    private const int ThreeRetryPauses = 16 * 60;

    [Fact]
    public void TheSameEventAddedTwiceIsSentOnce()
    {
        using var rig = new AnalyticsRig();
        var e = new GenericEvent("probe");

        EventQueue.Instance!.Add(e, false);
        EventQueue.Instance.Add(e, false);
        EventQueue.Instance.Add(new GenericEvent("other"), false);
        rig.StepUntil(() => EventQueue.Instance.UndeliveredCount == 0);
        // Another second of play gives a wrongly queued duplicate time to reach the server before
        // the posts are counted.
        rig.Step(60);

        Assert.Single(rig.Posted("probe"));
        // The second expected item is read from the list itself, so this checks that there are
        // exactly two entries and that the first is e.
        Assert.Equal([e, EventQueue.Instance.SessionEvents[1]], EventQueue.Instance.SessionEvents);
        Assert.Single(rig.Lines, l => l.Contains("Skipping event " + e.EventId + " as it was already processed", StringComparison.Ordinal));
    }

    [Fact]
    public void NothingHandedInIsNothingSent()
    {
        using var rig = new AnalyticsRig();

        // A null event is ignored without an exception, and the next event still goes through; it
        // takes no place in SessionEvents either.
        EventQueue.Instance!.Add(null, false);
        EventQueue.Instance.Add(new GenericEvent("after"), false);
        rig.StepUntil(() => EventQueue.Instance.UndeliveredCount == 0);

        Assert.Equal(["after"], rig.Posted().Select(e => e.GetProperty("event_type").GetString()));
        Assert.Single(EventQueue.Instance.SessionEvents);
    }

    [Fact]
    public void AFailedDeliveryIsRetriedUntilTheBackendAnswers()
    {
        int calls = 0;
        // Requests one and two get a 500 and the third a confirmation. The counter is interlocked
        // because the handler need not run on the test's thread.
        using var rig = new AnalyticsRig(_ => Interlocked.Increment(ref calls) <= 2 ? new Reply(Kind.Answer, 500, "busy", "text/plain") : Ok());
        var e = new GenericEvent("probe");

        EventQueue.Instance!.Add(e, false);
        rig.StepUntil(() => EventQueue.Instance.UndeliveredCount == 0);

        Assert.Equal(3, rig.Posted("probe").Count);
        // Each retry repeats the event id, which is what lets a backend recognise a repeat.
        Assert.All(rig.Posted("probe"), p => Assert.Equal(e.EventId, p.GetProperty("event_id").GetString()));
        Assert.Empty(EventQueue.Instance.FailedEvents);
        Assert.Contains(rig.Lines, l => l.EndsWith("Retrying 1 failed events", StringComparison.Ordinal));
        Assert.Contains(rig.Lines, l => l.EndsWith("Successfully sent analytics event", StringComparison.Ordinal));
        // A delivered event must have left the retry list, so three more pauses add no fourth
        // post.
        rig.Step(ThreeRetryPauses);
        Assert.Equal(3, rig.Posted("probe").Count);
    }

    // Events left by a run that had no endpoint, in the store for the next.
    private static DipDye.Platform.MemoryPreferenceStore KeptEvents(params string[] names)
    {
        var prefs = new DipDye.Platform.MemoryPreferenceStore();
        using var before = new AnalyticsRig(prefs: prefs);
        // The rig comes first and its settings change before anything is logged, so no event ever
        // sees an endpoint.
        Settings.Instance.AnalyticsUrl = "";
        Settings.Instance.DevelopmentMode = false;
        foreach (var name in names)
        {
            KivoAnalytics.LogGenericEvent(name);
        }
        before.Step();
        // The shutdown ends the run with the events in prefs, which was created outside the rig
        // and so outlives it.
        before.Sdk.Engine.Shutdown();
        return prefs;
    }

    [Fact]
    public void AFailingBackendIsAskedAgainOnlyOnceEachRetryPause()
    {
        using var rig = new AnalyticsRig(_ => new Reply(Kind.Answer, 500, "busy", "text/plain"));
        var retriedAt = new List<double>();

        EventQueue.Instance!.Add(new GenericEvent("probe"), false);
        // The condition doubles as a recorder: whenever the log shows more retry lines than times
        // noted, it notes the current game time, and it ends the stepping at three.
        rig.StepUntil(() =>
        {
            if (rig.Lines.Count(l => l.EndsWith(" failed events", StringComparison.Ordinal)) > retriedAt.Count)
            {
                retriedAt.Add(rig.Sdk.Engine.Time.timeAsDouble);
            }
            return retriedAt.Count == 3;
        });

        // Game time between two tries, whatever the answers cost in frames.
        for (int i = 1; i < retriedAt.Count; i++)
        {
            // The small tolerance absorbs rounding in the summed frame times, so a retry exactly
            // one pause later still passes.
            Assert.True(retriedAt[i] - retriedAt[i - 1] >= EventQueue.RetryPauseSeconds - 1e-3,
                $"tries at {string.Join(", ", retriedAt)} s");
        }
        // One first send and three retries make four posts; the last may still be on its way when
        // its log line appears, hence the stepping.
        rig.StepUntil(() => rig.Posted("probe").Count == 4);
    }

    [Fact]
    public void WithoutNetworkTheRetryToARemoteEndpointWaitsForIt()
    {
        var prefs = KeptEvents("probe");
        using var rig = new AnalyticsRig(prefs: prefs, analyticsUrl: "https://analytics.example/");
        rig.Online = false;

        // Events restored from the store start out in FailedEvents, so it is the retry path, with
        // its network check, that would send them.
        Assert.Single(EventQueue.Instance!.FailedEvents);
        rig.Step(ThreeRetryPauses);
        Assert.DoesNotContain(rig.Lines, l => l.Contains("Retrying", StringComparison.Ordinal));

        // The same events then go wherever the endpoint is by the time the network is back.
        Settings.Instance.AnalyticsUrl = rig.Server.Url();
        // The endpoint has already been switched to the canned server, so the first retry after
        // this cannot go to the remote address.
        rig.Online = true;
        rig.StepUntil(() => EventQueue.Instance.UndeliveredCount == 0);
        Assert.Single(rig.Posted("probe"));
    }

    // A backend on this machine needs no network: it is reachable when it answers.
    [Fact]
    public void OnThisMachineTheRetryDoesNotWaitForTheNetwork()
    {
        bool up = false;
        // The flag is read in the server's handler and written by the test, hence the volatile
        // access on both sides.
        using var rig = new AnalyticsRig(_ => Volatile.Read(ref up) ? Ok() : new Reply(Kind.Answer, 503, "", "text/plain"));
        rig.Online = false;

        EventQueue.Instance!.Add(new GenericEvent("probe"), false);
        // The second post is the proof: the first could be the immediate send, while another one
        // needs a retry made without network.
        rig.StepUntil(() => rig.Posted("probe").Count >= 2);

        Volatile.Write(ref up, true);
        rig.StepUntil(() => EventQueue.Instance.UndeliveredCount == 0);
        Assert.Empty(EventQueue.Instance.FailedEvents);
    }

    [Fact]
    public void EventsKeptByAnEarlierRunReachABackendOnThisMachineWithoutNetwork()
    {
        var prefs = KeptEvents("probe", "other");
        using var rig = new AnalyticsRig(prefs: prefs);
        rig.Online = false;

        // Touching Instance starts the queue and restores the kept events; before that there is
        // nothing to count.
        _ = EventQueue.Instance;
        rig.StepUntil(() => EventQueue.Instance!.UndeliveredCount == 0);
        // The names are sorted because the test makes no promise about the order of arrival.
        Assert.Equal(["other", "probe"], rig.Posted().Select(e => e.GetProperty("event_type").GetString()).Order());
    }

    // Offline play with events kept from before: nothing can be sent, so nothing asks the system every frame.
    [Fact]
    public void WithoutAnEndpointTheNetworkIsNotAskedFrameByFrame()
    {
        var prefs = KeptEvents("probe");
        using var rig = new AnalyticsRig(prefs: prefs);
        Settings.Instance.AnalyticsUrl = "";
        Settings.Instance.DevelopmentMode = false;
        rig.Online = false;

        _ = EventQueue.Instance;
        // The baseline is taken after the queue has started, so questions asked during the start
        // do not count.
        int before = rig.NetworkAsked;
        rig.Step(600);

        // Asking in each frame would give about 600 questions; one over the whole stretch is
        // allowed.
        Assert.InRange(rig.NetworkAsked - before, 0, 1);
        Assert.Equal(1, EventQueue.Instance!.UndeliveredCount);
    }

    /// <summary>
    /// Each row holds a label, whether the run seals its events, and the reply. The second reply is
    /// the ordinary confirmation of development mode, which fails in production because a plain
    /// body cannot be deciphered there.
    /// </summary>
    public static TheoryData<string, bool, Reply> Unfixable => new()
    {
        { "an answer that is not JSON", false, new Reply(Kind.Answer, 200, "<html>oops</html>", "text/html") },
        { "an answer that does not decipher", true, new Reply(Kind.Answer, 200, "{\"ok\":true}") },
        { "a refused body", false, new Reply(Kind.Answer, 400, "every event needs a string event_id", "text/plain") },
    };

    [Theory]
    [MemberData(nameof(Unfixable))]
    public void AnAnswerAResendCannotFixDropsTheEvent(string what, bool production, Reply reply)
    {
        using var rig = new AnalyticsRig(_ => reply, settings: new Settings { DevelopmentMode = !production, CryptoKey = SdkEngine.NewKey() });

        EventQueue.Instance!.Add(new GenericEvent("probe"), false);
        rig.StepUntil(() => EventQueue.Instance.UndeliveredCount == 0);
        // The count is already zero here, so these frames serve to show that the event was dropped
        // and not put aside for a retry.
        rig.Step(ThreeRetryPauses);

        // The label is passed as the message so that a failure names its row.
        Assert.True(rig.Server.Requests.Count == 1, what);
        Assert.Empty(EventQueue.Instance.FailedEvents);
        Assert.DoesNotContain(rig.Lines, l => l.Contains("Retrying", StringComparison.Ordinal));
    }

    [Fact]
    public void TheStoreKeepsTheNewestEventsUpToItsCapacity()
    {
        using var sdk = new SdkEngine();
        var kept = new UndeliveredEvents(capacity: 3);
        var events = Enumerable.Range(0, 5).Select(i => new GenericEvent("e" + i)).ToArray();

        // Keep returns the events it pushed out. With room for three, e0 to e2 push out nothing,
        // e3 pushes out e0 and e4 pushes out e1; ToArray makes all five calls run before the save.
        var dropped = events.SelectMany(kept.Keep).ToArray();
        kept.Save();
        // A second instance has no memory of the first, so what it loads must come from the store.
        var reread = new UndeliveredEvents(capacity: 3).Load();

        Assert.Equal(["e0", "e1"], dropped.Select(e => e.EventType));
        Assert.Equal(["e2", "e3", "e4"], reread.Select(e => e.EventType));
        // The ids have to survive the round trip along with the names, or a resent event would
        // look new to the backend.
        Assert.Equal(events[2..].Select(e => e.EventId), reread.Select(e => e.EventId));
        Assert.Equal(2, sdk.Lines.Count(l => l.Contains("Dropping undelivered event", StringComparison.Ordinal)));
    }

    [Fact]
    public void DroppingEventsOverTheCapacityIsSaidOnceAtTheDefaultLevel()
    {
        // At the Error level the line for each dropped event is filtered out, which leaves the
        // single summary to be checked.
        using var sdk = new SdkEngine(level: LogLevel.Error);
        var kept = new UndeliveredEvents(capacity: 3);

        // Six events into three places mean three drops, yet one line must cover them all.
        foreach (var i in Enumerable.Range(0, 6))
        {
            kept.Keep(new GenericEvent("e" + i));
        }

        var said = Assert.Single(sdk.Lines);
        Assert.StartsWith("[ERROR]", said);
        Assert.Contains("more than 3", said);
        Assert.Equal(3, kept.Count);
    }

    [Fact]
    public void AnUnreadableStoreIsDroppedNotThrown()
    {
        using var sdk = new SdkEngine();
        PrefsStorage.Instance.SetString(Constants.UndeliveredEvents, "{not json");

        Assert.Empty(new UndeliveredEvents().Load());
        // The unreadable value is removed as well, so the next load does not stumble over it
        // again.
        Assert.False(PrefsStorage.Instance.HasKey(Constants.UndeliveredEvents));
    }

    [Fact]
    public void ALongOfflineRunKeepsItsRecentEventsAndStillSkipsARepeat()
    {
        using var rig = new AnalyticsRig();
        Settings.Instance.AnalyticsUrl = "";
        Settings.Instance.DevelopmentMode = false;
        var queue = EventQueue.Instance!;
        // The sum is larger than either limit alone, so both the remembered ids and the session
        // record overflow whatever their sizes are.
        int added = EventQueue.SeenIdsKept + EventQueue.SessionEventsKept;
        var events = Enumerable.Range(0, added).Select(i => new GenericEvent("probe" + i)).ToList();

        foreach (var e in events)
        {
            queue.Add(e, false);
        }
        // The newest event is the repeat, because its id must still be among those remembered; the
        // oldest ids may have been forgotten by now.
        queue.Add(events[^1], false);

        // The session record stays at its size however long the run; a recent event handed in again is still refused.
        Assert.Equal(events.TakeLast(EventQueue.SessionEventsKept), queue.SessionEvents);
        Assert.Single(rig.Lines, l => l.Contains("Skipping event " + events[^1].EventId, StringComparison.Ordinal));
        // The undelivered events are bounded separately, by the store's own capacity.
        Assert.Equal(UndeliveredEvents.DefaultCapacity, queue.UndeliveredCount);
    }

    [Fact]
    public void WithoutAnEndpointNothingIsSentAndEverythingIsKept()
    {
        using var rig = new AnalyticsRig();
        Settings.Instance.AnalyticsUrl = "";
        Settings.Instance.DevelopmentMode = false;

        KivoAnalytics.LogGenericEvent("probe");
        KivoAnalytics.LogGenericEvent("other");
        rig.Step(ThreeRetryPauses);

        Assert.Empty(rig.Server.Requests);
        Assert.Equal(2, EventQueue.Instance!.UndeliveredCount);
        Assert.DoesNotContain(rig.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        // Two events and sixteen seconds of play give this notice once, and the check above shows
        // that it is not logged as an error.
        Assert.Single(rig.Lines, l => l.Contains("No analytics endpoint is set; events are kept for a later run", StringComparison.Ordinal));
    }

    [Fact]
    public void EventsKeptFromTheLastRunAreThisRunsTooAndAFreshStartRestoresNothing()
    {
        var prefs = new DipDye.Platform.MemoryPreferenceStore();
        var kept = new GenericEvent("from_last_run");
        using (var before = new AnalyticsRig(prefs: prefs))
        {
            // The first touch comes while the store is still empty, so a fresh start can be seen
            // to restore nothing.
            Assert.NotNull(EventQueue.Instance);
            Assert.DoesNotContain(before.Lines, l => l.Contains("Restored", StringComparison.Ordinal));
            // A separate UndeliveredEvents writes straight to the shared preferences, so the
            // running queue never learns of the event and does not send it.
            var store = new UndeliveredEvents();
            store.Keep(kept);
            store.Save();
        }

        // Every post fails in the second run, so the restored event stays undelivered while the
        // checks are made.
        using var rig = new AnalyticsRig(_ => new Reply(Kind.Answer, 500, "busy", "text/plain"), prefs: prefs);
        Assert.Equal([kept.EventId], EventQueue.Instance!.SessionEvents.Select(e => e.EventId));
        Assert.Contains(rig.Lines, l => l.EndsWith("Restored 1 undelivered events from the last run", StringComparison.Ordinal));

        // The queue holds a copy read back from the store, so refusing this object shows that
        // repeats are recognised by id and not by reference.
        EventQueue.Instance.Add(kept, false);
        Assert.Contains(rig.Lines, l => l.Contains("Skipping event " + kept.EventId + " as it was already processed", StringComparison.Ordinal));
    }

    [Fact]
    public void APauseWritesTheEventsOnTheirWayToTheStoreAtOnce()
    {
        var prefs = new DipDye.Platform.MemoryPreferenceStore();
        var never = new TaskCompletionSource();
        // The answer waits for a task that never completes, which keeps the event on its way for
        // the whole test.
        using var rig = new AnalyticsRig(_ => new Reply(Kind.Answer, 200, "{\"ok\":true}", After: never.Task), prefs: prefs);
        var e = new GenericEvent("paused_in_flight");
        EventQueue.Instance!.Add(e, false);
        Assert.False(StoredEvents.Any(prefs), "no frame has saved it yet");

        // No frame is stepped after this, so the write has to happen inside the pause call itself.
        rig.Sdk.Engine.SetPaused(true);

        Assert.Contains(e.EventId, StoredEvents.Json(prefs), StringComparison.Ordinal);
    }

    // The store is written at most once a second of play: a headless run many times faster than real time, or a
    // window's slow frames, must write it after the same frames, not when the wall clock happens to say so.
    [Fact]
    public void TheStoreCatchesUpOneSecondOfPlayAfterItsLastWriteHoweverFastTheFramesGo()
    {
        var prefs = new DipDye.Platform.MemoryPreferenceStore();
        using var rig = new AnalyticsRig(prefs: prefs);
        Settings.Instance.AnalyticsUrl = "";
        Settings.Instance.DevelopmentMode = false;
        var first = new GenericEvent("first");
        var second = new GenericEvent("second");

        EventQueue.Instance!.Add(first, false);
        // With no earlier write to wait for, the first frame saves at once, and the second of play
        // is counted from here.
        rig.Step();
        Assert.Contains(first.EventId, StoredEvents.Json(prefs), StringComparison.Ordinal);

        EventQueue.Instance.Add(second, false);
        // Fifty-eight frames after the write are about 0.97 seconds, still too early; the two
        // frames stepped below make sixty and the write falls due.
        rig.Step(58);
        Assert.DoesNotContain(second.EventId, StoredEvents.Json(prefs), StringComparison.Ordinal);

        rig.Step(2);
        Assert.Contains(second.EventId, StoredEvents.Json(prefs), StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows are an empty key, one of 9 characters and one of 33, a single character too long.
    /// </summary>
    [Theory]
    [InlineData("", "no envelope key")]
    [InlineData("short-key", "not 32 bytes")]
    [InlineData("0123456789abcdef0123456789abcdefX", "not 32 bytes")]
    public void WithAnEndpointButNoUsableKeyEventsAreKeptForALaterRunWithOneLine(string key, string said)
    {
        var prefs = new DipDye.Platform.MemoryPreferenceStore();
        using var rig = new AnalyticsRig(prefs: prefs, settings: new Settings { CryptoKey = key });
        // The level is raised after the rig is built, and the one complaint must still get through
        // it.
        Log.Instance.Level = LogLevel.Error;

        KivoAnalytics.LogGenericEvent("probe");
        KivoAnalytics.LogGenericEvent("other");
        rig.Step(ThreeRetryPauses);
        // The shutdown comes before the store is read, so both events must have survived the end
        // of the run.
        rig.Sdk.Engine.Shutdown();

        Assert.Empty(rig.Server.Requests);
        var line = Assert.Single(rig.Lines, l => l.StartsWith("[ERROR]", StringComparison.Ordinal));
        Assert.Contains(said, line);
        // Every string contains the empty string, so this check makes sense just for the real
        // keys, whose text must not turn up in the log.
        if (key.Length > 0)
        {
            Assert.DoesNotContain(rig.Lines, l => l.Contains(key, StringComparison.Ordinal));
        }
        var kept = StoredEvents.Json(prefs);
        Assert.Contains("\"probe\"", kept);
        Assert.Contains("\"other\"", kept);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AQuitWaitsBrieflyForTheEventsStillOnTheirWay(bool online)
    {
        // The first send is still on its way at the quit: the backend answers only once the quit's own send has come.
        var quitSent = new TaskCompletionSource();
        // The reply handler reads the rig's request count, and a variable cannot be used in its
        // own initializer; so it is declared first and a second name carries the using.
        AnalyticsRig? rig = null;
        using var rigged = rig = new AnalyticsRig(_ =>
        {
            // The request being answered is already in the count, so two means that the quit's own
            // send has arrived. Its arrival releases both answers, and a wait that never sent
            // would hang.
            if (rig!.Server.Requests.Count >= 2)
            {
                quitSent.TrySetResult();
            }
            return new Reply(Kind.Answer, 200, "{\"ok\":true}", After: quitSent.Task);
        });
        // A budget only a hang uses up.
        Settings.Instance.QuitDeliveryBudget = TimeSpan.FromSeconds(SdkEngine.HangSeconds);
        // Offline too: the backend is on this machine.
        rigged.Online = online;
        var e = new GenericEvent("last_words");

        EventQueue.Instance!.Add(e, false);
        // One frame starts the first send; the shutdown then finds it unanswered.
        rig.Step();
        rig.Sdk.Engine.Shutdown();

        // The event is posted twice under one id, so the distinct ids are compared and not the
        // number of posts.
        Assert.Equal([e.EventId], rig.Posted("last_words").Select(p => p.GetProperty("event_id").GetString()).Distinct());
        // Once confirmed, the event must be gone from the store, or the next run would send it
        // again.
        Assert.False(StoredEvents.Any());
    }

    /// <summary>
    /// The columns are a label, whether events are sealed, the status, the body and whether the
    /// event counts as delivered. It takes a 200 whose body is readable in the run's own mode; any
    /// other row leaves the event stored.
    /// </summary>
    public static TheoryData<string, bool, int, string, bool> QuitAnswers => new()
    {
        { "a confirmation", false, 200, "{\"ok\":true}", true },
        { "a server error, even with a body", false, 500, "{\"ok\":true}", false },
        { "a success other than 200", false, 201, "{\"ok\":true}", false },
        { "a success that is not JSON", false, 200, "<html>oops</html>", false },
        { "a sealed confirmation", true, 200, "sealed {\"ok\":true}", true },
        { "an unsealed answer to a sealed event", true, 200, "{\"ok\":true}", false },
    };

    // What the quit's last send cannot confirm stays in the store for the next run; what it can is not sent again.
    [Theory]
    [MemberData(nameof(QuitAnswers))]
    public void AtTheQuitOnlyAConfirmedEventLeavesTheStore(string what, bool production, int status, string answer, bool delivered)
    {
        var key = SdkEngine.NewKey();
        // The key is new in each run, so a table row cannot hold the encrypted text; the prefix
        // marks a body to be sealed here.
        var body = answer.StartsWith("sealed ", StringComparison.Ordinal) ? new Crpyto(key).Encrypt(answer["sealed ".Length..]) : answer;
        AnalyticsRig? rig = null;
        // The first request fails so that the event is waiting for a retry at the quit; the
        // second, the quit's own send, gets the row's answer. The count includes the request being
        // answered.
        using var rigged = rig = new AnalyticsRig(_ => rig!.Server.Requests.Count <= 1
            ? new Reply(Kind.Answer, 503, "", "text/plain")
            : new Reply(Kind.Answer, status, body, production ? "text/plain" : "application/json"),
            settings: new Settings { DevelopmentMode = !production, CryptoKey = key });
        Settings.Instance.QuitDeliveryBudget = TimeSpan.FromSeconds(SdkEngine.HangSeconds);
        var e = new GenericEvent("last_words");

        EventQueue.Instance!.Add(e, false);
        // Waiting until the failure is recorded keeps the first send from overlapping the quit,
        // which makes the count of two requests below exact.
        rig.StepUntil(() => EventQueue.Instance.FailedEvents.Count == 1);
        rig.Sdk.Engine.Shutdown();

        Assert.Equal(2, rig.Server.Requests.Count);
        // The content type tells the two forms apart: a sealed body travels as plain text, an open
        // one as JSON.
        Assert.Equal(production ? "text/plain" : "application/json", rig.Server.Requests.ElementAt(1).ContentType);
        var prefs = rig.Sdk.Engine.Prefs;
        // The two sides must differ: a delivered event is absent from the store and an undelivered
        // one is present. Any comes first so that the JSON is read only when there is some.
        Assert.True(delivered != (StoredEvents.Any(prefs) && StoredEvents.Json(prefs).Contains(e.EventId, StringComparison.Ordinal)), what);
    }
}
