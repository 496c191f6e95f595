/*
 * Draws the publisher's dashboard as one HTML string from totals that are already counted. Render
 * appends from top to bottom: head and inline styles, the totals line, then one Section per chart
 * or table, with SvgChart producing the drawings. It reads no store and no clock, since figures,
 * time and settings are passed in. Plain text is escaped where it enters the markup, while the
 * body given to Section is inserted as it stands, so whoever builds a body must escape its texts
 * first.
 */
using System.Globalization;
using System.Text;

namespace Kivo.Backend;

/// <summary>The dashboard at GET / on the analytics port: one self-contained HTML page of server-drawn charts.</summary>
public static class DashboardPage
{
    /// <summary>
    /// Series colours, passed to SvgChart together with each series' name and values.
    /// </summary>
    public const string Reached = "#9ecae1", Passed = "#2171b5", Bought = "#41ab5d", Sold = "#f16913", Impressions = "#6a51a3",
        Sessions = "#238b45", Retained = "#cb181d";

    /// <summary>No script runs and nothing loads from elsewhere, whatever an event name smuggles in.</summary>
    public const string Policy = "default-src 'none'; style-src 'unsafe-inline'; img-src 'self' data:; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";

    public static string Render(DashboardTotals figures, DateTimeOffset now, string storeName, IReadOnlyDictionary<string, string>? remoteValues = null)
    {
        var html = new StringBuilder(32 * 1024);
        // The styles sit inline in the page, which works only because Policy allows inline styles;
        // a stylesheet or script loaded from elsewhere would be blocked.
        html.Append("""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><title>Dip &amp; Dye — publisher dashboard</title>
            <meta name="viewport" content="width=device-width, initial-scale=1">
            <style>
            body{font:14px/1.4 "DejaVu Sans",Verdana,sans-serif;margin:24px;background:#f4f5f7;color:#1b1f24}
            h1{font-size:22px;margin:0 0 4px} h2{font-size:16px;margin:0 0 8px} p.note{color:#57606a;margin:0 0 8px;font-size:12px}
            .grid{display:grid;grid-template-columns:repeat(auto-fill,minmax(680px,1fr));gap:16px;margin-top:16px}
            section{background:#fff;border-radius:8px;padding:16px;box-shadow:0 1px 3px rgba(0,0,0,.12)}
            svg text{font-size:11px;fill:#3d444d} svg text.value{font-size:10px;fill:#1b1f24} svg text.empty{font-size:14px;fill:#8c959f}
            svg line.grid{stroke:#e6e8eb} table{border-collapse:collapse;margin-top:8px;font-size:12px} td,th{padding:2px 10px;text-align:right;border-bottom:1px solid #eaecef}
            .totals span{display:inline-block;margin-right:24px;font-size:13px} .totals b{font-size:18px}
            </style></head><body>
            <h1>Dip &amp; Dye — publisher dashboard</h1>
            """);
        // The store name is escaped as text, and the time is turned to UTC before formatting so
        // that it agrees with the UTC days in the charts.
        html.Append("<p class=\"totals\">")
            .Append(Total("events", figures.Events)).Append(Total("players", figures.Players))
            .Append("<span>store <b>").Append(SvgChart.Escape(storeName)).Append("</b></span>")
            .Append("<span>as of <b>").Append(SvgChart.Escape(now.UtcDateTime.ToString("yyyy-MM-dd HH:mm 'UTC'", CultureInfo.InvariantCulture))).Append("</b></span></p>");
        html.Append("<div class=\"grid\">");

        // Levels arrive in ascending order and already capped at DashboardFigures.MaxLevels, so
        // the columns need no sorting or trimming here.
        var funnel = figures.Funnel();
        Section(html, "Levels: reached and passed", "Players who reached each level (by their progress) and players who passed it.",
            SvgChart.Columns([.. funnel.Select(l => l.Level.ToString(CultureInfo.InvariantCulture))],
                [new Series("reached", Reached, [.. funnel.Select(l => (double)l.Reached)]), new Series("passed", Passed, [.. funnel.Select(l => (double)l.Passed)])]));

        var cities = figures.Cities();
        Section(html, "Cities bought and sold", "Market purchases (city_unlocked) and sales to a buyer (city_completed).",
            SvgChart.Rows([.. cities.Select(c => c.City)],
                [new Series("bought", Bought, [.. cities.Select(c => (double)c.Bought)]), new Series("sold", Sold, [.. cities.Select(c => (double)c.Sold)])]));

        var ads = figures.Impressions();
        Section(html, "Ad impressions by kind", "Impression events per advert kind.",
            SvgChart.Rows([.. ads.Select(a => a.Kind)], [new Series("impressions", Impressions, [.. ads.Select(a => (double)a.Count)])]));

        // TakeLast relies on the days being in ascending order. Days without sessions have no
        // entry, so neighbouring columns may be more than a day apart.
        var sessions = figures.SessionsPerDay().TakeLast(60).ToArray();
        Section(html, "Sessions per day", "session_start events per day (UTC), the last 60 days that had any.",
            SvgChart.Columns([.. sessions.Select(s => s.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))],
                [new Series("sessions", Sessions, [.. sessions.Select(s => (double)s.Sessions)])]));

