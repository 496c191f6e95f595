/*
 * Tests tweens that move, punch, rotate and scale a transform: paths through waypoints,
 * oscillating punches, Euler and local rotations, and single-axis scaling. Many tests change the
 * object after creating the tween, or let two tweens follow each other, because a tween must read
 * its start when it begins to play and not when it is created. Rotations are compared through dot
 * products or angles with a tolerance, since a quaternion and its negative stand for the same
 * rotation.
 */
using System.Numerics;

namespace DipDye.Platform.Tests.Tweens;

public class TransformTweenTests
{
    private readonly TweenClock _clock = new();

    [Fact]
    public void PathStartsWhereTheObjectIsWhenItStartsAndPassesEveryWaypoint()
    {
        var egg = _clock.NewObject("egg");
        Vector3[] waypoints = [new(1, 2, 0), new(2, 0, 1), new(4, 1, -1)];
        var path = egg.MoveAlongPath(waypoints, 1f).WithEase(Ease.Linear).WithDelay(0.25f);
        egg.position = new Vector3(0, 0, -1); // moved during the delay: the path starts from here

        var visited = new List<Vector3>();
        // Records the position after every update, which is used below to measure the speed.
        path.OnUpdate(() => visited.Add(egg.position));
        _clock.Run(1.25f);

        Assert.Equal(new Vector3(0, 0, -1), path.Samples[0]);
        // The start and three waypoints make three segments. Each adds DefaultResolution samples,
        // and the extra one is the starting point.
        Assert.Equal(3 * PathTween.DefaultResolution + 1, path.Samples.Count);
        foreach (var w in waypoints)
        {
            // An exact match, so every waypoint must itself be a sample and not merely lie near
            // the curve.
            Assert.Contains(w, path.Samples);
        }
        Assert.Equal(waypoints[^1], egg.position);
        // Constant speed: every frame covers about the same stretch of the curve.
        var steps = visited.Zip(visited.Skip(1), Vector3.Distance).ToList();
        // Compares the longest step with the shortest. Some spread is allowed because straight
        // distances cut the corners of a curve.
        Assert.InRange(steps.Max() / steps.Min(), 1f, 1.3f);
        // One second of travel in steps of an eighth of the length each, compared to one decimal.
        Assert.Equal(path.Length / 8f, steps.Average(), 1);
    }

    [Fact]
    public void PathPointsLieOnTheCurveThroughTheWaypoints()
    {
        var egg = _clock.NewObject("egg");
        var path = egg.MoveAlongPath([new Vector3(1, 1, 0), new Vector3(2, 0, 0)], 1f);
        // The path has to start before it can be examined, as its first point is the object's
        // position at that moment.
        _clock.Run(0.125f);
        // The curve bends up through (1, 1, 0): its midpoint in length is near that waypoint.
        Assert.True(Vector3.Distance(path.PointAt(0.5f), new Vector3(1, 1, 0)) < 0.1f);
        // The points lie between 0 and 1 in height; the margin of 0.2 allows a smooth curve to
        // swing slightly past them.
        Assert.All(path.Samples, p => Assert.InRange(p.Y, -0.2f, 1.2f));
    }

    [Fact]
    public void PathWithoutWaypointsLogsAndStaysPut()
    {
        var egg = _clock.NewObject("egg");
        egg.position = new Vector3(3, 0, 0);
        bool done = false;
        // With nowhere to go the tween still has to complete, or code waiting for it would hang.
        egg.MoveAlongPath([], 0.25f).OnComplete(() => done = true);
        _clock.Run(0.5f);
        Assert.True(done);
        Assert.Equal(new Vector3(3, 0, 0), egg.position);
        Assert.Single(_clock.Errors);
    }

    public enum Punch
    {
        Position,
        Scale,
        Rotation,
    }

    /// <summary>
    /// An elasticity above 0 must swing to both sides of the start, while 0 must never go against
    /// the punch.
    /// </summary>
    [Theory]
    [InlineData(Punch.Position, 10, 1f)]
    [InlineData(Punch.Scale, 10, 0.2f)]
    [InlineData(Punch.Scale, 2, 0f)]
    [InlineData(Punch.Rotation, 2, 0f)]
    public void PunchOscillatesAndReturnsToTheStart(Punch kind, int vibrato, float elasticity)
    {
        var t = _clock.NewObject();
        // None of the start values is a default, so a punch that returned to zero, unit scale or
        // no rotation would be caught.
        t.localPosition = new Vector3(1, 2, 3);
        t.localScale = new Vector3(0.5f);
        t.localRotation = Rotation.Euler(0, 30, 0);
        var startPosition = t.localPosition;
        var startScale = t.localScale;
        var startRotation = t.localRotation;
        // Scaled to (10, 20, 30) for rotation, to make the turn large enough for the threshold
        // below.
        var punch = new Vector3(0.1f, 0.2f, 0.3f) * (kind == Punch.Rotation ? 100f : 1f);
        // Projects the current offset onto the punch: positive means displaced its way, negative
        // means against it. For rotation the offset is the turn relative to the start.
        float Along() => kind switch
        {
            Punch.Position => Vector3.Dot(t.localPosition - startPosition, punch),
            Punch.Scale => Vector3.Dot(t.localScale - startScale, punch),
            _ => Vector3.Dot(TurnAxis(Quaternion.Inverse(startRotation) * t.localRotation), punch),
        };
        var tween = kind switch
        {
            Punch.Position => t.PunchPosition(punch, 1f, vibrato, elasticity),
            Punch.Scale => t.PunchScale(punch, 1f, vibrato, elasticity),
            _ => t.PunchRotation(punch, 1f, vibrato, elasticity),
        };
        var along = new List<float>();
        tween.OnUpdate(() => along.Add(Along()));
        // 64 steps of 1/64 add up to exactly 1 second, and are fine enough to catch the swings.
        for (int i = 0; i < 64; i++)
        {
            _clock.Engine.Step(1f / 64f);
        }

        Assert.True(along.Max() > 1e-3f, "never moved the punch's way");
        if (elasticity == 0f)
        {
            Assert.All(along, a => Assert.True(a > -1e-3f, $"went against the punch: {a}"));
        }
        else
        {
            Assert.True(along.Min() < 0f);
        }
        Assert.Equal(startPosition, t.localPosition);
        Assert.Equal(startScale, t.localScale);
        Assert.True(Quaternion.Dot(startRotation, t.localRotation) > 0.99999f);
    }

