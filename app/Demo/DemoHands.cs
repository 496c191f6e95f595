using System.Numerics;
using DipDye.Platform;

namespace DipDye;

/// <summary>
/// The demo player's memory of its own taps. Each tap names what it taps and what the screen showed; the same tap
/// on a screen that has not changed is tried a few times, then given up with one line, and the screens' hands
/// go on to the next thing the screen offers. Once the screen changes (a level passed, coins spent, another page)
/// that thing is tried afresh.
/// </summary>
public sealed class DemoHands : Component
{
    /// <summary>Taps of one thing on one unchanged screen before the demo tries something else.</summary>
    public const int Tries = 3;

    /// <summary>Taps, or with --demo-keys key presses through the focus ring.</summary>
    public IDemoHands? press;

    // What was tapped → the screen it was last tapped on and how often on that screen.
    private readonly Dictionary<string, (string Seen, int Count)> _taps = new(StringComparer.Ordinal);

    /// <summary>True when tapping <paramref name="what"/> on the screen <paramref name="seen"/> changed nothing the last times.</summary>
    public bool GaveUp(string what, string seen) =>
        _taps.TryGetValue(what, out var taps) && taps.Seen == seen && taps.Count >= Tries;

    /// <summary>Taps <paramref name="at"/> (screen pixels) as a finger does (or presses it by keys), counting the taps made on an unchanged screen.</summary>
    public void Tap(string what, string seen, Vector2 at)
    {
        Debug.Log("demo: tapping " + what);
        (press ?? new PointerHands(engine.Input)).Press(what, at);
        Count(what, seen);
    }

    /// <summary>Counts a tap the caller made itself (and logged in its own words).</summary>
    public void Count(string what, string seen)
    {
        int count = _taps.TryGetValue(what, out var taps) && taps.Seen == seen ? taps.Count + 1 : 1;
        _taps[what] = (seen, count);
        if (count == Tries)
        {
            Debug.Log("demo: tapping " + what + " " + Tries + " times changed nothing on the screen; trying the next thing it offers");
        }
    }
}
