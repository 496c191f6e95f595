using DipDye.Platform;
using DipDye.Platform.Raylib;
using DipDye.Testing;
using KivoSdk;
using Morva.Tests.Support;

namespace Morva.Tests;

/// <summary>The pop-up and the consent screens drawn in a real window (under xvfb-run when there is no display).</summary>
[Collection(OneWindowCollection.Name)]
public sealed class ConsentScreenshotTests
{
    private static readonly string Shots = Path.Combine(AppContext.BaseDirectory, "screenshots");

    private static Picture Shoot(string scene) => Shoot(scene, null, (_, _, _) => { });

    /// <summary>Draws <paramref name="scene"/> in <paramref name="language"/>; <paramref name="check"/> runs while the world is still up.</summary>
    private static Picture Shoot(string scene, string? language, Action<Picture, WindowHost, ConsentWorld> check)
    {
        if (Environment.GetEnvironmentVariable("DIPDYE_NO_DISPLAY") == "1" || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Assert.Skip("no display: run under xvfb-run");
        }
        Directory.CreateDirectory(Shots);
        var file = Path.Combine(Shots, scene + (language is null ? "" : "-" + language) + ".png");
        File.Delete(file);
        using var world = new ConsentWorld(headless: false, language: language);
        world.Engine.Scenes.Register(0, scene, ConsentPreviewScenes.For(scene)!);
        world.Engine.Scenes.LoadSceneNow(0);
        var host = new WindowHost(world.Engine, new WindowHostOptions { Size = (540, 960), Screenshot = file, QuitAfterSeconds = 2.0, ScreenshotAfterSeconds = 0.8 });
        Assert.True(host.Run() > 0, "no frame was drawn");
        var pic = new Picture(file);
        Assert.Equal((540, 960), (pic.width, pic.height));
        check(pic, host, world);
        return pic;
    }

    private static (uint glyph, float advance, float offset)[] ShapedByHarfBuzz((string file, int index) font, string text)
    {
        using var blob = HarfBuzzSharp.Blob.FromFile(font.file);
        using var face = new HarfBuzzSharp.Face(blob, font.index);
        using var hb = new HarfBuzzSharp.Font(face);
        hb.SetScale(face.UnitsPerEm, face.UnitsPerEm);
        using var buffer = new HarfBuzzSharp.Buffer();
        buffer.AddUtf16(text);
        buffer.GuessSegmentProperties();
        hb.Shape(buffer);
        float perUnit = 1f / face.UnitsPerEm;
        return [.. buffer.GlyphInfos.Zip(buffer.GlyphPositions, (i, p) => (i.Codepoint, p.XAdvance * perUnit, p.XOffset * perUnit))];
    }

    private static bool Ink((int r, int g, int b) c) => c.r < 140 && c.g < 140 && c.b < 150;

    // The title of the pop-up in each script: the glyphs the window drew are the ones HarfBuzz gives for the
    // same text and font, and the screenshot has their ink exactly where they were placed.
    [Theory]
    [InlineData("ar", true)]
    [InlineData("he", true)]
    [InlineData("hi", false)]
    [InlineData("th", false)]
    public void ThePopUpTitleIsTheRunHarfBuzzShapesDrawnWhereItWasPlaced(string language, bool rightToLeft)
    {
        Shoot("consent", language, (pic, host, world) =>
        {
            var header = UserConsentManager.Instance.Localization.Current!.GDPRHeader.Trim();
            Assert.NotEqual("Before you play", header);
            var run = host.LastDrawList!.commands.Select(c => c.text).OfType<UITextRun>().Single(r => r.text == header);
            int faceId = Assert.Single(run.glyphs.Select(g => g.face).Distinct());
            var expected = ShapedByHarfBuzz(host.FontFile(faceId), header);
            Assert.Equal(expected.Select(e => e.glyph), run.glyphs.Select(g => g.glyph));
            float em = run.glyphs[0].em * run.pixelSize;
            float pen = 0;
            for (int i = 0; i < expected.Length; i++)
            {
                Assert.Equal(pen + expected[i].offset * em, run.glyphs[i].x * run.pixelSize, 2);
                pen += expected[i].advance * em;
            }

            // The line on the screen: from its left end to its right end, one line height tall.
            int x0 = (int)run.topLeft.X, x1 = (int)MathF.Ceiling(run.topLeft.X + pen);
            int y0 = 960 - (int)run.topLeft.Y, y1 = y0 + (int)run.pixelSize;
            Assert.True(pic.Count(x0, y0, x1, y1, Ink) > 150, $"title ink {pic.Count(x0, y0, x1, y1, Ink)}");
            Assert.Equal(0, pic.Count(x0 - 14, y0, x0 - 2, y1, Ink) + pic.Count(x1 + 2, y0, x1 + 14, y1, Ink));
            // The first letter of the text is drawn at the right end of a right-to-left line, at the left end otherwise.
            Assert.Equal(0, run.glyphs[rightToLeft ? ^1 : 0].cluster);
            int edge = rightToLeft ? x1 - (int)(pen / 6) : x0;
            Assert.True(pic.Count(edge, y0, edge + (int)(pen / 6), y1, Ink) > 20, "ink at the end the text starts from");
        });
    }

    private static bool Dimmed((int r, int g, int b) c) => c.r is > 80 and < 130 && c.g is > 75 and < 125 && c.b is > 75 and < 130;

