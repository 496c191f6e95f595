using System.Numerics;

namespace DipDye.Platform.Tests.UI.Layout;

/// <summary>
/// A canvas laid out for a language read from the right is its left-to-right self mirrored about its middle: elements
/// placed by hand by their anchors as well as by groups, texts aligned to the start, bars filled from the start and
/// arrows turned round; a place on the screen (over something the camera shows) keeps its side.
/// </summary>
public sealed class ReadingDirectionTests
{
    private static Vector4 Box(RectTransform rt)
    {
        var c = rt.GetWorldCorners();
        var min = Vector2.Min(c[0], c[2]);
        var max = Vector2.Max(c[0], c[2]);
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    // language -> whether the canvas mirrors
    [Theory]
    [InlineData("en", false)]
    [InlineData("ar", true)]
    [InlineData("he-IL", true)]
    [InlineData("ja", false)]
    public void AnElementPlacedByHandInsideAGroupCountsItsAnchorsFromTheStartSide(string language, bool mirrored)
    {
        var f = new CanvasFixture();
        f.Engine.UI.textLanguage = language;
        // A corner button, a card turned a little, and a badge at the card's top right corner.
        var safe = f.Canvas.transform.AddSafeArea();
        var corner = f.Box("corner", Vector2.Zero, Vector2.Zero, safe.transform).rectTransform
            .Place(new Vector2(1, 1), new Vector2(-90, -110), new Vector2(124, 124));
        var card = f.Box("card", Vector2.Zero, Vector2.Zero, safe.transform).rectTransform
            .Place(new Vector2(0.25f, 0.5f), new Vector2(40, 0), new Vector2(300, 200));
        card.transform.localRotation = Rotation.Euler(0, 0, 10);
        var badge = f.Box("badge", Vector2.Zero, Vector2.Zero, card.transform).rectTransform
            .Place(new Vector2(1, 1), new Vector2(-10, -10), new Vector2(60, 40), new Vector2(1, 1));

        Assert.Equal(mirrored, f.Canvas.mirrored);
        float w = f.Canvas.size.X;
        var expectedCorner = mirrored ? (90 - 62, 90 + 62) : (w - 90 - 62, w - 90 + 62);
        Assert.Equal(expectedCorner, (Box(corner).X, Box(corner).Z));
        // The card's middle mirrored, and the badge at the card's top left corner.
        var cardMiddle = (Box(card).X + Box(card).Z) / 2;
        Assert.Equal(mirrored ? w - (w * 0.25f + 40) : w * 0.25f + 40, cardMiddle, 2);
        var badgeMiddle = (Box(badge).X + Box(badge).Z) / 2;
        Assert.True(mirrored ? badgeMiddle < cardMiddle : badgeMiddle > cardMiddle, $"badge at {badgeMiddle}, card at {cardMiddle}");
        var c = card.GetWorldCorners();
        // The top edge (top-left to top-right) climbs to the right when turned left, and falls when mirrored.
        Assert.Equal(mirrored, c[2].Y < c[1].Y);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ar")]
    public void APlaceOnTheScreenKeepsItsSideWithAllInsideIt(string language)
    {
        var f = new CanvasFixture();
        f.Engine.UI.textLanguage = language;
        var light = f.Box("light", Vector2.Zero, Vector2.Zero).rectTransform.PlaceOnScreen(new Vector2(100, 300), new Vector2(200, 200));
        var hand = f.Box("hand", Vector2.Zero, Vector2.Zero, light.transform).rectTransform.Place(new Vector2(1, 0), new Vector2(10, 0), new Vector2(50, 50), Vector2.Zero);
        Assert.Equal(new Vector4(100, 300, 300, 500), Box(light));
        Assert.Equal(new Vector4(310, 300, 360, 350), Box(hand));
    }

    // alignment -> where an English word starts in its 600 wide rect from x 240 in an Arabic canvas: at the start side
    // (the right) for the left alignment, at the left for the right one, in the middle when centred
    [Theory]
    [InlineData(TextAnchor.MiddleLeft, "right")]
    [InlineData(TextAnchor.UpperRight, "left")]
    [InlineData(TextAnchor.MiddleCenter, "middle")]
    public void TextAlignedToTheStartStandsAtTheRightOfAMirroredCanvas(TextAnchor alignment, string side)
    {
        var f = new CanvasFixture();
        f.Engine.UI.textLanguage = "ar";
        var go = f.Engine.Create("label", f.Canvas.transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(540, 960), new Vector2(600, 400));
        go.AddComponent<Text>(t =>
        {
            t.text = "ab 12";
            t.fontSize = 50;
            t.alignment = alignment;
        });
        var run = Assert.Single(f.Draw().commands).text!.Value;
        float width = run.glyphs.Count * ApproximateShaper.Advance * 50;
        float expected = side switch { "right" => 840 - width, "left" => 240, _ => 540 - width / 2 };
        Assert.Equal(expected, run.topLeft.X, 2);
    }

    [Theory]
    [InlineData("en", false)]
    [InlineData("ar", true)]
    public void AnArrowTurnsRoundAndABarFillsFromTheStartSide(string language, bool mirrored)
    {
        var f = new CanvasFixture();
        f.Engine.UI.textLanguage = language;
        var tex = new Texture2D(4, 4);
        var arrow = f.Box("arrow", new Vector2(200, 200), new Vector2(100, 100));
        arrow.sprite = new Sprite(tex);
        arrow.turnsWithReadingDirection = true;
        var bar = f.Box("bar", new Vector2(540, 600), new Vector2(400, 40));
        bar.type = ImageType.Filled;
        bar.fillAmount = 0.25f;
        var coin = f.Box("coin", new Vector2(540, 900), new Vector2(100, 100));
        coin.sprite = new Sprite(tex);

        var list = f.Draw();
        var quads = list.commands.Select(c => list.vertices.Skip(c.firstVertex).Take(c.vertexCount).ToList()).SelectMany(Quads).ToList();
        Assert.Equal(3, quads.Count);
        // The texture's left edge (u = 0) at the quad's left, or at its right when turned round; the coin keeps its face.
        static bool LeftEdgeAtLeft(List<UIVertex> q) => q.MinBy(v => v.position.X).uv.X < q.MaxBy(v => v.position.X).uv.X;
        var arrowQuad = quads.Single(q => q.Average(v => v.position.Y) < 400);
        var coinQuad = quads.Single(q => q.Average(v => v.position.Y) > 800);
        Assert.Equal(!mirrored, LeftEdgeAtLeft(arrowQuad));
        Assert.True(LeftEdgeAtLeft(coinQuad));
        // A quarter of the bar, at its start: the left end in English, the right end when mirrored.
        var barQuad = quads.Single(q => q.Average(v => v.position.Y) is > 500 and < 700);
        float left = barQuad.Min(v => v.position.X), right = barQuad.Max(v => v.position.X);
        Assert.Equal(mirrored ? (640f, 740f) : (340f, 440f), (left, right));
    }

    private static IEnumerable<List<UIVertex>> Quads(List<UIVertex> vertices)
    {
        // Two triangles a quad, six vertices.
        for (int i = 0; i + 6 <= vertices.Count; i += 6)
        {
            yield return vertices.GetRange(i, 6);
        }
    }
}
