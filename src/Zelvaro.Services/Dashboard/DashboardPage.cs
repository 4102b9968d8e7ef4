/*
 * Builds the dashboard's HTML in one StringBuilder from a summary that has already been read.
 * Render writes the head and styles, then calls Funnel, Ads and Sessions in page order, and each
 * of these adds a chart from SvgChart followed by a table of its rows. The caller supplies both
 * the data and the drawing time, so the same arguments give the same page. Text from stored events
 * is escaped in SvgChart or in Table, which means the section methods pass it on raw and must not
 * escape it a second time.
 */
using System.Globalization;
using System.Text;

namespace Zelvaro.Services.Dashboard;

/// <summary>
/// The publisher's page: where players drop out of the career (starts, completions and fails per
/// level), what the ads do per placement, and how many runs of the game reported each day. Plain
/// HTML with the charts drawn in SVG by the server and the same numbers in tables beneath; no
/// script at all, and it reloads itself every so often so a race shows up while one watches.
/// </summary>
public static class DashboardPage
{
    /// <summary>Rows drawn per chart; a page flooded with placements or levels stays readable.</summary>
    public const int MaxRows = 40;

    /// <summary>
    /// Used both for the browser's refresh and for the sentence that announces it. Each reload
    /// makes ServicesServer query the database again, so a smaller value costs more reads per open
    /// page.
    /// </summary>
    public const int RefreshSeconds = 10;

    /// <summary>
    /// A series is matched to its numbers by position alone: the order in the list given to
    /// GroupedBars must be the order of the value array built for each row. Colours go into the SVG
    /// unescaped, so keep them plain constants.
    /// </summary>
    static readonly ChartSeries Starts = new("starts", "#3b82f6");
    static readonly ChartSeries Completions = new("completions", "#16a34a");
    static readonly ChartSeries Fails = new("fails", "#dc2626");
    static readonly ChartSeries Shows = new("shows", "#3b82f6");
    static readonly ChartSeries Rewards = new("rewards", "#16a34a");
    static readonly ChartSeries FailedShows = new("failed shows", "#f59e0b");
    static readonly ChartSeries SessionsSeries = new("sessions", "#7c3aed");

    public static string Render(DashboardSummary summary, DateTime generatedAtUtc)
    {
        var page = new StringBuilder();
        // With two dollar signs only double braces interpolate, which lets the CSS keep its single
        // ones. The count and the time name the invariant culture so that the server's locale
        // cannot change them.
        page.Append($$"""
            <!DOCTYPE html>
            <html lang="en">
            <head>
            <meta charset="utf-8">
            <meta http-equiv="refresh" content="{{RefreshSeconds}}">
            <title>Zelvaro: players, levels and ads</title>
            <style>
            body { font-family: "DejaVu Sans", Verdana, sans-serif; margin: 24px auto; max-width: 800px; color: #1f2937; background: #f9fafb; }
            h1 { font-size: 22px; margin-bottom: 4px; } h2 { font-size: 17px; margin: 28px 0 6px; }
            p.note { color: #6b7280; font-size: 13px; margin-top: 0; }
            section { background: #fff; border: 1px solid #e5e7eb; border-radius: 8px; padding: 8px 16px 16px; margin-bottom: 16px; }
            svg { display: block; max-width: 100%; height: auto; }
            svg .label { font-size: 12px; fill: #374151; } svg .value { font-size: 11px; fill: #111827; }
            svg .empty { font-size: 13px; fill: #9ca3af; } svg .axis { stroke: #9ca3af; stroke-width: 1; }
            table { border-collapse: collapse; font-size: 13px; margin-top: 10px; width: 100%; }
            th, td { padding: 3px 8px; border-bottom: 1px solid #f3f4f6; text-align: right; } th:first-child, td:first-child { text-align: left; }
            th { color: #6b7280; font-weight: normal; }
            </style>
            </head>
            <body>
            <h1>Zelvaro: players, levels and ads</h1>
            <p class="note">{{summary.TotalEvents.ToString("N0", CultureInfo.InvariantCulture)}} events stored. Drawn {{generatedAtUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}} UTC; the page reloads every {{RefreshSeconds}} s.</p>

            """);
        Funnel(page, summary.Funnel);
        Ads(page, summary.Ads);
        Sessions(page, summary.Sessions);
        page.Append("</body>\n</html>\n");
        return page.ToString();
    }

    static void Funnel(StringBuilder page, IReadOnlyList<FunnelRow> funnel)
    {
        // Rows arrive sorted by level, so the cap drops the highest levels. With 43 levels, 40 are
        // drawn and More reports 3.
        var shown = funnel.Take(MaxRows).ToArray();
        page.Append("<section id=\"funnel\">\n<h2>Level funnel</h2>\n<p class=\"note\">Races started, completed and failed on each level.</p>\n");
        page.Append(SvgChart.GroupedBars("Starts, completions and fails per level", [Starts, Completions, Fails],
            shown.Select(row => (LevelName(row.Level), new[] { row.Starts, row.Completions, row.Fails })).ToArray()));
        // The cells follow the order of the headings; the last one is completions as a share of
        // starts.
        Table(page, ["level", "starts", "completions", "fails", "completed"],
            shown.Select(row => new[] { LevelName(row.Level), Count(row.Starts), Count(row.Completions), Count(row.Fails), Share(row.Completions, row.Starts) }));
        More(page, funnel.Count - shown.Length, "levels");
        page.Append("</section>\n");
    }

