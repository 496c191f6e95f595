/*
 * Brings the SDK up in two stages. Awake sets the log level and starts attribution and the social
 * layer; Init later asks for consent, and its confirmation starts the adverts, raises the two
 * public events and, if the settings allow, begins the identity chain. That chain obtains an
 * advertising id, then starts the consent query, the remote configuration request and the
 * geolocation lookup. The gate, the adverts facade and the event subscribers share one context
 * part and must be in place before Init, because a user who answered earlier is confirmed inside
 * that call.
 */
using System.Collections;
using System.Globalization;
using DipDye.Platform;

namespace KivoSdk;

/// <summary>
/// The SDK core. Created before the first scene from the "Prefabs/Kivo" template; the game's boot
/// subscribes to <see cref="UserConcentAccepted"/> and then calls <see cref="Init"/>.
/// </summary>
public sealed class Kivo : AutoSingletonMono<Kivo>
{
    public const string TemplateName = "Prefabs/Kivo";
    /// <summary>
    /// Passed on when tracking is not enabled or the platform's callback brings an empty id.
    /// </summary>
    public const string ZeroAdvertisingId = "00000000-0000-0000-0000-000000000000";

    /// <summary>
    /// Set on the first run of the chain and not reset, so another consent confirmation on this
    /// object does not request the id again.
    /// </summary>
    private bool _identityChainStarted;

    /// <summary>Raised once the advertising layer has been started.</summary>
    public static event Action? OnSDKInitComplete
    {
        add => Wiring.initComplete += value;
        remove => Wiring.initComplete -= value;
    }

    /// <summary>Raised right after <see cref="OnSDKInitComplete"/>, once the user's consent is confirmed.</summary>
    public static event Action? UserConcentAccepted
    {
        add => Wiring.consentAccepted += value;
        remove => Wiring.consentAccepted -= value;
    }

    /// <summary>The consent pop-up (wired by the composition root).</summary>
    public static IConsentGate? ConsentGate
    {
        get => Wiring.consentGate;
        set => Wiring.consentGate = value;
    }

    /// <summary>The advertising facade (wired by the composition root; absent means no adverts).</summary>
    public static IAdsLayer? Ads
    {
        get => Wiring.ads;
        set => Wiring.ads = value;
    }

    // What the composition root hands this binding of the SDK.
    private sealed class Handed
    {
        public Action? initComplete;
        public Action? consentAccepted;
        public IConsentGate? consentGate;
        public IAdsLayer? ads;
    }

    /// <summary>
    /// Looked up on each use instead of being cached in a static field, so the handlers and wiring
    /// belong to the current runtime context.
    /// </summary>
    private static Handed Wiring => KivoRuntime.Context.Part<Handed>();

    protected override void Awake()
    {
        base.Awake();
        // Only the object that is the singleton's Instance goes on; a duplicate stops here and
        // does not start attribution or the social layer again.
        if (!ReferenceEquals(Instance, this))
        {
            return;
        }
        // Must come before StartAttribution, which reads the logger's level to choose the
        // attribution SDK's own.
        Log.Instance.SetLogLevel(StartLogLevel());
        Log.Instance.Info("Initializing Kivo SDK v" + Version.Number, "Kivo");
        StartAttribution();
        SocialInitializer.Instance?.Init();
    }

    /// <summary>The level forced by the publisher's configuration when one is stored, else the settings' level.</summary>
    internal static LogLevel StartLogLevel()
    {
        var prefs = PrefsStorage.Instance;
        if (!prefs.HasKey(Constants.ConfigLogLevel))
        {
            return Settings.Instance.LogLevel;
        }
        // A sentinel tells "not a number" apart from a stored 0.
        int stored = prefs.GetInt(Constants.ConfigLogLevel, int.MinValue);
        if (stored == int.MinValue)
        {
            KivoRuntime.Current?.Console.LogWarning($"Stored {Constants.ConfigLogLevel} is not a number; logging at Error.");
            return LogLevel.Error;
        }
        return Clamp(stored);
    }

