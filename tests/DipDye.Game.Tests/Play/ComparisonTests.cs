/*
 * Covers how a painted egg is judged against its goal: a pass draws differing texels bright, a job
 * counts bright and dark ones, and the bright share is held against a threshold. The tests check
 * each step alone and then whole levels played through PlayWorld. The count is asked for in one
 * frame and answered in the next, so tests advance a frame before reading the logged result.
 * Missing pixels or a missing goal picture must never count as complete.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

public class ComparisonTests
{
    /// <summary>
    /// By default 1% of the texels may differ, or 0.01% on a perfect level, and the limit itself
    /// still passes: 100 of 10,000 is complete, 101 is not. With no texels at all the answer is no.
    /// </summary>
    [Theory]
    [InlineData(100, 10_000, false, true)]
    [InlineData(101, 10_000, false, false)]
    [InlineData(1, 10_000, true, true)]
    [InlineData(2, 10_000, true, false)]
    [InlineData(0, 10_000, true, true)]
    [InlineData(10_000, 10_000, false, false)]
    [InlineData(0, 0, false, false)]
    public void ThresholdWithTheDefaults(int bright, int total, bool perfect, bool passes)
    {
        var model = GameConfigModel.CreateDefault();
        float t = PixelCalculatorWithJob.Threshold(model, perfect);
        Assert.Equal(passes, PixelCalculatorWithJob.IsComplete(bright, total - bright, t));
    }

    [Theory]
    [InlineData(100f, 0, true)]
    [InlineData(100f, 1, false)]
    public void RatioToPassOfAHundredOnlyPassesAPerfectMatch(float ratioToPass, int bright, bool passes)
    {
        var model = GameConfigModel.CreateDefault();
        // A ratio of 100 leaves no room for differences, so the threshold is 0 and one bright
        // texel in 10,000 fails.
        model.ratioToPass = ratioToPass;
        Assert.Equal(passes, PixelCalculatorWithJob.IsComplete(bright, 10_000 - bright, PixelCalculatorWithJob.Threshold(model, false)));
    }

    /// <summary>
    /// Starts a one-move level whose calculator can be fed a texture by hand. The caller owns the
    /// returned world and has to dispose it.
    /// </summary>
    private static (PlayWorld w, List<bool> answers, LevelController lc) Calculator(bool needsPerfect = false)
    {
        var w = new PlayWorld();
        var lc = w.Start(TestLevels.Make([BucketColor.Red], [], [new(MoveType.Paint, 0)], needsPerfect: needsPerfect));
        var answers = new List<bool>();
        lc.isLevelComplete = true;
        GameEventManager.OnLevelPassed += _ => answers.Add(true);
        return (w, answers, lc);
    }

    [Fact]
    public void TheAnswerComesOneFrameLaterAndCountsTheWholeMipChain()
    {
        var (w, _, lc) = Calculator();
        using var _w = w;
        w.Calculator.CalculationTexture = new RenderTexture(2, 2);
        w.Calculator.CalculationTexture.Fill(PaintComparison.Bright);
        w.Calculator.CalculateNextFrame(lc);
        // Nothing may be logged in the frame of the request; the answer belongs to the next one.
        Assert.DoesNotContain(w.Messages, m => m.StartsWith("RCount"));
        w.Frames(1);
        // A 2 by 2 texture has 4 texels plus 1 in its smaller mip level, so 5 are counted.
        Assert.Contains("RCount5", w.Messages);
        Assert.Contains("gCount0", w.Messages);
        Assert.Contains("NOT COMPLETE", w.Messages);
        Assert.False(w.Calculator.IsJobScheduled);
    }

    [Fact]
    public void NoPixelsIsDividedByZeroAndNotComplete()
    {
        var (w, _, lc) = Calculator();
        using var _w = w;
        // With no texture there is nothing to count, yet the request must still be answered with a
        // refusal and not throw.
        w.Calculator.CalculationTexture = null;
        w.Calculator.CalculateNextFrame(lc);
        w.Frames(1);
        Assert.Contains("Divided by zero", w.Messages);
        Assert.Contains("NOT COMPLETE", w.Messages);
    }

    [Fact]
    public void APerfectLevelLogsItsThreshold()
    {
        var (w, _, lc) = Calculator(needsPerfect: true);
        using var _w = w;
        w.Calculator.CalculationTexture = new RenderTexture(4, 4);
        w.Calculator.CalculationTexture.Fill(PaintComparison.Dark);
        w.Calculator.CalculateNextFrame(lc);
        w.Frames(1);
        Assert.Contains(w.Messages, m => m.StartsWith("PERFECT PERCENTAGE0.0001"));
        Assert.Contains("RealRatio0", w.Messages);
    }

    // The calculator hands the job the whole mip chain in batches of CalculateJob.BatchSize; a 1024² chain is 22 of them.
    [Theory]
    [InlineData(1_000, 37)]
    [InlineData(1_000, 1_000)]
    [InlineData(3 * CalculateJob.BatchSize + 17, CalculateJob.BatchSize)]
    [InlineData(1_398_101, CalculateJob.BatchSize)]
    public void TheJobCountsEveryBatchOnceWhereverItsBrightTexelsLie(int length, int batchSize)
    {
        var random = new Random(length + batchSize);
        var texels = new Color32[length];
        int bright = 0;
        for (int i = 0; i < length; i++)
        {
            // Bright texels thin out along the run, so a batch counted at the wrong offset changes the total.
            bool isBright = random.NextDouble() < 1.0 - (double)i / length;
            // 129 is the lowest value that counts as bright and 128 the highest that does not, so
            // an error of one in the comparison changes the total.
            byte edge = (byte)(isBright ? 129 : 128);
            // The deciding value moves through red, green and blue, so each channel has to be
            // looked at. Alpha varies too, and a dark texel with alpha 255 must stay dark.
            texels[i] = (i % 3) switch { 0 => new Color32(edge, 0, 0, 0), 1 => new Color32(0, edge, 0, 255), _ => new Color32(0, 0, edge, 7) };
            bright += isBright ? 1 : 0;
        }
        var job = new CalculateJob { colors = texels };

        // Three workers run batches side by side, so counts lost between threads would show in the
        // total.
        new JobRunner { WorkerCount = 3 }.Run(job, length, batchSize);

        Assert.Equal([bright, length - bright, 0], job.ColorInts);
    }

    [Fact]
    public void ThePassDrawsBrightWhereThePaintedEggDiffersFromTheGoal()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.Make([BucketColor.Red], [], [new(MoveType.Paint, 0)]));
        w.Frames(1);
        var calc = w.Calculation;
        // The unpainted egg differs from the red goal everywhere, so each texel is bright; after
        // the right paint none is.
        Assert.Equal(calc.width * calc.height, PaintComparison.CountBright(calc.pixels));

        lc.PaintEgg(BucketColor.Red);
        w.Frames(1);
        Assert.Equal(0, PaintComparison.CountBright(calc.pixels));
    }

    [Theory]
    [InlineData(false)] // the calculation texture is still blank
    [InlineData(true)] // it still holds the clean comparison of the level passed before
    public void ALevelWithoutItsGoalPictureIsNeverCompleteAndSaysSoOnce(bool afterAPassedLevel)
    {
        using var w = new PlayWorld();
        if (afterAPassedLevel)
        {
            var passed = TestLevels.OneStencil();
            var first = w.Start(passed);
            foreach (var m in passed.Solution)
            {
                w.Play(m);
            }
            w.Frames(3);
            // Makes sure the earlier level really passed; otherwise no clean comparison would be
            // left behind for the next level to pick up by mistake.
            Assert.True(first.isLevelComplete);
        }
        var level = TestLevels.OneStencil();
        level.name = "Levels/NoGoal";
        level.TargetTexture = null;
        var lc = w.Start(level);
        // Counted after the start, so only errors logged while the level is played are looked at
        // below.
        int errorsBefore = w.World.Lines.Count(l => l.Type == LogType.Error);

        foreach (var m in level.Solution)
        {
            w.Play(m);
        }
        w.Frames(3);

        Assert.False(lc.isLevelComplete);
        Assert.Equal("NOT COMPLETE", w.Messages.Last(m => m is "NOT COMPLETE" or "Compared"));
        var errors = w.World.Lines.Where(l => l.Type == LogType.Error).Skip(errorsBefore).ToList();
        // One error for the whole level, however many moves were compared, and it has to name the
        // level.
        Assert.Single(errors);
        Assert.Contains("Levels/NoGoal", errors[0].Message, StringComparison.Ordinal);
    }

}
