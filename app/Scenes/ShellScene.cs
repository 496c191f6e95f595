using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>The game scene's first objects: the igniter runs before anything else, then the game manager.</summary>
public static class ShellScene
{
    public static void Build(Engine engine)
    {
        engine.Create("GameIgniter").AddComponent<GameIgniter>();
        var managers = engine.Create("GameManager");
        var levelManager = managers.AddComponent<LevelManager>();
        managers.AddComponent<GameManager>(g => g.levelManager = levelManager);
    }
}
