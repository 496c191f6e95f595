/*
 * Checks how UIContext finds screens and how showing or hiding a screen acts on its canvas and
 * raycaster. A test builds its screens in a new GameTestWorld, then calls
 * UIContext.UpdateElements, because lookups answer from what the last refresh found and not from
 * the live objects. The panel test takes another path: it fills a UIManager and drives it through
 * GameEventManager.StateChanged.
 */
using DipDye.Platform;

namespace DipDye.Game.Tests;

public sealed class ScreenRegistryTests : IDisposable
{
    private sealed class Shop : UIElement;

    private sealed class Prompt : UIElement;

    private readonly GameTestWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Adds the canvas and raycaster before T, so both are on the object by the time the screen
    /// component arrives. The screen stays unknown to UIContext until the next UpdateElements.
    /// </summary>
    private T Screen<T>(string name) where T : UIElement, new()
    {
        var go = _world.Engine.Create(name);
        go.AddComponent<Canvas>();
        go.AddComponent<GraphicRaycaster>();
        return go.AddComponent<T>();
    }

    [Fact]
    public void ScreensAreHandedOutByTypeAndAnUnknownTypeGivesNone()
    {
        var shop = Screen<Shop>("Shop");
        UIContext.UpdateElements();

        Assert.Same(shop, UIContext.GetElement<Shop>());
        Assert.Null(UIContext.GetElement<Prompt>());
        Assert.Empty(UIContext.GetElements<Prompt>());
    }

    [Fact]
    public void AHiddenScreenIsStillFoundAndComesBackWithInput()
    {
        var shop = Screen<Shop>("Shop");
        UIContext.UpdateElements();
        Assert.False(shop.IsCanvasActive());

        shop.Deactivate();
        UIContext.UpdateElements();
        var again = UIContext.GetElement<Shop>()!;
        again.Activate();
        // The second call checks that showing a screen already shown leaves it on.
        again.Activate();

        Assert.Same(shop, again);
        // Two refreshes have run by now, so a list that was only added to would hold the shop
        // twice.
        Assert.Single(UIContext.GetAll());
        Assert.True(shop.enabled && shop.IsCanvasActive());
        Assert.True(shop.GetComponent<GraphicRaycaster>()!.enabled);
    }

    [Fact]
    public void HidingEveryScreenSwitchesOffEachCanvasAndRaycaster()
    {
        // The shop is left as built and the prompt is shown, so Deactivate is tried from both
        // starting states.
        Screen<Shop>("Shop");
        Screen<Prompt>("Prompt").Activate();

        UIContext.UpdateElements();
        foreach (var screen in UIContext.GetAll())
        {
            screen.Deactivate();
        }

        Assert.All(UIContext.GetAll(), s =>
        {
            Assert.False(s.enabled || s.IsCanvasActive());
            Assert.False(s.GetComponent<GraphicRaycaster>()!.enabled);
        });
    }

    [Fact]
    public void AScreenOnAnInactiveObjectWaitsForTheNextRefresh()
    {
        var prompt = Screen<Prompt>("Prompt");
        prompt.gameObject.SetActive(false);
        UIContext.UpdateElements();
        Assert.Null(UIContext.GetElement<Prompt>());

        prompt.gameObject.SetActive(true);
        // Switching the object back on is not enough by itself; the lookup changes only with the
        // refresh after it.
        Assert.Null(UIContext.GetElement<Prompt>());
        UIContext.UpdateElements();
        Assert.Same(prompt, UIContext.GetElement<Prompt>());
    }

    [Fact]
    public void MissingRaycasterIsToleratedWhenShowingAndReportedWhenSwitchingInput()
    {
        var go = _world.Engine.Create("Bare");
        go.AddComponent<Canvas>();
        var bare = go.AddComponent<Shop>();

        bare.Activate();
        bare.SetInputEnabled(false);

        Assert.True(bare.IsCanvasActive());
        Assert.Contains(_world.Lines, l => l.Type == LogType.Error && l.Message.Contains("no raycaster", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(State.GameInit, "start,in-game,success")]
    [InlineData(State.LevelPass, "success")]
    [InlineData(State.LevelInit, "start")]
    [InlineData(State.LevelFail, "")]
    public void ThePanelSwitcherShowsOnePanelPerState(State state, string visible)
    {
        var manager = _world.Engine.Create("UI Manager").AddComponent<UIManager>(m =>
        {
            m.startPanel = Panel<GameStartPanel>("start");
            m.inGamePanel = Panel<InGamePanel>("in-game");
            m.levelEndSuccessPanel = Panel<GameEndSuccessPanel>("success");
        });
        manager.Init();
        Assert.Equal(["start", "in-game", "success"], manager.panels.Select(p => p.name));
        // All panels are switched on first, so one absent from the expected list must have been
        // switched off by the state change. LevelPass, for example, has to hide "start" and
        // "in-game".
        foreach (var p in manager.panels)
        {
            p.ToggleVisibility(true);
        }

        GameEventManager.StateChanged(state);

        Assert.Equal(visible, string.Join(",", manager.panels.Where(p => p.gameObject.activeSelf).Select(p => p.name)));
    }

    private T Panel<T>(string name) where T : PanelController, new() => _world.Engine.Create(name).AddComponent<T>();
}
