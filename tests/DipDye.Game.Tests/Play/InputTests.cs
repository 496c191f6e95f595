/*
 * Checks how pointer events become calls on the pieces under them. Most tests put Recorder pieces
 * in front of the camera, feed one event per frame through Press and compare the logged callbacks
 * with an expected list. The later ones start a real level and look at movesMade or at the
 * stencil's state, to show that a tap goes all the way through or is stopped on its way.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests.Play;

public class InputTests
{
    /// <summary>
    /// Logs every callback by name, so a call the test did not expect, such as "click", also breaks
    /// the comparison.
    /// </summary>
    private sealed class Recorder : Component, IClickable
    {
        public List<string> calls = [];

        public void OnClickCancel() => calls.Add("cancel");

        public void OnClickDown() => calls.Add("down");

        public void OnClick() => calls.Add("click");

        public void OnClickUp() => calls.Add("up");

        public void OnHoverEnter() => calls.Add("enter");

        public void OnHover() => calls.Add("hover");

        public void OnHoverExit() => calls.Add("exit");
    }

    // On the layer taps are cast against, as every piece of the game is.
    private static Recorder Piece(PlayWorld w, Vector3 at, int layer = PieceTemplates.ClickableLayer)
    {
        // The collider gives the ray something to hit. With a radius of 0.4, pieces at x -1.5 and
        // 1.5 stay well apart and one point can never lie over both.
        var go = w.Engine.Create("Piece");
        go.layer = layer;
        go.transform.position = at;
        go.AddComponent<SphereCollider>(c => c.radius = 0.4f);
        return go.AddComponent<Recorder>();
    }

    /// <summary>
    /// Pointer events carry window coordinates, so the camera's screen point has to pass through
    /// ToWindow before it is fed.
    /// </summary>
    private static Vector2 Screen(PlayWorld w, Vector3 at)
    {
        var p = w.Camera.WorldToScreenPoint(at);
        return w.Engine.Screen.ToWindow(new Vector2(p.X, p.Y));
    }

    /// <summary>
    /// Runs a frame after each event, so that the game has handled it before the next one is fed or
    /// the calls are read.
    /// </summary>
    private static void Press(PlayWorld w, Vector2 at, PointerPhase phase)
    {
        w.Engine.Input.Feed(new PointerEvent(phase, at));
        w.Frames(1);
    }

    /// <summary>
    /// A release over the pressed piece is "up" and one over nothing is "cancel". A release over
    /// another piece calls neither: the pressed piece hears no more, and the other hears nothing
    /// because it was never pressed.
    /// </summary>
    [Theory]
    [InlineData("a", "a", "down,up")]
    [InlineData("a", "none", "down,cancel")]
    [InlineData("a", "b", "down")]
    public void PressAndRelease(string pressOn, string releaseOn, string calls)
    {
        using var w = new PlayWorld();
        var a = Piece(w, new Vector3(-1.5f, 1, -2));
        var b = Piece(w, new Vector3(1.5f, 1, -2));
        // The point (2, 2) lies in the window's corner, where no piece stands.
        Vector2 Where(string s) => s == "a" ? Screen(w, a.transform.position) : s == "b" ? Screen(w, b.transform.position) : new Vector2(2, 2);
        Press(w, Where(pressOn), PointerPhase.Down);
        Press(w, Where(releaseOn), PointerPhase.Up);
        Assert.Equal(calls, string.Join(",", a.calls));
        Assert.Empty(b.calls);
    }

    [Fact]
    public void APieceOffTheClickableLayerIsNeverTapped()
    {
        using var w = new PlayWorld();
        var off = Piece(w, new Vector3(-1.5f, 1, -2), layer: 0);
        // The piece has a collider and is hit squarely, so only its layer 0 can keep the callbacks
        // away.
        Press(w, Screen(w, off.transform.position), PointerPhase.Down);
        Press(w, Screen(w, off.transform.position), PointerPhase.Up);
        Assert.Empty(off.calls);
    }

    // Each step is a pointer event over a piece ("a", "b") or over nothing ("none"). A release over nothing
    // cancels the press and forgets the piece; a completed tap keeps it, so a press that missed every piece
    // and ends over it taps it again.
    [Theory]
    [InlineData("down a,up none,down none,up a", "down,cancel")]
    [InlineData("down a,up a,down none,up a", "down,up,up")]
    [InlineData("down a,up none,down none,up none", "down,cancel")]
    [InlineData("down a,up a,down b,up a", "down,up")]
    public void TheLastPressedPieceIsForgottenOnlyWhenItsPressIsCancelled(string steps, string calls)
    {
        using var w = new PlayWorld();
        var a = Piece(w, new Vector3(-1.5f, 1, -2));
        var b = Piece(w, new Vector3(1.5f, 1, -2));
        foreach (var step in steps.Split(','))
        {
            var (phase, on) = (step.Split(' ')[0], step.Split(' ')[1]);
            var at = on == "a" ? Screen(w, a.transform.position) : on == "b" ? Screen(w, b.transform.position) : new Vector2(2, 2);
            Press(w, at, phase == "down" ? PointerPhase.Down : PointerPhase.Up);
        }
        // In the last row the press on b takes a's place as the remembered piece, so the release
        // over a is no second tap and a logs only "down,up".
        Assert.Equal(calls, string.Join(",", a.calls));
    }

    /// <summary>
    /// The bars separate the five pointer steps. Staying over a in the second step logs nothing,
    /// not even "hover", and moving from a to b logs a's exit and b's enter in the same step.
    /// </summary>
    [Theory]
    [InlineData(true, "a:enter||a:exit,b:enter|b:exit|a:enter")]
    [InlineData(false, "||||")]
    public void HoverEntersAndLeavesEachPieceOnceWhenSwitchedOn(bool hoverOn, string expected)
    {
        using var w = new PlayWorld();
        w.Input.changeColorOnHover = hoverOn;
        var a = Piece(w, new Vector3(-1.5f, 1, -2));
        var b = Piece(w, new Vector3(1.5f, 1, -2));
        var seen = new List<string>();
        foreach (var over in new[] { "a", "a", "b", "none", "a" })
        {
            a.calls.Clear();
            b.calls.Clear();
            var at = over == "a" ? Screen(w, a.transform.position) : over == "b" ? Screen(w, b.transform.position) : new Vector2(2, 2);
            Press(w, at, PointerPhase.Move);
            // The calls of a are listed before those of b, so the order between the two pieces is
            // not checked, only what each one heard in this step.
            seen.Add(string.Join(",", a.calls.Select(c => "a:" + c).Concat(b.calls.Select(c => "b:" + c))));
        }
        Assert.Equal(expected, string.Join("|", seen));
    }

    // "out" stands beside the view: its ray would hit it, but a point outside the window is no tap.
    [Theory]
    [InlineData("out", "out", "", "")]
    [InlineData("in", "out", "down,cancel", "")]
    public void PointerEventsOutsideTheWindowReachNoPiece(string pressOn, string releaseOn, string inCalls, string outCalls)
    {
        using var w = new PlayWorld();
        var inside = Piece(w, new Vector3(0, 1, -2));
        var outside = Piece(w, new Vector3(-9, 1, -2));
        var outPoint = Screen(w, outside.transform.position);
        // Guards the set-up: if the outer piece projected inside the window, the rows would no
        // longer test a point outside it.
        Assert.True(outPoint.X < 0, $"the outer piece should project left of the window, at {outPoint}");
        Vector2 Where(string s) => s == "in" ? Screen(w, inside.transform.position) : outPoint;
        Press(w, Where(pressOn), PointerPhase.Down);
        Press(w, Where(releaseOn), PointerPhase.Up);
        Assert.Equal(inCalls, string.Join(",", inside.calls));
        Assert.Equal(outCalls, string.Join(",", outside.calls));
    }

    /// <summary>
    /// Both taps go through the ray, first to the stencil where it waits and then to the egg 0.3
    /// above its centre, where the applied piece lies. Putting on and taking off each count as a
    /// move, hence two.
    /// </summary>
    [Fact]
    public void ATapOnTheEggsStencilPieceTakesTheStencilOff()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.OneStencil());
        var s = lc.stencilManager!.stencils[0];
        w.Tap(s.transform.position);
        w.Settle();
        Assert.True(s.IsStencilApplied);
        w.Tap(lc.eggController!.transform.position + new Vector3(0, 0.3f, 0));
        w.Settle();
        Assert.False(s.IsStencilApplied);
        Assert.Equal(2, lc.movesMade.Count);
    }

    [Fact]
    public void ATapThatAScreenTakesNeverReachesThePieces()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.OneStencil());
        // The tap is aimed at a bucket that would otherwise take it, so an empty move list shows
        // that the pointer target claimed it first.
        w.Engine.Input.AddPointerTarget(new Cover());
        w.Tap(lc.paintBuckets[0].transform.position + new Vector3(0, 0.5f, 0));
        w.Settle();
        Assert.Empty(lc.movesMade);
    }

    [Fact]
    public void ATapOutsideEveryPieceDoesNothing()
    {
        using var w = new PlayWorld();
        var lc = w.Start(TestLevels.OneStencil());
        // Feeds a window point directly, because w.Tap starts from a position in the world.
        w.Engine.Input.Tap(new Vector2(1, 1));
        w.Settle();
        Assert.Empty(lc.movesMade);
    }

    /// <summary>
    /// Stands for a screen that fills the window: HitTest claims every point, and OnPointer can
    /// stay empty because claiming the pointer is all the test needs.
    /// </summary>
    private sealed class Cover : IPointerTarget
    {
        public bool HitTest(Vector2 screenPosition) => true;

        public void OnPointer(PointerPhase phase, int pointerId, Vector2 screenPosition)
        {
        }
    }
}
