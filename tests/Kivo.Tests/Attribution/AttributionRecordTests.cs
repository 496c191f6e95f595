/*
 * Checks that AttributionSdk passes a reported record to its callback, stores it and reads it back
 * under a new engine, and that an unreadable stored record is removed. Two engines used one after
 * the other share one MemoryPreferenceStore, which plays the part of a restart.
 */
using DipDye.Platform;
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests.Attribution;

/// <summary>Where the install came from is told once and known on every later start, also when it arrives off the frame loop.</summary>
public sealed class AttributionRecordTests
{
    [Fact]
    public void ARecordReportedOffTheFrameLoopIsToldAndKeptForTheNextRun()
    {
        var prefs = new MemoryPreferenceStore();
        var record = new AttributionRecord(Adid: "ad-1", Network: "Organic", Campaign: "spring");
        var told = new List<AttributionRecord>();
        using (var first = new SdkEngine())
        {
            first.Engine.Prefs = prefs;
            AttributionSdk.Start(new AttributionConfig { AppToken = "token", Environment = AttributionEnvironment.Sandbox, AttributionChanged = told.Add });
            Assert.Null(AttributionSdk.Attribution);

            var worker = new Thread(() => AttributionSdk.ReportAttribution(record));
            worker.Start();
            // Once the report has returned, the record can be read at once, before any engine
            // step.
            worker.Join();
            Assert.Equal(record, AttributionSdk.Attribution);
            // Storing needs engine steps; leaving the block earlier could give the second engine
            // an empty store.
            first.StepUntil(() => prefs.HasKey(AttributionSdk.RecordKey));
        }
        using var second = new SdkEngine();
        second.Engine.Prefs = prefs;

        Assert.Equal([record], told);
        Assert.Equal(record, AttributionSdk.Attribution);
    }

    [Fact]
    public void AnUnreadableStoredRecordIsDroppedWithOneLine()
    {
        using var sdk = new SdkEngine(level: LogLevel.Error);
        sdk.Engine.Prefs.SetString(AttributionSdk.RecordKey, "{ not json");

        Assert.Null(AttributionSdk.Attribution);
        // The second read finds the key already deleted, so the log still holds one line.
        Assert.Null(AttributionSdk.Attribution);

        Assert.False(sdk.Engine.Prefs.HasKey(AttributionSdk.RecordKey));
        Assert.Single(sdk.Lines, l => l.Contains("The stored attribution record is unreadable; it is dropped.", StringComparison.Ordinal));
    }
}