    /// <summary>
    /// Pulls a stored or remote number to the nearest end of the range from Error to Debug.
    /// Math.Clamp throws if its minimum exceeds its maximum, so Error must not be numbered above
    /// Debug.
    /// </summary>
    private static LogLevel Clamp(int level) => (LogLevel)Math.Clamp(level, (int)LogLevel.Error, (int)LogLevel.Debug);

    /// <summary>Starts the consent step and, without network, the connectivity check.</summary>
    public static void Init()
    {
        var kivo = Instance;
        var gate = ConsentGate;
        if (gate is null)
        {
            Log.Instance.Warn("No consent pop-up is wired; treating consent as given.");
            OnConsentConfirmed();
        }
        else
        {
            // The callback runs before this returns if the user answered earlier; otherwise the
            // adverts, the events and the identity chain wait for acceptance.
            gate.HandleGdpr(OnConsentConfirmed);
        }
        // Independent of the consent answer. The routine needs a live Kivo object to run on, hence
        // the null check.
        if (kivo is not null && !InternetConnectionUtils.IsConnected())
        {
            kivo.StartRoutine(kivo.CheckInternetConnection());
        }
    }

    /// <summary>
    /// Exactly 1 means VIP; a missing key reads as 0.
    /// </summary>
    public static bool IsVIPUser() => PrefsStorage.Instance.GetInt(Constants.VIPUserKey, 0) == 1;

    public static void SetVIPUser()
    {
        if (IsVIPUser())
        {
            Log.Instance.Warn("User is already VIP!", "SetVIPUser");
            return;
        }
        // Storing the flag is what makes the choice last: InitAds reads it and applies the same
        // two advert calls after the facade is initialized. The calls below apply it to the
        // running session and do nothing without a facade.
        PrefsStorage.Instance.SetInt(Constants.VIPUserKey, 1);
        Ads?.ClearInterstitialPermission();
        Ads?.DestroyBanner();
    }

    /// <summary>Asks the platform for the advertising id and goes on with it (or a stand-in) to the identity steps.</summary>
    public void RequestAdvertisingIdentifier()
    {
        Log.Instance.Debug("Requesting Advertising ID...");
        // The platform's id is used only when tracking is enabled and the id is not empty. For
        // example, "abc" with tracking enabled goes on as "abc", and with tracking disabled as
        // ZeroAdvertisingId.
        bool asked = engine.Application.RequestAdvertisingIdentifierAsync((id, trackingEnabled, _) =>
        {
            Log.Instance.Info(string.Format(CultureInfo.InvariantCulture, "Advertising ID Callback {0} LAT: {1}", id, trackingEnabled));
            OnGetAdvertisingIdentifier(trackingEnabled && !string.IsNullOrEmpty(id) ? id : ZeroAdvertisingId);
        });
        // False is taken to mean that no callback will come, so the chain continues from here with
        // a random GUID. It is generated anew for each such request.
        if (!asked)
        {
            OnGetAdvertisingIdentifier(Guid.NewGuid().ToString("D"));
        }
    }

    /// <summary>
    /// Hands the id to analytics before the three requests start. The consent result is only logged
    /// here, and the configuration and location steps do not depend on it.
    /// </summary>
    public void OnGetAdvertisingIdentifier(string id)
    {
        KivoAnalytics.Instance?.SetAdvertisingIdentifier(id);
        GDPR.Start(id, result => Log.Instance.Info(ConsentService.Describe(result)));
        RequestGameConfig(id);
        RequestGeoLocation();
    }

