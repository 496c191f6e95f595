using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

public class ComparisonTests
{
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
        model.ratioToPass = ratioToPass;
        Assert.Equal(passes, PixelCalculatorWithJob.IsComplete(bright, 10_000 - bright, PixelCalculatorWithJob.Threshold(model, false)));
    }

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
        Assert.DoesNotContain(w.Messages, m => m.StartsWith("RCount"));
        w.Frames(1);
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

    [Fact]
    public void ThePassDrawsBrightWhereThePaintedEggDiffersFromTheGoal()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.Make([BucketColor.Red], [], [new(MoveType.Paint, 0)]));
        w.Frames(1);
        var calc = w.Calculation;
        Assert.Equal(calc.width * calc.height, PaintComparison.CountBright(calc.pixels));

        lc.PaintEgg(BucketColor.Red);
        w.Frames(1);
        Assert.Equal(0, PaintComparison.CountBright(calc.pixels));
    }
}
