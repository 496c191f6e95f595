using DipDye.Platform;

namespace DipDye;

/// <summary>Scene 0: the splash that the boot sequence runs under.</summary>
public static class BootScene
{
    public static void Build(Engine engine)
    {
        engine.Create("SceneLoader");
        engine.Console.Log("boot scene ready");
    }
}
