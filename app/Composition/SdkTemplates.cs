using DipDye.Platform;
using KivoSdk;
using Morva;

namespace DipDye;

/// <summary>The SDK's template objects that exist before the first scene, and the consent gate.</summary>
public static class SdkTemplates
{
    public static void Register(Engine engine)
    {
        engine.Resources
            .RegisterJson(MorvaJson.Default.UserConsentSettings)
            .RegisterJson(MorvaJson.Default.UserConsentLocalization);
        engine.Templates.Register("Prefabs/Kivo", e =>
        {
            var go = e.Create("Kivo");
            go.AddComponent<Kivo>();
            return go;
        });
        Kivo.ConsentGate = UserConsentManager.Instance;
    }
}
