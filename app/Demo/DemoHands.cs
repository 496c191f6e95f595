using System.Numerics;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The demo player's memory of its own taps. Each tap names what it taps and what the screen showed; the same tap
/// on a screen that has not changed is tried a few times, then given up with one line, and the screens' hands
/// go on to the next thing the screen offers. A screen that changes (a level passed, coins spent, another page)
/// is looked at afresh.
/// </summary>
public sealed class DemoHands : Component
{
    /// <summary>Taps of one thing on one unchanged screen before the demo tries something else.</summary>
    public const int Tries = 3;

    private string? _what;
    private string? _seen;
    private int _count;
    private string? _givenUpOn;
    private readonly HashSet<string> _givenUp = [];

    /// <summary>True when tapping <paramref name="what"/> on the screen <paramref name="seen"/> changed nothing the last times.</summary>
    public bool GaveUp(string what, string seen)
    {
        Look(seen);
        return _givenUp.Contains(what);
    }

    /// <summary>Taps <paramref name="at"/> (screen pixels) as a finger does, counting the taps made on an unchanged screen.</summary>
    public void Tap(string what, string seen, Vector2 at)
    {
        Look(seen);
        _count = what == _what && seen == _seen ? _count + 1 : 1;
        (_what, _seen) = (what, seen);
        Debug.Log("demo: tapping " + what);
        engine.Input.TapScreen(at);
        if (_count >= Tries)
        {
            _givenUp.Add(what);
            _count = 0;
            _what = null;
            Debug.LogWarning("demo: tapping " + what + " " + Tries + " times changed nothing on the screen; trying the next thing it offers");
        }
    }

    private void Look(string seen)
    {
        if (seen != _givenUpOn)
        {
            _givenUpOn = seen;
            _givenUp.Clear();
        }
    }
}
