using DipDye.Platform;
using KivoSdk;
using Morva;

namespace DipDye;

/// <summary>The publisher layers' templates that exist before the first scene, and their seams.</summary>
public static class SdkTemplates
{
    /// <summary>Returns the simulated mediation SDK when adverts are simulated, so the demo can close them.</summary>
    public static SimulatedMediationSdk? Register(Engine engine, LaunchOptions options)
    {
        KivoSetup.Install(engine);
        var ads = MorvaSetup.Install(engine, new MorvaSetupOptions
        {
            Analytics = new KivoAdAnalytics(),
            // With DIPDYE_ADS=dummy a windowed demo keeps the test advert up a second, so a watcher sees it.
            DummyDisplaySeconds = options.Demo && !options.Headless ? 1 : 0,
        });
        ConsentSetup.Install(engine);
        return ads;
    }
}
