namespace DipDye.Game;

/// <summary>The run's scene-wide managers, handed by the scene builder to the screens that work with them.</summary>
public sealed class GameShell(GameManager manager, GameIgniter igniter)
{
    public GameManager manager { get; } = manager;

    public GameIgniter igniter { get; } = igniter;
}
