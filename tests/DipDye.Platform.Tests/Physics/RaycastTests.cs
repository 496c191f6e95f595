/*
 * Checks ray casts against sphere, box and mesh colliders through the engine's physics, including
 * order, distance limits, layers and bad input. Tests place objects with Place, add a collider,
 * and cast at once without stepping the engine; only the removal of a destroyed object is checked
 * after a step. Raycast gives the nearest hit and RaycastAll gives them sorted by distance. Both
 * take an optional greatest distance and a layer mask, and colliders are tested in the object's
 * own position, turn and scale.
 */
using System.Numerics;

namespace DipDye.Platform.Tests.Physics;

public class RaycastTests
{
    private static Engine NewEngine() => new(new EngineOptions { Headless = true });

    private static GameObject Place(Engine engine, Vector3 position, Vector3 euler, Vector3 scale)
    {
        var go = engine.Create("target");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        go.transform.localScale = scale;
        return go;
    }

    /// <summary>
    /// The distance is the gap to the centre less the half-extent after scaling. The first sphere,
    /// of radius 0.5 at scale 2, gives 10 - 1 = 9, and the first box, of half-depth 1 at scale 3,
    /// gives 10 - 3 = 7. The normal points back towards the ray's origin.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, Vector3, Ray, float, Vector3> Shapes() => new()
    {
        // kind, position, euler, scale, ray, distance, normal
        { "sphere", new(0, 0, 10), Vector3.Zero, new(2, 2, 2), new Ray(Vector3.Zero, Vector3.UnitZ), 9f, -Vector3.UnitZ },
        { "sphere", new(0, 5, 0), Vector3.Zero, Vector3.One, new Ray(Vector3.Zero, Vector3.UnitY), 4.5f, -Vector3.UnitY },
        // Local centre (1,0,0) turned 90° about y lands one unit in front of the object.
        { "offset-sphere", new(0, 0, 10), new(0, 90, 0), Vector3.One, new Ray(Vector3.Zero, Vector3.UnitZ), 8.5f, -Vector3.UnitZ },
        { "box", new(0, 0, 10), Vector3.Zero, new(1, 1, 3), new Ray(Vector3.Zero, Vector3.UnitZ), 7f, -Vector3.UnitZ },
        // A tall thin box laid on its side by 90° about z reaches x = 1.5.
        { "tall-box", new(0, 0, 10), new(0, 0, 90), Vector3.One, new Ray(new(1.5f, 0, 0), Vector3.UnitZ), 9.5f, -Vector3.UnitZ },
        { "box", new(0, 0, 10), Vector3.Zero, Vector3.One, new Ray(new(0, 0, 20), -Vector3.UnitZ), 9f, Vector3.UnitZ },
        { "mesh", new(0, 0, 10), Vector3.Zero, new(1, 1, 0.5f), new Ray(Vector3.Zero, Vector3.UnitZ), 9.5f, -Vector3.UnitZ },
        // Turned 90° about x the mesh's tall y extent lies along z, so only its z half-depth faces the ray.
        { "renderer-mesh", new(0, 0, 10), new(90, 0, 0), Vector3.One, new Ray(new(0, -20, 10), Vector3.UnitY), 19f, -Vector3.UnitY },
    };

    private static Collider AddShape(GameObject go, string kind)
    {
        // Two opposite corners and no triangles are enough, so the expected hits rest on the
        // extents of the vertices: 2 by 4 by 2 around the origin. The uneven Y makes a wrong
        // rotation show.
        var cube = new Mesh { vertices = [new(-1, -2, -1), new(1, 2, 1)] }.Apply();
        return kind switch
        {
            "sphere" => go.AddComponent<SphereCollider>(),
            "offset-sphere" => go.AddComponent<SphereCollider>(s => s.center = Vector3.UnitX),
            "box" => go.AddComponent<BoxCollider>(b => b.size = new Vector3(2)),
            "tall-box" => go.AddComponent<BoxCollider>(b => b.size = new Vector3(1, 4, 1)),
            "mesh" => go.AddComponent<MeshCollider>(m => m.sharedMesh = cube),
            _ => AddRendererMesh(go, cube),
        };
    }

