namespace Morva.Tests.Ads;

public class DummyAdManagerTests
{
    private static List<string> Record(AdManager m)
    {
        var log = new List<string>();
        m.RewardedLoaded += _ => log.Add("loaded");
        m.RewardedShowing += _ => log.Add("showing");
        m.RewardedShowed += _ => log.Add("showed");
        m.RewardedHidden += _ => log.Add("hidden");
        m.RewardedReceived += _ => log.Add("received");
        m.InterstitialHidden += _ => log.Add("inter-hidden");
        return log;
    }

    [Fact]
    public void WithoutDisplayTimeTheRewardIsPaidInsideTheCallAfterTheClose()
    {
        using var rig = new AdsRig(mode: AdsMode.Dummy);
        var dummy = rig.Engine.Create("Dummy").AddComponent<DummyAdManager>(d => d.DisplaySeconds = 0);
        var log = Record(dummy);

        dummy.ShowRewarded("hint", () => log.Add("callback"));

        Assert.Equal(["loaded", "showing", "showed", "hidden", "received", "callback"], log);
        Assert.Equal(RewardProcessResult.Success, dummy.ShowRewarded("hint").Result);
    }

    [Fact]
    public void TheTestAdvertStaysUpForItsSecondThenPaysOutAndTheFacadeAnswers()
    {
        using var rig = new AdsRig(mode: AdsMode.Dummy);
        KivoAds.Initialize();
        KivoAds.SetAdConditions(0, 0, 3, 0);
        var dummy = (DummyAdManager)KivoAds.Manager!;
        dummy.DisplaySeconds = 1;
        var answers = new List<RewardProcessResult>();
        KivoAds.ShowRewardedVideoWithResult(answers.Add, "hint");
        rig.Frames(2);
        Assert.True(dummy.IsShowing);
        Assert.NotNull(rig.Engine.Find(DummyAdManager.OverlayName));
        Assert.Empty(answers);
        rig.Seconds(1.2);
        Assert.Equal([RewardProcessResult.Success], answers);
        Assert.False(dummy.IsShowing);

        int done = 0;
        KivoAds.ShowInterstitial(() => done++);
        rig.Seconds(1.2);
        Assert.Equal(1, done);
    }
}
