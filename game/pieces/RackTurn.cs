using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game;

/// <summary>
/// How far a rack stencil is turned about its side-to-side axis so the player sees its pattern: a tip or a collar
/// low on a bowl faces down, away from a camera that looks down on the rack, and reads as an empty bowl. The turn
/// is the least that shows three quarters of what the best turn would, so a stencil whose pattern already faces
/// the player stands as it is.
/// </summary>
public static class RackTurn
{
    /// <summary>The most a model is turned, in degrees; more would tip a bowl onto its side, and shrink it to keep its height.</summary>
    public const float MostDegrees = 38f;

    private const float StepDegrees = 2.5f;

    private const float Enough = 0.75f;

    // Every eighth texel each way is plenty to find where a picture lies on its half.
    private const int Sampling = 8;

    /// <summary>
    /// The turn, in degrees about x (positive takes +y towards +z), for a picture over one half of the egg seen
    /// from <paramref name="toPlayer"/> (local to the stencil); 0 for a picture with no solid texel.
    /// </summary>
    public static float Degrees(Texture2D picture, ModelType half, Vector3 toPlayer)
    {
        var normals = new List<(Vector3 n, float w)>();
        for (int y = Sampling / 2; y < picture.height; y += Sampling)
        {
            // v runs over the half from its lower edge; u = 0.5 is the front (−z).
            float v = (y + 0.5f) / picture.height;
            float a = MathF.PI * ((half == ModelType.Top ? 0.5f + v * 0.5f : v * 0.5f) - 0.5f);
            float ring = MathF.Cos(a);
            for (int x = Sampling / 2; x < picture.width; x += Sampling)
            {
                if (picture.GetPixel(x, y).a >= 128)
                {
                    float ang = (x + 0.5f) / picture.width * MathF.Tau;
                    normals.Add((new Vector3(-MathF.Sin(ang) * ring, MathF.Sin(a), MathF.Cos(ang) * ring), ring));
                }
            }
        }
        if (normals.Count == 0)
        {
            return 0;
        }
        var view = Vector3.Normalize(toPlayer);
        int steps = (int)(MostDegrees / StepDegrees);
        var seen = new float[2 * steps + 1];
        float best = 0;
        for (int i = -steps; i <= steps; i++)
        {
            seen[i + steps] = Seen(normals, i * StepDegrees, view);
            best = MathF.Max(best, seen[i + steps]);
        }
        // From upright outwards, the first turn either way that shows enough.
        for (int k = 0; k <= steps; k++)
        {
            float forward = seen[steps + k], back = seen[steps - k];
            if (MathF.Max(forward, back) >= Enough * best)
            {
                return (forward >= back ? k : -k) * StepDegrees;
            }
        }
        return 0;
    }

    // The pattern's area as the player sees it: each solid part that faces the view, foreshortened.
    private static float Seen(List<(Vector3 n, float w)> normals, float degrees, Vector3 view)
    {
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
        var local = Vector3.Transform(view, Quaternion.Inverse(turn));
        float sum = 0;
        foreach (var (n, w) in normals)
        {
            sum += w * MathF.Max(0, Vector3.Dot(n, local));
        }
        return sum;
    }
}
