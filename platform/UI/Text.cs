using System.Numerics;

namespace DipDye.Platform;

/// <summary>A text label: font, size and line spacing in canvas units, alignment inside its rect, optional outline and wrapping.</summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    public string text { get; set; } = "";

    /// <summary>A fontconfig pattern such as "sans:bold"; the host falls back to its built-in font.</summary>
    public string font { get; set; } = "sans:bold";

    public float fontSize { get; set; } = 48;

    public float lineSpacing { get; set; } = 1.15f;

    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    public bool wrap { get; set; } = true;

    public Color outlineColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth { get; set; }

    /// <summary>
    /// A text too big for its rect is drawn smaller, down to <see cref="minFontSize"/>: too tall a block of lines,
    /// or (when it wraps) a word wider than the rect. A longer translation still fits its button.
    /// </summary>
    public bool shrinkToFit { get; set; } = true;

    /// <summary>The smallest size <see cref="shrinkToFit"/> goes to; 0 means half of <see cref="fontSize"/>.</summary>
    public float minFontSize { get; set; }

    /// <summary>A word wider than the rect, even at the smallest size, is cut between letters; off, it runs past the rect's side.</summary>
    public bool breakLongWords { get; set; } = true;

    /// <summary>The language the text is written in, for shaping and line breaking; empty: the canvases' language.</summary>
    public string language { get; set; } = "";

    /// <summary>
    /// What the last frame drew, in canvas units: its widest line and the width of its rect, its block of lines and the
    /// height of its rect, and its size. A line wider or a block taller than the rect runs out of its control; a size
    /// far under <see cref="fontSize"/> was shrunk to fit.
    /// </summary>
    public (float widest, float room, float tall, float roomHeight, float size) drawn { get; private set; }

    private (string text, string font, float width, bool wrap, bool breakLongWords, string language, ITextShaper shaper) _laidOut;
    private TextLayout? _layout;
    private (string text, string font, float width, float height, float smallest, bool wrap, string language, ITextShaper shaper) _fitted;
    private float _fittedScale;
    private (string text, string font, string language, ITextShaper? shaper) _preferredFor;
    private float _preferredWidest;

    /// <summary>Lays the text out for a rect <paramref name="width"/> wide at <paramref name="size"/>; unchanged labels reuse the last layout.</summary>
    public TextLayout Layout(ITextShaper shaper, float width, float size, string fallbackLanguage = "")
    {
        // Lines break at the same places whatever the scale, so a label that only grows or shrinks keeps its layout.
        float widthInLines = size > 0 ? MathF.Round(width / size, 3) : 0;
        var lang = language.Length > 0 ? language : fallbackLanguage;
        var key = (text, font, widthInLines, wrap, breakLongWords, lang, shaper);
        if (_layout is not null && key == _laidOut)
        {
            return _layout;
        }
        _laidOut = key;
        _layout = TextLayout.Build(shaper, text, font, widthInLines, wrap, breakLongWords, lang);
        return _layout;
    }

    /// <summary>The width of the text on one line at its own size, in its canvas units (for a layout that fits a rect to it).</summary>
    public float PreferredWidth(ITextShaper shaper, string fallbackLanguage = "")
    {
        var lang = language.Length > 0 ? language : fallbackLanguage;
        // Layout groups ask every frame they are laid out; the answer only changes with the text.
        var key = (text, font, lang, shaper);
        if (key != _preferredFor)
        {
            var layout = TextLayout.Build(shaper, text, font, float.MaxValue, wrap: false, breakLongWords: false, lang);
            float widest = 0;
            foreach (var line in layout.lines)
            {
                widest = MathF.Max(widest, line.width);
            }
            _preferredFor = key;
            _preferredWidest = widest;
        }
        return _preferredWidest * fontSize;
    }

    /// <summary>
    /// The size the text is drawn at in a rect of <paramref name="width"/> × <paramref name="height"/>, <paramref name="k"/>
    /// canvas units per unit. Worked out in line heights, so a label that only grows or shrinks keeps its answer.
    /// </summary>
    public float FittedSize(ITextShaper shaper, float width, float height, float size, float k = 1, string fallbackLanguage = "")
    {
        if (!shrinkToFit || size <= 0)
        {
            return size;
        }
        var lang = language.Length > 0 ? language : fallbackLanguage;
        float smallest = (minFontSize > 0 ? minFontSize * k / size : 0.5f) - 1e-4f;
        var key = (text, font, MathF.Round(width / size, 3), MathF.Round(height / size, 3), MathF.Round(smallest, 3), wrap, lang, shaper);
        if (key != _fitted)
        {
            float scale = 1;
            while (scale * 0.95f >= smallest && !Fits(shaper, key.Item3 / scale, key.Item4 / scale, lang))
            {
                scale *= 0.95f;
            }
            _fitted = key;
            _fittedScale = scale;
        }
        return size * _fittedScale;
    }

    // Width and height in line heights of the size tried; words are kept whole so that a long one shrinks the text first.
    private bool Fits(ITextShaper shaper, float width, float height, string lang)
    {
        var layout = TextLayout.Build(shaper, text, font, width, wrap, breakLongWords: false, lang);
        if (1 + lineSpacing * (layout.lines.Count - 1) > height + 1e-3f)
        {
            return false;
        }
        return !wrap || layout.lines.All(l => l.width <= width + 1e-3f);
    }

    protected internal override void Populate(UIDrawList list, in UIFrame frame, Color finalColor)
    {
        if (string.IsNullOrEmpty(text) || finalColor.a <= 0)
        {
            return;
        }
        var ui = engine.UI;
        float k = frame.verticalScale;
        float size = fontSize * k;
        // Bottom-left and top-right corners, without the array of all four.
        var bottomLeft = frame.ToCanvas(frame.rect.min);
        var topRight = frame.ToCanvas(frame.rect.max);
        var min = Vector2.Min(bottomLeft, topRight);
        var max = Vector2.Max(bottomLeft, topRight);
        float width = max.X - min.X;
        size = FittedSize(ui.textShaper, width, max.Y - min.Y, size, k, ui.textLanguage);
        var layout = Layout(ui.textShaper, width, size, ui.textLanguage);
        var lines = layout.lines;
        float widest = 0;
        // By index: a foreach over the list's interface would allocate every frame.
        for (int i = 0; i < lines.Count; i++)
        {
            widest = MathF.Max(widest, lines[i].width * size);
        }
        float lineHeight = size * lineSpacing;
        float blockHeight = size + lineHeight * (lines.Count - 1);
        drawn = (widest, width, blockHeight, max.Y - min.Y, size);
        int h = (int)alignment % 3, v = (int)alignment / 3;
        if (frame.mirrored)
        {
            // Laid out from the right, the left alignment is the start side, the right one.
            h = 2 - h;
        }
        float top = v switch
        {
            0 => max.Y,
            1 => (min.Y + max.Y) / 2 + blockHeight / 2,
            _ => min.Y + blockHeight,
        };
        var outline = outlineColor.WithAlpha(outlineColor.a * finalColor.a);
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            float w = line.width * size;
            // A right-to-left paragraph starts at the right, so the left alignment (where a line starts) moves there;
            // a mirrored canvas has turned the alignment already.
            int side = line.rightToLeft && h == 0 && !frame.mirrored ? 2 : h;
            float x = side switch { 0 => min.X, 1 => (min.X + max.X - w) / 2, _ => max.X - w };
            list.Text(line, layout.ascent, new Vector2(x, top - i * lineHeight), size, finalColor, outline, outlineWidth * k, font);
        }
    }
}
