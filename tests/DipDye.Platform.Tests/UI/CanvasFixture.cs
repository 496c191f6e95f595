/*
 * Sets up a headless engine with one canvas for the UI tests and offers short ways to add images
 * and buttons, tap them and draw the result. Input and drawing go straight to Engine.UI, so tests
 * need to step the engine only for work that happens in a frame.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests.UI;

/// <summary>An engine with one 1080×1920 canvas (scale 1), so canvas units are screen pixels.</summary>
internal sealed class CanvasFixture
{
    public CanvasFixture(int width = 1080, int height = 1920)
    {
        Engine = new Engine(new EngineOptions { Headless = true, ScreenWidth = width, ScreenHeight = height });
        var go = Engine.Create("Canvas");
        Canvas = go.AddComponent<Canvas>();
        // The canvas takes pointer input only through this component; tests switch it off to let
        // taps pass.
        Raycaster = go.AddComponent<GraphicRaycaster>();
    }

    public Engine Engine { get; }

    public Canvas Canvas { get; }

    public GraphicRaycaster Raycaster { get; }

    /// <summary>
    /// Without a parent, the centre counts from the canvas's lower-left corner with y going up.
    /// </summary>
    public Image Box(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var go = Engine.Create(name, parent ?? Canvas.transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, center, size);
        return go.AddComponent<Image>();
    }

    /// <summary>
    /// The returned list is live: each click appends the button's name, so tests can read it after
    /// any number of taps.
    /// </summary>
    public (Button button, List<string> clicks) Button(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        var img = Box(name, center, size, parent);
        var b = img.gameObject.AddComponent<Button>();
        var clicks = new List<string>();
        b.onClick.AddListener(() => clicks.Add(name));
        return (b, clicks);
    }

    /// <summary>
    /// Returns whether the UI took the press; the release's own result is dropped.
    /// </summary>
    public bool Tap(Vector2 at)
    {
        bool down = Engine.UI.PointerDown(0, at);
        Engine.UI.PointerUp(0, at);
        return down;
    }

    public UIDrawList Draw()
    {
        var list = new UIDrawList();
        Engine.UI.BuildDrawList(list);
        return list;
    }
}
