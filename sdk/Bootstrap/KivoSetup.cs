using DipDye.Platform;
using KivoSdk.UI.GDPR;

namespace KivoSdk;

/// <summary>One call for the composition root: binds the SDK to the engine and registers its templates.</summary>
public static class KivoSetup
{
    /// <summary>
    /// Registers "Prefabs/Kivo", "Prefabs/GDPRCanvas" and "Prefabs/Attribution". Call it before
    /// <see cref="AutoInitialize.OnLoadBeforeScene"/>, which builds them.
    /// </summary>
    public static void Install(Engine engine, string productName = "Dip & Dye")
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (!ReferenceEquals(KivoRuntime.Current, engine))
        {
            KivoRuntime.Bind(engine);
        }
        engine.Templates.Register(Kivo.TemplateName, e =>
        {
            var go = e.Create("Kivo");
            go.AddComponent<Kivo>();
            return go;
        });
        GDPRCanvasTemplate.Register(engine, productName);
        engine.Templates.Register(AttributionHost.TemplateName, e =>
        {
            var go = e.Create("Attribution");
            go.AddComponent<AttributionHost>();
            return go;
        });
    }
}
