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

    /// <summary>A word wider than the rect is cut between letters; off, it runs past the rect's side.</summary>
    public bool breakLongWords { get; set; } = true;

    /// <summary>The language the text is written in, for shaping and line breaking; empty: the canvases' language.</summary>
    public string language { get; set; } = "";

    private (string text, string font, float width, bool wrap, bool breakLongWords, string language, ITextShaper shaper) _laidOut;
    private TextLayout? _layout;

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

    protected internal override void Populate(UIDrawList list, in UIFrame frame, Color finalColor)
    {
        if (string.IsNullOrEmpty(text) || finalColor.a <= 0)
        {
            return;
        }
        var ui = engine.UI;
        float k = frame.verticalScale;
        float size = fontSize * k;
        var corners = frame.Corners();
        var min = Vector2.Min(corners[0], corners[2]);
        var max = Vector2.Max(corners[0], corners[2]);
        var layout = Layout(ui.textShaper, max.X - min.X, size, ui.textLanguage);
        var lines = layout.lines;
        float lineHeight = size * lineSpacing;
        float blockHeight = size + lineHeight * (lines.Count - 1);
        int h = (int)alignment % 3, v = (int)alignment / 3;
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
            // A right-to-left paragraph starts at the right, so the left alignment (where a line starts) moves there.
            int side = line.rightToLeft && h == 0 ? 2 : h;
            float x = side switch { 0 => min.X, 1 => (min.X + max.X - w) / 2, _ => max.X - w };
            list.Text(line, layout.ascent, new Vector2(x, top - i * lineHeight), size, finalColor, outline, outlineWidth * k, font);
        }
    }
}
