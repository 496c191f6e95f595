using System.Numerics;
using DipDye.Platform;

namespace DipDye.Game.Tests;

/// <summary>The framing's geometry on plain boxes and rectangles: the pieces in the free part of the view, clear of buttons.</summary>
public sealed class FramingSolverTests
{
    // A 540x960 view looking along +z, 60 degrees high.
    private static readonly FramingView View = new(new Vector4(0, 0, 540, 960), 540f / 960f, MathF.Tan(30 * Rotation.Deg2Rad));
    private static readonly UIRect Whole = new(Vector2.Zero, new Vector2(540, 960));
    private const float Margin = 0.035f;

    private static List<(Vector3 min, Vector3 max)> Pieces() =>
    [
        (new Vector3(-1, 0, 0), new Vector3(1, 1, 1)),
        (new Vector3(-0.5f, 1.5f, 0), new Vector3(0.5f, 2.5f, 1)),
    ];

    private static ScreenRect Seen(Vector3 place, List<(Vector3 min, Vector3 max)> boxes)
    {
        var corners = boxes.SelectMany(b => Enumerable.Range(0, 8).Select(i => MeshRendererBounds.Corner(b.min, b.max, i))).ToArray();
        return FramingSolver.OnScreen(View, place, Quaternion.Identity, corners);
    }

    [Theory]
    [InlineData(0, 0, 10, 10, true)]
    [InlineData(10, 0, 20, 10, false)] // touching on a side
    [InlineData(10, 10, 20, 20, false)] // touching at a corner
    [InlineData(6, 6, 7, 7, true)] // inside
    [InlineData(-5, -5, 15, 15, true)] // around
    [InlineData(11, 0, 20, 10, false)]
    public void RectanglesOverlapOnlyWhereTheyShareArea(float x0, float y0, float x1, float y1, bool overlaps)
    {
        var box = new ScreenRect(5, 5, 10, 10);
        var other = new ScreenRect(x0, y0, x1, y1);

        Assert.Equal(overlaps, box.Overlaps(other));
        Assert.Equal(overlaps, other.Overlaps(box));
    }

    [Theory]
    [InlineData(9.6f, false)] // reaches 0.4 px into the other: rounding
    [InlineData(9.4f, true)] // 0.6 px: under it
    public void ASlackForgivesAStripAlongTheEdges(float x0, bool overlaps)
    {
        Assert.Equal(overlaps, new ScreenRect(x0, 0, 20, 10).Overlaps(new ScreenRect(0, 0, 10, 10), 0.5f));
    }

    [Fact]
    public void APointStraightAheadIsInTheMiddleAndTheEdgeOfTheAngleAtTheTop()
    {
        var seen = FramingSolver.OnScreen(View, Vector3.Zero, Quaternion.Identity, [new Vector3(0, 0, 10), new Vector3(0, 10 * View.tan, 10)]);

        Assert.Equal(new ScreenRect(270, 480, 270, 960), seen);
    }

    [Fact]
    public void ThePiecesFillTheFreePartWithinTheMargin()
    {
        var free = new UIRect(new Vector2(0, 100), new Vector2(540, 860)); // a banner below
        var place = new FramingSolver().Fit(View, Pieces(), Quaternion.Identity, free, Margin, [], drop: 0);

        Assert.NotNull(place);
        var seen = Seen(place.Value, Pieces());
        float gap = Margin * 540;
        Assert.InRange(seen.x0, gap - 0.5f, 540);
        Assert.InRange(seen.x1, 0, 540 - gap + 0.5f);
        Assert.InRange(seen.y0, 100 + gap - 0.5f, 960);
        Assert.InRange(seen.y1, 0, 960 - gap + 0.5f);
        // As near as the room allows: the pieces reach its sides or its top and bottom.
        Assert.True(seen.x0 < gap + 1 || seen.y1 > 960 - gap - 1, $"the pieces {seen} could come nearer");
    }

    [Fact]
    public void APieceNeverGoesUnderAButton()
    {
        var solver = new FramingSolver();
        var open = solver.Fit(View, Pieces(), Quaternion.Identity, Whole, Margin, [], drop: 0)!.Value;
        var button = Seen(open, Pieces()) with { y0 = Seen(open, Pieces()).y1 - 60, y1 = 960 };

        var place = solver.Fit(View, Pieces(), Quaternion.Identity, Whole, Margin, [button], drop: 0);

        Assert.True(Seen(open, Pieces()).Overlaps(button.Grown(Margin * 540), 0.5f), "without it, the pieces would be under the button");
        Assert.NotNull(place);
        Assert.False(Seen(place.Value, Pieces()).Overlaps(button.Grown(Margin * 540), 0.5f), "a piece lies under the button");
    }

    [Fact]
    public void ARoomUnderTheHighButtonsIsRefusedWhereALowerButtonReachesIntoIt()
    {
        // A short button in the middle of the top, and one reaching far down the left side.
        ScreenRect[] buttons = [new(200, 900, 340, 960), new(0, 500, 100, 960)];

        var place = new FramingSolver().Fit(View, Pieces(), Quaternion.Identity, Whole, Margin, buttons, drop: 0);

        Assert.NotNull(place);
        // Piece by piece: the room between them may reach under a button.
        foreach (var piece in Pieces())
        {
            var seen = Seen(place.Value, [piece]);
            foreach (var button in buttons)
            {
                Assert.False(seen.Overlaps(button.Grown(Margin * 540), 0.5f), $"the piece {seen} lies under the button {button}");
            }
        }
    }
}
