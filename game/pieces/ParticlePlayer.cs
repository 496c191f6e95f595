/*
 * Collects the particle systems below its object once, when it wakes, and at the same time books
 * the object's removal after lifeTime seconds.
 */
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>Plays one effect and removes it when its time is up.</summary>
public sealed class ParticlePlayer : Component
{
    public List<ParticleSystem> allParticles = [];
    public float lifeTime = 5f;

    protected override void Awake()
    {
        allParticles = [.. GetComponentsInChildren<ParticleSystem>(true)];
        // A lifeTime of exactly -1 keeps the effect; set it before Awake.
        if (lifeTime != -1f)
        {
            engine.Destroy(gameObject, lifeTime);
        }
    }

    public void Play()
    {
        foreach (var p in allParticles)
        {
            p.Stop();
            p.Play();
        }
    }

    public void Stop()
    {
        foreach (var p in allParticles)
        {
            p.Stop();
        }
    }

    public void SetSizeAndSpeed(float factor)
    {
        // Multiplies the present values, so repeated calls build up: 2 and then 3 gives 6.
        foreach (var p in allParticles)
        {
            p.startSize *= factor;
            p.startSpeedMin *= factor;
            p.startSpeedMax *= factor;
        }
    }
}
