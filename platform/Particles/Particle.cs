using System.Numerics;

namespace DipDye.Platform;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;
    public float size;
    public Color startColor;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float life01 => lifetime <= 0 ? 1 : Math.Clamp(age / lifetime, 0f, 1f);
}
