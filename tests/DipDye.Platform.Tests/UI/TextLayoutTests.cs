using System.Numerics;
using DipDye.Platform;

namespace DipDye.Platform.Tests.UI;

/// <summary>Paragraph layout with the headless shaper (one glyph per character, 0.55 line heights each).</summary>
public class TextLayoutTests
{
    private static TextLayout Lay(string text, float width = 100, bool breakLongWords = true, string language = "") =>
        TextLayout.Build(ApproximateShaper.Instance, text, "sans", width, wrap: true, breakLongWords, language);

    // The characters of a line in the order they are drawn, left to right.
    private static string Visual(TextLine line) => string.Concat(line.glyphs.Select(g => char.ConvertFromUtf32((int)g.glyph)));

    [Theory]
    // Hebrew reads from the right; digits and Latin words inside it keep their own order.
    [InlineData("שלום 123 עולם", "םלוע 123 םולש", true)]
    // The shaper mirrors brackets in a right-to-left run; the headless one keeps the code points, so they read turned.
    [InlineData("אבג (דה)!", "!)הד( גבא", true)]
    [InlineData("ok שלום ok", "ok םולש ok", false)]
    [InlineData("مرحبا ABC", "ABC ابحرم", true)]
    public void AParagraphIsDrawnInVisualOrder(string text, string visual, bool rightToLeft)
    {
        var line = Assert.Single(Lay(text).lines);
        Assert.Equal(visual, Visual(line));
        Assert.Equal(rightToLeft, line.rightToLeft);
    }

    [Fact]
    public void WrappedRightToLeftLinesKeepTheirLogicalOrderFromTopToBottom()
    {
        // 6 letters fit a line of 3.5 line heights: each word goes on its own line, the first word first.
        var lines = Lay("אבגד הוזח טיכל", width: 3.5f).lines;
        Assert.Equal(["אבגד", "הוזח", "טיכל"], lines.Select(l => l.text));
        Assert.Equal("דגבא", Visual(lines[0]));
    }

    [Fact]
    public void ThaiBreaksBetweenWordsThoughItHasNoBlanks()
    {
        const string text = "ผู้ใช้ยอมรับข้อตกลงการใช้งานและนโยบายความเป็นส่วนตัว";
        var lines = Lay(text, width: 6 * ApproximateShaper.Advance + 0.01f).lines;
        Assert.True(lines.Count > 3, string.Join("|", lines.Select(l => l.text)));
        Assert.Equal(text, string.Concat(lines.Select(l => l.text)));
        // Dictionary words, not letters cut wherever the line is full: no line starts with a combining mark.
        Assert.All(lines, l => Assert.False(char.GetUnicodeCategory(l.text[0]) == System.Globalization.UnicodeCategory.NonSpacingMark, l.text));
        Assert.Contains("ยอมรับ", lines.Select(l => l.text));
    }

    [Fact]
    public void JapaneseBreaksBetweenCharactersButNotBeforeClosingPunctuation()
    {
        var lines = Lay("ゲームを始める前に、データの使い方をご確認ください。", width: 5 * ApproximateShaper.Advance).lines;
        Assert.All(lines, l => Assert.True(l.width <= 5 * ApproximateShaper.Advance + 1e-4f || l.text.Length == 1, l.text));
        Assert.All(lines, l => Assert.False(l.text.StartsWith('、') || l.text.StartsWith('。'), l.text));
    }

    [Theory]
    [InlineData(true, new[] { "abcd", "efgh", "ij" })]
    [InlineData(false, new[] { "abcdefghij" })]
    public void AWordWiderThanTheLineIsCutOnlyWhenAsked(bool breakLongWords, string[] expected)
    {
        var lines = Lay("abcdefghij", width: 4 * ApproximateShaper.Advance + 0.01f, breakLongWords).lines;
        Assert.Equal(expected, lines.Select(l => l.text));
    }

    [Fact]
    public void TrailingBlanksNeitherCountNorDraw()
    {
        var lines = Lay("ab cd", width: 2 * ApproximateShaper.Advance + 0.01f).lines;
        Assert.Equal(["ab", "cd"], lines.Select(l => l.text));
        Assert.Equal(2 * ApproximateShaper.Advance, lines[0].width, 4);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleRight)]
    [InlineData(TextAnchor.LowerCenter)]
    public void ARightToLeftLabelStartsAtItsRightEdgeUnlessCentred(TextAnchor alignment)
    {
        var f = new CanvasFixture();
        var go = f.Engine.Create("label", f.Canvas.transform);
        go.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(540, 960), new Vector2(600, 400));
        go.AddComponent<Text>(t =>
        {
            t.text = "שלום עולם";
            t.fontSize = 50;
            t.alignment = alignment;
        });
        var run = Assert.Single(f.Draw().commands).text!.Value;
        // The first letter of the text is the last glyph drawn, at the right end of the line.
        var first = run.glyphs[^1];
        Assert.Equal('ש', (char)first.glyph);
        float rightEnd = run.topLeft.X + (first.x + ApproximateShaper.Advance) * run.pixelSize;
        float expected = alignment == TextAnchor.LowerCenter ? 540 + run.glyphs.Count * ApproximateShaper.Advance * 50 / 2 : 540 + 300;
        Assert.Equal(expected, rightEnd, 2);
    }
}
