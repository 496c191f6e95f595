using DipDye.Platform;

namespace Morva;

/// <summary>
/// For the demo player: taps the simulated adverts as a person would, a moment after the close button
/// appears, and only after a rewarded video has paid out. Taps go through the real pointer input.
/// </summary>
public sealed class AdvertDemoTapper : Component
{
    private float? _seenAt;

    public SimulatedMediationSdk? Sdk { get; set; }

    /// <summary>Taps at the point by default; the demo played by keys hands in its own.</summary>
    public IDemoHands? Hands { get; set; }

    /// <summary>How long a person takes to find the close button.</summary>
    public float ReactionSeconds { get; set; } = 0.6f;

    public int Taps { get; private set; }

    protected override void Awake() => engine.DontDestroyOnLoad(gameObject);

    protected override void Update()
    {
        if (Sdk?.PersonTapPoint() is not { } point)
        {
            _seenAt = null;
            return;
        }
        float now = Time.realtimeSinceStartup;
        _seenAt ??= now;
        if (now - _seenAt.Value >= ReactionSeconds)
        {
            (Hands ?? new PointerHands(engine.Input)).Press("the advert", point);
            Taps++;
            _seenAt = null;
        }
    }
}
