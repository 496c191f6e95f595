/*
 * Checks that starting the adverts hands a stored attribution record to KivoAnalytics, and that
 * without a record no KivoAnalytics object is created.
 */
using DipDye.Platform;
using KivoSdk;

namespace Morva.Tests.Ads;

public class AttributionAtStartTests
{
    [Fact]
    public void AnAttributionRecordFromAnEarlierRunReachesAnalyticsWhenTheAdvertsStart()
    {
        var prefs = new MemoryPreferenceStore();
        // The first rig plays the earlier run and is disposed before the second is built; the
        // preference store is what both are given.
        using (var earlier = new AdsRig(prefs: prefs))
        {
            AttributionSdk.ReportAttribution(new AttributionRecord(Adid: "ad-1", Network: "Organic", Campaign: "spring", TrackerName: "organic"));
            earlier.Frames(1);
        }

        using var rig = new AdsRig(prefs: prefs);
        // Nothing has created the analytics object yet, so finding it below is the work of
        // Initialize.
        Assert.Null(rig.Engine.FindObjectOfType<KivoAnalytics>());
        KivoAds.Initialize();

        var copied = rig.Engine.FindObjectOfType<KivoAnalytics>()?.UserAttribution;
        Assert.NotNull(copied);
        Assert.Equal(("ad-1", "Organic", "spring", "organic"), (copied.AdId, copied.Network, copied.Campaign, copied.TrackerName));
    }

    [Fact]
    public void WithoutAnAttributionRecordTheAdvertStartLeavesAnalyticsAsleep()
    {
        using var rig = new AdsRig();
        KivoAds.Initialize();
        Assert.Null(rig.Engine.FindObjectOfType<KivoAnalytics>());
    }
}
