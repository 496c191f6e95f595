/*
 * Turns calls from the game and the ads layer into analytics events, each put on the EventQueue
 * and then mirrored to the platform service through one bridge. Awake loads the stored user record
 * or starts a new one; a returning user's session opens at once, a new user's waits for
 * DelayedInit. The static Log methods go through the singleton, so the core exists before the
 * event is built. Pause, resume and quit share one time mark, which separates play from time in
 * the background.
 */
using System.Globalization;
using System.Text.Json;
using DipDye.Platform;

namespace KivoSdk;

/// <summary>
/// The analytics front the game and the ads layer call. Each Log call makes one event, hands it to the
/// <see cref="EventQueue"/> and mirrors it to the platform analytics service. It also owns the user
/// record, the run's session id and the engagement time reported when the game goes to the background.
/// </summary>
/// <remarks>
/// Level events: call <see cref="LogLevelEvent(int, int, LevelStatus, float?, IReadOnlyDictionary{string, object}?)"/>
/// when a level is passed, with the progress, the level index, <see cref="LevelStatus.Success"/>, the seconds
/// played, and the extras "move_count", "stencil_count", "paint_count" and "hint_used" as integers.
/// </remarks>
public sealed class KivoAnalytics : AutoSingletonMono<KivoAnalytics>
{
    public const string BackgroundOrigin = "bg";

    private readonly PlatformAnalyticsBridge _bridge = new();
    private long _sessionId;
    /// <summary>
    /// Unix milliseconds, first set when the component is constructed. With the mark at 1000, a
    /// pause at 61000 reports 60000 ms of play; resuming at 91000 moves the mark again, so the
    /// 30000 ms away are not counted as play.
    /// </summary>
    private long _lastEngagementMark = Now();
    private bool _initialized;
    /// <summary>
    /// True once LoadUserData has started a fresh record, which also happens when a stored one
    /// could not be read.
    /// </summary>
    private bool _startedNewUser;

    /// <summary>The attribution SDK's record, copied into every later event.</summary>
    public UserAttribution? UserAttribution { get; set; }

    public UserData? UserData { get; private set; }

    /// <summary>Set by the SDK remote configuration; nothing else reads it.</summary>
    public int EngagementTrackerSeconds { get; set; } = 30;

    public bool IsInitialized => _initialized;

    /// <summary>The core if it exists already; events read the user from here without creating it.</summary>
    internal static KivoAnalytics? Live =>
        KivoRuntime.Context is var context && context.Part<Alive>().core is { isDestroyed: false } live && ReferenceEquals(live.engine, context.Engine) ? live : null;

    // Unlike the singleton's registration, kept while the engine quits.
    private sealed class Alive
    {
        public KivoAnalytics? core;
    }

    protected override void Awake()
    {
        base.Awake();
        // A second copy stops here, so it neither opens another session nor replaces the
        // registered core.
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        KivoRuntime.For(engine)?.Part<Alive>().core = this;
        _bridge.Start();
        _sessionId = Snowflake.Instance.Generate();
        var prefs = PrefsStorage.Instance;
        // Asked before LoadUserData, because that saves a new record under the same key and the
        // answer would then be true for new users too.
        bool known = prefs.HasKey(Constants.AnalyticsData);
        LoadUserData();
        // A stored but unreadable record also ends in a new user, so the key alone does not prove
        // a returning one.
        if (known && !_startedNewUser)
        {
            Init(false);
        }
        else
        {
            Log.Instance.Debug("Delaying analytics collection until we have more data");
        }
        CheckAppUpdate();
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it holds this core; a destroyed duplicate must leave the live
        // one registered.
        if (KivoRuntime.For(engine)?.Part<Alive>() is { } alive && ReferenceEquals(alive.core, this))
        {
            alive.core = null;
        }
        base.OnDestroy();
    }

    public long GetSessionId() => _sessionId;

    /// <summary>Milliseconds from the last engagement mark to <paramref name="now"/> (Unix milliseconds).</summary>
    public long CalculateEngagementTime(long now) => now - _lastEngagementMark;

    public void LoadUserData()
    {
        // A failure is logged and Awake goes on; if no record was made by then, UserData stays
        // null and Init does nothing.
        try
        {
            var prefs = PrefsStorage.Instance;
            if (prefs.HasKey(Constants.AnalyticsData))
            {
                var stored = prefs.GetString(Constants.AnalyticsData);
                if (Read(stored) is { } known)
                {
                    UserData = known;
                    return;
                }
                // Must come before SaveUserData below, which overwrites the unreadable text under
                // the same key.
                KeepAsideUnreadable(stored);
            }
            UserData = new UserData
            {
                UserId = Guid.NewGuid().ToString("D"),
                GeoLocation = new GeoLocation(),
                AmountSession = 1,
                FirstTouchTimestamp = Now(),
            };
            _startedNewUser = true;
            SaveUserData();
        }
        catch (Exception ex)
        {
            Log.Instance.Exception(ex, "LoadUserData");
        }
    }

