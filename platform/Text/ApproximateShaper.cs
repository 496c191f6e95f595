/*
 * Lays out text without consulting a font: each glyph gets the same advance, face -1 and its code
 * point as glyph id. Shape walks the UTF-16 units of the run in logical order, then reverses for
 * right-to-left.
 */
namespace DipDye.Platform;

/// <summary>Headless stand-in: one glyph per character, a little over half a line height wide.</summary>
public sealed class ApproximateShaper : ITextShaper
{
    public const float Advance = 0.55f;

    public static readonly ApproximateShaper Instance = new();

    public ShapedGlyph[] Shape(string font, string text, int start, int length, bool rightToLeft, string language)
    {
        var glyphs = new List<ShapedGlyph>(length);
        for (int i = start; i < start + length; i++)
        {
            // The high surrogate before it already produced the pair's glyph, with its own index
            // as cluster.
            if (char.IsLowSurrogate(text[i]) && i > start)
            {
                continue;
            }
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < start + length ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            glyphs.Add(new ShapedGlyph(-1, (uint)cp, i, Advance, 0, 0, 1));
        }
        if (rightToLeft)
        {
            // Callers expect visual order, so clusters 0, 1, 2 become 2, 1, 0.
            glyphs.Reverse();
        }
        return [.. glyphs];
    }

    public float Ascent(string font) => 0.8f;
}
