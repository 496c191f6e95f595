using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// Keyboard play for every scene: the focus and its ring, on a canvas above every screen that takes no taps, and for
/// a demo played by keys, the hands that press through it.
/// </summary>
public static class KeyboardPlay
{
    /// <summary>Above the screens and the adverts.</summary>
    public const int RingOrder = 30000;

    public static KeyboardFocus Install(Engine engine)
    {
        var (go, _) = UiBuild.Canvas(engine, "Keyboard Focus", RingOrder);
        engine.DontDestroyOnLoad(go);
        go.GetComponent<GraphicRaycaster>()!.enabled = false;
        var sides = new RectTransform[4];
        for (int i = 0; i < sides.Length; i++)
        {
            var side = UiBuild.Panel(engine, "Ring Side " + i, go.transform, Palette.tomato);
            side.raycastTarget = false;
            sides[i] = side.rectTransform;
            side.gameObject.SetActive(false);
        }
        return go.AddComponent<KeyboardFocus>(f =>
        {
            f.ringSides = sides;
            f.ringCanvas = go.GetComponent<Canvas>();
        });
    }

    /// <summary>The demo's hands: key presses through the focus with --demo-keys, else taps.</summary>
    public static IDemoHands Hands(Engine engine, LaunchOptions options, KeyboardFocus focus)
    {
        if (!options.DemoKeys)
        {
            return new PointerHands(engine.Input);
        }
        return focus.gameObject.AddComponent<KeyHands>(h => h.focus = focus);
    }
}
