namespace DipDye.Platform.Raylib;

/// <summary>
/// The window's text shaping without a window: the system's fonts through fontconfig and HarfBuzz, so a headless
/// engine measures its labels as the window draws them.
/// </summary>
public sealed class SystemTextShaper : ITextShaper, IDisposable
{
    private readonly FontCatalog _fonts;
    private readonly HarfBuzzShaper _shaper;

    public SystemTextShaper(Action<string> warn)
    {
        _fonts = new FontCatalog(warn);
        // Without a window there is no built-in font to measure; with no font file at all, lengths are guessed.
        _shaper = new HarfBuzzShaper(_fonts, ApproximateShaper.Instance);
    }

    public ShapedGlyph[] Shape(string font, string text, int start, int length, bool rightToLeft, string language) =>
        _shaper.Shape(font, text, start, length, rightToLeft, language);

    public float Ascent(string font) => _shaper.Ascent(font);

    public void Dispose()
    {
        _shaper.Dispose();
        _fonts.Dispose();
    }
}
