using DipDye.Testing;

namespace KivoSdk.Tests;

/// <summary>
/// The SDK keeps what it changes in the binding of its engine (<see cref="KivoContext"/>), so that engines
/// bound side by side, as tests run, never see each other's state.
/// </summary>
public sealed class StaticStateTests
{
    [Fact]
    public void TheSdkKeepsNoStateInStatics() =>
        Assert.Empty(StaticState.MutableMembers(typeof(KivoRuntime).Assembly));

    [Fact]
    public void TwoEnginesBoundSideBySideKeepTheirOwnSingletonsAndSettings()
    {
        using var ready = new Barrier(2);
        var seen = new (object log, object runner, string game, LogLevel level, bool ownEngine)[2];
        var flows = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            using var sdk = new Support.SdkEngine(new Settings { PelluGameId = "game-" + i }, i == 0 ? LogLevel.Info : LogLevel.Debug);
            // Both are bound before either looks.
            ready.SignalAndWait(TimeSpan.FromMinutes(1));
            var runner = RequestRunner.Instance!;
            seen[i] = (Log.Instance, runner, Settings.Instance.PelluGameId, Log.Instance.Level, ReferenceEquals(sdk.Engine, runner.engine));
            ready.SignalAndWait(TimeSpan.FromMinutes(1));
        })).ToArray();
        foreach (var flow in flows)
        {
            flow.Start();
        }
        foreach (var flow in flows)
        {
            Assert.True(flow.Join(TimeSpan.FromMinutes(2)), "a flow never finished");
        }
        Assert.NotSame(seen[0].log, seen[1].log);
        Assert.NotSame(seen[0].runner, seen[1].runner);
        Assert.Equal(("game-0", LogLevel.Info, true), (seen[0].game, seen[0].level, seen[0].ownEngine));
        Assert.Equal(("game-1", LogLevel.Debug, true), (seen[1].game, seen[1].level, seen[1].ownEngine));
    }
}
