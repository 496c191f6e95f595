using System.Numerics;
using System.Text;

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

    private (string text, string font, float width, float height, float size, bool wrap, IFontMetrics metrics) _fitted;
    private float _fittedSize;

    private (string text, string font, float width, float size, bool wrap, IFontMetrics metrics) _laidOut;
    private List<string> _lines = [];

    /// <summary>Splits the text into lines that fit <paramref name="width"/>; unchanged labels reuse the last layout.</summary>
    public List<string> Lines(IFontMetrics metrics, float width, float size)
    {
        var key = (text, font, width, size, wrap, metrics);
        if (key == _laidOut)
        {
            return _lines;
        }
        _laidOut = key;
        _lines = Layout(metrics, width, size);
        return _lines;
    }

    private List<string> Layout(IFontMetrics metrics, float width, float size)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            if (!wrap || metrics.Measure(font, paragraph, size) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && metrics.Measure(font, candidate, size) > width)
                {
                    lines.Add(line.ToString());
                    line.Clear().Append(word);
                }
                else
                {
                    line.Clear().Append(candidate);
                }
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    /// <summary>The size the text is drawn at in a rect of <paramref name="width"/> × <paramref name="height"/>, <paramref name="k"/> canvas units per unit.</summary>
    public float FittedSize(IFontMetrics metrics, float width, float height, float size, float k = 1)
    {
        if (!shrinkToFit || size <= 0)
        {
            return size;
        }
        var key = (text, font, width, height, size, wrap, metrics);
        if (key == _fitted)
        {
            return _fittedSize;
        }
        float smallest = (minFontSize > 0 ? minFontSize * k : size * 0.5f) - 1e-3f;
        float s = size;
        while (s * 0.95f >= smallest && !Fits(metrics, width, height, s))
        {
            s *= 0.95f;
        }
        _fitted = key;
        _fittedSize = s;
        return s;
    }

    private bool Fits(IFontMetrics metrics, float width, float height, float size)
    {
        var lines = Lines(metrics, width, size);
        if (size + size * lineSpacing * (lines.Count - 1) > height + 0.5f)
        {
            return false;
        }
        if (wrap)
        {
            foreach (var line in lines)
            {
                if (metrics.Measure(font, line, size) > width + 0.5f)
                {
                    return false;
                }
            }
        }
        return true;
    }

    protected internal override void Populate(UIDrawList list, in UIFrame frame, Color finalColor)
    {
        if (string.IsNullOrEmpty(text) || finalColor.a <= 0)
        {
            return;
        }
        var metrics = engine.UI.fontMetrics;
        float k = frame.verticalScale;
        float size = fontSize * k;
        var corners = frame.Corners();
        var min = Vector2.Min(corners[0], corners[2]);
        var max = Vector2.Max(corners[0], corners[2]);
        float width = max.X - min.X;
        size = FittedSize(metrics, width, max.Y - min.Y, size, k);
        var lines = Lines(metrics, width, size);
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
            float w = metrics.Measure(font, lines[i], size);
            float x = h switch { 0 => min.X, 1 => (min.X + max.X - w) / 2, _ => max.X - w };
            list.Text(lines[i], new Vector2(x, top - i * lineHeight), size, finalColor, outline, outlineWidth * k, font);
        }
    }
}
