namespace DipDye.Platform;

/// <summary>
/// A glyph placed on its line: <see cref="x"/> from the line's left end and <see cref="y"/> up from the baseline, in
/// line heights; <see cref="cluster"/> is the index, in the line's paragraph, of the first character it draws.
/// </summary>
public readonly record struct PlacedGlyph(int face, uint glyph, float x, float y, float em, int cluster);

/// <summary>One line in visual order, with the characters it came from and the direction of its paragraph.</summary>
public sealed record TextLine(string text, PlacedGlyph[] glyphs, float width, bool rightToLeft);

/// <summary>
/// Paragraph layout: every paragraph is split into runs of one embedding level, each run is shaped once,
/// lines are broken where the line-breaking rules allow (inside a word only when a word alone is too wide),
/// and each line's runs are put in visual order. Lengths are in line heights.
/// </summary>
public sealed class TextLayout
{
    private TextLayout(List<TextLine> lines, float ascent)
    {
        this.lines = lines;
        this.ascent = ascent;
    }

    public IReadOnlyList<TextLine> lines { get; }

    /// <summary>The baseline's depth below the top of a line.</summary>
    public float ascent { get; }

    /// <param name="maxWidth">Line width in line heights; ignored without <paramref name="wrap"/>.</param>
    /// <param name="breakLongWords">A word wider than a line is cut between its letters; otherwise it runs past.</param>
    public static TextLayout Build(ITextShaper shaper, string text, string font, float maxWidth, bool wrap, bool breakLongWords = true, string language = "")
    {
        var lines = new List<TextLine>();
        foreach (var paragraph in text.Replace("\r", "", StringComparison.Ordinal).Split('\n'))
        {
            new Paragraph(shaper, paragraph, font, language).Break(lines, wrap ? maxWidth : float.PositiveInfinity, breakLongWords);
        }
        return new TextLayout(lines, shaper.Ascent(font));
    }

    private sealed class Paragraph
    {
        private readonly string _text;
        private readonly ParagraphAnalysis _analysis;
        private readonly List<(int start, int end, byte level, ShapedGlyph[] glyphs)> _runs = [];
        private readonly float[] _before;
        private readonly bool[] _clusterStart;

        public Paragraph(ITextShaper shaper, string text, string font, string language)
        {
            _text = text;
            _analysis = ParagraphAnalysis.Of(text, language);
            var levels = _analysis.levels;
            var advance = new float[text.Length];
            _clusterStart = new bool[text.Length + 1];
            _clusterStart[text.Length] = true;
            for (int start = 0; start < text.Length;)
            {
                int end = start + 1;
                while (end < text.Length && levels[end] == levels[start])
                {
                    end++;
                }
                var glyphs = shaper.Shape(font, text, start, end - start, (levels[start] & 1) == 1, language);
                foreach (var g in glyphs)
                {
                    int c = Math.Clamp(g.cluster, start, end - 1);
                    advance[c] += g.advance;
                    _clusterStart[c] = true;
                }
                _runs.Add((start, end, levels[start], glyphs));
                start = end;
            }
            _before = new float[text.Length + 1];
            for (int i = 0; i < text.Length; i++)
            {
                _before[i + 1] = _before[i] + advance[i];
            }
        }

        private float Width(int start, int end) => _before[TrimEnd(start, end)] - _before[start];

        private int TrimEnd(int start, int end)
        {
            while (end > start && char.IsWhiteSpace(_text[end - 1]))
            {
                end--;
            }
            return end;
        }

        public void Break(List<TextLine> lines, float maxWidth, bool breakLongWords)
        {
            if (_text.Length == 0)
            {
                lines.Add(new TextLine("", [], 0, _analysis.rightToLeft));
                return;
            }
            var breaks = _analysis.breaks;
            int next = 0;
            for (int start = 0; start < _text.Length;)
            {
                while (breaks[next] <= start)
                {
                    next++;
                }
                int end = -1;
                for (int b = next; b < breaks.Length && Width(start, breaks[b]) <= maxWidth; b++)
                {
                    end = breaks[b];
                }
                if (end < 0)
                {
                    end = breakLongWords ? CutWord(start, breaks[next], maxWidth) : breaks[next];
                }
                lines.Add(Line(start, TrimEnd(start, end)));
                start = end;
            }
        }

        // The widest run of whole clusters that fits, and never less than one cluster.
        private int CutWord(int start, int wordEnd, float maxWidth)
        {
            int cut = -1;
            for (int i = start + 1; i <= wordEnd; i++)
            {
                if (!_clusterStart[i])
                {
                    continue;
                }
                if (cut >= 0 && _before[i] - _before[start] > maxWidth)
                {
                    break;
                }
                cut = i;
            }
            return cut;
        }

        private TextLine Line(int start, int end)
        {
            var pieces = new List<(int start, int end, byte level, ShapedGlyph[] glyphs)>();
            foreach (var run in _runs)
            {
                int s = Math.Max(run.start, start), e = Math.Min(run.end, end);
                if (s < e)
                {
                    pieces.Add((s, e, run.level, run.glyphs));
                }
            }
            Reorder(pieces);
            var placed = new List<PlacedGlyph>();
            float x = 0;
            foreach (var (s, e, _, glyphs) in pieces)
            {
                foreach (var g in glyphs)
                {
                    if (g.cluster >= s && g.cluster < e)
                    {
                        placed.Add(new PlacedGlyph(g.face, g.glyph, x + g.offsetX, g.offsetY, g.em, g.cluster));
                        x += g.advance;
                    }
                }
            }
            return new TextLine(_text[start..end], [.. placed], x, _analysis.rightToLeft);
        }

        // From the highest level down to the lowest odd one, every stretch at that level or above turns round.
        private static void Reorder(List<(int start, int end, byte level, ShapedGlyph[] glyphs)> pieces)
        {
            if (pieces.Count < 2)
            {
                return;
            }
            int highest = pieces.Max(p => p.level);
            int lowestOdd = pieces.Where(p => (p.level & 1) == 1).Select(p => (int)p.level).DefaultIfEmpty(int.MaxValue).Min();
            for (int level = highest; level >= lowestOdd; level--)
            {
                for (int i = 0; i < pieces.Count; i++)
                {
                    if (pieces[i].level < level)
                    {
                        continue;
                    }
                    int j = i;
                    while (j + 1 < pieces.Count && pieces[j + 1].level >= level)
                    {
                        j++;
                    }
                    pieces.Reverse(i, j - i + 1);
                    i = j;
                }
            }
        }
    }
}
