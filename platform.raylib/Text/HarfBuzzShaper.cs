using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace DipDye.Platform.Raylib;

/// <summary>
/// Shapes runs with HarfBuzz. A run is split where its script changes (characters common to all scripts
/// stay with their neighbours); each piece is shaped with the label's font, or, when that font lacks some
/// of its characters, with the face fontconfig finds for them. Every face is sized by the line height of the
/// face that draws the label font's Latin letters, so fallback glyphs sit at the same size, and a script's own
/// family (a Thai face, whose line is made tall for its stacked marks) draws its letters as big as the others
/// instead of shrinking them by its taller line. Without any font the built-in one stands in.
/// </summary>
internal sealed class HarfBuzzShaper(FontCatalog fonts, ITextShaper builtIn) : ITextShaper, IDisposable
{
    private readonly HbBuffer _buffer = new();
    private readonly UnicodeFunctions _unicode = UnicodeFunctions.Default;
    private readonly List<(int start, int end, Script script)> _pieces = [];
    private readonly HashSet<int> _missing = [];
    private readonly List<(int start, int end, FontFace face)> _runs = [];
    private readonly Dictionary<string, FontFace> _basis = new(StringComparer.Ordinal);

    public ShapedGlyph[] Shape(string font, string text, int start, int length, bool rightToLeft, string language)
    {
        if (fonts.Primary(font) is not { } primary)
        {
            return builtIn.Shape(font, text, start, length, rightToLeft, language);
        }
        var basis = Basis(font, primary);
        float em = 1f / ((basis.ascender - basis.descender) / basis.unitsPerEm);
        Split(text, start, start + length);
        var glyphs = new List<ShapedGlyph>(length);
        for (int k = 0; k < _pieces.Count; k++)
        {
            // Pieces go left to right on the line: in a right-to-left run the last one comes first.
            var (s, e, script) = _pieces[rightToLeft ? _pieces.Count - 1 - k : k];
            ShapeByFace(primary, font, text, s, e, script, rightToLeft, language, em, glyphs);
        }
        return [.. glyphs];
    }

    public float Ascent(string font) =>
        fonts.Primary(font) is { } primary && Basis(font, primary) is var f ? f.ascender / (f.ascender - f.descender) : builtIn.Ascent(font);

    // The face whose line sizes the label: its own when it has Latin letters, else the one the family draws them with.
    private FontFace Basis(string font, FontFace primary)
    {
        if (!_basis.TryGetValue(font, out var basis))
        {
            basis = primary.Has('x') ? primary : fonts.Covering(font, "", ['x']) ?? primary;
            _basis[font] = basis;
        }
        return basis;
    }

    private void Split(string text, int start, int end)
    {
        _pieces.Clear();
        int pieceStart = start;
        Script current = Script.Common;
        for (int i = start; i < end;)
        {
            int cp = Codepoint(text, i, end, out int units);
            var script = _unicode.GetScript(cp);
            if (script != Script.Common && script != Script.Inherited && script != Script.Unknown)
            {
                if (current == Script.Common)
                {
                    current = script;
                }
                else if (script != current)
                {
                    _pieces.Add((pieceStart, i, current));
                    pieceStart = i;
                    current = script;
                }
            }
            i += units;
        }
        _pieces.Add((pieceStart, end, current));
    }

    // A piece whose letters the label's font lacks goes to the face fontconfig finds for them, and only what
    // that face lacks too (the digits and punctuation some script fonts leave out) goes back to the label's
    // font; a mark stays with the letter before it.
    private void ShapeByFace(FontFace primary, string pattern, string text, int start, int end, Script script, bool rightToLeft,
        string language, float em, List<ShapedGlyph> glyphs)
    {
        _missing.Clear();
        for (int i = start; i < end;)
        {
            int cp = Codepoint(text, i, end, out int units);
            if (Drawn(text, i) && !primary.Has(cp))
            {
                _missing.Add(cp);
            }
            i += units;
        }
        var fallback = _missing.Count == 0 ? null : fonts.Covering(pattern, language, _missing) ?? fonts.Covering(pattern, "", _missing);
        if (fallback is null && _missing.Count > 0)
        {
            // No one face has them all: the best for the first of them, and the rest go where they can.
            fallback = fonts.Covering(pattern, language, [_missing.Min()]);
        }
        _runs.Clear();
        FontFace? current = null;
        int runStart = start;
        for (int i = start; i < end;)
        {
            int cp = Codepoint(text, i, end, out int units);
            var face = current is not null && IsMark(text, i) ? current
                : fallback is null ? primary
                : fallback.Has(cp) ? fallback
                : primary;
            if (current is not null && face != current)
            {
                _runs.Add((runStart, i, current));
                runStart = i;
            }
            current = face;
            i += units;
        }
        _runs.Add((runStart, end, current ?? primary));
        for (int k = 0; k < _runs.Count; k++)
        {
            var (s, e, face) = _runs[rightToLeft ? _runs.Count - 1 - k : k];
            ShapePiece(face, text, s, e, script, rightToLeft, language, em, glyphs);
        }
    }

    private static bool Drawn(string text, int i) => text[i] > ' ' && !char.IsControl(text, i);

    private static bool IsMark(string text, int i) =>
        char.GetUnicodeCategory(text, i) is System.Globalization.UnicodeCategory.NonSpacingMark
            or System.Globalization.UnicodeCategory.SpacingCombiningMark or System.Globalization.UnicodeCategory.EnclosingMark
        || text[i] is '\u200C' or '\u200D';

    private void ShapePiece(FontFace face, string text, int start, int end, Script script, bool rightToLeft, string language,
        float em, List<ShapedGlyph> glyphs)
    {
        _buffer.ClearContents();
        _buffer.AddUtf16(text, start, end - start);
        _buffer.Direction = rightToLeft ? Direction.RightToLeft : Direction.LeftToRight;
        _buffer.Script = script;
        _buffer.Language = language.Length > 0 ? new Language(language) : Language.Default;
        face.font.Shape(_buffer);
        float scale = em / face.unitsPerEm;
        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        for (int i = 0; i < infos.Length; i++)
        {
            glyphs.Add(new ShapedGlyph(face.id, infos[i].Codepoint, (int)infos[i].Cluster,
                positions[i].XAdvance * scale, positions[i].XOffset * scale, positions[i].YOffset * scale, em));
        }
    }

    /// <summary>The code point at <paramref name="i"/> and how many UTF-16 units it takes (a lone surrogate reads as itself).</summary>
    private static int Codepoint(string text, int i, int end, out int units)
    {
        if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1]))
        {
            units = 2;
            return char.ConvertToUtf32(text[i], text[i + 1]);
        }
        units = 1;
        return text[i];
    }

    public void Dispose() => _buffer.Dispose();
}
