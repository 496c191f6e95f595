using DipDye.Platform;
using DipDye.Testing;

namespace DipDye.Game.Tests.Shell;

/// <summary>
/// The game keeps what it changes in the scope of its run (<see cref="GameScope"/>), so that games started
/// side by side, as tests run, never see each other's singletons, subscriptions or screens.
/// </summary>
public sealed class StaticStateTests
{
    [Fact]
    public void TheGameKeepsNoStateInStatics() =>
        Assert.Empty(StaticState.MutableMembers(typeof(GameHost).Assembly));

    [Fact]
    public void TwoRunsSideBySideKeepTheirOwnSingletonsSubscriptionsAndRandomSource()
    {
        using var ready = new Barrier(2);
        var seen = new (object? manager, bool ownEngine, int heard, int draw)[2];
        var runs = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            var engine = new Engine(new EngineOptions { Headless = true });
            GameHost.Reset(engine, seed: i + 1);
            int heard = 0;
            GameEventManager.OnHintButtonPressed += () => heard++;
            var manager = engine.Create("probe").AddComponent<Probe>();
            // Both runs are set up before either looks.
            ready.SignalAndWait(TimeSpan.FromMinutes(1));
            GameEventManager.HintButtonPressed();
            seen[i] = (Probe.existing, ReferenceEquals(GameHost.engine, engine), heard, GameHost.random.Next());
            ready.SignalAndWait(TimeSpan.FromMinutes(1));
        })).ToArray();
        foreach (var run in runs)
        {
            run.Start();
        }
        foreach (var run in runs)
        {
            Assert.True(run.Join(TimeSpan.FromMinutes(2)), "a run never finished");
        }
        Assert.NotNull(seen[0].manager);
        Assert.NotSame(seen[0].manager, seen[1].manager);
        Assert.Equal((true, 1, new Random(1).Next()), (seen[0].ownEngine, seen[0].heard, seen[0].draw));
        Assert.Equal((true, 1, new Random(2).Next()), (seen[1].ownEngine, seen[1].heard, seen[1].draw));
    }

    private sealed class Probe : MonoSingleton<Probe>;
}
