/*
 * Shapes text in several scripts and checks the glyphs, their faces and their order. Where one
 * face serves the whole text, the result is compared with a direct HarfBuzz call on that face's
 * file; elsewhere the tests look at face ids and clusters. Shaper and catalog are made anew for
 * each test and collect warnings in a list. Two tests build their own catalog and replace its
 * match function, to count font lookups or make them all fail. Font names are resolved through
 * fontconfig, so the results depend on the fonts installed.
 */
using DipDye.Platform;
using DipDye.Platform.Raylib;
using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace DipDye.Platform.Raylib.Tests.Text;

/// <summary>The shaper against HarfBuzz called directly on the same font file.</summary>
public sealed class HarfBuzzShaperTests : IDisposable
{
    private readonly List<string> _warnings = [];
    private readonly FontCatalog _fonts;
    private readonly HarfBuzzShaper _shaper;

    public HarfBuzzShaperTests()
    {
        _fonts = new FontCatalog(_warnings.Add);
        _shaper = new HarfBuzzShaper(_fonts, ApproximateShaper.Instance);
    }

    public void Dispose()
    {
        // The shaper was built on the catalog, so it goes first.
        _shaper.Dispose();
        _fonts.Dispose();
    }

    private static (uint glyph, int advance)[] Direct(FontFace face, string text)
    {
        using var blob = Blob.FromFile(face.file);
        using var hbFace = new Face(blob, face.index);
        using var font = new Font(hbFace);
        // Sets the scale to the face's own units, so advances come out as whole font units.
        font.SetScale(hbFace.UnitsPerEm, hbFace.UnitsPerEm);
        using var buffer = new HbBuffer();
        buffer.AddUtf16(text);
        // Takes script and direction from the text itself, so Hebrew and Arabic are shaped from
        // right to left without being told.
        buffer.GuessSegmentProperties();
        font.Shape(buffer);
        return [.. buffer.GlyphInfos.Zip(buffer.GlyphPositions, (i, p) => (i.Codepoint, p.XAdvance))];
    }

    [Theory]
    [InlineData("sans:bold", "مرحبا بالعالم", true)]
    [InlineData("sans:bold", "שלום עולם", true)]
    [InlineData("Noto Sans Devanagari:bold", "हिन्दी में स्वागत है", false)]
    [InlineData("Noto Sans Thai:bold", "ยินดีต้อนรับ", false)]
    public void AShapedRunHasTheGlyphsAndAdvancesHarfBuzzGives(string pattern, string text, bool rightToLeft)
    {
        var glyphs = _shaper.Shape(pattern, text, 0, text.Length, rightToLeft, "");
        // Single also asserts that one face supplied the whole run; with two, a direct call on one
        // file couldn't be compared.
        var face = _fonts[Assert.Single(glyphs.Select(g => g.face).Distinct())];
        var expected = Direct(face, text);
        // Brings the shaper's advances back to font units: with 1000 units and an em of 20, an
        // advance of 10 becomes 500. Rounding below removes the float error.
        float toUnits = face.unitsPerEm / glyphs[0].em;
        Assert.Equal(expected.Select(e => e.glyph), glyphs.Select(g => g.glyph));
        Assert.Equal(expected.Select(e => (float)e.advance), glyphs.Select(g => MathF.Round(g.advance * toUnits)));
        // Glyph 0 is the font's mark for a missing character.
        Assert.DoesNotContain(0u, glyphs.Select(g => g.glyph));
    }

    [Fact]
    public void ArabicLettersTakeTheirJoinedForms()
    {
        const string text = "ببب";
        var glyphs = _shaper.Shape("sans:bold", text, 0, text.Length, true, "ar");
        var face = _fonts[glyphs[0].face];
        // The glyph the font maps the bare letter to, before any joining is applied.
        Assert.True(face.font.TryGetNominalGlyph('ب', out uint isolated));
        // Initial, medial and final forms are three different glyphs, none of them the isolated letter.
        Assert.Equal(3, glyphs.Select(g => g.glyph).Distinct().Count());
        Assert.DoesNotContain(isolated, glyphs.Select(g => g.glyph));
    }

