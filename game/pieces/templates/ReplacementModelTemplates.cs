using System.Numerics;
using DipDye.Platform;
using static DipDye.Game.PieceTemplates;

namespace DipDye.Game;

/// <summary>The models a stencil can name to show instead of its half-shell, each registered once.</summary>
internal static class ReplacementModelTemplates
{
    /// <summary>
    /// Every replacement model a stencil can name: a belt round the middle, a ribbon a little lower with a bow,
    /// a clip on the top. Each is built round the egg's centre, where the half-shell it replaces stands.
    /// </summary>
    public static void Register(Engine engine)
    {
        (string name, float height, float radius, float tube, bool bow)[] models =
        [
            ("BeltModel", 0f, EggWidth * 0.515f, 0.075f, false),
            ("RibbonModel", -0.12f, EggWidth * 0.505f, 0.05f, true),
            ("TopClipModel", EggHeight * 0.36f, EggWidth * 0.3f, 0.06f, false),
        ];
        foreach (var (name, height, radius, tube, bow) in models)
        {
            if (engine.Templates.Contains(name))
            {
                continue;
            }
            engine.Templates.Register(name, e =>
            {
                var go = e.Create(name);
                var material = new Material("lit") { name = name, color = StencilPlastic };
                var band = e.Create("Band", go.transform);
                band.transform.localPosition = new Vector3(0, height, 0);
                band.AddComponent<MeshRenderer>(r =>
                {
                    r.mesh = SharedMeshes.Torus(radius, tube, 48, 12);
                    r.sharedMaterial = material;
                });
                if (bow)
                {
                    for (int side = -1; side <= 1; side += 2)
                    {
                        var loop = e.Create("Bow", go.transform);
                        loop.transform.localPosition = new Vector3(side * 0.13f, height + 0.02f, -radius - 0.02f);
                        loop.transform.localRotation = Rotation.Euler(90, 0, side * 30);
                        loop.AddComponent<MeshRenderer>(r =>
                        {
                            r.mesh = SharedMeshes.Torus(0.1f, 0.035f, 24, 8);
                            r.sharedMaterial = material;
                        });
                    }
                }
                go.AddComponent<StencilRepositionController>();
                return go;
            });
        }
    }
}
