using System.Numerics;

namespace DipDye.Platform.Tests.Graphics;

public class CameraFitTests
{
    private static Camera NewCamera(int width, int height, Quaternion rotation, float fov)
    {
        var engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = width, ScreenHeight = height });
        var go = engine.Create("camera");
        go.transform.rotation = rotation;
        return go.AddComponent<Camera>(c => c.fieldOfView = fov);
    }

    private static Vector3[] Cloud(int seed, int count)
    {
        var random = new Random(seed);
        return Enumerable.Range(0, count)
            .Select(_ => new Vector3(random.NextSingle() * 8 - 4, random.NextSingle() * 5, random.NextSingle() * 9 - 3))
            .ToArray();
    }

    private static Vector2 Ndc(Camera camera, Vector3 p)
    {
        var v = camera.WorldToViewportPoint(p);
        return new Vector2(v.X * 2 - 1, v.Y * 2 - 1);
    }

    // window, view pitch, part of the view -> every point lands inside that part, and the camera is as close as can
    // be: a step nearer puts a point outside it
    [Theory]
    [InlineData(540, 960, 20f, 1, -0.9f, 0.9f, -0.9f, 0.6f)]
    [InlineData(1280, 720, 20f, 2, -0.95f, 0.95f, -0.8f, 0.7f)]
    [InlineData(320, 480, 35f, 3, -1f, 0.5f, -1f, 1f)]
    [InlineData(1920, 480, 10f, 4, -0.9f, 0.9f, -0.9f, 0.9f)]
    public void ThePointsFitTheRegionFromTheNearestPlace(int width, int height, float pitch, int seed, float left, float right, float bottom, float top)
    {
        var rotation = Rotation.Euler(pitch, 0, 0);
        var camera = NewCamera(width, height, rotation, 50);
        var points = Cloud(seed, 40);
        var region = new ViewRegion(left, right, bottom, top);

        var place = CameraFit.Position(points, rotation, MathF.Tan(camera.effectiveFieldOfView * 0.5f * Rotation.Deg2Rad), camera.aspect, region);

        Assert.NotNull(place);
        camera.transform.position = place.Value;
        const float slack = 1e-3f;
        foreach (var p in points)
        {
            var n = Ndc(camera, p);
            Assert.True(n.X >= left - slack && n.X <= right + slack && n.Y >= bottom - slack && n.Y <= top + slack, $"{p} lands at {n}");
        }
        camera.transform.position = place.Value + camera.transform.forward * 0.05f;
        Assert.Contains(points, p => Ndc(camera, p) is var n && (n.X < left || n.X > right || n.Y < bottom || n.Y > top));
    }

    [Fact]
    public void ThePointsAreCentredAcrossTheRegionTheyDoNotFillAcross()
    {
        // A row seen through a wide window fills it from top to bottom and is centred across, with as much room on
        // either side on screen, though its left end is nearer the camera than its right.
        var rotation = Quaternion.Identity;
        var camera = NewCamera(1920, 480, rotation, 50);
        Vector3[] points = [new(-1, 0, -2), new(1, 0, 3), new(-1, 3, -2), new(1, 3, 3)];

        var place = CameraFit.Position(points, rotation, MathF.Tan(25 * Rotation.Deg2Rad), camera.aspect, new ViewRegion(-0.8f, 0.4f, -0.9f, 0.9f));

        camera.transform.position = place!.Value;
        float leftEdge = Ndc(camera, points[0]).X, rightEdge = Ndc(camera, points[1]).X;
        Assert.Equal(-0.8f - leftEdge, rightEdge - 0.4f, 3);
        Assert.Equal(-0.9f, Ndc(camera, points[0]).Y, 3);
        Assert.True(Ndc(camera, points[2]).Y <= 0.9f + 1e-3f);
    }

    [Fact]
    public void NoPointsOrNoRoomGiveNoPlace()
    {
        Assert.Null(CameraFit.Position([], Quaternion.Identity, 0.5f, 1, ViewRegion.Whole));
        Assert.Null(CameraFit.Position([Vector3.Zero], Quaternion.Identity, 0.5f, 1, new ViewRegion(0.2f, 0.1f, -1, 1)));
    }
}
