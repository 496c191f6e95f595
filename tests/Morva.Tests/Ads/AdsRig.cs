using DipDye.Platform;
using KivoSdk;

namespace Morva.Tests.Ads;

/// <summary>
/// A bound engine with the advertising layer wired over the simulated SDK, a resources folder holding (or not)
/// the advertising configuration, the SDK's log captured and a fixed 60 Hz clock.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const string Config = """
        { "_mediationConfig": { "_androidSdkKey": "key-a", "_iosSdkKey": "key-i",
          "_interstitialId": "inter", "_rewardedId": "reward", "_bannerId": "banner" } }
        """;

    private readonly string _resources;

    public AdsRig(string? configJson = Config, SimulatedAdsOptions? sim = null, AdsMode mode = AdsMode.Simulated, IPreferenceStore? prefs = null,
        float dummyDisplaySeconds = 0)
    {
        _resources = Directory.CreateTempSubdirectory("morva-tests-").FullName;
        if (configJson is not null)
        {
            File.WriteAllText(Path.Combine(_resources, "MorvaAdvertisingConfig.json"), configJson);
        }
        KivoRuntime.Reset();
        Engine = new Engine(new EngineOptions { ResourcesRoot = _resources, Headless = true, ScreenWidth = 540, ScreenHeight = 960 });
        if (prefs is not null)
        {
            Engine.Prefs = prefs;
        }
        Engine.Console.LineWritten += line => Lines.Add(line.Message);
        KivoRuntime.Bind(Engine);
        Log.Instance.Level = LogLevel.Info;
        Analytics = new RecordingAdAnalytics();
        Sdk = MorvaSetup.Install(Engine, new MorvaSetupOptions
        {
            Mode = mode,
            Environment = "",
            // Unless a test says otherwise, a paid-out video is closed a moment later, as a player would.
            Simulated = sim ?? new SimulatedAdsOptions { RewardedAutoCloseSeconds = 1.5f },
            DummyDisplaySeconds = dummyDisplaySeconds,
            Analytics = Analytics,
        });
    }

    public Engine Engine { get; }

    public SimulatedMediationSdk? Sdk { get; }

    public RecordingAdAnalytics Analytics { get; }

    public List<string> Lines { get; } = [];

    public float Now => Engine.Time.realtimeSinceStartup;

    /// <summary>
    /// Starts the adverts with the pacing the game uses and lets the SDK load everything; also past the
    /// first seconds, in which the pacing reads as if a rewarded video had just been watched.
    /// </summary>
    public AdsRig Started(int interShowSeconds = 30)
    {
        KivoAds.Initialize();
        KivoAds.SetAdConditions(interShowSeconds, interShowSeconds, 3, 5);
        Seconds(4.5);
        return this;
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            Engine.Step(HeadlessHost.FixedStep);
        }
    }

    public void Seconds(double s) => Frames((int)Math.Round(s * 60));

    /// <summary>Runs frames until the condition holds; false when it did not within the limit.</summary>
    public bool Until(Func<bool> condition, double maxSeconds = 30)
    {
        int limit = (int)(maxSeconds * 60);
        for (int i = 0; i < limit; i++)
        {
            if (condition())
            {
                return true;
            }
            Engine.Step(HeadlessHost.FixedStep);
        }
        return condition();
    }

    public void Dispose()
    {
        KivoRuntime.Reset();
        try
        {
            Directory.Delete(_resources, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
