using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>The game scene's first objects: the game manager (which only registers) and the igniter, whose start order runs first.</summary>
public static class ShellScene
{
    /// <summary>Builds the shell and returns its managers, for the screens that work with them.</summary>
    public static GameShell Build(Engine engine)
    {
        // The game manager only registers when it wakes, so the igniter's start order can reach its level manager.
        var managers = engine.Create("GameManager");
        var levelManager = managers.AddComponent<LevelManager>();
        var manager = managers.AddComponent<GameManager>(g => g.levelManager = levelManager);
        var igniter = engine.Create("GameIgniter").AddComponent<GameIgniter>();
        return new GameShell(manager, igniter);
    }
}
