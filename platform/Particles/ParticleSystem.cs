using System.Numerics;

namespace DipDye.Platform;

/// <summary>
/// A small CPU particle emitter: bursts of particles thrown out in a cone around the object's up axis,
/// pulled by gravity, changing colour and size over their life, drawn by the host as camera-facing quads.
/// </summary>
public sealed class ParticleSystem : Component
{
    private Particle[] _particles = new Particle[64];
    private Random? _random;

    public int burstCount { get; set; } = 24;

    public float startLifetime { get; set; } = 1f;

    /// <summary>Each particle takes a random speed in this range (units per second).</summary>
    public float startSpeedMin { get; set; } = 1f;

    public float startSpeedMax { get; set; } = 3f;

    public float startSize { get; set; } = 0.1f;

    public Color startColor { get; set; } = Color.white;

    /// <summary>The colour a particle fades towards by its death, multiplied with its start colour.</summary>
    public Color endColor { get; set; } = new(1, 1, 1, 0);

    /// <summary>Size multiplier at birth and at death.</summary>
    public Vector2 sizeOverLifetime { get; set; } = new(1, 0.3f);

    /// <summary>Downward acceleration in units per second squared.</summary>
    public float gravity { get; set; } = 9.81f;

    /// <summary>Half-angle of the emission cone in degrees; 180 throws in every direction.</summary>
    public float coneAngle { get; set; } = 35f;

    public bool playOnAwake { get; set; }

    public Texture2D? texture { get; set; }

    public BlendMode blendMode { get; set; } = BlendMode.Transparent;

    public int seed { get; set; } = 1;

    public int particleCount { get; private set; }

    public bool isPlaying => particleCount > 0;

    public ReadOnlySpan<Particle> particles => _particles.AsSpan(0, particleCount);

    protected internal override void Start()
    {
        if (playOnAwake)
        {
            Play();
        }
    }

    /// <summary>Emits one burst.</summary>
    public void Play() => Emit(burstCount);

    /// <summary>Removes every particle at once.</summary>
    public void Stop() => particleCount = 0;

    public void Clear() => particleCount = 0;

    public void Emit(int count)
    {
        _random ??= new Random(seed);
        if (particleCount + count > _particles.Length)
        {
            Array.Resize(ref _particles, Math.Max(_particles.Length * 2, particleCount + count));
        }
        var origin = transform.position;
        var up = Vector3.Normalize(transform.up);
        for (int i = 0; i < count; i++)
        {
            var dir = RandomInCone(up, coneAngle * MathF.PI / 180f);
            float speed = startSpeedMin + (startSpeedMax - startSpeedMin) * _random.NextSingle();
            _particles[particleCount++] = new Particle
            {
                position = origin,
                velocity = dir * speed,
                lifetime = startLifetime * (0.8f + 0.4f * _random.NextSingle()),
                size = startSize,
                startColor = startColor,
            };
        }
    }

    /// <summary>Advances every particle by <paramref name="dt"/> seconds and drops the dead ones.</summary>
    public void Simulate(float dt)
    {
        var g = new Vector3(0, -gravity * dt, 0);
        int alive = 0;
        for (int i = 0; i < particleCount; i++)
        {
            var p = _particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                continue;
            }
            p.velocity += g;
            p.position += p.velocity * dt;
            _particles[alive++] = p;
        }
        particleCount = alive;
    }

    public Color ColorOf(in Particle p) => p.startColor * Color.Lerp(Color.white, endColor, p.life01);

    public float SizeOf(in Particle p) => p.size * (sizeOverLifetime.X + (sizeOverLifetime.Y - sizeOverLifetime.X) * p.life01);

    protected internal override void Update() => Simulate(Time.deltaTime);

    private Vector3 RandomInCone(Vector3 axis, float halfAngle)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngle, 0f, MathF.PI));
        float z = 1 - _random!.NextSingle() * (1 - cosMax);
        float phi = _random.NextSingle() * MathF.Tau;
        float s = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        var local = new Vector3(s * MathF.Cos(phi), z, s * MathF.Sin(phi));
        var rot = Rotate(Vector3.UnitY, axis);
        return Vector3.Transform(local, rot);
    }

    private static Quaternion Rotate(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.9999f)
        {
            return Quaternion.Identity;
        }
        if (d < -0.9999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }
}
