/*
 * Checks the geometry of RectTransform and the scaling of the canvas it sits in. The rectangle
 * tests set anchors, pivot, position, size or offsets and read the world corners back, index 0
 * being the lower left and 2 the upper right. The canvas tests open windows of several sizes and
 * compare scaleFactor and size. The default fixture is a 1080x1920 canvas at scale 1, so its
 * corners can be worked out by hand.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests.UI;

public class RectTransformTests
{
    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> expected corners (min x, min y, max x, max y) in a 1080x1920 canvas
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector4> Layouts => new()
    {
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new(490, 935, 590, 985) },
        { new(0, 0), new(0, 0), new(0, 0), new(10, 20), new(100, 50), new(10, 20, 110, 70) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new(970, 1850, 1070, 1900) },
        { new(0, 0), new(1, 1), new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new(20, 20, 1060, 1900) },
        { new(0, 1), new(1, 1), new(0.5f, 1), new(0, -30), new(0, 200), new(0, 1690, 1080, 1890) },
    };

    /// <summary>
    /// Size is the anchor span times the parent's size plus sizeDelta, and the pivot sits at
    /// anchoredPosition from the anchors. In the last row the width is 1080 + 0 and the height 0 +
    /// 200; the top pivot lies at 1920 - 30 = 1890, so the bottom is at 1690.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void CornersFollowAnchorsPivotAndOffsets(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Vector4 expected)
    {
        var f = new CanvasFixture();
        var rt = f.Engine.Create("e", f.Canvas.transform).AddComponent<RectTransform>();
        rt.anchorMin = aMin;
        rt.anchorMax = aMax;
        rt.pivot = pivot;
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        var c = rt.GetWorldCorners();
        Assert.Equal(expected, new Vector4(c[0].X, c[0].Y, c[2].X, c[2].Y));
    }

    [Fact]
    public void OffsetsMoveOneEdgeAndLeaveTheOther()
    {
        var f = new CanvasFixture();
        var rt = f.Engine.Create("e", f.Canvas.transform).AddComponent<RectTransform>().Stretch();
        rt.offsetMin = new Vector2(30, 40);
        // Setting the upper right corner must not disturb the lower left one set just before.
        // Negative values pull inwards: 1080 - 50 = 1030 and 1920 - 60 = 1860.
        rt.offsetMax = new Vector2(-50, -60);
        var c = rt.GetWorldCorners();
        Assert.Equal(new Vector2(30, 40), c[0]);
        Assert.Equal(new Vector2(1030, 1860), c[2]);
    }

    [Fact]
    public void ChildrenLayOutInsideTheirParentAndScaleAroundThePivot()
    {
        var f = new CanvasFixture();
        var panel = f.Box("panel", new Vector2(540, 960), new Vector2(400, 200));
        // With both anchors at the canvas corner, the panel's position is its centre in canvas
        // coordinates: it spans 340 to 740 and 860 to 1060, and the child hangs in its upper right
        // corner.
        panel.rectTransform.anchorMin = panel.rectTransform.anchorMax = Vector2.Zero;
        var child = f.Box("child", Vector2.Zero, new Vector2(100, 100), panel.transform);
        child.rectTransform.anchorMin = child.rectTransform.anchorMax = new Vector2(1, 1);
        child.rectTransform.pivot = new Vector2(1, 1);
        Assert.Equal(new Vector2(740, 1060), child.rectTransform.GetWorldCorners()[2]);

        // The panel shrinks around its centre (540, 960) to 200x100, so its upper right corner
        // moves to (640, 1010). The child shrinks with it to 50x50.
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var c = child.rectTransform.GetWorldCorners();
        Assert.Equal(new Vector2(640, 1010), c[2]);
        Assert.Equal(new Vector2(590, 960), c[0]);
    }

    // window -> pixels per unit and the canvas' size: the reference (1080x1920, or 1920x1080 in a wide window) always fits
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(320, 480, 0.25f, 1280, 1920)]
    [InlineData(1280, 720, 0.6666667f, 1920, 1080)]
    [InlineData(1920, 1080, 1f, 1920, 1080)]
    [InlineData(1080, 2400, 1f, 1080, 2400)]
    [InlineData(1000, 1000, 0.5208333f, 1920, 1920)]
    public void ByDefaultTheWholeReferenceFitsTheWindowTurnedToItsOrientation(int w, int h, float scale, float canvasW, float canvasH)
    {
        // The scale is the smaller of the two window to reference ratios: 320x480 gives min(320 /
        // 1080, 480 / 1920) = 0.25, and the canvas is 320 / 0.25 = 1280 wide.
        var f = new CanvasFixture(w, h);
        Assert.Equal(scale, f.Canvas.scaleFactor, 4);
        Assert.Equal(canvasW, f.Canvas.size.X, 1);
        Assert.Equal(canvasH, f.Canvas.size.Y, 1);
    }

    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 960, 0f, 1f)]
    [InlineData(1080, 960, 1f, 0.5f)]
    [InlineData(1080, 960, 0.5f, 0.70710677f)]
    public void CanvasScalesWithTheWindowBlendingWidthAndHeight(int w, int h, float match, float expected)
    {
        var f = new CanvasFixture(w, h);
        f.Canvas.scaleMode = CanvasScaleMode.MatchWidthOrHeight;
        // A 1080x960 window is wider than tall, so following the orientation would turn the
        // reference. Kept upright, the ratios are 1 and 0.5, and a match of 0.5 blends them
        // geometrically: sqrt(1 * 0.5) = 0.7071, not the average 0.75.
        f.Canvas.followOrientation = false;
        f.Canvas.matchWidthOrHeight = match;
        Assert.Equal(expected, f.Canvas.scaleFactor, 4);
        Assert.Equal(w / expected, f.Canvas.size.X, 2);
    }
}
