using System.Numerics;
using DipDye.Game;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The demo's hands on the keyboard only (--demo-keys): to press what it would tap, it steps the focus ring there with
/// Tab or Shift+Tab, whichever way is shorter, one key at a time, and presses Enter once the ring is on it.
/// </summary>
public sealed class KeyHands : Component, IDemoHands
{
    /// <summary>Frames between two keys: one for the press, one for the release, one to look.</summary>
    private const int FramesPerKey = 3;

    public KeyboardFocus? focus;

    private readonly Queue<(string what, Vector2 at)> _asked = new();
    private GameObject? _target;
    private string _what = "";
    private int _keys;
    private int _nextKeyAt;
    private bool _ringShot;

    public void Press(string what, Vector2 screenPoint)
    {
        // A press asked for again while the keys still travel to it is the same press.
        if (_what == what && _target is not null || _asked.Any(a => a.what == what))
        {
            return;
        }
        _asked.Enqueue((what, screenPoint));
    }

    protected override void Update()
    {
        if (focus is null || Time.frameCount < _nextKeyAt)
        {
            return;
        }
        var items = focus.Items();
        if (_target is null)
        {
            if (!_asked.TryDequeue(out var asked))
            {
                return;
            }
            _what = asked.what;
            _target = Under(items, asked.at);
            _keys = 0;
            if (_target is null)
            {
                // Something over the screen (an advert) hides it; the demo asks again once it has gone.
                Debug.Log("demo: no key reaches " + asked.what + "; " + items.Count + " things can be pressed now");
                return;
            }
        }
        int want = IndexOf(items, _target);
        int at = IndexOf(items, focus.focused);
        if (want < 0 || _keys > 2 * items.Count + 4)
        {
            Debug.LogWarning("demo: the keys did not reach " + _what);
            _target = null;
            return;
        }
        _nextKeyAt = Time.frameCount + FramesPerKey;
        _keys++;
        if (at == want && focus.ringShown && !_ringShot && engine.Screenshots.directory is not null && _what.StartsWith("Stencil", StringComparison.Ordinal))
        {
            // With --screenshots, once: the ring on the first stencil it is about to press; Enter comes a look later.
            _ringShot = true;
            _keys--;
            engine.Screenshots.Request("focus-ring");
            return;
        }
        if (at == want && focus.ringShown)
        {
            Debug.Log("demo: pressing " + _what + " with Enter after " + (_keys - 1) + " keys");
            Key(KeyCode.Return);
            _target = null;
            return;
        }
        int n = items.Count;
        bool back = at >= 0 && (at - want + n) % n < (want - at + n) % n;
        if (back)
        {
            engine.Input.Feed(KeyEvent.Press(KeyCode.LeftShift));
            Key(KeyCode.Tab);
            engine.Input.Feed(KeyEvent.Release(KeyCode.LeftShift));
        }
        else
        {
            Key(KeyCode.Tab);
        }
    }

    protected override void OnApplicationQuit() =>
        Debug.Log($"demo keys: {engine.Input.keyPresses} key presses, {engine.Input.pointerPresses} pointer presses");

    private void Key(KeyCode key)
    {
        engine.Input.Feed(KeyEvent.Press(key));
        engine.Input.Feed(KeyEvent.Release(key));
    }

    private static int IndexOf(IReadOnlyList<Focusable> items, GameObject? go)
    {
        for (int i = 0; go is not null && i < items.Count; i++)
        {
            if (items[i].target == go)
            {
                return i;
            }
        }
        return -1;
    }

    /// <summary>The smallest pressable thing on the screen at the point: what a tap there would land on.</summary>
    private static GameObject? Under(IReadOnlyList<Focusable> items, Vector2 point)
    {
        GameObject? best = null;
        float area = float.MaxValue;
        foreach (var item in items)
        {
            float a = item.screenRect.size.X * item.screenRect.size.Y;
            if (item.screenRect.Contains(point) && a < area)
            {
                area = a;
                best = item.target;
            }
        }
        return best;
    }
}
