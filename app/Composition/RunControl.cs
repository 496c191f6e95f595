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

    public static void Install(Engine engine, LaunchOptions options, Morva.SimulatedMediationSdk? ads = null)
    {
        var go = engine.Create("RunControl");
        engine.DontDestroyOnLoad(go);
        go.AddComponent<RunControl>(r => r.quitAfterLevels = options.QuitAfterLevels ?? 0);
        if (options.Demo)
        {
            go.AddComponent<DemoConsent>();
            go.AddComponent<Morva.AdvertDemoTapper>(t => t.Sdk = ads);
            go.AddComponent<LayoutAudit>();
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

    protected override void Update()
    {
        if (_quitAt is float at && Time.unscaledTime >= at)
        {
            engine.Quit();
        }
    }
}
