/*
 * Checks what the canvas UI writes into its draw list: triangles for images, text runs for labels,
 * and the colours both carry. A test builds a small scene through CanvasFixture, asks it or the
 * engine's UI for a list, and compares vertices or commands with sizes worked out by hand. The
 * image tests judge shape by total triangle area or by the outermost positions. The last tests
 * call BuildDrawList and BuildTextRuns directly with lists of their own, because they compare two
 * lists or measure the memory a repeated build takes.
 */
using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests.UI;

public class CanvasDrawingTests
{
    /// <summary>
    /// Half the cross product of two edges gives a triangle's area, and the absolute value makes
    /// the winding order irrelevant. Overlapping triangles count twice, so a fill that draws a part
    /// again fails as surely as one that leaves a gap.
    /// </summary>
    private static float Area(UIDrawList list)
    {
        float area = 0;
        // Every three vertices form one triangle; the bound stops before an incomplete last one,
        // and an empty list gives 0.
        for (int i = 0; i + 2 < list.vertices.Count; i += 3)
        {
            var a = list.vertices[i].position;
            var b = list.vertices[i + 1].position;
            var c = list.vertices[i + 2].position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    /// <summary>
    /// The amounts 0.125 and 0.375 stop a radial fill between the rect's corners. An eighth of the
    /// 400x200 rect is the triangle with legs 200 and 100 from its middle, 10000 units, which is
    /// also 80000 * 0.125.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0.3f)]
    [InlineData(FillMethod.Vertical, 0.5f)]
    [InlineData(FillMethod.Radial360, 0.125f)]
    [InlineData(FillMethod.Radial360, 0.375f)]
    [InlineData(FillMethod.Radial360, 0.75f)]
    [InlineData(FillMethod.Radial360, 1f)]
    public void AFilledImageCoversItsFillAmountOfTheRect(FillMethod method, float amount)
    {
        var f = new CanvasFixture();
        var img = f.Box("bar", new Vector2(540, 960), new Vector2(400, 200));
        img.type = ImageType.Filled;
        img.fillMethod = method;
        img.fillAmount = amount;
        var list = f.Draw();
        // Radial fills sweep the rect's octants one by one; each eighth of a turn covers an eighth of the rect.
        Assert.Equal(400 * 200 * amount, Area(list), 0);
    }

    [Fact]
    public void AHorizontalFillFromTheLeftKeepsTheLeftEdgeAndItsTextureCoordinates()
    {
        var f = new CanvasFixture();
        var img = f.Box("bar", new Vector2(540, 960), new Vector2(400, 200));
        img.type = ImageType.Filled;
        img.fillAmount = 0.25f;
        var v = f.Draw().vertices;
        // The rect spans x 340 to 740, so a quarter of its 400 units ends at 440. The texture must
        // be cut at u 0.25 as well; a u of 1 there would mean the picture was squeezed instead of
        // cropped.
        Assert.Equal(340, v.Min(x => x.position.X), 3);
        Assert.Equal(440, v.Max(x => x.position.X), 3);
        Assert.Equal(0.25f, v.Max(x => x.uv.X), 3);
    }

    [Fact]
    public void ASlicedImageKeepsItsCornersAndStretchesItsMiddle()
    {
        var f = new CanvasFixture();
        var img = f.Box("panel", new Vector2(540, 960), new Vector2(600, 300));
        img.sprite = UISprites.RoundedRect(20);
        img.type = ImageType.Sliced;
        var list = f.Draw();
        // Nine patches of two triangles each, so 54 vertices.
        Assert.Equal(9 * 6, list.vertices.Count);
        Assert.Equal(600 * 300, Area(list), 0);
        // The distinct x positions are the patch borders: the panel runs from 240 to 840, and
        // corners 20 wide put the inner borders at 260 and 820. Only the middle column takes up
        // the extra width.
        var xs = list.vertices.Select(v => v.position.X).Distinct().Order().ToArray();
        Assert.Equal([240f, 260f, 820f, 840f], xs);
    }

    [Fact]
    public void GroupAlphaMultipliesDownTheHierarchyAndPressTintsTheButton()
    {
        var f = new CanvasFixture();
        f.Canvas.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        var (b, _) = f.Button("b", new Vector2(540, 960), new Vector2(100, 100));
        b.pressedColor = new Color(0.5f, 0.5f, 0.5f);
        var inner = b.gameObject.AddComponent<CanvasGroup>(g => g.alpha = 0.5f);
        // The canvas group and the button's own group multiply: 0.5 * 0.5 * 255 is 63.75, rounded
        // to 64.
        Assert.Equal(64, f.Draw().vertices[0].color.a);
        f.Engine.UI.PointerDown(0, new Vector2(540, 960));
        var c = f.Draw().vertices[0].color;
        // The pressed colour scales red, green and blue to 127.5, rounded to 128, and leaves the
        // alpha to the groups. The pointer is still down and no frame has been stepped, so the
        // press shows in the very next draw.
        Assert.Equal(new Color32(128, 128, 128, 64), c);
        inner.alpha = 0;
        // At zero alpha the button must give no command at all, not merely a transparent one.
        Assert.Empty(f.Draw().commands);
    }

    [Fact]
    public void TextWrapsToItsWidthAndAlignsInsideItsRect()
    {
        var f = new CanvasFixture();
        var go = f.Engine.Create("label", f.Canvas.transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(540, 960), new Vector2(300, 400));
        var text = go.AddComponent<Text>(t =>
        {
            t.text = "one two three four";
            t.fontSize = 50;
            t.lineSpacing = 1;
            t.alignment = TextAnchor.UpperRight;
        });
        var runs = f.Draw().commands.Select(c => c.text!.Value).ToList();
        // The headless metrics give 27.5 units a letter: "one two three" (357) is too wide for 300.
        Assert.Equal(["one two", "three four"], runs.Select(r => r.text));
        // The rect's right edge is 540 + 150 = 690, and each run must end there whatever its own
        // length.
        Assert.All(runs, r => Assert.Equal(690, r.topLeft.X + r.text.Length * 50 * 0.55f, 2));
        // The first line starts at the rect's top, 960 + 200, and with a line spacing of 1 the
        // next is one font size of 50 lower.
        Assert.Equal([1160f, 1110f], runs.Select(r => r.topLeft.Y));

        text.alignment = TextAnchor.MiddleCenter;
        var middle = f.Draw().commands.Select(c => c.text!.Value).ToList();
        // Two lines make a block 100 tall, so its top lies 50 above the rect's middle.
        Assert.Equal(960 + 50, middle[0].topLeft.Y, 2);
    }

    [Fact]
    public void TheTextRunsAloneAreTheDrawListsLinesInItsOrderAtItsScale()
    {
        var f = new CanvasFixture(540, 960);
        f.Box("backdrop", new Vector2(540, 960), new Vector2(1080, 1920));
        Label(f, "title", "a title long enough to wrap", f.Canvas.transform, new Vector2(540, 1500));
        // Zero alpha keeps this label out of both lists.
        Label(f, "faded", "not seen", f.Canvas.transform, new Vector2(540, 1200)).color = new Color(1, 1, 1, 0);
        var front = f.Engine.Create("Front");
        front.AddComponent<Canvas>(c =>
        {
            // The lower sorting order puts this canvas first in the list although it is created
            // last, and its reference resolution gives it a scale of its own for the pixel size
            // comparison.
            c.sortingOrder = -1;
            c.referenceResolution = new Vector2(540, 960);
        });
        f.Box("card", new Vector2(270, 480), new Vector2(300, 300), front.transform);
        Label(f, "on the card", "on the card", front.transform, new Vector2(270, 480));
        var all = new UIDrawList();
        var texts = new UIDrawList();

        var drawn = f.Engine.UI.BuildDrawList(all).Count;
        var walked = f.Engine.UI.BuildTextRuns(texts);

        Assert.Equal(all.commands.Where(c => c.text is not null).Select(c => c.text!.Value.text), texts.commands.Select(c => c.text!.Value.text));
        // At 27.5 units a letter "a title long enough" needs 522.5 of the label's 400, while
        // "enough to wrap" needs 385 and stays on one line.
        Assert.Equal(["on the card", "a title long", "enough to wrap"], texts.commands.Select(c => c.text!.Value.text));
        Assert.Equal(all.commands.Where(c => c.text is not null).Select(c => c.text!.Value.pixelSize), texts.commands.Select(c => c.text!.Value.pixelSize));
        Assert.Empty(texts.vertices);
        Assert.Equal(drawn, walked.Count);
    }

    private static Text Label(CanvasFixture f, string name, string words, Transform parent, Vector2 at)
    {
        var go = f.Engine.Create(name, parent);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, at, new Vector2(400, 200));
        return go.AddComponent<Text>(t =>
        {
            t.text = words;
            t.fontSize = 50;
            // Without shrinking, the font stays at 50 and a long text has to wrap.
            t.shrinkToFit = false;
        });
    }

    [Fact]
    public void DrawingStillTextAndImagesAgainAllocatesNothing()
    {
        var f = new CanvasFixture();
        f.Box("panel", new Vector2(540, 960), new Vector2(600, 400)).color = Color.white;
        var go = f.Engine.Create("label", f.Canvas.transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(540, 960), new Vector2(300, 400));
        go.AddComponent<Text>(t =>
        {
            t.text = "one two three four";
            t.fontSize = 50;
            t.outlineWidth = 2;
            t.outlineColor = Color.black;
        });
        var list = new UIDrawList();
        // The first build may allocate while the list grows and the text is laid out; only the
        // repeats into the same list are measured.
        f.Engine.UI.BuildDrawList(list);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            f.Engine.UI.BuildDrawList(list);
        }
        // The counter is read before the assertion does any work of its own, and the LINQ count
        // below comes after it for the same reason.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One command for each wrapped line; the outline adds none.
        Assert.Equal(2, list.commands.Count(c => c.text is not null));
    }
}
