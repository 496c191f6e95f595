/*
 * Checks which log lines get through at a given level and in what form. Each test builds an
 * SdkEngine, logs through the shared Log.Instance, then reads what arrived from the engine's
 * Lines. The engine has to exist before the first log call, since its level decides what passes.
 */
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests;

public sealed class LogTests
{
    /// <summary>
    /// An empty string marks a line the level holds back.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Error, "", "", "", "[ERROR]Kivo/Write: e")]
    [InlineData(LogLevel.Warning, "", "", "[WARN]Kivo/Write: w", "[ERROR]Kivo/Write: e")]
    [InlineData(LogLevel.Info, "", "[INFO]Kivo/Write: i", "[WARN]Kivo/Write: w", "[ERROR]Kivo/Write: e")]
    [InlineData(LogLevel.Debug, "[DEBUG]Kivo/Write: d", "[INFO]Kivo/Write: i", "[WARN]Kivo/Write: w", "[ERROR]Kivo/Write: e")]
    public void EachLevelLetsThroughItsLinesInTheFixedForm(LogLevel level, string debug, string info, string warn, string error)
    {
        using var sdk = new SdkEngine(level: level);
        Write();
        // Dropping the empties leaves the lines due, in order: Warning expects just the WARN and
        // ERROR lines.
        Assert.Equal(new[] { debug, info, warn, error }.Where(l => l.Length > 0), sdk.Lines);
    }

    // The caller's name becomes the tag.
    private static void Write()
    {
        Log.Instance.Debug("d");
        Log.Instance.Info("i");
        Log.Instance.Warn("w");
        Log.Instance.Error("e");
    }

    [Theory]
    [InlineData(LogLevel.Error)]
    [InlineData(LogLevel.Warning)]
    [InlineData(LogLevel.Info)]
    [InlineData(LogLevel.Debug)]
    public void ExceptionsAlwaysReachTheEngineExceptionLog(LogLevel level)
    {
        // Exceptions are counted even at Error, the strictest level here.
        using var sdk = new SdkEngine(level: level);
        Log.Instance.Exception(new InvalidOperationException("boom"));
        Assert.Equal(1, sdk.Engine.Console.ExceptionCount);
        Assert.Contains(sdk.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void MessagesOfAnyTypeUseTheirOwnText()
    {
        using var sdk = new SdkEngine(level: LogLevel.Info);
        Log.Instance.Info(42, "T");
        // A null message is written as the word Null instead of failing.
        Log.Instance.Info<string?>(null, "T");
        Assert.Equal(["[INFO]Kivo/T: 42", "[INFO]Kivo/T: Null"], sdk.Lines);
    }
}
