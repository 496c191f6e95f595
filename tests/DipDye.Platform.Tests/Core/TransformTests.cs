/*
 * Checks the transform hierarchy: world and local poses, changes of parent, Euler angles, LookAt,
 * and requests the engine has to refuse. Tests set a pose through one property and read it back
 * through another, such as a parent's turn through the child's world position. Results go through
 * AssertClose because they carry float rounding. Rotations are compared by the size of their
 * quaternion dot product, since q and -q are the same rotation.
 */
using System.Numerics;

namespace DipDye.Platform.Tests.Core;

public class TransformTests
{
    [Fact]
    public void ChildFollowsItsParentsMoveTurnAndScale()
    {
        var engine = Fixture.NewEngine();
        var parent = engine.Create("P").transform;
        var child = engine.Child("C", parent.gameObject).transform;
        child.localPosition = new Vector3(1, 0, 0);
        // Reading the position before the parent moves gives the cached matrix a value that can go
        // stale.
        Assert.Equal(new Vector3(1, 0, 0), child.position);

        parent.position = new Vector3(0, 0, 5);
        parent.localEulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);

        // +x of a parent turned 90° about y points along -z; the cached world matrix must notice.
        AssertClose(new Vector3(0, 0, 3), child.position);
        AssertClose(Vector3.UnitX, child.forward);
        AssertClose(new Vector3(2, 2, 2), child.lossyScale);
        AssertClose(child.localPosition, parent.InverseTransformPoint(child.position));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReparentingKeepsEitherTheWorldOrTheLocalPose(bool worldPositionStays)
    {
        var engine = Fixture.NewEngine();
        var parent = engine.Create("P").transform;
        parent.position = new Vector3(3, 0, 0);
        parent.eulerAngles = new Vector3(0, 0, 90);
        var item = engine.Create("I").transform;
        item.position = new Vector3(1, 2, 3);
        item.eulerAngles = new Vector3(10, 20, 30);
        // Taken before the change of parent, as it is what the kept world pose is measured
        // against.
        var worldRotation = item.rotation;

        item.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            // To keep the world pose, the local one has to be worked out anew against the moved
            // and turned parent.
            AssertClose(new Vector3(1, 2, 3), item.position);
            Assert.True(MathF.Abs(Quaternion.Dot(worldRotation, item.rotation)) > 0.9999f);
        }
        else
        {
            // The old numbers now count from the parent, so the item moves in the world to where
            // the parent puts that local point.
            AssertClose(new Vector3(1, 2, 3), item.localPosition);
            AssertClose(parent.TransformPoint(new Vector3(1, 2, 3)), item.position);
        }
    }

    /// <summary>
    /// Each row is the angles in degrees, then the expected forward. Without a turn forward is +z;
    /// 90 about y turns it to +x, and 90 about x turns it straight down.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void EulerAnglesTurnForwardLikeAuthoredScenes(float x, float y, float z, float fx, float fy, float fz)
    {
        var t = Fixture.NewEngine().Create("T").transform;
        t.eulerAngles = new Vector3(x, y, z);
        AssertClose(new Vector3(fx, fy, fz), t.forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 45, 200)]
    [InlineData(80, 300, 5)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = Rotation.Euler(x, y, z);
        // Compares rotations and not angles, because different angles can describe the same turn:
        // 350 and -10, for example.
        var back = Rotation.Euler(Rotation.ToEuler(q));
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f, $"{Rotation.ToEuler(q)}");
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        var t = Fixture.NewEngine().Create("T").transform;
        t.position = new Vector3(1, 1, 1);
        t.LookAt(new Vector3(4, 5, 1));
        // The target lies (3, 4, 0) from the transform, so forward is (0.6, 0.8, 0). That leaves
        // the roll open, which the check on up settles: the transform must not hang upside down.
        AssertClose(Vector3.Normalize(new Vector3(3, 4, 0)), t.forward);
        Assert.True(t.up.Y > 0);
    }

    [Fact]
    public void BadRequestsAreLoggedNotThrown()
    {
        var engine = Fixture.NewEngine();
        var parent = engine.Create("P");
        var child = engine.Child("C", parent);

        // Putting the parent under its own child would close a loop, and so would putting it under
        // itself. Both are refused and the old links stay.
        parent.transform.SetParent(child.transform);
        parent.transform.SetParent(parent.transform);
        Assert.Same(parent.transform, child.transform.parent);
        Assert.Null(parent.transform.parent);

        engine.Destroy(parent);
        engine.Steps(1);
        // A dead object still gives back a component and not null, but one that is already
        // destroyed and not in the list.
        var orphan = parent.AddComponent<Camera>();
        Assert.True(orphan.isDestroyed);
        Assert.Empty(parent.components);

        Assert.False(engine.Routines.Start(null).IsRunning);
        // One error for each refused call: the two SetParent calls, AddComponent on the dead
        // object and the null routine.
        Assert.Equal(4, engine.Console.ErrorCount);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