    private void RequestGameConfig(string id)
    {
        var request = new GameConfigRequest().Fill<GameConfigRequest>(id);
        var runner = RequestRunner.Instance;
        // A missing runner, an empty answer and a failed request all end in ApplyGameConfig with a
        // default response, so the settings are applied on every path.
        if (runner is null)
        {
            ApplyGameConfig(new GameConfigResponse(), id);
            return;
        }
        runner.Post<GameConfigRequest, GameConfigResponse>(RequestType.GetGameConfig, request, false,
            answer => ApplyGameConfig(answer ?? new GameConfigResponse(), id),
            error =>
            {
                Log.Instance.Warn("SDK configuration request failed (" + error.SDKError + "); using defaults.", "GetGameConfig");
                ApplyGameConfig(new GameConfigResponse(), id);
            });
    }

    internal void ApplyGameConfig(GameConfigResponse config, string id)
    {
        Log.Instance.Debug("Got GameConfig Data:", "GetGameConfig");
        Log.Instance.Debug(string.Format(CultureInfo.InvariantCulture, "ForceLogLevel: {0}", config.ForceLogLevel), "GetGameConfig");
        Log.Instance.Debug(string.Format(CultureInfo.InvariantCulture, "LogLevel: {0}", config.LogLevel), "GetGameConfig");
        Log.Instance.Debug(string.Format(CultureInfo.InvariantCulture, "UseCrossPromotion: {0}", config.UseCrossPromotion), "GetGameConfig");
        var prefs = PrefsStorage.Instance;
        // A forced level is stored as well as applied, so StartLogLevel can use it on the next
        // start before any answer arrives. Without forcing, the stored level is deleted and the
        // next start returns to the settings' level; the level of the current run is not changed
        // here.
        if (config.ForceLogLevel)
        {
            var level = Clamp(config.LogLevel);
            Log.Instance.SetLogLevel(level, force: true);
            prefs.SetInt(Constants.ConfigLogLevel, (int)level);
        }
        else if (prefs.HasKey(Constants.ConfigLogLevel))
        {
            prefs.Delete(Constants.ConfigLogLevel);
        }
        if (EventQueue.Instance is { } queue)
        {
            queue.BatchWindow = config.BatchWindow;
            queue.BatchSize = config.BatchSize;
        }
        if (KivoAnalytics.Instance is { } analytics)
        {
            analytics.EngagementTrackerSeconds = config.EngagementTrackerSeconds;
        }
        // Needs the local setting, the remote switch and a panel present in the scene; if one is
        // missing, no promotion starts.
        if (Settings.Instance.UseCrossPromotion && config.UseCrossPromotion && engine.FindObjectOfType<CrossPromotionPanel>() is { } panel)
        {
            panel.StartPromotion(id);
        }
    }

    private void RequestGeoLocation()
    {
        // A known city ends the step, with neither a lookup nor a DelayedInit call. A missing
        // analytics core or user record counts as no city.
        if (!string.IsNullOrEmpty(KivoAnalytics.Instance?.UserData?.GeoLocation.City))
        {
            return;
        }
        Log.Instance.Debug("Requesting Geo Location data");
        // An answer, an error and a request that was not sent each lead to DelayedInit, so a
        // failed lookup does not hold up the first session. On an answer the location is stored
        // first, so it is already in the user record when DelayedInit runs.
        bool sent = GeoLocationLookup.Send(
            answer =>
            {
                if (answer is not null && KivoAnalytics.Instance?.UserData is { } user)
                {
                    user.GeoLocation = GeoLocation.From(answer);
                }
                KivoAnalytics.Instance?.DelayedInit();
            },
            _ => KivoAnalytics.Instance?.DelayedInit());
        if (!sent)
        {
            KivoAnalytics.Instance?.DelayedInit();
        }
    }

