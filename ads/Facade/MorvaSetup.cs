/*
 * Prepares an engine for adverts by registering the JSON types and templates and then choosing
 * which ad manager KivoAds will build. Install builds no manager itself: it stores a factory, a
 * consent source and an analytics target in static members of KivoAds, which reads them when
 * KivoAds.Initialize runs, so Install must come first. The mode comes from the options or else
 * from the environment text. KivoAds clears those static members on a runtime reset, so a reset
 * calls for another Install.
 */
using DipDye.Platform;
using KivoSdk;

namespace Morva;

/// <summary>
/// Wires the advertising layer into an engine in one call: assets, templates, the ad manager the facade
/// builds, and the SDK's <see cref="Kivo.Ads"/> seam. Call it after <see cref="KivoRuntime.Bind"/>.
/// </summary>
public static class MorvaSetup
{
    /// <summary>Returns the simulated SDK when that is the mode, so demos and tests can tap its adverts.</summary>
    public static SimulatedMediationSdk? Install(Engine engine, MorvaSetupOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        options ??= new MorvaSetupOptions();
        if (!ReferenceEquals(KivoRuntime.Current, engine))
        {
            KivoRuntime.Bind(engine);
        }
        engine.Resources
            .RegisterJson(MorvaJson.Default.AdvertisingConfig)
            .RegisterJson(MorvaJson.Default.UserConsentSettings)
            .RegisterJson(MorvaJson.Default.UserConsentLocalization);
        engine.Templates.Register(BannerBackground.TemplateName, BannerBackground.Build);
        engine.Templates.Register(SimulatedAdHost.TemplateName, e =>
        {
            var go = e.Create("Simulated Mediation");
            go.AddComponent<SimulatedAdHost>();
            return go;
        });

        // Any non-null text in the options, even an empty one, keeps the real variable from being
        // read.
        var envText = options.Environment ?? System.Environment.GetEnvironmentVariable(SimulatedAdsOptions.EnvironmentVariable);
        var (fromEnv, unknown) = SimulatedAdsOptions.Parse(envText);
        foreach (var word in unknown)
        {
            engine.Console.LogWarning($"{SimulatedAdsOptions.EnvironmentVariable}: unknown switch '{word}' ignored.");
        }
        // An explicit mode beats the text, but the text is still parsed above for the simulation
        // switches and the warnings.
        var mode = options.Mode ?? ModeFrom(envText);

        SimulatedMediationSdk? sdk = null;
        switch (mode)
        {
            case AdsMode.Simulated:
                // The factory captures this same instance, so the SDK returned to the caller is
                // the one the manager drives.
                sdk = new SimulatedMediationSdk(engine, options.Simulated ?? fromEnv);
                KivoAds.ManagerFactory = go => go.AddComponent<MediationAdManager>(m => m.Sdk = sdk);
                break;
            case AdsMode.Dummy:
                // The advert that stays up a while is for a person watching; everything else answers inside the call.
                KivoAds.ManagerFactory = options.DummyDisplaySeconds > 0
                    ? go => go.AddComponent<DelayedDummyAdManager>(m => m.DisplaySeconds = options.DummyDisplaySeconds)
                    : go => go.AddComponent<DummyAdManager>();
                break;
            default:
                // Without a factory KivoAds.Initialize logs a warning and stays uninitialised, so
                // interstitial requests complete at once and rewarded ones answer Failed.
                KivoAds.ManagerFactory = null;
                break;
        }
        // Evaluated when the adverts start, not here, so the gate may be set after Install; no
        // gate counts as no consent.
        KivoAds.ConsentSource = () => Kivo.ConsentGate?.HasUserConsent ?? false;
        KivoAds.Analytics = options.Analytics ?? new KivoAdAnalytics();
        Kivo.Ads = new KivoAdsLayer();
        engine.Console.Log(mode switch
        {
            AdsMode.Simulated => $"Adverts: simulated mediation SDK{Describe(sdk!.Options)}",
            AdsMode.Dummy => "Adverts: test adapter",
            _ => "Adverts: off",
        });
        return sdk;
    }

    /// <summary>
    /// Off wins over dummy whatever their order, and anything else, including null, means
    /// simulated: "dummy, OFF" gives Off and "" gives Simulated.
    /// </summary>
    private static AdsMode ModeFrom(string? envText)
    {
        var words = (envText ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return words.Contains("off", StringComparer.OrdinalIgnoreCase) ? AdsMode.Off
            : words.Contains("dummy", StringComparer.OrdinalIgnoreCase) ? AdsMode.Dummy
            : AdsMode.Simulated;
    }

    /// <summary>
    /// The result starts with a space because it is appended straight to the log text: FailLoads
    /// with HangShows gives " (loads fail, shows hang)".
    /// </summary>
    private static string Describe(SimulatedAdsOptions o)
    {
        var modes = new List<string>();
        if (o.FailLoads)
        {
            modes.Add("loads fail");
        }
        if (o.FailShows)
        {
            modes.Add("shows fail");
        }
        if (o.NeverAnswer)
        {
            modes.Add("never answers");
        }
        if (o.HangShows)
        {
            modes.Add("shows hang");
        }
        return modes.Count == 0 ? "" : " (" + string.Join(", ", modes) + ")";
    }
}
