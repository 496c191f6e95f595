using System.Collections;
using System.Globalization;
using DipDye.Platform;

namespace KivoSdk;

/// <summary>
/// Delivers analytics events, one request each, as they arrive. The ids of the run's recent events are
/// remembered so that none goes out twice; events whose delivery failed are tried again every few seconds
/// while the device is online, and events not yet confirmed are kept in the store for the next run.
/// </summary>
public sealed class EventQueue : AutoSingletonMono<EventQueue>
{
    public const float RetryPauseSeconds = 5f;

    // The store is written at most this often while events come and go; pause and quit write at once. Counted
    // on the engine's clock, like every other wait of the game, so a run writes after the same frames at any speed.
    private const double SaveIntervalSeconds = 1.0;

    // A run of hours adds tens of thousands of events: keeping every one (or every id) grew the heap with each
    // level. Ids are fresh for each event, so a repeat is an event handed in again soon after; the store keeps
    // fewer events than the ids remembered, so an event waiting there is never taken twice.
    public const int SessionEventsKept = 256;
    public const int SeenIdsKept = 2048;

    private readonly RecentItems<EventBase> _session = new(SessionEventsKept);
    private readonly RecentSet<string> _seen = new(SeenIdsKept, StringComparer.Ordinal);
    private readonly List<EventBase> _failed = [];
    private readonly HashSet<string> _failedIds = new(StringComparer.Ordinal);
    private readonly UndeliveredEvents _undelivered = new();
    private double? _lastSaveAt;
    private bool _toldNoEndpoint;
    private bool _toldNoKey;
    private string _endpoint = "";
    private bool _endpointOnThisMachine;

    /// <summary>Set by the SDK remote configuration; sending does not use it.</summary>
    public int BatchWindow { get; set; } = 10;

    /// <summary>Set by the SDK remote configuration; sending does not use it.</summary>
    public int BatchSize { get; set; } = 100;

    /// <summary>The run's last <see cref="SessionEventsKept"/> events, in the order they were added.</summary>
    public IReadOnlyList<EventBase> SessionEvents => _session;

    /// <summary>Events waiting for the retry routine.</summary>
    public IReadOnlyList<EventBase> FailedEvents => _failed;

    /// <summary>Events sent but not yet confirmed (in flight or failed), as the store holds them.</summary>
    public int UndeliveredCount => _undelivered.Count;

    // Unlike the singleton's registration, kept while the engine quits: the last events still go out.
    private sealed class Alive
    {
        public EventQueue? queue;
    }

