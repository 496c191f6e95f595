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

    /// <summary>The player's sound and music switches, on the engine's sound.</summary>
    public static void ApplySoundSwitches(Engine engine, PlayerDataModel model)
    {
        engine.Sound.effectsOn = !model.SoundDisabled;
        engine.Sound.musicOn = !model.MusicDisabled;
    }

    /// <summary>
    /// The switches as saved, before the game scene loads the player: the boot's screens click only if the
    /// player left the sound on. An unreadable save leaves the sound on; the game scene reports it.
    /// </summary>
    public static void ApplyStoredSoundSwitches(Engine engine)
    {
        var store = engine.ObscuredPrefs;
        if (store.HasKey(PlayerData.StoreKey) && PlayerDataReader.Read(store.GetString(PlayerData.StoreKey), 1, 0, []) is { } stored)
        {
            ApplySoundSwitches(engine, stored);
        }
    }

    /// <summary>Plays a haptic unless the player switched vibration off.</summary>
    public static void Haptic(Engine engine, HapticType type)
    {
        if (!vibrationDisabled)
        {
            engine.Application.haptics.Play(type);
        }
    }
}
