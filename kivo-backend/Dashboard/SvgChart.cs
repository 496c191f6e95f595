/*
 * Draws vertical or horizontal grouped bar charts as SVG strings. Columns and Rows follow the same
 * path: Begin opens the element and draws the legend, Empty finishes it early when there are no
 * categories, NiceMax picks the scale, and a loop over categories and series adds bars with
 * tooltips. Values are matched to categories by index, so a series needs at least as many values
 * as there are categories. Text passes through Escape, whereas series colours are written raw and
 * must come from code.
 */
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;

namespace Kivo.Backend;

/// <summary>One series of a bar chart: a name for the legend, a fill colour, a value per category.</summary>
public sealed record Series(string Name, string Colour, IReadOnlyList<double> Values);

/// <summary>
/// Bar charts drawn on the server as inline SVG: no script and nothing fetched from elsewhere. Every text in them
/// may have come from a client, so every text is escaped.
/// </summary>
public static class SvgChart
{
    /// <summary>
    /// Fixed drawing width in SVG units; only the height varies between charts.
    /// </summary>
    private const int Width = 640;
    /// <summary>
    /// Margins around the plot of Columns: 640 - 56 - 16 leaves 568 across, and the default height
    /// 280 - 34 - 64 leaves 182 down. Top also makes room for the legend, and Bottom for the
    /// slanted labels.
    /// </summary>
    private const int Left = 56, Right = 16, Top = 34, Bottom = 64;

    /// <summary>
    /// Clip before calling this, not after, or an entity such as &amp;amp; could be cut in half.
    /// </summary>
    public static string Escape(string text) => HtmlEncoder.Default.Encode(text);

    /// <summary>Grouped vertical bars, one group per category.</summary>
    public static string Columns(IReadOnlyList<string> categories, IReadOnlyList<Series> series, int height = 280, string format = "0")
    {
        // The legend is already drawn here, so an empty chart still shows its series names.
        var svg = Begin(height, series);
        if (categories.Count == 0)
        {
            return Empty(svg, height);
        }
        // DefaultIfEmpty is needed because Max throws on an empty sequence of doubles.
        double max = NiceMax(series.SelectMany(s => s.Values).DefaultIfEmpty(0).Max());
        double plotW = Width - Left - Right, plotH = height - Top - Bottom;
        Axis(svg, max, plotH, format);
        double group = plotW / categories.Count;
        // Bars share 80 % of the group, leaving a tenth free on either side. With 12 categories
        // and 2 series a group is 47.3 wide and a bar 18.9. The minimum of 1 keeps bars visible
        // when there are many categories.
        double bar = Math.Max(1, group * 0.8 / series.Count);
        // Allows about 28 units per label, some 20 across the plot. 60 categories give 60 / 20.3,
        // rounded up to 3, so every third one is labelled; up to 20 categories are all labelled.
        int labelEvery = (int)Math.Ceiling(categories.Count / (plotW / 28));
        for (int c = 0; c < categories.Count; c++)
        {
            double x0 = Left + (c * group) + (group * 0.1);
            for (int s = 0; s < series.Count; s++)
            {
                double v = series[s].Values[c];
                // The zero check avoids 0 / 0, which would write NaN into the attributes.
                double h = max == 0 ? 0 : v / max * plotH;
                // SVG y grows downwards, so a bar starts at the baseline minus its height.
                double x = x0 + (s * bar), y = Top + plotH - h;
                svg.Append(Inv($"<rect x=\"{x:0.#}\" y=\"{y:0.#}\" width=\"{Math.Max(1, bar - 1):0.#}\" height=\"{h:0.#}\" fill=\"{series[s].Colour}\">"))
                    .Append("<title>").Append(Escape(categories[c])).Append(": ").Append(Escape(series[s].Name)).Append(' ')
                    .Append(Escape(v.ToString(format, CultureInfo.InvariantCulture))).Append("</title></rect>");
                // Numbers are printed only while there is room: 12 categories with 2 series make
                // 24 bars and get them, 13 make 26 and rely on the tooltip.
                if (categories.Count * series.Count <= 24 && v > 0)
                {
                    svg.Append(Inv($"<text x=\"{x + (bar / 2):0.#}\" y=\"{y - 4:0.#}\" text-anchor=\"middle\" class=\"value\">"))
                        .Append(Escape(v.ToString(format, CultureInfo.InvariantCulture))).Append("</text>");
                }
            }
            if (c % labelEvery == 0)
            {
                // x0 plus 0.4 of the group is the group's centre. The text ends at that point and
                // is rotated around it, so it slants up to its own bars.
                double lx = x0 + (group * 0.4), ly = Top + plotH + 16;
                svg.Append(Inv($"<text x=\"{lx:0.#}\" y=\"{ly:0.#}\" text-anchor=\"end\" transform=\"rotate(-35 {lx:0.#} {ly:0.#})\">"))
                    .Append(Escape(Clip(categories[c]))).Append("</text>");
            }
        }
        return svg.Append("</svg>").ToString();
    }