    private static Collider AddRendererMesh(GameObject go, Mesh mesh)
    {
        // The collider gets no sharedMesh of its own here, so a hit shows that it falls back to
        // the mesh of the renderer on the same object.
        go.AddComponent<MeshRenderer>(r => r.mesh = mesh);
        return go.AddComponent<MeshCollider>();
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RayHitsShapesThroughTheirTransform(string kind, Vector3 position, Vector3 euler, Vector3 scale, Ray ray, float distance, Vector3 normal)
    {
        var engine = NewEngine();
        var collider = AddShape(Place(engine, position, euler, scale), kind);

        Assert.True(engine.Physics.Raycast(ray, out var hit));
        Assert.Same(collider, hit.collider);
        Assert.Same(collider.gameObject, hit.gameObject);
        Assert.Equal(distance, hit.distance, 3);
        AssertClose(ray.GetPoint(distance), hit.point);
        AssertClose(normal, hit.normal);

        // Stopping 0.01 short of the surface must miss, which proves that the limit is measured in
        // the same world units as hit.distance.
        Assert.False(engine.Physics.Raycast(ray, out _, maxDistance: distance - 0.01f));
        // The reversed ray has the shape behind its origin. Treating the ray as an endless line
        // would report a hit here.
        Assert.False(engine.Physics.Raycast(new Ray(ray.origin, -ray.direction), out _));
    }

    [Fact]
    public void RayStartingInsideAShapeDoesNotHitIt()
    {
        var engine = NewEngine();
        // Both shapes surround the origin, so the ray does cross their far sides on its way out.
        // Those exits must not count as hits.
        Place(engine, Vector3.Zero, Vector3.Zero, Vector3.One).AddComponent<BoxCollider>();
        Place(engine, Vector3.Zero, Vector3.Zero, Vector3.One).AddComponent<SphereCollider>();
        Assert.False(engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitX), out _));
    }

    [Fact]
    public void NearestHitWinsAndRaycastAllSortsByDistance()
    {
        var engine = NewEngine();
        // The colliders are added as far, near, middle, so neither order of creation nor its
        // reverse can pass for sorting by distance. Their front faces are at 19.5, 4.5 and 9.5,
        // and a limit of 12 drops only the far one.
        var far = Place(engine, new(0, 0, 20), Vector3.Zero, Vector3.One).AddComponent<SphereCollider>();
        var near = Place(engine, new(0, 0, 5), Vector3.Zero, Vector3.One).AddComponent<BoxCollider>();
        var middle = Place(engine, new(0, 0, 10), Vector3.Zero, Vector3.One).AddComponent<SphereCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(engine.Physics.Raycast(ray, out var hit));
        Assert.Same(near, hit.collider);
        Assert.Equal([near, middle, far], engine.Physics.RaycastAll(ray).Select(h => h.collider));
        Assert.Equal([near, middle], engine.Physics.RaycastAll(ray, maxDistance: 12f).Select(h => h.collider));
    }

    [Fact]
    public void InactiveObjectsAndDisabledCollidersAreNeverHit()
    {
        var engine = NewEngine();
        var parent = engine.Create("parent");
        var child = Place(engine, new(0, 0, 5), Vector3.Zero, Vector3.One);
        child.transform.SetParent(parent.transform);
        var collider = child.AddComponent<SphereCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // Only the parent is switched off, so the child has to be skipped because of its ancestor.
        // Switching the parent on again must bring the hit back with no other call.
        parent.SetActive(false);
        Assert.False(engine.Physics.Raycast(ray, out _));
        parent.SetActive(true);
        Assert.True(engine.Physics.Raycast(ray, out _));

        collider.enabled = false;
        Assert.False(engine.Physics.Raycast(ray, out _));
        collider.enabled = true;
        Assert.True(engine.Physics.Raycast(ray, out _));

        engine.Destroy(child);
        // The destroyed object is checked only after one frame has run, so this test does not
        // promise that it vanishes at the moment of Destroy.
        engine.Step(1 / 60.0);
        Assert.False(engine.Physics.Raycast(ray, out _));
    }

    [Fact]
    public void LayerMasksFilterByTheGamesLayerNames()
    {
        var engine = NewEngine();
        engine.Physics.Layers.Set(8, "Egg").Set(9, "Bucket");
        var egg = Place(engine, new(0, 0, 5), Vector3.Zero, Vector3.One);
        egg.layer = engine.Physics.Layers.NameToLayer("Egg");
        egg.AddComponent<SphereCollider>();
        var bucket = Place(engine, new(0, 0, 10), Vector3.Zero, Vector3.One);
        bucket.layer = engine.Physics.Layers.NameToLayer("Bucket");
        var bucketCollider = bucket.AddComponent<SphereCollider>();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // The egg is nearer, at 4.5 against 9.5, so hitting the bucket shows that the mask filters
        // before the nearest hit is chosen.
        Assert.True(engine.Physics.Raycast(ray, out var hit, float.PositiveInfinity, engine.Physics.Layers.GetMask("Bucket")));
        Assert.Same(bucketCollider, hit.collider);
        Assert.Equal(2, engine.Physics.RaycastAll(ray, layerMask: engine.Physics.Layers.GetMask("Egg", "Bucket")).Length);
        Assert.False(engine.Physics.Raycast(ray, out _, layerMask: LayerMask.Nothing));

        // Casts without a mask leave this layer out, so the bucket drops from the results although
        // its collider is still enabled.
        bucket.layer = LayerTable.IgnoreRaycast;
        Assert.Single(engine.Physics.RaycastAll(ray));
    }

    [Fact]
    public void UnknownLayersAndBadRaysAreReportedNotThrown()
    {
        var engine = NewEngine();
        var lines = new List<LogLine>();
        // The console is hooked before the first call, so that the lines checked at the end
        // include everything reported along the way.
        engine.Console.LineWritten += lines.Add;

        Assert.Equal(-1, engine.Physics.Layers.NameToLayer("Nope"));
        Assert.Equal(0, engine.Physics.Layers.GetMask("Nope").value);
        // A direction of zero length and a NaN origin have no meaningful hit. They must come back
        // as a miss and an empty array, so callers need no try block.
        Assert.False(engine.Physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        Assert.Empty(engine.Physics.RaycastAll(new Ray(new Vector3(float.NaN), Vector3.UnitZ)));
        // The four calls above leave three lines in exactly this order, a warning and then two
        // errors. An extra report from any of them would break the test.
        Assert.Equal([LogType.Warning, LogType.Error, LogType.Error], lines.Select(l => l.Type));
    }

    [Fact]
    public void ZeroScaleColliderIsSkipped()
    {
        var go = Place(NewEngine(), new(0, 0, 5), Vector3.Zero, Vector3.Zero);
        var box = go.AddComponent<BoxCollider>();
        // A zero scale flattens the box to a point and its transform cannot be inverted. The
        // collider is asked directly, so the miss comes from its own check and not from the
        // physics query.
        Assert.False(box.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _));
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