    [Theory]
    [InlineData("ゲームを始める", "ja")]
    [InlineData("Привет, мир", "ru")]
    // The Thai font has no digits or exclamation mark: those come back to the label's font, never a box.
    [InlineData("ข้อเสนอ 1/3!", "th")]
    [InlineData("เยี่ยมมาก!", "th")]
    [InlineData("عرض 1/3!", "ar")]
    public void CharactersTheLabelFontLacksComeFromAFontThatHasThem(string text, string language)
    {
        var glyphs = _shaper.Shape("sans:bold", text, 0, text.Length, false, language);
        Assert.DoesNotContain(0u, glyphs.Select(g => g.glyph));
        // A negative face stands for the built-in font, so this demands a real one for every
        // glyph.
        Assert.All(glyphs, g => Assert.True(g.face >= 0));
    }

    [Fact]
    public void EachScriptOfARunIsShapedOnItsOwnInTheFontForIt()
    {
        // The Thai font would draw the Latin word too; split by script, the Latin stays in the label's font.
        const string text = "Thai ยินดี";
        var glyphs = _shaper.Shape("sans:bold", text, 0, text.Length, false, "");
        var primary = _fonts.Primary("sans:bold")!;
        // Clusters are positions in the text: the Latin word and its space take 0 to 4, and the
        // Thai starts at 5.
        Assert.All(glyphs.Where(g => g.cluster < 5), g => Assert.Equal(primary.id, g.face));
        Assert.All(glyphs.Where(g => g.cluster >= 5), g => Assert.NotEqual(primary.id, g.face));
    }

    [Fact]
    public void InARightToLeftRunOfTwoScriptsTheLaterOneIsDrawnOnTheLeft()
    {
        const string text = "مرحبا שלום";
        var glyphs = _shaper.Shape("sans:bold", text, 0, text.Length, true, "");
        Assert.True(glyphs[0].cluster >= text.IndexOf('ש'), "the Hebrew word comes first, on the left");
        // The last glyph, on the far right, belongs to the first Arabic letter.
        Assert.Equal(0, glyphs[^1].cluster);
    }

    [Fact]
    public void AFallbackFaceFoundOnceServesLaterTextsWithoutAskingFontconfigAgain()
    {
        var asked = new List<string>();
        using var fonts = new FontCatalog(_warnings.Add);
        var fcMatch = fonts.match;
        // Records each pattern and passes it on to the real lookup, so only the count is added.
        fonts.match = p => { asked.Add(p); return fcMatch(p); };
        using var shaper = new HarfBuzzShaper(fonts, ApproximateShaper.Instance);
        shaper.Shape("sans:bold", "ゲームを始める", 0, 7, false, "ja");
        int first = asked.Count;
        // Most of these characters didn't occur in the first text, so it is the face found earlier
        // that must serve them, without another lookup.
        var later = shaper.Shape("sans:bold", "プライバシーポリシー", 0, 10, false, "ja");
        Assert.Equal(first, asked.Count);
        Assert.DoesNotContain(0u, later.Select(g => g.glyph));
    }

    [Fact]
    public void WithoutAnyFontTheBuiltInOneStandsInAndSaysSoOnce()
    {
        // Every lookup fails, as on a machine with no fonts at all.
        using var fonts = new FontCatalog(_warnings.Add) { match = _ => null };
        using var shaper = new HarfBuzzShaper(fonts, ApproximateShaper.Instance);
        var first = shaper.Shape("sans:bold", "Accept", 0, 6, false, "");
        shaper.Shape("sans:bold", "Terms", 0, 5, false, "");
        // Even another font name adds no second warning; the one kept names the first pattern that
        // failed.
        shaper.Shape("Noto Sans Thai", "Thai", 0, 4, false, "");
        Assert.All(first, g => Assert.True(g.face < 0));
        Assert.Equal("font 'sans:bold' not found through fontconfig; using the built-in font", Assert.Single(_warnings));
    }
}
