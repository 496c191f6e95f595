/*
 * Opens one face of a font file as a blob, face and font held until Dispose, and reads its metrics
 * once in the constructor. The font's scale is set to units per em, so advances and outlines come
 * back in font units and callers divide by unitsPerEm.
 */
using HarfBuzzSharp;

namespace DipDye.Platform.Raylib;

/// <summary>One face of a font file, opened for shaping and for its outlines; sizes are in font units.</summary>
internal sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;

    public FontFace(int id, string file, int index)
    {
        this.id = id;
        this.file = file;
        this.index = index;
        _blob = Blob.FromFile(file);
        _face = new Face(_blob, index);
        unitsPerEm = Math.Max(1, _face.UnitsPerEm);
        font = new Font(_face);
        font.SetScale(unitsPerEm, unitsPerEm);
        font.SetFunctionsOpenType();
        // An unusable line height falls back to 0.8 and 0.2 em (800 and -200 at 1000 units), which
        // keeps the shaper's divisor, ascender minus descender, above zero.
        if (font.TryGetHorizontalFontExtents(out var extents) && extents.Ascender - extents.Descender > 0)
        {
            ascender = extents.Ascender;
            descender = extents.Descender;
        }
        else
        {
            ascender = unitsPerEm * 0.8f;
            descender = -unitsPerEm * 0.2f;
        }
    }

    public int id { get; }

    public string file { get; }

    public int index { get; }

    public Font font { get; }

    public int unitsPerEm { get; }

    public float ascender { get; }

    /// <summary>Negative: below the baseline.</summary>
    public float descender { get; }

    public int glyphCount => _face.GlyphCount;

    /// <summary>
    /// Glyph 0 stands for a missing character, so a mapping to it counts as absent.
    /// </summary>
    public bool Has(int codepoint) => font.TryGetNominalGlyph(codepoint, out uint glyph) && glyph != 0;

    public void Dispose()
    {
        // HarfBuzz objects ignore a second dispose.
        font.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }
}
