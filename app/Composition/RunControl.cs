using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>The run's own rules from the command line: the demo player and quitting after some levels.</summary>
public sealed class RunControl : Component
{
    // Time after the last counted level for its egg to reach the basket and be saved.
    private const float SettleSeconds = 3f;

    private int _passed;
    private float? _quitAt;

    public int quitAfterLevels;

    /// <summary>The run has passed the levels it was asked to play and is on its way out.</summary>
    public bool LevelsDone => _quitAt is not null;

    public static void Install(Engine engine, LaunchOptions options, IDemoHands hands, Morva.SimulatedMediationSdk? ads = null)
    {
        var go = engine.Create("RunControl");
        engine.DontDestroyOnLoad(go);
        go.AddComponent<RunControl>(r => r.quitAfterLevels = options.QuitAfterLevels ?? 0);
        if (options.Demo)
        {
            // The demo taps the store's star and the privacy links as a player would; it says where they lead instead.
            engine.Application.urlLauncher = new LoggingUrlLauncher(engine.Console);
            go.AddComponent<DemoConsent>(d => d.hands = hands);
            go.AddComponent<DemoGdpr>(d => d.hands = hands);
            go.AddComponent<Morva.AdvertDemoTapper>(t =>
            {
                t.Sdk = ads;
                t.Hands = hands;
            });
            go.AddComponent<LayoutAudit>();
            go.AddComponent<TextHeightAudit>();
        }
    }

    protected override void OnEnable() => GameEventManager.OnLevelPassed += OnLevelPassed;

    protected override void OnDisable() => GameEventManager.OnLevelPassed -= OnLevelPassed;

    private void OnLevelPassed(int _)
    {
        _passed++;
        if (quitAfterLevels > 0 && _passed >= quitAfterLevels && _quitAt is null)
        {
            Debug.Log($"passed {_passed} levels; quitting soon");
            _quitAt = Time.unscaledTime + SettleSeconds;
        }
    }

    private float? _playingScale;

    protected override void Update()
    {
        if (_quitAt is not float at || Time.unscaledTime < at)
        {
            return;
        }
        bool waiting = StillAnswering();
        // While the publisher's requests finish the game stands still (a consent screen aside): a headless demo
        // waiting in wall time would otherwise play on past the levels it was asked for.
        bool freeze = waiting && !DemoGdpr.ScreenUp;
        if (freeze && _playingScale is null)
        {
            _playingScale = Time.timeScale;
            Time.timeScale = 0f;
        }
        else if (!freeze && _playingScale is float scale)
        {
            Time.timeScale = scale;
            _playingScale = null;
        }
        if (!waiting)
        {
            engine.Quit();
        }
    }

    // How long a quit after levels waits at most, in wall time, for the publisher's requests and screens.
    private const double PublisherWaitSeconds = 20;

    private System.Diagnostics.Stopwatch? _waitingFor;

    // A run that quits by itself lets the SDK finish first: requests on their way (the first session, a consent
    // choice) and a consent screen the demo is still answering, so that a fast headless run ends as a slow one would.
    private bool StillAnswering()
    {
        bool busy = (KivoSdk.RequestRunner.Existing?.InFlight ?? 0) > 0 || DemoGdpr.ScreenUp;
        if (!busy)
        {
            return false;
        }
        _waitingFor ??= System.Diagnostics.Stopwatch.StartNew();
        if (_waitingFor.Elapsed.TotalSeconds < PublisherWaitSeconds)
        {
            return true;
        }
        Debug.LogWarning("quitting with publisher requests still unanswered");
        return false;
    }
}
