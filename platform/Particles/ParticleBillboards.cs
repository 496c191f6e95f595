using System.Numerics;

namespace DipDye.Platform;

/// <summary>A corner of a particle quad in world space.</summary>
public readonly record struct BillboardVertex(Vector3 position, Vector2 uv, Color32 color);

/// <summary>Turns particles into quads facing the camera, four corners each (bottom-left, bottom-right, top-right, top-left).</summary>
public static class ParticleBillboards
{
    public static void Build(ParticleSystem system, Vector3 cameraRight, Vector3 cameraUp, List<BillboardVertex> into)
    {
        foreach (ref readonly var p in system.particles)
        {
            float half = system.SizeOf(p) / 2;
            Color32 c = system.ColorOf(p);
            var r = cameraRight * half;
            var u = cameraUp * half;
            into.Add(new(p.position - r - u, new(0, 0), c));
            into.Add(new(p.position + r - u, new(1, 0), c));
            into.Add(new(p.position + r + u, new(1, 1), c));
            into.Add(new(p.position - r + u, new(0, 1), c));
        }
    }
}
