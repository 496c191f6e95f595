/*
 * Checks that UI built under a safe area keeps clear of reserved screen edges and follows when a
 * reservation or the window changes. Each test makes a CanvasFixture, reserves insets by name on
 * the engine's UI, then compares world corners or control rectangles. Reservations are in window
 * pixels but corners are in canvas units, so expected numbers differ by the canvas scale.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests.UI.Layout;

public class SafeAreaTests
{
    [Fact]
    public void TheSafeAreaLeavesOutEveryReservedEdgeAndFollowsChanges()
    {
        var f = new CanvasFixture(540, 960);
        var safe = f.Canvas.transform.AddSafeArea();
        // Per edge the larger inset counts, not the sum: bottom max(75, 10) = 75 and top 40 leave
        // a height of 960 - 75 - 40 = 845. At scale 0.5 the corners become 75 * 2 = 150 and (75 +
        // 845) * 2 = 1840.
        f.Engine.UI.Reserve("banner", new UIInsets(0, 75, 0, 0));
        f.Engine.UI.Reserve("notch", new UIInsets(0, 10, 0, 40));
        Assert.Equal(new UIRect(new Vector2(0, 75), new Vector2(540, 845)), f.Engine.UI.safeArea);
        var c = safe.GetWorldCorners();
        Assert.Equal(new Vector2(0, 150), c[0]);
        Assert.Equal(new Vector2(1080, 1840), c[2]);

        // Reserving a name again replaces its insets, so only the notch's 10 pixels remain at the
        // bottom, 20 canvas units.
        f.Engine.UI.Reserve("banner", default);
        Assert.Equal(new Vector2(0, 20), safe.GetWorldCorners()[0]);
    }

    [Fact]
    public void ABannerCanvasIsNotPushedOutOfItsOwnStrip()
    {
        var f = new CanvasFixture(540, 960);
        f.Engine.UI.Reserve("banner", new UIInsets(0, 75, 0, 0));
        f.Canvas.drawsOutsideSafeArea = true;
        var safe = f.Canvas.transform.AddSafeArea();
        Assert.Equal(Vector2.Zero, safe.GetWorldCorners()[0]);
    }

    /// <summary>A screen built only from structure: a title, a flexible card slot and a row of two buttons.</summary>
    private static List<Button> Screen(CanvasFixture f)
    {
        var column = f.Canvas.transform.AddSafeArea().transform.AddColumn("Column", 30, UIInsets.All(40));
        var title = f.Engine.Create("Title", column.transform).AddComponent<RectTransform>();
        title.sizeDelta = new Vector2(900, 140);
        var card = column.transform.AddFit("Card", new Vector2(800, 1000), flexible: new Vector2(0, 1));
        card.gameObject.AddComponent<Image>();
        // The two 420 wide buttons and the gap of 40 need 880, which fits the preferred 900.
        var row = f.Engine.Create("Buttons", column.transform).AddComponent<RectTransform>().Prefer(new Vector2(900, 160));
        row.gameObject.AddComponent<HorizontalLayoutGroup>(g => g.spacing = 40);
        return [f.Button("Accept", Vector2.Zero, new Vector2(420, 150), row.transform).button, f.Button("Next", Vector2.Zero, new Vector2(420, 150), row.transform).button];
    }

    [Theory]
    [InlineData(540, 960, 75)]
    [InlineData(320, 480, 40)]
    [InlineData(1280, 720, 60)]
    [InlineData(1920, 1080, 90)]
    public void EveryControlOfAScreenBuiltFromStructureLiesInTheSafeAreaWhateverTheShapeAndAfterAResize(int w, int h, int banner)
    {
        var f = new CanvasFixture(540, 960);
        var buttons = Screen(f);
        var controls = new List<UIControl>();
        foreach (var (sw, sh) in new[] { (540, 960), (w, h) })
        {
            f.Engine.Screen.Resize(sw, sh);
            f.Engine.UI.Reserve("banner", new UIInsets(0, banner, 0, 0));
            f.Engine.UI.FindControls(controls);
            // Assert.All passes on an empty list, so the count must be checked first. The list is
            // reused, so this also shows that the second round doesn't add to the first.
            Assert.Equal(buttons.Count, controls.Count);
            var safe = f.Engine.UI.safeArea;
            Assert.All(controls, c => Assert.True(c.IsInside(safe), $"{c.path} {c.screenRect} outside {safe} at {sw}x{sh}"));
        }
    }
}
