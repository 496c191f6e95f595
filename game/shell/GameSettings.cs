using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Short ways to the configuration and the player's switches for the level pieces.</summary>
public static class GameSettings
{
    private static readonly GameConfig Fallback = new();

    /// <summary>The game configuration asset of the running igniter (the built-in one if none runs).</summary>
    public static GameConfig asset => GameIgniter.existing?.gameConfig ?? Fallback;

    /// <summary>The remote game configuration.</summary>
    public static GameConfigModel model => asset.Model;

    public static bool vibrationDisabled => GameIgniter.existing?.playerData.Model.VibrationDisabled ?? false;

    /// <summary>Plays a haptic unless the player switched vibration off.</summary>
    public static void Haptic(Engine engine, HapticType type)
    {
        if (!vibrationDisabled)
        {
            engine.Application.haptics.Play(type);
        }
    }
}