    private void StartAttribution()
    {
        var settings = Settings.Instance;
        // An empty token leaves attribution off; the rest of the start does not depend on it.
        if (string.IsNullOrEmpty(settings.AttributionAppToken))
        {
            return;
        }
        // Captured here so that the attribution callback, which may run on another thread, only
        // has to enqueue.
        var main = engine.MainThread;
        // Any environment other than Production becomes Sandbox, and the attribution log is
        // detailed only when the SDK's level is exactly Debug.
        AttributionSdk.Start(new AttributionConfig
        {
            AppToken = settings.AttributionAppToken,
            Environment = settings.AttributionEnvironment == AttributionEnvironment.Production ? AttributionEnvironment.Production : AttributionEnvironment.Sandbox,
            LogLevel = Log.Instance.Level == LogLevel.Debug ? AttributionLogLevel.Debug : AttributionLogLevel.Error,
            LaunchDeferredDeeplink = true,
            EventBufferingEnabled = false,
            SendInBackground = false,
            SessionSuccess = r => Log.Instance.Debug("Session Successfully Tracked - " + Message(r), "AttributionSessionSuccess"),
            SessionFailure = r => Log.Instance.Debug("Session Track Failed - " + Message(r), "AttributionSessionFailure"),
            EventSuccess = r => Log.Instance.Debug("Event Successfully Tracked - " + Message(r), "AttributionEventSuccess"),
            EventFailure = r => Log.Instance.Debug("Event Track Failed - " + Message(r), "AttributionEventFailure"),
            // The attribution SDK may call from its own thread; analytics state is touched on the frame loop only.
            AttributionChanged = record => main.Enqueue(() =>
            {
                Log.Instance.Debug("Attribution changed: " + record.TrackerName, "AttributionChanged");
                // Looked up when the queued action runs, not when attribution starts in Awake.
                // Without an analytics core the record is not copied into it.
                if (KivoAnalytics.Instance is { } analytics)
                {
                    analytics.UserAttribution = UserAttribution.From(record);
                }
            }),
        });
        Log.Instance.Info("Attribution SDK started", "StartAttribution");
    }

    /// <summary>
    /// Keeps a missing response ("NULL RESPONSE") distinguishable in the log from a response
    /// without a message (empty text).
    /// </summary>
    private static string Message(AttributionResponse? response) => response is null ? "NULL RESPONSE" : response.Message ?? "";

    /// <summary>
    /// Polls once a second until a connection appears, then ends. It only logs; no other step waits
    /// for it.
    /// </summary>
    private IEnumerator CheckInternetConnection()
    {
        Log.Instance.Info("Checking internet connection...", "CheckInternetConnection");
        while (true)
        {
            if (InternetConnectionUtils.IsConnected())
            {
                Log.Instance.Info("Connected to the internet!", "CheckInternetConnection");
                yield break;
            }
            Log.Instance.Warn("Not connected...", "CheckInternetConnection");
            yield return new WaitForSecondsRealtime(1f);
        }
    }

    /// <summary>
    /// The order matters: adverts start before OnSDKInitComplete, which promises them, and
    /// UserConcentAccepted follows it. Handlers run synchronously, so the identity chain begins
    /// only after they have returned.
    /// </summary>
    private static void OnConsentConfirmed()
    {
        Log.Instance.Info("<--", "OnBeforeAdsInit");
        InitAds();
        Log.Instance.Info("<--", "OnSdkInitComplete");
        Wiring.initComplete?.Invoke();
        Wiring.consentAccepted?.Invoke();
        if (Settings.Instance.RunIdentityChain)
        {
            Instance?.StartIdentityChain();
        }
    }

    /// <summary>
    /// Once a start, after consent: the advertising id, and with it the consent query, the SDK configuration
    /// and the geolocation lookup that starts a new user's first session.
    /// </summary>
    internal void StartIdentityChain()
    {
        if (_identityChainStarted)
        {
            return;
        }
        _identityChainStarted = true;
        RequestAdvertisingIdentifier();
    }

    private static void InitAds()
    {
        Ads?.Initialize();
        // Applied after Initialize, so the VIP restrictions come last. The flag is read from the
        // store on each call, which carries a VIP status set in an earlier run into this one.
        if (IsVIPUser())
        {
            Log.Instance.Warn("Not gonna show banner and interstitial because user is set VIP", "InitAds");
            Ads?.ClearInterstitialPermission();
            Ads?.DestroyBanner();
        }
    }
}
