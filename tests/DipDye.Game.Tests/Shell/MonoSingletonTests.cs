/*
 * Checks how a MonoSingleton finds, records and turns away instances, through a component that
 * counts its Init calls, and that event handlers run in the order they subscribed. Each test works
 * in a GameTestWorld of its own and disposes it at the end. The order of lookup and AddComponent
 * decides which object becomes the recorded one.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests;

public class MonoSingletonTests
{
    public sealed class Registering : MonoSingleton<Registering>
    {
        public int inits;

        protected override void Init() => inits++;
    }

    [Fact]
    public void LookupWithoutInstanceCreatesATemporaryOneWithAWarning()
    {
        using var world = new GameTestWorld();
        var first = Registering.instance;
        Assert.NotNull(first);
        Assert.True(Registering.isTemporaryInstance);
        Assert.Equal("Temp Instance of Registering", first!.gameObject.name);
        Assert.Contains("No instance of Registering, a temporary one is created.", world.Messages);
        Assert.Equal(1, first.inits);
        Assert.Same(first, Registering.instance);
    }

    [Fact]
    public void ALaterRealInstanceDestroysItselfBecauseTheTemporaryOneIsRecorded()
    {
        using var world = new GameTestWorld();
        // The lookup has to come first: it records the temporary object, so the component added
        // next finds the place taken.
        var temp = Registering.instance;
        var late = world.Engine.Create("Real").AddComponent<Registering>();
        Assert.Contains("Another instance of Registering is already exist! Destroying self...", world.Messages);
        // The message is there at once, the destruction is checked a frame later. Only the
        // duplicate component goes; its game object lives on.
        world.Frames(1);
        Assert.True(late.isDestroyed);
        Assert.False(late.gameObject.isDead);
        Assert.Same(temp, Registering.instance);
    }

    [Fact]
    public void RegistrationAtCreationSurvivesSceneLoadsAndInitsOnce()
    {
        using var world = new GameTestWorld();
        world.Engine.Scenes.Register(0, "A", e => e.Create("Manager").AddComponent<Registering>()).Register(1, "B", _ => { });
        world.Engine.Scenes.LoadSceneNow(0);
        var manager = Registering.instance!;
        Assert.False(Registering.isTemporaryInstance);
        world.Engine.Scenes.LoadScene(1);
        world.Frames(2);
        Assert.False(manager.gameObject.isDead);
        Assert.Same(manager, Registering.instance);
        Assert.Equal(1, manager.inits);
    }

    [Fact]
    public void EventsRunInSubscriptionOrder()
    {
        using var world = new GameTestWorld();
        var calls = new List<string>();
        GameEventManager.OnNextLevelButtonPressed += () => calls.Add("level manager");
        GameEventManager.OnNextLevelButtonPressed += () => calls.Add("basket");
        GameEventManager.NextLevelButtonPressed();
        // This test adds no handler for the hint event, so raising it must leave the list as it
        // is.
        GameEventManager.HintButtonPressed();
        Assert.Equal(["level manager", "basket"], calls);
    }
}
