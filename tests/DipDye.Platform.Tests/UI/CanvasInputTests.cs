/*
 * Checks which control a pointer press reaches and what the control does with it. Most tests build
 * a scene through CanvasFixture, whose Button also returns the list of clicks heard, and then tap
 * or send separate presses and releases to the engine's UI. Others go through Route, which tells
 * whether the UI keeps a pointer event from the scene, or through the engine's input, which needs
 * stepped frames to deliver a tap. Pointer positions count from the lower left, except those given
 * to the engine's input.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests.UI;

public class CanvasInputTests
{
    private static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void TheTopmostControlTakesTheTapAndTheOneBelowGetsNothing()
    {
        var f = new CanvasFixture();
        var (_, below) = f.Button("below", Centre, new Vector2(400, 400));
        var (_, above) = f.Button("above", Centre, new Vector2(200, 200));
        Assert.True(f.Tap(Centre));
        // Both buttons share a centre and a canvas, so the one created later lies on top.
        Assert.Equal(["above"], above);
        Assert.Empty(below);

        // 150 to the right is outside the upper button, which reaches 100 from the centre, but
        // inside the lower one, which reaches 200.
        Assert.True(f.Tap(Centre + new Vector2(150, 0)));
        Assert.Equal(["below"], below);
    }

    [Fact]
    public void LaterCanvasesBySortingOrderAreOnTop()
    {
        var f = new CanvasFixture();
        // The fixture's canvas exists before the other one, so only its higher sorting order can
        // put it in front.
        f.Canvas.sortingOrder = 5;
        var (_, front) = f.Button("front", Centre, new Vector2(300, 300));
        var back = f.Engine.Create("Back");
        back.AddComponent<Canvas>(c => c.sortingOrder = 1);
        back.AddComponent<GraphicRaycaster>();
        var (_, behind) = f.Button("behind", Centre, new Vector2(300, 300), back.transform);
        f.Tap(Centre);
        Assert.Equal(["front"], front);
        Assert.Empty(behind);
    }

    [Fact]
    public void OfEqualSortingOrderTheCanvasLaterInTheSceneIsOnTopWhicheverWokeFirst()
    {
        var engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = 1080, ScreenHeight = 1920 });
        var screens = engine.Create("Screens");
        var first = engine.Create("First", screens.transform);
        var second = engine.Create("Second", screens.transform);
        var clicks = new List<string>();
        // The second canvas gets its components first, so the order of waking is the reverse of
        // the order in the scene. If waking decided, the first tap would go to First.
        foreach (var go in new[] { second, first })
        {
            go.AddComponent<Canvas>();
            go.AddComponent<GraphicRaycaster>();
            var box = engine.Create(go.name + " button", go.transform);
            box.AddComponent<RectTransform>().Place(Vector2.Zero, Centre, new Vector2(300, 300));
            box.AddComponent<Image>();
            box.AddComponent<Button>().onClick.AddListener(() => clicks.Add(go.name));
        }

        engine.UI.PointerDown(0, Centre);
        engine.UI.PointerUp(0, Centre);
        // Moving Second to the front of its siblings makes First the later one, so the same tap
        // must now change hands without either canvas being woken again.
        second.transform.SetAsFirstSibling();
        engine.UI.PointerDown(0, Centre);
        engine.UI.PointerUp(0, Centre);

        Assert.Equal(["Second", "First"], clicks);
    }

    /// <summary>
    /// Each value but None switches off one condition a screen needs to take input.
    /// </summary>
    public enum Blocker { None, GroupNotBlocking, RaycasterOff, CanvasOff, NotATarget, Inactive }

    [Theory]
    [InlineData(Blocker.None, true)]
    [InlineData(Blocker.GroupNotBlocking, false)]
    [InlineData(Blocker.RaycasterOff, false)]
    [InlineData(Blocker.CanvasOff, false)]
    [InlineData(Blocker.NotATarget, false)]
    [InlineData(Blocker.Inactive, false)]
    public void AScreenKeepsTapsFromTheSceneOnlyWhileItTakesInput(Blocker blocker, bool taken)
    {
        var f = new CanvasFixture();
        // A plain image without a button covers the whole canvas; being a raycast target is enough
        // to hold a tap back.
        var panel = f.Box("screen", Centre, new Vector2(1080, 1920));
        switch (blocker)
        {
            case Blocker.GroupNotBlocking:
                f.Canvas.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
                break;
            case Blocker.RaycasterOff:
                f.Raycaster.enabled = false;
                break;
            case Blocker.CanvasOff:
                f.Canvas.enabled = false;
                break;
            case Blocker.NotATarget:
                panel.raycastTarget = false;
                break;
            case Blocker.Inactive:
                panel.gameObject.SetActive(false);
                break;
        }
        // The query without a press and the tap itself must agree, or game code asking first would
        // act on a tap the screen takes. The point (10, 10) is in the panel's corner, away from
        // its middle.
        Assert.Equal(taken, f.Engine.UI.IsPointerOverUI(new Vector2(10, 10)));
        Assert.Equal(taken, f.Tap(new Vector2(10, 10)));
    }

    [Fact]
    public void AClickNeedsThePressAndTheReleaseOnTheSameButton()
    {
        var f = new CanvasFixture();
        var (a, clicksA) = f.Button("a", new Vector2(300, 960), new Vector2(200, 200));
        var (_, clicksB) = f.Button("b", new Vector2(800, 960), new Vector2(200, 200));
        f.Engine.UI.PointerDown(0, new Vector2(300, 960));
        Assert.True(a.isPressed);
        // The press shrinks the button at once, with no frame stepped.
        Assert.Equal(0.94f, a.transform.localScale.X, 3);
        // The release lands on b, which was never pressed, so neither button clicks, yet a must
        // still drop its pressed state and return to full size.
        f.Engine.UI.PointerUp(0, new Vector2(800, 960));
        Assert.Empty(clicksA);
        Assert.Empty(clicksB);
        Assert.False(a.isPressed);
        Assert.Equal(1f, a.transform.localScale.X, 3);
    }

    [Fact]
    public void ANonInteractableGroupStillBlocksButNothingClicksAndTheButtonLooksDisabled()
    {
        var f = new CanvasFixture();
        var (b, clicks) = f.Button("b", Centre, new Vector2(300, 300));
        f.Canvas.gameObject.AddComponent<CanvasGroup>(g => g.interactable = false);
        // The tap counts as taken even though nothing clicks, so it doesn't fall through to the
        // scene behind the disabled button.
        Assert.True(f.Tap(Centre));
        Assert.Empty(clicks);
        f.Engine.Step(1 / 60.0);
        Assert.Equal(b.disabledColor, b.targetGraphic!.tint);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AButtonShownDisabledMidFrameIsDrawnDisabledInThatFrame(bool byGroup)
    {
        var f = new CanvasFixture();
        var panel = f.Engine.Create("panel", f.Canvas.transform);
        // The panel is switched off before the button is added, so that the button first becomes
        // active when the opener shows the panel.
        panel.SetActive(false);
        var (b, _) = f.Button("b", Centre, new Vector2(300, 300), panel.transform);
        // The button can be disabled by a group above it or by its own flag, and both must show in
        // the first frame.
        if (byGroup)
        {
            panel.AddComponent<CanvasGroup>(g => g.interactable = false);
        }
        else
        {
            b.interactable = false;
        }
        // The screen opens from game code inside a frame; the button has not started yet when that frame is drawn.
        f.Engine.Create("opener").AddComponent<Opener>(o => o.Open = () => panel.SetActive(true));
        Color? drawn = null;
        // Keeps the tint of the first frame in which the panel is active: a null leaves the
        // variable open for the next frame, and once a colour is stored later frames can't replace
        // it. A tint corrected one frame late would therefore fail.
        f.Engine.FrameReady += () => drawn ??= panel.activeSelf ? b.targetGraphic!.tint : null;
        f.Engine.Step(1 / 60.0);
        f.Engine.Step(1 / 60.0);
        Assert.Equal(b.disabledColor, drawn);
    }

    /// <summary>
    /// Runs its action in one Update and then drops it, so the panel is opened from inside a frame
    /// and only once.
    /// </summary>
    private sealed class Opener : Component
    {
        public Action? Open;

        protected internal override void Update()
        {
            Open?.Invoke();
            Open = null;
        }
    }

    [Fact]
    public void ATogglesClickFlipsItAndTellsListenersButQuietSetsDoNot()
    {
        var f = new CanvasFixture();
        var img = f.Box("t", Centre, new Vector2(200, 200));
        var check = f.Box("check", Centre, new Vector2(100, 100), img.transform);
        // The check mark lies over the middle of the toggle; with its raycastTarget off, the tap
        // lands on the toggle's own image.
        check.raycastTarget = false;
        var toggle = img.gameObject.AddComponent<Toggle>(t => t.graphic = check);
        var heard = new List<bool>();
        toggle.onValueChanged.AddListener(heard.Add);
        f.Engine.Step(1 / 60.0);
        // A toggle that starts off hides its graphic.
        Assert.False(check.enabled);
        f.Tap(Centre);
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(check.enabled);
        // The tap was heard once as true; the quiet set changed the check mark without adding a
        // false.
        Assert.Equal([true], heard);
    }

    [Fact]
    public void APressTheCanvasTakesKeepsItsMovesAndReleaseFromTheScene()
    {
        var f = new CanvasFixture();
        var (_, clicks) = f.Button("b", Centre, new Vector2(200, 200));
        var ui = f.Engine.UI;
        var empty = new Vector2(100, 100);

        Assert.True(ui.Route(PointerPhase.Down, 1, Centre));
        // The press belongs to the UI by its pointer id, so a move over empty canvas is still
        // taken. Coming back before the release makes it a click.
        Assert.True(ui.Route(PointerPhase.Move, 1, empty));
        Assert.True(ui.Route(PointerPhase.Move, 1, Centre));
        Assert.True(ui.Route(PointerPhase.Up, 1, Centre));
        Assert.Equal(["b"], clicks);

        // A press that starts in the scene stays there, even when it is released over the button.
        Assert.False(ui.Route(PointerPhase.Down, 2, empty));
        Assert.False(ui.Route(PointerPhase.Move, 2, Centre));
        Assert.False(ui.Route(PointerPhase.Up, 2, Centre));
        Assert.Single(clicks);
    }

    [Fact]
    public void TapsFedToTheEngineInputReachTheButtonAndTellTheSceneTheyLandedOnAScreen()
    {
        var f = new CanvasFixture();
        var (_, clicks) = f.Button("b", new Vector2(300, 1500), new Vector2(200, 200));
        // Window pixels run from the top-left: screen y 1500 is window y 420.
        f.Engine.Input.Tap(new Vector2(300, 420));
        f.Engine.Step(1 / 60.0);
        // The tap is spread over frames: the first step has delivered the press, and the click is
        // checked only after the second.
        Assert.True(f.Engine.Input.pressBeganOverUI);
        f.Engine.Step(1 / 60.0);
        Assert.Equal(["b"], clicks);

        // Window y 1500 is screen y 420, well below the button, which spans 1400 to 1600. The flag
        // must go back to false for this new press.
        f.Engine.Input.Tap(new Vector2(300, 1500));
        f.Engine.Step(1 / 60.0);
        Assert.False(f.Engine.Input.pressBeganOverUI);
    }
}
