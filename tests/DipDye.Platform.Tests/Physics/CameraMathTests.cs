/*
 * Checks the camera's mappings between world, viewport and screen points, its rays, and the view
 * angle it derives from the window shape. NewCamera builds a headless engine with a chosen screen
 * size and returns a camera whose settings the tests then alter. Expected values come from
 * trigonometry or from sending a point out and back, and AssertClose compares vectors with a
 * tolerance. Screen points are in pixels with Y upwards, and their Z is the distance ahead of the
 * camera.
 */
using System.Numerics;

namespace DipDye.Platform.Tests.Physics;

public class CameraMathTests
{
    /// <summary>
    /// The default size puts the screen centre at (270, 480), which several tests rely on. Both the
    /// perspective angle and the orthographic half height are set, so a test may switch projection
    /// later.
    /// </summary>
    private static Camera NewCamera(bool orthographic, Vector3 position, Vector3 euler, int width = 540, int height = 960)
    {
        var engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = width, ScreenHeight = height });
        var go = engine.Create("camera");
        go.transform.position = position;
        go.transform.eulerAngles = euler;
        return go.AddComponent<Camera>(c =>
        {
            c.orthographic = orthographic;
            c.fieldOfView = 60f;
            c.orthographicSize = 4f;
        });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnturnedCameraLooksAlongZWithXRightAndYUp(bool orthographic)
    {
        var camera = NewCamera(orthographic, Vector3.Zero, Vector3.Zero);

        AssertClose(new Vector3(270, 480, 10), camera.WorldToScreenPoint(new Vector3(0, 0, 10)));
        var rightUp = camera.WorldToScreenPoint(new Vector3(1, 1, 10));
        Assert.True(rightUp.X > 270 && rightUp.Y > 480, $"(1,1,10) should be up and right of centre, got {rightUp}");
        AssertClose(Vector3.UnitZ, camera.ScreenPointToRay(new Vector2(270, 480)).direction);
    }

    // a projection taken once maps points exactly as the camera does, in a window of either shape
    [Theory]
    [InlineData(false, 540, 960)]
    [InlineData(true, 540, 960)]
    [InlineData(false, 1280, 720)]
    public void AProjectionTakenOnceMapsPointsAsTheCameraDoes(bool orthographic, int width, int height)
    {
        var camera = NewCamera(orthographic, new Vector3(1, 2, -3), new Vector3(20, -15, 5), width, height);
        camera.rect = new Vector4(0.1f, 0.2f, 0.7f, 0.6f);
        var projection = camera.screenProjection;

        // The last point lies behind this camera, and the two must agree there as well; the
        // comparison is exact, without tolerance.
        foreach (var p in new[] { new Vector3(0, 0, 10), new Vector3(-2.5f, 1.25f, 4), new Vector3(3, -1, 0.5f), new Vector3(0, 0, -5) })
        {
            Assert.Equal(camera.WorldToScreenPoint(p), projection.WorldToScreenPoint(p));
        }
    }

    // window -> the point at 30 degrees to the side of the view (a 60 degree horizontal minimum) sits on the view's edge
    // when the window is narrower than that, and inside it when the window is wide enough already
    [Theory]
    [InlineData(540, 960, 1f)]
    [InlineData(1080, 2400, 1f)]
    [InlineData(1280, 720, 0.8f)]
    public void ANarrowWindowWidensTheViewToKeepTheLeastHorizontalAngle(int width, int height, float edgeAtMost)
    {
        var camera = NewCamera(false, Vector3.Zero, Vector3.Zero, width, height);
        camera.minHorizontalFieldOfView = 60;
        // At depth 10 the point is 10 * tan 30 = 5.77 to the right. A 1280 by 720 window at 60
        // degrees vertical reaches 10.26 sideways, so viewport X is 0.5 + 0.5 * 5.77 / 10.26 =
        // 0.78, under the limit of 0.8.
        var edge = camera.WorldToViewportPoint(new Vector3(10 * MathF.Tan(30 * Rotation.Deg2Rad), 0, 10));
        Assert.InRange(edge.X, 0.5f, edgeAtMost + 1e-4f);
        if (edgeAtMost < 1)
        {
            Assert.Equal(60, camera.effectiveFieldOfView, 3);
        }
        else
        {
            // At 540 by 960 the authored angle would span about 36 degrees across, so the vertical
            // angle has to grow to about 91.5 to bring the edge to 30 degrees a side.
            Assert.Equal(1f, edge.X, 3);
            // The ray back through that edge agrees with the drawing.
            AssertClose(Vector3.Normalize(new Vector3(MathF.Tan(30 * Rotation.Deg2Rad), 0, 1)), camera.ViewportPointToRay(new Vector2(1, 0.5f)).direction);
        }
    }

    // window -> with a 60 degree horizontal greatest, the point at 30 degrees to the side sits on the view's edge in a
    // wide window (its vertical angle narrowed); a tall one keeps the authored vertical angle
    [Theory]
    [InlineData(1920, 1080, true)]
    [InlineData(1920, 480, true)]
    [InlineData(540, 960, false)]
    public void AWideWindowNarrowsTheViewToKeepTheGreatestHorizontalAngle(int width, int height, bool onTheEdge)
    {
        var camera = NewCamera(false, Vector3.Zero, Vector3.Zero, width, height);
        camera.maxHorizontalFieldOfView = 60;
        // A least angle below the 36 degrees that a 540 by 960 window spans keeps widening out of
        // this test.
        camera.minHorizontalFieldOfView = 20;
        var edge = camera.WorldToViewportPoint(new Vector3(10 * MathF.Tan(30 * Rotation.Deg2Rad), 0, 10));
        if (onTheEdge)
        {
            Assert.Equal(1f, edge.X, 3);
            // At 1920 by 1080 the vertical angle becomes 2 * atan(tan 30 / 1.778), about 36
            // degrees.
            Assert.True(camera.effectiveFieldOfView < 60, $"vertical {camera.effectiveFieldOfView}");
        }
        else
        {
            Assert.Equal(60, camera.effectiveFieldOfView, 3);
        }
    }

    /// <summary>
    /// Three poses for either projection: pitched down the view, turned on three axes, and facing
    /// backwards. The last vector is the target in camera axes; its Z is positive so it lies ahead,
    /// and X and Y are non-zero so the side checks are decisive.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3, Vector3> RoundTrips()
    {
        var data = new TheoryData<bool, Vector3, Vector3, Vector3>();
        foreach (bool ortho in new[] { false, true })
        {
            data.Add(ortho, new(0, 8, -10), new(35, 0, 0), new(1, 0.5f, 12));
            data.Add(ortho, new(3, -2, 4), new(-20, 130, 15), new(-2, 1, 5));
            data.Add(ortho, new(0, 0, 0), new(0, 180, 0), new(0.5f, -1, 0.8f));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void WorldToScreenAndBackMeetTheWorldPoint(bool orthographic, Vector3 position, Vector3 euler, Vector3 inFront)
    {
        var camera = NewCamera(orthographic, position, euler);
        // inFront is given in the camera's own axes: right, up, forward.
        var world = camera.transform.TransformPoint(inFront);

        var screen = camera.WorldToScreenPoint(world);
        Assert.Equal(inFront.Z, screen.Z, 3);
        Assert.Equal(inFront.X > 0, screen.X > 270);
        Assert.Equal(inFront.Y > 0, screen.Y > 480);
        AssertClose(world, camera.ScreenToWorldPoint(screen));

        var ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // With a direction of unit length the dot product is the distance along the ray, so
        // GetPoint at that distance must hit the world point.
        var along = Vector3.Dot(world - ray.origin, ray.direction);
        Assert.True(along > 0, "the point lies ahead of the ray's origin");
        AssertClose(world, ray.GetPoint(along));

        var viewport = camera.WorldToViewportPoint(world);
        AssertClose(camera.ViewportPointToRay(new Vector2(viewport.X, viewport.Y)).direction, ray.direction);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ProjectionMapsNearAndFarToTheGlDepthRange(bool orthographic)
    {
        var camera = NewCamera(orthographic, new(1, 2, 3), new(10, 20, 0));
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 50f;
        float NdcDepth(float distance)
        {
            var world = camera.transform.position + camera.transform.forward * distance;
            // The point multiplies the matrix as a row vector. Dividing by W matters in
            // perspective, where W varies with distance.
            var clip = Vector4.Transform(new Vector4(world, 1), camera.viewProjectionMatrix);
            return clip.Z / clip.W;
        }
        Assert.Equal(-1f, NdcDepth(0.5f), 3);
        Assert.Equal(1f, NdcDepth(50f), 3);
    }

    [Fact]
    public void ViewportEdgesFollowFieldOfViewAndAspect()
    {
        var camera = NewCamera(false, Vector3.Zero, Vector3.Zero, width: 800, height: 400);
        // The aspect of 2 puts the right edge at twice the half height: 5.77 up and 11.55 across
        // at depth 10.
        float halfHeight = 10f * MathF.Tan(30f * MathF.PI / 180f);
        AssertClose(new Vector3(2 * halfHeight, halfHeight, 10), camera.ViewportToWorldPoint(new Vector3(1, 1, 10)));

        // With orthographicSize 4 the half extents are 4 and 8 whatever the depth, and rays from
        // opposite corners are parallel.
        camera.orthographic = true;
        AssertClose(new Vector3(-8, -4, 3), camera.ViewportToWorldPoint(new Vector3(0, 0, 3)));
        Assert.All(new[] { new Vector2(0, 0), new Vector2(800, 400) }, p =>
            AssertClose(Vector3.UnitZ, camera.ScreenPointToRay(p).direction));
    }

    [Fact]
    public void AspectComesFromTargetTextureOrTheResizableScreen()
    {
        var camera = NewCamera(false, Vector3.Zero, Vector3.Zero, width: 540, height: 960);
        Assert.Equal(540f / 960f, camera.aspect, 5);

        camera.engine.Screen.Resize(1000, 500);
        Assert.Equal(2f, camera.aspect, 5);

        // The target texture takes precedence over the screen: 64 / 256 = 0.25, and the centre
        // moves to (32, 128).
        camera.targetTexture = new RenderTexture(64, 256);
        Assert.Equal(0.25f, camera.aspect, 5);
        AssertClose(new Vector3(32, 128, 5), camera.WorldToScreenPoint(new Vector3(0, 0, 5)));
    }

    [Fact]
    public void ScreenPointsAreRelativeToTheCamerasRect()
    {
        var camera = NewCamera(false, Vector3.Zero, Vector3.Zero, width: 800, height: 400);
        // The rectangle covers the right half, x from 400 to 800, so its centre is at 600.
        camera.rect = new Vector4(0.5f, 0, 0.5f, 1);
        AssertClose(new Vector3(600, 200, 7), camera.WorldToScreenPoint(new Vector3(0, 0, 7)));
        AssertClose(Vector3.UnitZ, camera.ScreenPointToRay(new Vector2(600, 200)).direction);
    }

    /// <summary>
    /// The tolerance grows with the length of the expected vector: 0.001 for a unit direction,
    /// about 0.55 for (270, 480, 10).
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