    /// <summary>The queue if it exists; unlike <see cref="AutoSingletonMono{T}.Instance"/> this never makes one, also not while quitting.</summary>
    internal static EventQueue? Live =>
        KivoRuntime.Context is var context && context.Part<Alive>().queue is { isDestroyed: false } live && ReferenceEquals(live.engine, context.Engine) ? live : null;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        KivoRuntime.For(engine)?.Part<Alive>().queue = this;
        // After every component's quit handler, so that events they log on the way out are kept too.
        engine.Quitting += OnQuitting;
        Aim(HttpPaths.GetUrl(RequestType.Analytics, Settings.Instance));
        var restored = _undelivered.Load();
        foreach (var item in restored)
        {
            _session.Add(item);
            _seen.Add(item.EventId);
            AddFailed(item);
        }
        if (restored.Count > 0)
        {
            Log.Instance.Info(string.Format(CultureInfo.InvariantCulture, "Restored {0} undelivered events from the last run", restored.Count), "EventQueue");
        }
        StartRoutine(RetryFailedEvents());
    }

    /// <summary>Sends one event, unless this run has seen its id. <paramref name="inBackground"/> hands it to the background upload.</summary>
    public void Add(EventBase? item, bool inBackground)
    {
        if (item is null)
        {
            return;
        }
        if (!_seen.Add(item.EventId))
        {
            Log.Instance.Warn("Skipping event " + item.EventId + " as it was already processed");
            return;
        }
        _session.Add(item);
        if (!inBackground)
        {
            foreach (var dropped in _undelivered.Keep(item))
            {
                RemoveFailed(dropped.EventId);
            }
        }
        Send(item, inBackground);
    }

    private void Send(EventBase item, bool inBackground)
    {
        var runner = RequestRunner.Instance;
        if (runner is null)
        {
            // Shutting down: the event stays in the store for the next run.
            return;
        }
        var settings = Settings.Instance;
        if (Aim(HttpPaths.GetUrl(RequestType.Analytics, settings)).Length == 0)
        {
            // Playing offline: nowhere to send to, so the events wait in the store for a run that has an endpoint.
            if (!_toldNoEndpoint)
            {
                _toldNoEndpoint = true;
                Log.Instance.Info("No analytics endpoint is set; events are kept for a later run", "Add");
            }
            return;
        }
        if (settings.IsProduction && EnvelopeKey.Problem(settings) is { } problem)
        {
            // A build mistake, not the player's: nothing could be sealed, so the events wait for a run that can.
            if (!_toldNoKey)
            {
                _toldNoKey = true;
                Log.Instance.Error($"Analytics events are kept for a later run: {problem} ({EnvelopeKey.Where}).", "Add");
            }
            return;
        }
        runner.Post<PushBatchRequest, PushBatchResponse>(RequestType.Analytics, new PushBatchRequest { Data = [item] }, inBackground,
            _ => OnPushSuccess(item),
            error => OnPushError(item, error));
    }

    private void OnPushSuccess(EventBase item)
    {
        Log.Instance.Debug("Successfully sent analytics event");
        _undelivered.Forget(item.EventId);
    }

    private void OnPushError(EventBase item, RequestError error)
    {
        Log.Instance.Debug(string.Format(CultureInfo.InvariantCulture,
            "Failed sending analytics event with error: {0}. Will be retried at a later time", error.SDKError));
        if (error.SDKError == SDKError.RequestError && !IsRefused(error.Error))
        {
            if (_undelivered.Contains(item.EventId))
            {
                AddFailed(item);
            }
            return;
        }
        // Nothing a resend could fix: the event is given up.
        Log.Instance.Debug("Dropping analytics event " + item.EventId + " (" + error.SDKError + ")");
        _undelivered.Forget(item.EventId);
    }

    // The server read the request and said no for good; time-outs and throttling are worth another try.
    private static bool IsRefused(HttpError? error) =>
        error is { StatusCode: >= 400 and < 500 and not 408 and not 429 };

    private IEnumerator RetryFailedEvents()
    {
        while (true)
        {
            yield return new WaitUntil(ReadyToRetry);
            Log.Instance.Debug(string.Format(CultureInfo.InvariantCulture, "Retrying {0} failed events", _failed.Count));
            var retry = _failed.ToArray();
            _failed.Clear();
            _failedIds.Clear();
            foreach (var item in retry)
            {
                Send(item, inBackground: false);
            }
            yield return new WaitForSeconds(RetryPauseSeconds);
        }
    }

    // Tested every frame while waiting, so it reads only what is at hand: where the events go was worked out when
    // they were sent, and the network state is the engine's, probed at most once a second. Without an endpoint
    // (offline play) the events only wait in the store, and the network is not even asked.
    private bool ReadyToRetry() =>
        _failed.Count > 0 && _endpoint.Length > 0 && (_endpointOnThisMachine || InternetConnectionUtils.IsConnected());

    private string Aim(string url)
    {
        if (!string.Equals(url, _endpoint, StringComparison.Ordinal))
        {
            _endpoint = url;
            _endpointOnThisMachine = InternetConnectionUtils.IsOnThisMachine(url);
        }
        return url;
    }

    private void AddFailed(EventBase item)
    {
        if (_failedIds.Add(item.EventId))
        {
            _failed.Add(item);
        }
    }

    private void RemoveFailed(string id)
    {
        if (_failedIds.Remove(id))
        {
            _failed.RemoveAll(e => e.EventId == id);
        }
    }

    protected override void LateUpdate()
    {
        if (_undelivered.IsDirty && (_lastSaveAt is not double last || engine.Time.realtimeAsDouble - last >= SaveIntervalSeconds))
        {
            SaveUndelivered();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveUndelivered();
        }
    }

    private void OnQuitting()
    {
        foreach (var id in LastChanceDelivery.Deliver(_undelivered.Events, Settings.Instance, Settings.Instance.QuitDeliveryBudget))
        {
            _undelivered.Forget(id);
            RemoveFailed(id);
        }
        SaveUndelivered();
    }

    protected override void OnDestroy()
    {
        SaveUndelivered();
        base.OnDestroy();
    }

    /// <summary>Writes the unconfirmed events to the store now.</summary>
    public void SaveUndelivered()
    {
        _lastSaveAt = engine.Time.realtimeAsDouble;
        _undelivered.Save();
    }
}
