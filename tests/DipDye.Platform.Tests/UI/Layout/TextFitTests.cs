/*
 * Checks how a Text shrinks its font to fit its box. Label builds one text on a fresh canvas, and
 * DrawnSize draws that canvas and reads the size used, so the tests judge what is drawn rather
 * than the requested fontSize. Height limits the size in both wrap modes, width only when
 * wrapping.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests.UI.Layout;

public class TextFitTests
{
    private static (CanvasFixture f, Text text) Label(string value, Vector2 box, float size, bool wrap = true)
    {
        var f = new CanvasFixture();
        var rt = f.Engine.Create("Label", f.Canvas.transform).AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(500, 500), box);
        var text = rt.gameObject.AddComponent<Text>(t =>
        {
            t.text = value;
            t.fontSize = size;
            t.wrap = wrap;
        });
        return (f, text);
    }

    /// <summary>
    /// Max throws when no command carries text, so a label that isn't drawn fails the test. The
    /// default canvas has one pixel per unit, which lets pixelSize be compared with fontSize
    /// directly.
    /// </summary>
    private static float DrawnSize(CanvasFixture f) => f.Draw().commands.Where(c => c.text is not null).Max(c => c.text!.Value.pixelSize);

    [Fact]
    public void AShortLabelKeepsItsSize()
    {
        var (f, _) = Label("NEXT", new Vector2(400, 100), 60);
        Assert.Equal(60, DrawnSize(f), 3);
    }

    // text, box, wrap -> it must come out smaller but never below half its size, and then fit the box
    [Theory]
    [InlineData("NÄCHSTES ANGEBOT", 400, 100, true)]
    [InlineData("a sentence that wraps", 400, 100, true)]
    [InlineData("ÜBERRASCHUNGSANGEBOT", 400, 100, true)]
    [InlineData("first line\nsecond line\nthird line", 900, 120, false)]
    public void ALabelTooBigForItsBoxShrinksUntilItFits(string value, float w, float h, bool wrap)
    {
        var (f, text) = Label(value, new Vector2(w, h), 60, wrap);
        float size = DrawnSize(f);
        // The upper bound of 59 proves that it shrank from 60; the lower bound is half the
        // requested size.
        Assert.InRange(size, 30, 59);
        var lines = text.Layout(f.Engine.UI.textShaper, w, size).lines;
        // The first line takes one size and each further line size * lineSpacing. Line widths are
        // measured in multiples of the font size, hence l.width * size below. Half a unit is
        // allowed for rounding.
        Assert.True(size + size * text.lineSpacing * (lines.Count - 1) <= h + 0.5f, $"{lines.Count} lines at {size}");
        if (wrap)
        {
            Assert.All(lines, l => Assert.True(l.width * size <= w + 0.5f, l.text));
        }
    }

    [Fact]
    public void ALabelAllowedToRunPastItsSidesIsNotShrunkForWidth()
    {
        // At 60 the 34 characters run far past the width of 200, while the single line fits the
        // height of 100, so nothing calls for shrinking.
        var (f, _) = Label("a long line that runs past its box", new Vector2(200, 100), 60, wrap: false);
        Assert.Equal(60, DrawnSize(f), 3);
    }
}
