/*
 * Checks the timing of a dip: where the egg is at a given moment, when the paint counts as a move,
 * how the bucket's fill rises, and when each effect appears. A test starts the dip by releasing a
 * press on a bucket, runs the world for a set time and looks at the state once. The move is
 * recorded when the egg is painted, while isAnimating stays true until it is home again.
 */
using System.Numerics;

namespace DipDye.Game.Tests.Play;

public class DipTimelineTests
{
    // The egg travels to the paint point in M, is painted after D more, waits D, and travels home in B.
    // With the defaults M = D = B = 0.2 s: at the paint point at 0.2, painted at 0.4, home at 0.8.
    // With M = 0.1, D = 0.25, B = 0.4: at the paint point at 0.1, painted at 0.35, leaves at 0.6, home at 1.0,
    // so a swap of any two of the times moves one of these rows.
    [Theory]
    [InlineData(0.2f, 0.2f, 0.2f, 0.05f, 0, true, "travelling", 0.9f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.25f, 0, true, "at paint", 0.953f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.345f, 0, true, "at paint", 1.055f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.44f, 1, true, "at paint", 0.964f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.58f, 1, true, "at paint", 0.9f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.7f, 1, true, "travelling", 0.9f)]
    [InlineData(0.2f, 0.2f, 0.2f, 0.84f, 1, false, "home", 0.9f)]
    [InlineData(0.2f, 0.2f, 0.2f, 2f, 1, false, "home", 0.9f)]
    [InlineData(0.1f, 0.25f, 0.4f, 0.05f, 0, true, "travelling", 0.9f)]
    [InlineData(0.1f, 0.25f, 0.4f, 0.2f, 0, true, "at paint", float.NaN)]
    [InlineData(0.1f, 0.25f, 0.4f, 0.3f, 0, true, "at paint", float.NaN)]
    [InlineData(0.1f, 0.25f, 0.4f, 0.4f, 1, true, "at paint", 0.9f)]
    [InlineData(0.1f, 0.25f, 0.4f, 0.55f, 1, true, "at paint", 0.9f)]
    [InlineData(0.1f, 0.25f, 0.4f, 0.7f, 1, true, "travelling", 0.9f)]
    [InlineData(0.1f, 0.25f, 0.4f, 0.95f, 1, true, "travelling", 0.9f)]
    [InlineData(0.1f, 0.25f, 0.4f, 1.05f, 1, false, "home", 0.9f)]
    public void StateAtTime(float moveTime, float dipTime, float moveBackTime, float seconds, int paints, bool animating, string egg, float fillZ)
    {
        using var w = new PlayWorld();
        w.Config.DipAnimationMoveTime = moveTime;
        w.Config.DipAnimationDipTime = dipTime;
        w.Config.DipAnimationMoveBackTime = moveBackTime;
        var lc = w.Start(TestLevels.Make([BucketColor.Blue, BucketColor.Red], [], [new(MoveType.Paint, 1)]));
        var bucket = lc.paintBuckets[1];
        var eggT = lc.eggController!.transform;
        // Both positions are read before the press, because the egg leaves home as soon as the dip
        // runs.
        var home = eggT.position;
        var paintAt = bucket.EggPaintPosition!.transform.position;

        bucket.OnClickUp();
        w.Seconds(seconds);

        // movesMade grows at the moment of painting, so its count tells whether the sample lies
        // before or after M + D.
        Assert.Equal(paints, lc.movesMade.Count);
        Assert.Equal(animating, lc.isAnimating);
        var at = eggT.position;
        // Positions within a thousandth of a unit count as arrived; anything else is on the way.
        string where = Vector3.Distance(at, home) < 1e-3f ? "home" : Vector3.Distance(at, paintAt) < 1e-3f ? "at paint" : "travelling";
        Assert.Equal(egg, where);
        // NaN marks rows where the fill height is not checked, as NaN equals nothing and could not
        // be compared.
        if (!float.IsNaN(fillZ))
        {
            Assert.Equal(fillZ, bucket.FillObject!.transform.localScale.Z, 0.006f);
        }
    }

    [Fact]
    public void EffectsComeAtTheirTimes()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.Make([BucketColor.Blue], [], [new(MoveType.Paint, 0)]));
        int Count(string name) => w.Engine.AllObjects().Count(o => o.name == name);
        lc.paintBuckets[0].OnClickUp();
        w.Frames(1);
        // The droplet is there after one frame, the drip by about 0.14 s and the splash by about
        // 0.34 s. Checking for 0 just before each one also catches an effect that comes too early.
        Assert.Equal(1, Count("Droplet"));
        Assert.Equal(0, Count("PaintDrip"));
        w.Seconds(0.12f);
        Assert.Equal(1, Count("PaintDrip"));
        Assert.Equal(0, Count("Splash"));
        w.Seconds(0.2f);
        Assert.Equal(1, Count("Splash"));
    }

    [Fact]
    public void APressDuringTheBumpEndsItAtItsRestScale()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.Make([BucketColor.Blue], [], [new(MoveType.Paint, 0)]));
        var bucket = lc.paintBuckets[0];
        bucket.OnClickUp();
        // At 0.25 s the egg has reached the paint and the bucket is in mid-bump; the next check
        // confirms that its scale is off its rest value.
        w.Seconds(0.25f);
        Assert.NotEqual(bucket.initialScale, bucket.transform.localScale);
        bucket.OnClickDown();
        // No frame passes between the press and this check, so the scale has to be reset by the
        // press itself. Otherwise a new bump could start from a swollen size.
        Assert.Equal(bucket.initialScale, bucket.transform.localScale);
        w.Settle();
        // The press ends the bump but not the dip: the first move still finishes, and no second
        // one is added.
        Assert.Single(lc.movesMade);
    }
}
