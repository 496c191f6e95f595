using System.Numerics;

namespace DipDye.Platform;

/// <summary>One mesh to draw with its material and world matrix.</summary>
public readonly record struct RenderItem(MeshRenderer renderer, Mesh mesh, Material material, Matrix4x4 world, float distance);

/// <summary>
/// What a camera sees this frame, in drawing order: opaque and cut-out first (by queue, then material to
/// save state changes), then transparent back to front. Built on the CPU so it can be tested and timed.
/// </summary>
public sealed class RenderList
{
    private readonly List<RenderItem> _items = [];
    private readonly List<MeshRenderer> _renderers = [];

    public IReadOnlyList<RenderItem> items => _items;

    /// <summary>Active cameras in the order they draw (increasing depth).</summary>
    public static List<Camera> Cameras(Engine engine)
    {
        var cams = new List<Camera>();
        Cameras(engine, cams);
        return cams;
    }

    /// <summary>The same into a list the caller keeps, for hosts that ask every frame.</summary>
    public static void Cameras(Engine engine, List<Camera> into)
    {
        engine.FindObjectsOfType(into);
        // Insertion sort: stable like the scene order, a handful of cameras, and no comparer to allocate.
        for (int i = 1; i < into.Count; i++)
        {
            var cam = into[i];
            int j = i - 1;
            for (; j >= 0 && into[j].depth > cam.depth; j--)
            {
                into[j + 1] = into[j];
            }
            into[j + 1] = cam;
        }
    }

    public void Build(Engine engine, Camera camera)
    {
        _items.Clear();
        var eye = camera.transform.position;
        var forward = camera.transform.forward;
        engine.FindObjectsOfType(_renderers);
        foreach (var r in _renderers)
        {
            if (!r.visible || r.mesh is not { } mesh || r.sharedMaterial is not { } mat || mesh.triangles.Length == 0)
            {
                continue;
            }
            if ((camera.cullingMask & (1 << (r.gameObject.layer & 31))) == 0)
            {
                continue;
            }
            var world = r.transform.localToWorldMatrix;
            float distance = Vector3.Dot(world.Translation - eye, forward);
            _items.Add(new RenderItem(r, mesh, mat, world, distance));
        }
        _renderers.Clear();
        _items.Sort(DrawOrder);
    }

    // One delegate for every frame's sort; a method group would make a new one each time.
    private static readonly Comparison<RenderItem> DrawOrder = Compare;

    private static bool IsTransparent(Material m) => m.blendMode is BlendMode.Transparent or BlendMode.Additive;

    private static int Compare(RenderItem a, RenderItem b)
    {
        bool ta = IsTransparent(a.material), tb = IsTransparent(b.material);
        if (ta != tb)
        {
            return ta ? 1 : -1;
        }
        int q = a.material.renderQueue.CompareTo(b.material.renderQueue);
        if (q != 0)
        {
            return q;
        }
        if (ta)
        {
            return b.distance.CompareTo(a.distance);
        }
        int s = string.CompareOrdinal(a.material.shader, b.material.shader);
        return s != 0 ? s : a.distance.CompareTo(b.distance);
    }
}
