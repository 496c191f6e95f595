/*
 * Checks a particle system on a headless engine, from burst to death, and the billboards built
 * from its particles. Make configures the component as it is added, after which a test either
 * plays it and steps time by hand with Simulate, or passes it hand-made particles to read colour
 * and size.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests;

public class ParticleSystemTests
{
    private static ParticleSystem Make(Action<ParticleSystem> configure)
    {
        var engine = new Engine(new EngineOptions { Headless = true });
        return engine.Create("fx").AddComponent(configure);
    }

    [Fact]
    public void ABurstFliesOutInItsConeFallsAndDiesWithinItsLifetime()
    {
        var ps = Make(p =>
        {
            p.burstCount = 40;
            p.coneAngle = 30;
            p.gravity = 10;
            p.startLifetime = 1;
        });
        ps.transform.position = new Vector3(1, 2, 3);
        ps.Play();
        // The burst is out as soon as Play returns, before any time is simulated, so position and
        // velocity can be checked in their starting state.
        Assert.Equal(40, ps.particleCount);
        Assert.All(ps.particles.ToArray(), p =>
        {
            Assert.Equal(new Vector3(1, 2, 3), p.position);
            var dir = Vector3.Normalize(p.velocity);
            // For a unit vector, Y is the cosine of its angle to the up axis. Within 30 degrees it
            // is at least 0.866, less a little for rounding.
            Assert.True(dir.Y >= MathF.Cos(30 * MathF.PI / 180) - 1e-4f, $"outside the cone: {dir}");
        });
        var before = ps.particles[0].velocity;
        ps.Simulate(0.1f);
        // Gravity 10 over 0.1 seconds takes 1 off the upward speed.
        Assert.Equal(before.Y - 1f, ps.particles[0].velocity.Y, 4);
        ps.Simulate(0.65f);
        // The age is now 0.75 of a lifetime of at most 1, so some particles may be gone but not
        // all. The next step brings it to 1.25, past any lifetime.
        Assert.InRange(ps.particleCount, 1, 40);
        ps.Simulate(0.5f);
        Assert.Equal(0, ps.particleCount);
        Assert.False(ps.isPlaying);
    }

    [Fact]
    public void ColourAndSizeMoveFromStartToEndOverLife()
    {
        var ps = Make(p =>
        {
            p.startColor = new Color(1, 0.5f, 0, 1);
            p.endColor = new Color(1, 1, 1, 0);
            p.startSize = 2;
            p.sizeOverLifetime = new Vector2(1, 0.5f);
        });
        var young = new Particle { lifetime = 2, age = 0, size = 2, startColor = ps.startColor };
        // Age 1.5 of 2 is 0.75 of the life. Alpha goes from 1 to 0 and reads 0.25; the size factor
        // goes from 1 to 0.5 and reads 0.625, which times 2 is 1.25.
        var old = young with { age = 1.5f };
        Assert.Equal(new Color(1, 0.5f, 0, 1), ps.ColorOf(young));
        Assert.Equal(0.25f, ps.ColorOf(old).a, 4);
        Assert.Equal(2f, ps.SizeOf(young), 4);
        Assert.Equal(1.25f, ps.SizeOf(old), 4);

        var quads = new List<BillboardVertex>();
        ps.Emit(3);
        ParticleBillboards.Build(ps, Vector3.UnitX, Vector3.UnitY, quads);
        // Three particles give four corners each. The edge from corner 0 to corner 1 runs along
        // the right axis passed in, so its length is the particle's size, 2.
        Assert.Equal(12, quads.Count);
        Assert.Equal(2f, quads[1].position.X - quads[0].position.X, 4);
    }
}
