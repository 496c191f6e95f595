using DipDye.Platform;
using KivoSdk;

namespace Morva;

/// <summary>One call for the composition root: the pop-up's assets and template, and the pop-up as the SDK's consent gate.</summary>
public static class ConsentSetup
{
    public static void Install(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Resources
            .RegisterJson(MorvaJson.Default.UserConsentSettings)
            .RegisterJson(MorvaJson.Default.UserConsentLocalization);
        UserConsentPopupTemplate.Register(engine);
        Kivo.ConsentGate = UserConsentManager.Instance;
    }
}
