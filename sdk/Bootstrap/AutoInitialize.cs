using DipDye.Platform;

namespace KivoSdk;

/// <summary>Builds the SDK's template objects once per start, before the first scene is loaded.</summary>
public static class AutoInitialize
{
    /// <summary>The templates, in the order they are built.</summary>
    public static readonly string[] Templates = ["Prefabs/Kivo", "Prefabs/GDPRCanvas", "Prefabs/BannerBackground", "Prefabs/Attribution"];

    public static void OnLoadBeforeScene(Engine engine)
    {
        foreach (var name in Templates)
        {
            if (!engine.Templates.Contains(name))
            {
                engine.Console.LogWarning($"SDK template '{name}' is not registered; skipped.");
                continue;
            }
            var go = engine.Instantiate(name);
            if (go is not null)
            {
                engine.DontDestroyOnLoad(go);
            }
        }
    }
}
