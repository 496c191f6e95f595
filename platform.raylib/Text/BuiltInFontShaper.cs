namespace DipDye.Platform.Raylib;

/// <summary>
/// The window library's own small font, for when no font file is found: one glyph per character, measured
/// by that font. The renderer draws such lines as plain strings.
/// </summary>
internal sealed class BuiltInFontShaper : ITextShaper
{
    private const float MeasureSize = 20;
    private readonly Dictionary<int, float> _advances = [];

    public ShapedGlyph[] Shape(string font, string text, int start, int length, bool rightToLeft, string language)
    {
        var glyphs = new ShapedGlyph[length];
        for (int i = 0; i < length; i++)
        {
            int c = text[start + i];
            if (!_advances.TryGetValue(c, out float advance))
            {
                // The built-in font wants a tenth of its size between letters.
                advance = Raylib_cs.Raylib.MeasureTextEx(Raylib_cs.Raylib.GetFontDefault(), ((char)c).ToString(), MeasureSize, 0).X / MeasureSize + 0.1f;
                _advances[c] = advance;
            }
            glyphs[i] = new ShapedGlyph(-1, (uint)c, start + i, advance, 0, 0, 1);
        }
        if (rightToLeft)
        {
            Array.Reverse(glyphs);
        }
        return glyphs;
    }

    public float Ascent(string font) => 0.8f;

    /// <summary>The spacing the built-in font is drawn with at <paramref name="size"/>.</summary>
    public static float Spacing(float size) => size / 10f;
}
