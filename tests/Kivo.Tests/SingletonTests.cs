/*
 * Checks that a singleton is built once per bound engine, for a plain class and for a component.
 * One test races threads against a constructor that waits for them; the others reach
 * CoroutineRunner through Instance, place copies by hand, rebind to a second engine or shut down.
 * Each test binds its own SdkEngine before it touches a singleton.
 */
using KivoSdk.Tests.Support;

namespace KivoSdk.Tests;

public sealed class SingletonTests
{
    private sealed class Counted : AutoSingleton<Counted>
    {
        public const int Callers = 16;

        public static int Made;

        public static int Arrived;

        private Counted()
        {
            Interlocked.Increment(ref Made);
            // The first build lasts until every caller has come for the instance, so they all ask while it is under way.
            SpinWait.SpinUntil(() => Volatile.Read(ref Arrived) == Callers, TimeSpan.FromMinutes(1));
        }
    }

    [Fact]
    public void ConcurrentFirstAccessBuildsOneInstance()
    {
        // The threads started here share this test's binding, as the SDK's threads share the game's.
        using var sdk = new SdkEngine();
        var seen = new Counted[Counted.Callers];
        var callers = Enumerable.Range(0, seen.Length).Select(i => new Thread(() =>
        {
            // Counted before the access: the constructor waits for all 16 arrivals, so counting
            // afterwards would leave the building thread spinning until its one-minute limit.
            Interlocked.Increment(ref Counted.Arrived);
            seen[i] = Counted.Instance;
        })).ToArray();
        foreach (var t in callers)
        {
            t.Start();
        }
        foreach (var t in callers)
        {
            // Two minutes outlast the constructor's one-minute limit, so even a build that gave up
            // waiting can finish before the join does.
            Assert.True(t.Join(TimeSpan.FromMinutes(2)), "a caller never got the instance");
        }
        Assert.Equal(1, Counted.Made);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    [Fact]
    public void ComponentSingletonMakesOneNamedObjectThatSurvivesSceneLoads()
    {
        using var sdk = new SdkEngine();
        var first = CoroutineRunner.Instance;
        var second = CoroutineRunner.Instance;
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Single(sdk.Engine.AllObjects(), go => go.name == "_Kivo_CoroutineRunner");
        Assert.Same(sdk.Engine.Scenes.persistent, first.gameObject.scene);
    }

    [Fact]
    public void ASecondPlacedCopyNeitherReplacesNorDestroysTheFirst()
    {
        using var sdk = new SdkEngine();
        var first = CoroutineRunner.Instance!;
        var copy = sdk.Engine.Create("placed").AddComponent<CoroutineRunner>();
        // A frame passes first, so a destruction put off to the end of the frame would show in
        // isDestroyed.
        sdk.Engine.Step(1 / 60.0);
        Assert.Same(first, CoroutineRunner.Instance);
        Assert.False(copy.isDestroyed);
    }

    [Fact]
    public void APlacedComponentRegistersSoFirstAccessMakesNoSecondOne()
    {
        using var sdk = new SdkEngine();
        var placed = sdk.Engine.Create("Kivo").AddComponent<CoroutineRunner>();
        Assert.Same(placed, CoroutineRunner.Instance);
        Assert.DoesNotContain(sdk.Engine.AllObjects(), go => go.name == "_Kivo_CoroutineRunner");
    }

    [Fact]
    public void RebindingToAnotherEngineGivesThatEngineItsOwnInstance()
    {
        CoroutineRunner? old;
        using (new SdkEngine())
        {
            old = CoroutineRunner.Instance;
        }
        using var sdk = new SdkEngine();
        var now = CoroutineRunner.Instance;
        // The first engine is already disposed here; an instance kept across bindings would come
        // back as old.
        Assert.NotSame(old, now);
        Assert.Same(sdk.Engine, now!.engine);
    }

    [Fact]
    public void AfterQuitNothingIsCreated()
    {
        using var sdk = new SdkEngine();
        _ = CoroutineRunner.Instance;
        sdk.Engine.Shutdown();
        Assert.Null(CoroutineRunner.Instance);
    }

    [Fact]
    public void CoroutineRunnerRunsAndStopsRoutinesForPlainObjects()
    {
        using var sdk = new SdkEngine();
        int ticks = 0;
        var handle = CoroutineRunner.Instance!.Begin(Count());
        sdk.Engine.Step(1 / 60.0);
        sdk.Engine.Step(1 / 60.0);
        CoroutineRunner.Instance.End(handle);
        int atStop = ticks;
        sdk.Engine.Step(1 / 60.0);
        // Begin runs the routine up to its first yield, which makes one tick, and the two frames
        // add one each: 1 + 2 = 3. The frame after End adds none.
        Assert.Equal(3, atStop);
        Assert.Equal(atStop, ticks);

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }
}
