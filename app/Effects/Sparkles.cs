using DipDye.Platform;

namespace DipDye;

/// <summary>Lets a few sparkles drift up around the splash egg now and then.</summary>
public sealed class Sparkles : Component
{
    private float _next;

    public float everySeconds { get; set; } = 0.35f;

    protected override void Update()
    {
        if (Time.time < _next || GetComponent<ParticleSystem>() is not { } ps)
        {
            return;
        }
        _next = Time.time + everySeconds;
        ps.Emit(2);
    }
}