    /// <summary>Grouped horizontal bars, one row per category (for long names such as cities).</summary>
    public static string Rows(IReadOnlyList<string> categories, IReadOnlyList<Series> series, string format = "0")
    {
        const int rowHeight = 26, nameWidth = 150;
        // Height follows the number of rows: three categories give 34 + 16 + 78 = 128. Counting at
        // least one row leaves space for the empty message.
        int height = Top + 16 + (Math.Max(1, categories.Count) * rowHeight);
        var svg = Begin(height, series);
        if (categories.Count == 0)
        {
            return Empty(svg, height);
        }
        double max = NiceMax(series.SelectMany(s => s.Values).DefaultIfEmpty(0).Max());
        // The extra 40 is kept free for the number printed to the right of the longest bar.
        double plotW = Width - nameWidth - Right - 40;
        // 6 units of each row stay free as spacing; two series get 10 units each.
        double bar = (rowHeight - 6.0) / series.Count;
        for (int c = 0; c < categories.Count; c++)
        {
            double y0 = Top + 8 + (c * rowHeight);
            svg.Append(Inv($"<text x=\"{nameWidth - 8}\" y=\"{y0 + (rowHeight / 2.0):0.#}\" text-anchor=\"end\" dominant-baseline=\"middle\">"))
                .Append(Escape(Clip(categories[c]))).Append("</text>");
            for (int s = 0; s < series.Count; s++)
            {
                double v = series[s].Values[c];
                double w = max == 0 ? 0 : v / max * plotW;
                double y = y0 + (s * bar);
                // A zero draws neither bar nor number, but the category name is already written,
                // so its row remains.
                if (v <= 0)
                {
                    continue;
                }
                svg.Append(Inv($"<rect x=\"{nameWidth}\" y=\"{y:0.#}\" width=\"{w:0.#}\" height=\"{Math.Max(1, bar - 1):0.#}\" fill=\"{series[s].Colour}\">"))
                    .Append("<title>").Append(Escape(categories[c])).Append(": ").Append(Escape(series[s].Name)).Append(' ')
                    .Append(Escape(v.ToString(format, CultureInfo.InvariantCulture))).Append("</title></rect>")
                    .Append(Inv($"<text x=\"{nameWidth + w + 4:0.#}\" y=\"{y + (bar / 2):0.#}\" dominant-baseline=\"middle\" class=\"value\">"))
                    .Append(Escape(v.ToString(format, CultureInfo.InvariantCulture))).Append("</text>");
            }
        }
        return svg.Append("</svg>").ToString();
    }

    /// <summary>
    /// Returns the element still open; whoever calls this must append the closing tag.
    /// </summary>
    private static StringBuilder Begin(int height, IReadOnlyList<Series> series)
    {
        var svg = new StringBuilder(4096).Append(Inv($"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {Width} {height}\" width=\"{Width}\" height=\"{height}\" role=\"img\">"));
        double x = Left;
        foreach (var s in series)
        {
            svg.Append(Inv($"<rect x=\"{x:0.#}\" y=\"8\" width=\"12\" height=\"12\" fill=\"{s.Colour}\"/>"))
                .Append(Inv($"<text x=\"{x + 16:0.#}\" y=\"18\">")).Append(Escape(s.Name)).Append("</text>");
            // Legend width is estimated at 7 units per character: "reached" takes 28 + 49 = 77, so
            // the next key starts at 133.
            x += 28 + (s.Name.Length * 7);
        }
        return svg;
    }

    private static void Axis(StringBuilder svg, double max, double plotH, string format)
    {
        // Five lines at quarters of max, from the baseline up: a max of 200 is labelled 0, 50,
        // 100, 150, 200.
        for (int i = 0; i <= 4; i++)
        {
            double y = Top + plotH - (plotH * i / 4);
            svg.Append(Inv($"<line x1=\"{Left}\" x2=\"{Width - Right}\" y1=\"{y:0.#}\" y2=\"{y:0.#}\" class=\"grid\"/>"))
                .Append(Inv($"<text x=\"{Left - 6}\" y=\"{y + 4:0.#}\" text-anchor=\"end\">"))
                .Append(Escape((max * i / 4).ToString(format, CultureInfo.InvariantCulture))).Append("</text>");
        }
    }

    /// <summary>
    /// Closes the element too, so callers return this result directly.
    /// </summary>
    private static string Empty(StringBuilder svg, int height) =>
        svg.Append(Inv($"<text x=\"{Width / 2}\" y=\"{height / 2}\" text-anchor=\"middle\" class=\"empty\">nothing to show yet</text></svg>")).ToString();

    /// <summary>
    /// Rounds up to 1, 2, 2.5, 5 or 10 times a power of ten: 130 has step 100 and becomes 200. The
    /// result is at least 4, so the quarter lines are at least 1 apart and whole-number labels do
    /// not repeat. Zero or less gives 0, which callers test before dividing.
    /// </summary>
    private static double NiceMax(double max)
    {
        if (max <= 0)
        {
            return 0;
        }
        double step = Math.Pow(10, Math.Floor(Math.Log10(max)));
        foreach (var m in new[] { 1, 2, 2.5, 5, 10 })
        {
            if (m * step >= max)
            {
                return Math.Max(m * step, 4);
            }
        }
        // Reached only if no multiple covered max, as rounding in the logarithm could cause.
        return 10 * step;
    }

    /// <summary>
    /// 22 characters pass unchanged; 23 become 21 plus the ellipsis, again 22.
    /// </summary>
    private static string Clip(string text) => text.Length <= 22 ? text : text[..21] + "…";

    /// <summary>
    /// Formats coordinates with a decimal point whatever the server's culture; a comma, as in 12,5,
    /// would break the SVG attributes.
    /// </summary>
    private static string Inv(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
