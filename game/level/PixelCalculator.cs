/*
 * Loads the calculation texture from resources in Awake unless one is already assigned; a subclass
 * that overrides Awake without calling base skips that load.
 */
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Holds the calculation texture the comparison pass draws into.</summary>
public class PixelCalculator : MonoSingleton<PixelCalculator>
{
    public const string CalculationTexturePath = "Textures/FinalCalculation";

    public RenderTexture? CalculationTexture;

    protected override bool RegistersAtCreation => false;

    protected override void Awake() => CalculationTexture ??= engine.Resources.Load<RenderTexture>(CalculationTexturePath);
}