    // Rotation axis scaled by the sine of half the angle: points along the punch while turned its way.
    private static Vector3 TurnAxis(Quaternion q) => new Vector3(q.X, q.Y, q.Z) * MathF.Sign(q.W);

    [Theory]
    [InlineData(RotationMode.FullTurns, 180f)]
    [InlineData(RotationMode.Shortest, 0f)]
    public void EulerRotationToAFullTurn(RotationMode mode, float halfwayYaw)
    {
        var egg = _clock.NewObject("egg");
        egg.RotateTo(new Vector3(0, 360, 0), 1f, mode).WithEase(Ease.Linear);
        _clock.Run(0.5f);
        // The remainder makes 360 count as 0, which is also the shortest way to a full turn.
        Assert.Equal(halfwayYaw, egg.eulerAngles.Y % 360f, 2);
    }

    [Fact]
    public void EndlessLocalSpinTurnsAboutTheObjectsOwnAxisSeamlessly()
    {
        var parent = _clock.NewObject("rack");
        var spinner = _clock.Engine.Create("spinner", parent).transform;
        spinner.localRotation = Rotation.Euler(90, 0, 0); // tipped over: own y now points along world -z or +z
        var tipped = spinner.localRotation;
        spinner.SpinLocalBy(new Vector3(0, 360, 0), 1f).WithEase(Ease.Linear).WithLoops(-1);

        _clock.Run(0.25f);
        var ownUp = Vector3.Transform(Vector3.UnitY, tipped);
        // A quarter turn about its own up axis keeps that axis where it was.
        Assert.True(Vector3.Distance(ownUp, Vector3.Transform(Vector3.UnitY, spinner.localRotation)) < 1e-4f);
        // For a quarter turn the dot product is the cosine of 45 degrees, about 0.707, so this
        // proves that the spinner did turn.
        Assert.True(MathF.Abs(Quaternion.Dot(tipped, spinner.localRotation)) < 0.75f);
        _clock.Run(2.75f);
        // Three whole turns later it must be back in its tipped pose; Abs accepts the negated
        // quaternion that full turns can produce.
        Assert.True(MathF.Abs(Quaternion.Dot(tipped, spinner.localRotation)) > 0.9999f);
    }

    [Fact]
    public void AxisScaleChangesOnlyThatAxisFromWhereTheEarlierTweenLeftIt()
    {
        var fill = _clock.NewObject("fill");
        fill.ScaleZTo(1.06f, 0.25f).WithEase(Ease.Linear);
        fill.ScaleZTo(0.9f, 0.25f).WithDelay(0.25f).WithEase(Ease.Linear);
        _clock.Run(0.375f);
        Assert.Equal((1f, 1f), (fill.localScale.X, fill.localScale.Y));
        // Half way from 1.06 to 0.9. A start read at creation would be 1 and give 0.95.
        Assert.Equal(0.98f, fill.localScale.Z, 5);
        _clock.Run(0.125f);
        Assert.Equal(0.9f, fill.localScale.Z, 5);
    }

    [Fact]
    public void IncrementalRotationKeepsAddingTheSameTurn()
    {
        var t = _clock.NewObject();
        // Relative makes the 90 degrees an addition to the start, and each incremental cycle
        // continues from where the last one ended.
        t.RotateLocalTo(Rotation.Euler(0, 90, 0), 0.25f).Relative().WithEase(Ease.Linear).WithLoops(5, LoopType.Incremental);
        _clock.Run(1.125f);
        // Four and a half quarter turns: 405 degrees, i.e. 45.
        Assert.Equal(45f, t.localEulerAngles.Y, 2);
        _clock.Run(0.125f);
        // The fifth cycle is complete: 450 degrees, which reads as 90.
        Assert.Equal(90f, t.localEulerAngles.Y, 2);
    }
}