    [Fact]
    public void ThePopUpIsAWhiteCardOnADimmedBackdropWithTextAndAGreenAcceptButton()
    {
        var pic = Shoot("consent");
        Assert.True(Dimmed(pic[10, 10]) && Dimmed(pic[10, 950]), $"backdrop {pic[10, 10]} {pic[10, 950]}");
        Assert.True(Picture.Near(pic[45, 480], 0xFFFFFF, 4), $"card {pic[45, 480]}");
        Assert.True(Picture.Near(pic[120, 715], 0x23824A, 12), $"accept button {pic[120, 715]}");
        // Dark title and description letters, white accept label, blue links.
        int ink = pic.Count(60, 250, 480, 520, c => c.r < 140 && c.g < 140 && c.b < 150);
        int label = pic.Count(200, 690, 340, 740, c => c.r > 230 && c.g > 230 && c.b > 230);
        int blue = pic.Count(60, 560, 480, 640, c => c.b > 200 && c.r < 120);
        Assert.True(ink > 800 && label > 100 && blue > 100, $"title and text {ink}, accept label {label}, links {blue}");
    }

    [Theory]
    [InlineData("gdpr-initial", 0x95ABE2u, null)]
    [InlineData("gdpr-settings", 0x2F5FE0u, null)]
    [InlineData("gdpr-initial", 0x95ABE2u, "ar")]
    [InlineData("gdpr-settings", 0x2F5FE0u, "ja")]
    public void AConsentScreenIsACardWithTextSwitchesAndItsButton(string scene, uint button, string? language)
    {
        // The initial screen's start button is pale until the privacy and age switches are on.
        var pic = Shoot(scene, language, (_, _, _) => { });
        Assert.True(Dimmed(pic[10, 10]), $"backdrop {pic[10, 10]}");
        int shade = pic.Count(100, 700, 440, 830, c => Picture.Near(c, button, 14));
        // The switches end their rows: at the right, or at the left in a language read from the right.
        int switches = LanguageMatch.ReadsFromTheRight(language ?? "") ? 540 - 480 : 385;
        int off = pic.Count(switches, 380, switches + 95, 580, c => Picture.Near(c, 0xC7C7CC, 10));
        int ink = pic.Count(60, 130, 480, 330, c => c.r < 140 && c.g < 140 && c.b < 150);
        Assert.True(shade > 4000 && off > 500 && ink > 500, $"button {shade}, switches off {off}, text {ink}");
    }

    // The box a label is drawn in, in the screenshot's pixels (origin top left).
    private static (int x0, int y0, int x1, int y1) Box(Text label, int windowHeight)
    {
        var corners = label.rectTransform.GetWorldCorners();
        float scale = label.GetComponentInParent<Canvas>()!.scaleFactor;
        float left = corners.Min(c => c.X) * scale, right = corners.Max(c => c.X) * scale;
        float bottom = corners.Min(c => c.Y) * scale, top = corners.Max(c => c.Y) * scale;
        return ((int)left, windowHeight - (int)MathF.Ceiling(top), (int)MathF.Ceiling(right), windowHeight - (int)bottom);
    }

    // From the highest row of the box with ink to the lowest one.
    private static int InkHeight(Picture pic, (int x0, int y0, int x1, int y1) box, Func<(int r, int g, int b), bool> ink)
    {
        int first = -1, last = -1;
        for (int y = box.y0; y < box.y1; y++)
        {
            if (pic.Count(box.x0, y, box.x1, y + 1, ink) >= 2)
            {
                first = first < 0 ? y : first;
                last = y;
            }
        }
        return first < 0 ? 0 : last - first + 1;
    }

    private static (int title, int accept) TitleAndAcceptHeights(string language)
    {
        (int, int) heights = default;
        Shoot("consent", language, (pic, _, world) =>
        {
            var look = world.Engine.FindObjectOfType<UserConsentPopupLook>()!;
            // The button's word is white on green; the card shows white past the pill's round ends.
            var accept = Box(look.AcceptLabel!, pic.height);
            int end = (accept.y1 - accept.y0) / 2 + 4;
            heights = (InkHeight(pic, Box(look.Title!, pic.height), Ink),
                InkHeight(pic, (accept.x0 + end, accept.y0, accept.x1 - end, accept.y1), c => c.r > 200 && c.g > 200 && c.b > 200));
        });
        return heights;
    }

    private static readonly Lazy<(int title, int accept)> s_english = new(() => TitleAndAcceptHeights("en"));

    // The title and the accept button's word stand about as tall in every script as in English: a script whose
    // face or size rule draws it smaller reads as small print. The least share of English's heights is lower
    // where a script's letters are shorter by their shape (Hebrew has no capitals and few ascenders or descenders).
    [Theory]
    [InlineData("fr", 0.8, 0.8)]
    [InlineData("de", 0.8, 0.8)]
    [InlineData("ar", 0.8, 0.8)]
    [InlineData("he", 0.8, 0.5)]
    [InlineData("hi", 0.8, 0.8)]
    [InlineData("th", 0.8, 0.7)]
    [InlineData("ru", 0.8, 0.8)]
    [InlineData("ja", 0.8, 0.8)]
    public void ThePopUpTitleAndAcceptStandAsTallAsInEnglish(string language, double titleShare, double acceptShare)
    {
        var english = s_english.Value;
        var (title, accept) = TitleAndAcceptHeights(language);
        Assert.True(title >= english.title * titleShare && accept >= english.accept * acceptShare,
            $"{language}: title {title} px, accept {accept} px; English {english.title} px, {english.accept} px");
    }
}
