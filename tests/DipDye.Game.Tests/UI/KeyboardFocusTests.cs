/*
 * Drives the keyboard focus ring with key events and checks where it goes and what it presses. The
 * ordering cases sort bare rectangles; the others call Start, which puts a button on a canvas over
 * a played level and adds the focus component, and then send keys through Press, which runs a few
 * frames and returns the focused object's name. Moves recorded by the level and a press counter
 * show whether a key really acted or only moved the ring.
 */
using System.Numerics;
using DipDye.Game.Tests.Play;
using DipDye.Platform;

namespace DipDye.Game.Tests;

/// <summary>The keyboard's focus ring over a level: its order, what it reaches, and what Enter and Esc press.</summary>
public sealed class KeyboardFocusTests : IDisposable
{
    private readonly PlayWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// Has a rectangle and a press that does nothing, which is enough for sorting. y grows upwards,
    /// so higher values are read first.
    /// </summary>
    private Focusable Item(string name, float x, float y, float w = 60, float h = 60) =>
        new(_w.Engine.Create(name), new UIRect(new Vector2(x, y), new Vector2(w, h)), () => { });

    // The in-game display's shape: restart and settings in the top corners, the hint under settings, one piece in the
    // middle and two buckets side by side at the bottom.
    [Theory]
    [InlineData(false, "restart settings hint egg left right")]
    [InlineData(true, "settings restart hint egg right left")]
    public void ReadingOrderIsRowsFromTheTopAndInARowFromTheSideTheLanguageStarts(bool rightToLeft, string order)
    {
        // Listed out of order on purpose. Things in a row need not line up exactly: settings at
        // 880 and restart at 885 share one, as do the buckets at 100 and 110, while the hint at
        // 820 has its own.
        List<Focusable> items =
        [
            Item("right", 300, 100, 200, 180), Item("hint", 420, 820, 120, 50), Item("egg", 200, 400, 120, 180),
            Item("settings", 470, 880), Item("left", 40, 110, 200, 170), Item("restart", 10, 885, 60, 50),
        ];
        ReadingOrder.Sort(items, rightToLeft);
        Assert.Equal(order, string.Join(' ', items.Select(i => i.target.name)));
    }

    [Theory]
    [InlineData("ar", true)]
    [InlineData("he-IL", true)]
    [InlineData("en", false)]
    [InlineData("ja", false)]
    public void ArabicAndHebrewReadFromTheRight(string language, bool rightToLeft) =>
        Assert.Equal(rightToLeft, ReadingOrder.IsRightToLeft(language));

    /// <summary>
    /// The press count is an array of one because a plain int would be copied into the tuple and
    /// stay at zero; the array is shared with the listener.
    /// </summary>
    private (KeyboardFocus focus, LevelController level, Button hud, int[] hudPresses) Start()
    {
        var e = _w.Engine;
        var level = _w.Start(TestLevels.OneStencil());
        var (canvasGo, _) = UiBuild.Canvas(e, "HUD", 10);
        var hud = UiBuild.Button(e, "HudButton", canvasGo.transform, "X", Color.white, new Vector2(120, 120));
        // Anchored to the top left corner, above the level's pieces, so it comes first in the
        // walk.
        hud.GetComponent<RectTransform>()!.Place(new Vector2(0, 1), new Vector2(90, -90), new Vector2(120, 120));
        var presses = new int[1];
        hud.onClick.AddListener(() => presses[0]++);
        var focus = e.Create("Focus").AddComponent<KeyboardFocus>(f => f.levelInPlay = () => level);
        _w.Frames(2);
        return (focus, level, hud, presses);
    }

    /// <summary>
    /// Returns null when nothing is focused. Both buckets are named "Bucket", so callers that must
    /// tell them apart compare focus.focused instead.
    /// </summary>
    private string? Press(KeyCode key, bool shift = false)
    {
        var input = _w.Engine.Input;
        if (shift)
        {
            // Shift goes down before the key and up after it, so the key is taken while Shift is
            // held.
            input.Feed(KeyEvent.Press(KeyCode.LeftShift));
        }
        input.PressKey(key);
        if (shift)
        {
            input.Feed(KeyEvent.Release(KeyCode.LeftShift));
        }
        _w.Frames(3);
        return _w.Engine.FindObjectOfType<KeyboardFocus>()!.focused?.name;
    }