    // A record without a user id cannot carry events; the rest of a readable record is kept as it is.
    private static UserData? Read(string json)
    {
        try
        {
            var user = JsonSerializer.Deserialize(json, KivoJsonContext.Default.UserData);
            // Matches the JSON text null as well as a missing or empty id; the caller then starts
            // a new record.
            if (user is not { UserId.Length: > 0 })
            {
                return null;
            }
            user.GeoLocation ??= new GeoLocation();
            return user;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void KeepAsideUnreadable(string stored)
    {
        var (path, failure) = KeptAside.Keep(KivoRuntime.Current?.Application.persistentDataPath, Constants.AnalyticsData, stored);
        Log.Instance.Error(path is not null
            ? $"The analytics user record ({Constants.AnalyticsData}) is unreadable; it was kept as {path} and a new user record was started."
            : $"The analytics user record ({Constants.AnalyticsData}) is unreadable and keeping a copy failed ({failure}); a new user record was started.",
            "LoadUserData");
    }

    public void SaveUserData()
    {
        if (UserData is null)
        {
            return;
        }
        try
        {
            PrefsStorage.Instance.SetString(Constants.AnalyticsData, JsonSerializer.Serialize(UserData, KivoJsonContext.Default.UserData));
        }
        catch (Exception ex)
        {
            Log.Instance.Exception(ex, "SaveUserData");
        }
    }

    /// <summary>Saves the user record and starts a new user's first session (the identity step calls it).</summary>
    public void DelayedInit()
    {
        // Init does not save on a first session, so changes made to the record while waiting are
        // written here.
        SaveUserData();
        Init(true);
    }

    public void SetAdvertisingIdentifier(string id)
    {
        if (UserData is null)
        {
            return;
        }
        UserData.AdvertisingIdentifier = id;
        SaveUserData();
    }

    private void Init(bool isFirstSession)
    {
        // Keeps a repeated DelayedInit from queueing a second session start. Without a record
        // _initialized stays false, which also stops pause and quit from reporting engagement.
        if (_initialized || UserData is not { } user)
        {
            return;
        }
        Log.Instance.Info(string.Format(CultureInfo.InvariantCulture, "Initializing Analytics. IsFirstSession: {0} Sessions: {1}", isFirstSession, user.AmountSession));
        if (isFirstSession)
        {
            Queue(new FirstOpenEvent(user.FirstTouchTimestamp));
        }
        else
        {
            // Raised before the session start is built: a stored 9 becomes 10, is saved as 10 and
            // goes out as 10.
            user.AmountSession++;
            SaveUserData();
        }
        Queue(new SessionStartEvent(_sessionId, user.AmountSession));
        Log.Instance.Info("User ID: " + user.UserId);
        // Tests the raised count, so returning sessions 10, 20, 30 and so on look the location up
        // again.
        if (!isFirstSession && user.AmountSession % 10 == 0)
        {
            RefreshGeoLocation();
        }
        _initialized = true;
    }

    private void RefreshGeoLocation() =>
        GeoLocationLookup.Send(answer =>
        {
            // The answer comes through a callback, so the record is checked again; without an
            // answer the old location stays.
            if (answer is null || UserData is null)
            {
                return;
            }
            UserData.GeoLocation = GeoLocation.From(answer);
            SaveUserData();
        }, null);

    /// <summary>
    /// With no version stored, it only stores the current one. With 1.0 stored and 1.1 running, it
    /// queues an update event and stores 1.1, so the next start on 1.1 queues nothing.
    /// </summary>
    private void CheckAppUpdate()
    {
        var prefs = PrefsStorage.Instance;
        var current = engine.Application.version;
        if (prefs.HasKey(Constants.AppVersion))
        {
            var previous = prefs.GetString(Constants.AppVersion);
            if (previous != current)
            {
                Queue(new AppUpdateEvent(previous, current));
                prefs.SetString(Constants.AppVersion, current);
            }
        }
        else
        {
            prefs.SetString(Constants.AppVersion, current);
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!_initialized)
        {
            return;
        }
        long now = Now();
        if (paused)
        {
            // Built before the mark moves below, or the time would be zero. The true flag asks for
            // the background upload, and the queue does not put such events in its store.
            EventQueue.Instance?.Add(new UserEngagement(CalculateEngagementTime(now), BackgroundOrigin), true);
        }
        else
        {
            Log.Instance.Debug(string.Format(CultureInfo.InvariantCulture, "Time in background: {0}", CalculateEngagementTime(now)));
        }
        _lastEngagementMark = now;
    }

    // Quitting without pausing first (a desktop window closed): the session still reports how long it was played.
    protected override void OnApplicationQuit()
    {
        // A paused game has already reported its play time; reporting again here would count the
        // time away as play.
        if (_initialized && !engine.IsPaused)
        {
            long now = Now();
            // Live does not create a queue during shutdown. The false flag puts the event in the
            // store, which the queue tries to deliver and then saves after the components' quit
            // handlers.
            EventQueue.Live?.Add(new UserEngagement(CalculateEngagementTime(now), BackgroundOrigin), false);
            _lastEngagementMark = now;
        }
        base.OnApplicationQuit();
    }

    // The game's calls. Each makes sure the core exists, so the event carries the user and the session.

    public static void LogLevelEvent(int progress, int level, LevelStatus status, float? time = null, IReadOnlyDictionary<string, object>? extraParams = null)
    {
        if (Instance is not { } a)
        {
            return;
        }
        float duration = time ?? 0f;
        a.QueueAndMirror(new LevelEvent(level, progress, status, duration, extraParams), b => b.LogLevel(progress, level, status, duration, extraParams));
    }

    public static void LogLevelEvent(int progress, string level, LevelStatus status, float? time = null, IReadOnlyDictionary<string, object>? extraParams = null)
    {
        if (Instance is not { } a)
        {
            return;
        }
        float duration = time ?? 0f;
        a.QueueAndMirror(new LevelEvent(level ?? "", progress, status, duration, extraParams), b => b.LogLevel(progress, level ?? "", status, duration, extraParams));
    }

    public static void LogMarketEvent(string type, int id, float cost) =>
        Instance?.QueueAndMirror(new MarketEvent(type, id, cost), b => b.LogMarket(type, id, cost));

    public static void LogMarketEvent(string type, string id, float cost) =>
        Instance?.QueueAndMirror(new MarketEvent(type, id, cost), b => b.LogMarket(type, id ?? "", cost));

    // The generic event mirrors itself; a second mirror here counted every market tap twice on the platform.
    public static void LogMarketClick() => LogGenericEvent("market_click");

    public static void LogInAppPurchase(string productName, string currency, float price, bool validated) =>
        Instance?.QueueAndMirror(new InAppPurchaseEvent(productName, currency, price, validated), b => b.LogInAppPurchase(productName, currency, price, validated));

    public static void LogMissedOpportunity(AdUnitType type) =>
        Instance?.QueueAndMirror(new MissedOpportunityEvent(type), b => b.LogMissedOpportunity(type));

    public static void LogAdRequest(AdUnitType type) =>
        Instance?.QueueAndMirror(new AdRequestEvent(type), b => b.LogAdRequest(type));

    public static void LogAdStatistics(AdUnitType type, float seconds) =>
        Instance?.QueueAndMirror(new AdLoadEvent(type, seconds), b => b.LogAdLoad(type, seconds));

    public static void LogGenericEvent(string key)
    {
        // The name is tested first, so a call without one does not create the core.
        if (!IsEventName(key) || Instance is not { } a)
        {
            return;
        }
        a.QueueAndMirror(new GenericEvent(key), b => b.LogGeneric(key));
    }

    public static void LogGenericEventWithParams(string key, IReadOnlyDictionary<string, object>? extraParams)
    {
        if (!IsEventName(key) || Instance is not { } a)
        {
            return;
        }
        a.QueueAndMirror(new GenericEventWithParams(key, extraParams), b => b.LogGenericWithParams(key, extraParams));
    }

    public static void LogImpression(AdUnitType type, string networkName, string placementId, double revenue, string rewardedPlace = "")
    {
        if (Instance is not { } a)
        {
            return;
        }
        // Only banners carry the time since the last mark. Reading it does not move the mark, so
        // the next pause still reports the whole stretch.
        long? engagement = type == AdUnitType.Banner ? a.CalculateEngagementTime(Now()) : null;
        // The event takes the placement before the revenue, the bridge the revenue before the
        // placement.
        a.QueueAndMirror(new ImpressionEvent(type, networkName, placementId, revenue, rewardedPlace, engagement),
            b => b.LogImpression(type, networkName, revenue, placementId, rewardedPlace));
    }

    public static void LogCrossPromoImpression(string gameId, string gameName, string creative) =>
        Instance?.QueueAndMirror(new CrossPromoImpressionEvent(gameId, gameName, creative), b => b.LogCrossPromo("cross_promo_impression", gameId, gameName, creative));

    public static void LogCrossPromoClick(string gameId, string gameName, string creative) =>
        Instance?.QueueAndMirror(new CrossPromoClickEvent(gameId, gameName, creative), b => b.LogCrossPromo("cross_promo_click", gameId, gameName, creative));

    private static bool IsEventName(string? key)
    {
        if (!string.IsNullOrEmpty(key))
        {
            return true;
        }
        Log.Instance.Warn("An analytics event needs a name; nothing was sent", "LogGenericEvent");
        return false;
    }

    private static void Queue(EventBase item) => EventQueue.Instance?.Add(item, false);

    /// <summary>
    /// The mirror call runs even if there was no queue to take the event. _initialized is not
    /// tested, so events logged before Init has run are passed on too.
    /// </summary>
    private void QueueAndMirror(EventBase item, Action<PlatformAnalyticsBridge> mirror)
    {
        Queue(item);
        mirror(_bridge);
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
