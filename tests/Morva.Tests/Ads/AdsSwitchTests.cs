/*
 * Checks how the comma-separated switch text given to MorvaSetup.Install picks the advert mode and
 * the simulated SDK's options. Its single theory passes a text in, then reads back the logged mode
 * line, the warnings, the returned SDK and KivoAds.ManagerFactory, so that what is said and what
 * is set up must agree.
 */
namespace Morva.Tests.Ads;

public class AdsSwitchTests
{
    [Theory]
    [InlineData("", "Adverts: simulated mediation SDK", "")]
    [InlineData("fail-load, FAIL-SHOW", "Adverts: simulated mediation SDK (loads fail, shows fail)", "")]
    [InlineData("never-answer,hang-show", "Adverts: simulated mediation SDK (never answers, shows hang)", "")]
    [InlineData("fast,on", "Adverts: simulated mediation SDK", "")]
    [InlineData("dummy", "Adverts: test adapter", "")]
    [InlineData("hang-show,off", "Adverts: off", "")]
    [InlineData("on,bogus, ,", "Adverts: simulated mediation SDK", "bogus")]
    public void TheAdvertSwitchesPickTheModeAndTheSimulatedSdksBehaviourAndNameUnknownWords(string switches, string line, string unknown)
    {
        using var rig = new AdsRig();

        var sdk = MorvaSetup.Install(rig.Engine, new MorvaSetupOptions { Environment = switches, Analytics = rig.Analytics });

        Assert.Contains(line, rig.Lines);
        // A row names at most one unknown word. In "on,bogus, ," the blank pieces between the
        // commas must be dropped without a warning of their own.
        var warned = rig.Lines.Where(l => l.Contains("unknown switch", StringComparison.Ordinal)).ToList();
        Assert.Equal(unknown == "" ? [] : [$"{SimulatedAdsOptions.EnvironmentVariable}: unknown switch '{unknown}' ignored."], warned);
        Assert.Equal(line.StartsWith("Adverts: simulated", StringComparison.Ordinal), sdk is not null);
        if (sdk is not null)
        {
            var o = sdk.Options;
            // FAIL-SHOW is written in capitals in one row, so these two searches ignore case, as
            // the parser must.
            Assert.Equal(switches.Contains("fail-load", StringComparison.OrdinalIgnoreCase), o.FailLoads);
            Assert.Equal(switches.Contains("fail-show", StringComparison.OrdinalIgnoreCase), o.FailShows);
            Assert.Equal(switches.Contains("never-answer", StringComparison.Ordinal), o.NeverAnswer);
            Assert.Equal(switches.Contains("hang-show", StringComparison.Ordinal), o.HangShows);
            // Without "fast" the expected delay is read from a fresh options object, so a new
            // default does not break the rows.
            Assert.Equal(switches.Contains("fast", StringComparison.Ordinal) ? 1f : new SimulatedAdsOptions().InterstitialCloseAfterSeconds, o.InterstitialCloseAfterSeconds);
        }
        // The test adapter returns no SDK but still installs a factory; "off" leaves it null, even
        // after "hang-show".
        Assert.Equal(line != "Adverts: off", KivoAds.ManagerFactory is not null);
    }
}