    [Fact]
    public void TabWalksTheScreenAndTheLevelsPiecesAndEnterDipsTheEggInTheFocusedBucket()
    {
        var (focus, level, _, _) = Start();
        Assert.Null(focus.focused);
        var walk = new List<string?>();
        // One Tab per item, so the walk reaches each of the five once and ends on the last.
        for (int i = 0; i < focus.Items().Count; i++)
        {
            walk.Add(Press(KeyCode.Tab));
        }
        // The button at the top, the rack's stencil, the egg, then the two buckets.
        Assert.Equal(["HudButton", "Stencil", "Egg", "Bucket", "Bucket"], walk);
        Assert.True(focus.ringShown);
        Assert.Same(level.paintBuckets[1].gameObject, focus.focused);
        // Tab on the last item wraps round to the first, and Shift+Tab wraps back again.
        Assert.Equal("HudButton", Press(KeyCode.Tab));
        // The condition makes Press run before focus.focused is read, so the object compared is
        // the one focused after the key.
        Assert.Same(level.paintBuckets[1].gameObject, Press(KeyCode.Tab, shift: true) is not null ? focus.focused : null);

        Press(KeyCode.Return);
        // The dip takes time, so the level must come to rest before its moves are read.
        _w.Settle();
        Assert.Equal([new Move(MoveType.Paint, 1)], level.movesMade);
    }

    [Fact]
    public void EnterPressesAButtonAndTheArrowsMoveToTheNearestThingThatWay()
    {
        var (focus, level, hud, presses) = Start();
        Assert.Equal("HudButton", Press(KeyCode.Tab));
        Press(KeyCode.Return);
        Assert.Equal(1, presses[0]);
        Assert.Equal("Stencil", Press(KeyCode.DownArrow));
        Assert.Equal("Egg", Press(KeyCode.DownArrow));
        Assert.Same(level.paintBuckets[0].gameObject, Press(KeyCode.DownArrow) is not null ? focus.focused : null);
        Assert.Same(level.paintBuckets[1].gameObject, Press(KeyCode.RightArrow) is not null ? focus.focused : null);
        // Up from the right bucket leads to the egg, not to the other bucket, which lies sideways.
        Assert.Equal("Egg", Press(KeyCode.UpArrow));
        Assert.Equal("Stencil", Press(KeyCode.UpArrow));
        Assert.Same(hud.gameObject, Press(KeyCode.UpArrow) is not null ? focus.focused : null);
    }

    [Fact]
    public void WithAPopUpInFrontOnlyItsControlsTakeTheRingAndEscPressesItsCloseButton()
    {
        var (focus, level, _, hudPresses) = Start();
        var e = _w.Engine;
        // Sorting order 50 puts this canvas in front of the HUD's 10, and the panel below
        // stretches over the whole of it.
        var (popup, _) = UiBuild.Canvas(e, "Popup", 50);
        UiBuild.Panel(e, "Dim", popup.transform, Color.black.WithAlpha(0.5f)).rectTransform.Stretch();
        var close = UiBuild.Button(e, "Close", popup.transform, "X", Color.white, new Vector2(120, 120));
        // Marks the button that Esc presses while the pop-up is open.
        close.gameObject.AddComponent<EscapeTarget>();
        var ok = UiBuild.Button(e, "Ok", popup.transform, "OK", Color.white, new Vector2(300, 120));
        ok.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.3f), Vector2.Zero, new Vector2(300, 120));
        int closed = 0;
        close.onClick.AddListener(() =>
        {
            closed++;
            // Hiding the pop-up hands the ring back to the level, which the second half of the
            // test relies on.
            popup.SetActive(false);
        });
        _w.Frames(2);

        Assert.Equal(["Close", "Ok"], focus.Items().Select(i => i.target.name));
        Press(KeyCode.Escape);
        Assert.Equal(1, closed);
        Assert.Equal(0, hudPresses[0]);
        Assert.Empty(level.movesMade);

        // Back on the level, Esc with no pop-up only puts the ring away.
        Assert.Equal("HudButton", Press(KeyCode.Tab));
        Assert.Null(Press(KeyCode.Escape));
        Assert.False(focus.ringShown);
        Assert.Equal(0, hudPresses[0]);
    }

    [Fact]
    public void APointerPressPutsTheRingAwayAndTheNextEnterBringsItBackBeforePressing()
    {
        var (focus, _, _, presses) = Start();
        Press(KeyCode.Tab);
        // A tap in the corner, where it presses nothing; the count is still zero further down.
        _w.Engine.Input.TapScreen(new Vector2(5, 5));
        _w.Frames(3);
        Assert.False(focus.ringShown);
        // With the ring hidden, Enter only shows it again, still on the HUD button; the second
        // Enter presses.
        Press(KeyCode.Return);
        Assert.True(focus.ringShown);
        Assert.Equal(0, presses[0]);
        Press(KeyCode.Return);
        Assert.Equal(1, presses[0]);
    }
}
