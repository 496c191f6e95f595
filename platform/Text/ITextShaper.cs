namespace DipDye.Platform;

/// <summary>
/// Turns runs of text into positioned glyphs. The layout hands it one run at a time, all of one
/// direction; the shaper finds the scripts and fonts inside it. Lengths are in line heights: a glyph
/// advance of 0.5 is half the label's font size.
/// </summary>
public interface ITextShaper
{
    /// <summary>
    /// Shapes <paramref name="text"/>[<paramref name="start"/>, start + <paramref name="length"/>) and returns its
    /// glyphs in visual order (left to right, also for a right-to-left run), each with the index of the
    /// first character it stands for.
    /// </summary>
    ShapedGlyph[] Shape(string font, string text, int start, int length, bool rightToLeft, string language);

    /// <summary>How far the baseline lies below the top of a line, in line heights.</summary>
    float Ascent(string font);
}

/// <summary>
/// One shaped glyph. <see cref="face"/> names the font face the host draws it from (negative: the host's
/// built-in font, with <see cref="glyph"/> the character itself); <see cref="em"/> is the face's em in line heights.
/// </summary>
public readonly record struct ShapedGlyph(int face, uint glyph, int cluster, float advance, float offsetX, float offsetY, float em);
