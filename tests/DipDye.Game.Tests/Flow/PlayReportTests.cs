/*
 * Plays levels and city trades through FlowWorld and then looks at what was sent out: the events
 * held by the EventQueue session, the messages of the run, and the eggs shown in the basket. Sent
 * picks events by type and Parameter reads one value from an event, so the tests compare the
 * reported strings with what was played. The last test starts a second world on the first one's
 * stores and directory to see the archive come back.
 */
using KivoSdk;

namespace DipDye.Game.Tests.Flow;

/// <summary>What passing levels and trading cities tell the player and the publisher, played through the level manager.</summary>
public sealed class PlayReportTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "dipdye-report-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameHost.Reset();
        if (Directory.Exists(_dataDir))
        {
            Directory.Delete(_dataDir, recursive: true);
        }
    }

    /// <summary>
    /// The filter is lazy and reads the session anew at each enumeration, so callers that compare
    /// several things take an array first. It needs a queue instance to exist.
    /// </summary>
    private static IEnumerable<EventBase> Sent(string type) =>
        EventQueue.Instance!.SessionEvents.Where(e => e.EventType == type);

    /// <summary>
    /// Gives null when the key is absent and throws when an event carries the key twice.
    /// </summary>
    private static string? Parameter(EventBase e, string key) => e.EventData.SingleOrDefault(p => p.Key == key)?.Value;

    [Fact]
    public void TheReviewIsAskedForOnceRightAfterTheSecondLevelPassed()
    {
        using var run = new FlowWorld(_dataDir);
        run.Seconds(0.5f);
        var askedAfter = new List<int>();

        for (int level = 1; level <= 4; level++)
        {
            run.PassLevel();
            // The count is running and taken before "next" is pressed. So [0, 1, 1, 1] means the
            // question came with the second pass itself and was not repeated.
            askedAfter.Add(run.Messages.Count(m => m == "Asked review"));
            run.PressNext();
        }

        Assert.Equal([0, 1, 1, 1], askedAfter);
    }

    [Fact]
    public void ALevelPlayedWithItsHintIsReportedAsHintedAndTheNextAsNot()
    {
        // With two levels passed the third is being played, so the reported progress starts at
        // "3": it is the passed count plus one.
        using var run = FlowWorld.StartedAt(_dataDir, levelsPassed: 2, withAds: true);
        run.InGame.HintModePressed();
        // Here the video is paid for before the pass, so the hint belongs to the level being
        // played and not to the next.
        run.Ads!.Finish(paid: true);
        run.Seconds(1f);
        Assert.True(run.Manager._currentLevelController!.PlayHint);

        run.PassLevel();
        run.PressNext();
        run.PassLevel();

        var levels = Sent("level_event").ToArray();
        Assert.Equal(["1", "0"], levels.Select(e => Parameter(e, "hint_used")));
        Assert.Equal(["3", "4"], levels.Select(e => Parameter(e, "progress")));
    }

    [Fact]
    public void APassedLevelIsReportedWithHowLongItWasPlayedAndItsStencilsAndPaints()
    {
        using var run = new FlowWorld(_dataDir, withAds: true);
        run.Seconds(0.5f);
        run.PassLevel();
        run.PressNext();
        // The second level starts well after the clock's, so a start time added instead of taken away shows.
        var level = run.Manager._currentLevelController!;
        // Both counts are taken while the level is still being played. A level without a stencil
        // manager counts as zero stencils.
        var (stencils, paints) = (level.stencilManager?.stencils.Count ?? 0, level.paintBuckets.Count);
        run.Seconds(4f);

        run.PassLevel();

        // The first level's event is in the session too, so the last one is the second level's.
        var second = Sent("level_event").Last();
        var duration = float.Parse(Parameter(second, "duration")!, System.Globalization.CultureInfo.InvariantCulture);
        // Played from the press of "next" (two seconds before the four the test waits) to its pass.
        Assert.InRange(duration, 5.5f, 6.5f);
        // Without this, a level with no pieces would let a report of zeros match.
        Assert.True(stencils > 0 && paints > 0);
        Assert.Equal(stencils.ToString(System.Globalization.CultureInfo.InvariantCulture), Parameter(second, "stencil_count"));
        Assert.Equal(paints.ToString(System.Globalization.CultureInfo.InvariantCulture), Parameter(second, "paint_count"));
        // PassLevel gets to the pass without a recorded move, so zero is the right count here.
        Assert.Equal("0", Parameter(second, "move_count"));
    }

    [Fact]
    public void SellingACityAndBuyingTheNextAreReportedByNameWithTheCity()
    {
        using var run = new FlowWorld(_dataDir, withAds: true);
        run.Seconds(0.5f);
        // The fifth pass ends the city, which makes it ready to be sold.
        for (int level = 1; level <= 5; level++)
        {
            run.PassLevel();
            run.PressNext();
        }

        run.SellCity();
        run.BuyCity("London");

        var completed = Assert.Single(Sent("city_completed"));
        var unlocked = Assert.Single(Sent("city_unlocked"));
        // The full parameter list is compared, so an extra parameter fails as well as a wrong
        // city.
        Assert.Equal([("city", "Rome")], completed.EventData.Select(p => (p.Key, p.Value)));
        Assert.Equal([("city", "London")], unlocked.EventData.Select(p => (p.Key, p.Value)));
        // Position in the session gives the order: the sale must be reported ahead of the
        // purchase.
        Assert.True(EventQueue.Instance!.SessionEvents.ToList().IndexOf(completed) < EventQueue.Instance.SessionEvents.ToList().IndexOf(unlocked));
    }

    [Fact]
    public void AfterARestartEachEggInTheBasketWearsItsOwnLevelsPicture()
    {
        var run = new FlowWorld(_dataDir);
        run.Seconds(0.5f);
        for (int level = 1; level <= 3; level++)
        {
            run.PassLevel();
            run.PressNext();
        }
        // The stores outlive the disposed world; together with the same directory they are all
        // that the second world starts from.
        var (prefs, obscured) = (run.Engine.Prefs, run.Engine.ObscuredPrefs);
        run.Dispose();

        using var again = new FlowWorld(_dataDir, prefs, obscured);
        again.Seconds(0.5f);

        var archive = TextureSaveHelper.instance!;
        // Three different paths are needed first, or eggs sharing one picture could pass the
        // comparison below.
        Assert.Equal(3, archive.lastPlayedLevels.Distinct().Count());
        var shown = again.Basket.eggs.Take(3).Select(e => e.EggTexture).ToArray();
        var pictures = archive.lastPlayedLevels.Select(p => again.Engine.Resources.Load<DipDye.Platform.Texture2D>(p)).ToArray();
        // Missing pictures would load as null and could equal eggs without a texture, so nulls are
        // ruled out before comparing.
        Assert.All(pictures, Assert.NotNull);
        Assert.Equal(pictures, shown);
        // Also fixes the basket at five eggs, filled from the first: three passes show three eggs
        // and leave two hidden.
        Assert.Equal([true, true, true, false, false], again.Basket.eggs.Select(e => e.gameObject.activeSelf));
    }
}