    static void Ads(StringBuilder page, IReadOnlyList<AdRow> ads)
    {
        // Rows arrive sorted by ad type and then placement, not by size, so a busy placement late
        // in that order can fall beyond the cap.
        var shown = ads.Take(MaxRows).ToArray();
        page.Append("<section id=\"ads\">\n<h2>Ads per placement</h2>\n<p class=\"note\">Shows, rewards granted and failed shows of each ad unit.</p>\n");
        page.Append(SvgChart.GroupedBars("Shows, rewards and failed shows per placement", [Shows, Rewards, FailedShows],
            shown.Select(row => (PlacementLabel(row), new[] { row.Shows, row.Rewards, row.FailedShows })).ToArray()));
        // The table gives the placement in full, since the chart's label may have been shortened.
        Table(page, ["placement", "type", "shows", "rewards", "failed shows"],
            shown.Select(row => new[] { row.Placement, row.AdType, Count(row.Shows), Count(row.Rewards), Count(row.FailedShows) }));
        More(page, ads.Count - shown.Length, "placements");
        page.Append("</section>\n");
    }

    static void Sessions(StringBuilder page, IReadOnlyList<DayRow> days)
    {
        // The summary has a row for each day of the window, quiet ones included, so the count of
        // rows is the length of the window.
        page.Append($"<section id=\"sessions\">\n<h2>Sessions per day</h2>\n<p class=\"note\">Runs of the game that reported events, per UTC day, over the last {days.Count} days.</p>\n");
        page.Append(SvgChart.Columns("Sessions per day", SessionsSeries,
            days.Select(day => (day.Day.ToString("MM-dd", CultureInfo.InvariantCulture), day.Sessions)).ToArray()));
        // Quiet days keep their place on the chart's time axis but are left out of the table.
        Table(page, ["day", "sessions"],
            days.Where(day => day.Sessions > 0).Select(day => new[] { day.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Count(day.Sessions) }));
        page.Append("</section>\n");
    }

    /// <summary>
    /// Headings and cells are escaped here, so callers pass plain text. Nothing checks that a row
    /// has as many cells as there are headings; the caller keeps them in step.
    /// </summary>
    static void Table(StringBuilder page, string[] headings, IEnumerable<string[]> rows)
    {
        page.Append("<table>\n<tr>");
        foreach (var heading in headings) page.Append("<th>").Append(SvgChart.Escape(heading)).Append("</th>");
        page.Append("</tr>\n");
        foreach (var row in rows)
        {
            page.Append("<tr>");
            foreach (var cell in row) page.Append("<td>").Append(SvgChart.Escape(cell)).Append("</td>");
            page.Append("</tr>\n");
        }
        page.Append("</table>\n");
    }

    /// <summary>
    /// Writes nothing when the cap hid no rows. The text goes in unescaped, so it must be a
    /// constant and not something a client sent.
    /// </summary>
    static void More(StringBuilder page, int hidden, string what)
    {
        if (hidden > 0) page.Append($"<p class=\"note\">{hidden} more {what} are stored but not drawn.</p>\n");
    }

    /// <summary>
    /// Numbers outside the special range are padded to two digits: 7 becomes "level 07" and 25
    /// "level 25".
    /// </summary>
    static string LevelName(int level) => level switch
    {
        21 => "free roam (21)",
        >= 22 and <= 24 => $"challenge {level}",
        _ => $"level {level:00}",
    };

    // Ad unit ids share a long publisher prefix; the unit's own number after the last slash tells them apart.
    static string PlacementLabel(AdRow row)
    {
        // The slice starts at the slash itself, so "abc/123" becomes "…/123". Without a slash, or
        // with one as the last character, the whole placement is used. A result longer than 16
        // characters is then cut to an ellipsis and its last 15. The ad type is added after the
        // cut and so stays whole.
        var slash = row.Placement.LastIndexOf('/');
        var unit = slash >= 0 && slash < row.Placement.Length - 1 ? "…" + row.Placement[slash..] : row.Placement;
        if (unit.Length > 16) unit = "…" + unit[^15..];
        return $"{unit} {row.AdType}";
    }

    /// <summary>
    /// Groups thousands with commas in any locale: 1234567 becomes "1,234,567".
    /// </summary>
    static string Count(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// No starts gives an empty cell, as there is nothing to divide by. The cast avoids integer
    /// division, which would turn 1 of 4 into 0 instead of 25 %. The share can pass 100 % when more
    /// completions than starts are stored.
    /// </summary>
    static string Share(long part, long whole) => whole == 0 ? "" : ((double)part / whole).ToString("P0", CultureInfo.InvariantCulture);
}
