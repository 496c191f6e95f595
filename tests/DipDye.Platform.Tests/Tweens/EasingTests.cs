/*
 * Tests Easing.Evaluate, which maps progress from 0 to 1 onto an eased value. General rules are
 * checked for whole groups of eases (fixed ends, In and Out mirroring each other, overshoot), and
 * a table of known values pins down the individual formulas.
 */
namespace DipDye.Platform.Tests.Tweens;

public class EasingTests
{
    /// <summary>
    /// Built from the enum itself, so an ease added later is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases() => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroAndEndsAtOne(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        // Just inside the ends the curve must already be near them (no jump at the boundary).
        Assert.InRange(Easing.Evaluate(ease, 1e-6f), -0.01f, 0.01f);
        // 1e-6 is large enough for a float to tell this apart from 1, so the curve is evaluated
        // rather than only its end point.
        Assert.InRange(Easing.Evaluate(ease, 1f - 1e-6f), 0.99f, 1.01f);
    }

    /// <summary>
    /// Most expected values can be worked out by hand: InOutQuad at 0.25 is 2 × 0.25² = 0.125,
    /// InExpo at 0.5 is 2 to the power -5 = 0.03125, and InBounce is 1 - 0.765625. InBack is
    /// negative because it first pulls back below the start.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70711f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.OutCirc, 0.6f, 0.91652f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    public void KnownValues(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    public static TheoryData<Ease, Ease> InOutPairs() => new()
    {
        { Ease.InSine, Ease.OutSine },
        { Ease.InQuad, Ease.OutQuad },
        { Ease.InCubic, Ease.OutCubic },
        { Ease.InQuart, Ease.OutQuart },
        { Ease.InQuint, Ease.OutQuint },
        { Ease.InExpo, Ease.OutExpo },
        { Ease.InCirc, Ease.OutCirc },
        { Ease.InElastic, Ease.OutElastic },
        { Ease.InBack, Ease.OutBack },
        { Ease.InBounce, Ease.OutBounce },
    };

    [Theory]
    [MemberData(nameof(InOutPairs))]
    public void OutIsInPlayedBackwardsAndInOutIsBoth(Ease @in, Ease @out)
    {
        // Drops the leading "In" and puts "InOut" in its place, so InSine gives InOutSine; Parse
        // throws if the enum has no such name.
        var inOut = Enum.Parse<Ease>("InOut" + @in.ToString()[2..]);
        // Ten samples, from 0.05 to about 0.95, stay clear of the ends that are tested above.
        for (float t = 0.05f; t < 1f; t += 0.1f)
        {
            Assert.Equal(1f - Easing.Evaluate(@in, 1f - t), Easing.Evaluate(@out, t), 3);
        }
        Assert.Equal(0.5f, Easing.Evaluate(inOut, 0.5f), 3);
        // The first half of InOut is In compressed into half the time (elastic and back use their own constants there).
        if (@in is not (Ease.InElastic or Ease.InBack))
        {
            // For InQuad: 0.4² / 2 = 0.08, and InOutQuad at 0.2 is 2 × 0.2² = 0.08.
            Assert.Equal(Easing.Evaluate(@in, 0.4f) / 2f, Easing.Evaluate(inOut, 0.2f), 3);
        }
    }

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InOutBack, true)]
    [InlineData(Ease.OutQuad, false)]
    [InlineData(Ease.OutBounce, false)]
    public void OnlyOvershootingEasesPassTheEnd(Ease ease, bool overshoots)
    {
        float max = 0f;
        for (int i = 0; i <= 100; i++)
        {
            max = MathF.Max(max, Easing.Evaluate(ease, i / 100f));
        }
        // The small margin keeps rounding from counting as overshoot; OutBounce touches 1 but
        // doesn't pass it.
        Assert.Equal(overshoots, max > 1.001f);
    }
}