        var today = DateOnly.FromDateTime(now.UtcDateTime);
        var cohorts = figures.DayOneRetention().TakeLast(30).ToArray();
        // The chart leaves out cohorts whose next day is not over, because a zero there may still
        // change. With today the 10th, the cohort of the 8th is drawn, that of the 9th only if
        // someone has already come back, and that of the 10th not at all.
        var known = cohorts.Where(c => c.Day.AddDays(1) < today || (c.Day.AddDays(1) == today && c.Returned > 0)).ToArray();
        // Plots percentages: 10 of 40 players returning gives 25, and 1 of 3 is labelled 33.3 by
        // the format. The check for no players avoids dividing zero by zero.
        var retention = new StringBuilder(SvgChart.Columns([.. known.Select(c => c.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))],
            [new Series("came back the next day (%)", Retained, [.. known.Select(c => c.Players == 0 ? 0 : 100.0 * c.Returned / c.Players)])], format: "0.#"));
        retention.Append("<table><tr><th>first day</th><th>players</th><th>next day</th><th>day-1 retention</th></tr>");
        // The table lists all the cohorts taken above, including those too recent for the chart.
        foreach (var c in cohorts)
        {
            // A zero is final only when the next day has ended; until then the row says "not yet
            // known" instead of 0 %. Once a player has returned, the share so far is shown, and it
            // can still rise during the day.
            bool open = c.Day.AddDays(1) >= today && c.Returned == 0;
            retention.Append("<tr><td>").Append(c.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)).Append("</td><td>")
                .Append(c.Players.ToString(CultureInfo.InvariantCulture)).Append("</td><td>")
                .Append(c.Returned.ToString(CultureInfo.InvariantCulture)).Append("</td><td>")
                .Append(open ? "not yet known" : (100.0 * c.Returned / c.Players).ToString("0.#", CultureInfo.InvariantCulture) + " %")
                .Append("</td></tr>");
        }
        retention.Append("</table>");
        Section(html, "Day-1 retention", "Of the players whose first start fell on a day, the share seen again the next day (UTC).", retention.ToString());

        var values = new StringBuilder();
        // The pattern also matches null, so settings that were not passed and empty ones both give
        // this note.
        if (remoteValues is not { Count: > 0 })
        {
            values.Append("<p>None set: the game plays on its built-in values (and the ones it fetched last).</p>");
        }
        else
        {
            values.Append("<table><tr><th>key</th><th>value</th></tr>");
            // Sorted by key so that the rows do not depend on the dictionary's own order. Keys and
            // values are free text from the settings and are escaped before they enter the table.
            foreach (var (key, text) in remoteValues.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            {
                values.Append("<tr><td>").Append(SvgChart.Escape(key)).Append("</td><td style=\"text-align:left;word-break:break-all\">")
                    .Append(SvgChart.Escape(text)).Append("</td></tr>");
            }
            values.Append("</table>");
        }
        Section(html, "Remote values", "What the game is served at boot (the settings' RemoteValues, checked by the game's ranges at start).", values.ToString());

        // Closes the grid opened before the first section, so a new section must be added above
        // this.
        return html.Append("</div></body></html>").ToString();
    }

    /// <summary>
    /// The name goes into the markup unescaped; both callers pass fixed words. The number is
    /// grouped the invariant way, 12345 as "12,345".
    /// </summary>
    private static string Total(string name, long value) =>
        "<span>" + name + " <b>" + value.ToString("N0", CultureInfo.InvariantCulture) + "</b></span>";

    /// <summary>
    /// Escapes title and note but not the body, which must be finished markup. Entities written
    /// into a title would therefore show up literally.
    /// </summary>
    private static void Section(StringBuilder html, string title, string note, string body) =>
        html.Append("<section><h2>").Append(SvgChart.Escape(title)).Append("</h2><p class=\"note\">").Append(SvgChart.Escape(note))
            .Append("</p>").Append(body).Append("</section>");
}
