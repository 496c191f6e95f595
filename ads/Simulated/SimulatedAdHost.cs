using DipDye.Platform;

namespace Morva;

/// <summary>The simulated SDK's foothold in the scene: runs its timed answers and watches the window size for the banner.</summary>
public sealed class SimulatedAdHost : Component
{
    public const string TemplateName = "Morva/SimulatedAds";

    internal Action? Tick { get; set; }

    protected override void Awake() => engine.DontDestroyOnLoad(gameObject);

    protected override void Update() => Tick?.Invoke();
}
