using DipDye.Game;

namespace DipDye.AssetForge.Sound;

/// <summary>Writes every sound of <see cref="GameSounds"/> as 16-bit mono WAV under the resources folder.</summary>
internal static class SoundForge
{
    private static readonly Dictionary<string, Func<Signal>> Recipes = new(StringComparer.Ordinal)
    {
        [GameSounds.Dip] = EffectDesigns.Dip,
        [GameSounds.Splash] = EffectDesigns.Splash,
        [GameSounds.StencilOn] = EffectDesigns.StencilOn,
        [GameSounds.StencilOff] = EffectDesigns.StencilOff,
        [GameSounds.StencilSnap] = EffectDesigns.StencilSnap,
        [GameSounds.Refusal] = EffectDesigns.Refusal,
        [GameSounds.LevelPassed] = EffectDesigns.LevelPassed,
        [GameSounds.ConfettiPop] = EffectDesigns.ConfettiPop,
        [GameSounds.CoinTick] = EffectDesigns.CoinTick,
        [GameSounds.PurchaseChime] = EffectDesigns.PurchaseChime,
        [GameSounds.ButtonClick] = EffectDesigns.ButtonClick,
        [GameSounds.AdvertOpen] = EffectDesigns.AdvertOpen,
        [GameSounds.AdvertClose] = EffectDesigns.AdvertClose,
        [GameSounds.GameMusic] = MusicDesign.GameLoop,
    };

    /// <summary>Each sound's file bytes by resource path ("Sounds/Dip.wav").</summary>
    public static IEnumerable<(string Path, byte[] Bytes)> All()
    {
        foreach (var clip in GameSounds.All)
        {
            if (!Recipes.TryGetValue(clip, out var recipe))
            {
                throw new InvalidOperationException("No recipe for the sound " + clip);
            }
            // Below hearing, a drift of the mean only eats into the room before the ceiling.
            var signal = recipe().HighPass(20);
            if (clip != GameSounds.GameMusic)
            {
                // The tail that has died away is cut, then a few milliseconds of fade keep the end click-free.
                signal.TrimTail().Fades(0.0005, 0.004);
            }
            Loudness.Normalise(signal.Samples);
            yield return (clip + ".wav", WavFile.Encode(signal.Samples, signal.Rate));
        }
    }
}
