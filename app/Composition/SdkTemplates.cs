using DipDye.Platform;
using KivoSdk;
using Morva;

namespace DipDye;

/// <summary>The publisher layers' templates that exist before the first scene, and their seams.</summary>
public static class SdkTemplates
{
    public static void Register(Engine engine)
    {
        KivoSetup.Install(engine);
        MorvaSetup.Install(engine);
        ConsentSetup.Install(engine);
    }
}
