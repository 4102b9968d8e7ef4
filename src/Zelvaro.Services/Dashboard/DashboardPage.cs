/*
 * Turns a DashboardSummary that is already grouped and counted into finished text: the HTML page,
 * the CSV of its funnel, and the login form. The full Render writes the head and styles into one
 * StringBuilder, then passes it to Navigation, Funnel, Ads and Sessions in turn, so the order of
 * those calls is the order on the page. Each section helper takes its rows in the order the
 * summary gives them, draws a chart through SvgChart and writes the same numbers as a table. No
 * state is kept between calls; only the constant series and ranges are shared.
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
    /// In seconds; it feeds both the meta refresh tag and the sentence on the page that states the
    /// interval, so the two agree.
    /// </summary>
    public const int RefreshSeconds = 10;

    /// <summary>
    /// A series carries only its legend name and colour. Its numbers are matched by position, so
    /// the series lists in Funnel and Ads must keep the order of the value arrays beside them.
    /// </summary>
    static readonly ChartSeries Starts = new("starts", "#3b82f6");
    static readonly ChartSeries Completions = new("completions", "#16a34a");
    static readonly ChartSeries Fails = new("fails", "#dc2626");
    static readonly ChartSeries Shows = new("shows", "#3b82f6");
    static readonly ChartSeries Rewards = new("rewards", "#16a34a");
    static readonly ChartSeries FailedShows = new("failed shows", "#f59e0b");
    static readonly ChartSeries SessionsSeries = new("sessions", "#7c3aed");

    /// <summary>The ranges the page offers, as ?days= takes them.</summary>
    static readonly (string Query, string Label, int? Days)[] Ranges = [("7", "7 days", 7), ("30", "30 days", 30), ("all", "all", null)];

    /// <summary>
    /// With no names given, each ad unit is labelled by its shortened id and its name cell reads
    /// "(not in the settings)"; no log out button is drawn.
    /// </summary>
    public static string Render(DashboardSummary summary, DateTime generatedAtUtc) =>
        Render(summary, generatedAtUtc, new Dictionary<string, string>(), loggedIn: false);

    /// <param name="placementNames">The game's names of its ad units, shown with the unit id beside them.</param>
    /// <param name="loggedIn">Whether the page was asked for with the admin token, so it offers to log out.</param>
    public static string Render(DashboardSummary summary, DateTime generatedAtUtc, IReadOnlyDictionary<string, string> placementNames, bool loggedIn)
    {
        var page = new StringBuilder();
        // The literal opens with two dollar signs, so the single braces of the CSS are plain text
        // and only doubled braces insert a value. The blank line before the closing quotes ends
        // this part with a line break.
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
            nav { font-size: 14px; margin: 8px 0 16px; } nav a, nav strong { margin-right: 10px; }
            nav form { display: inline; } nav button { font-size: 13px; }
            td.unit { color: #6b7280; font-family: "DejaVu Sans Mono", monospace; font-size: 12px; }
            </style>
            </head>
            <body>
            <h1>Zelvaro: players, levels and ads</h1>
            <p class="note">{{summary.TotalEvents.ToString("N0", CultureInfo.InvariantCulture)}} events stored{{RangeNote(summary)}}. Drawn {{generatedAtUtc.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)}} UTC; the page reloads every {{RefreshSeconds}} s.</p>

            """);
        Navigation(page, summary.RangeDays, loggedIn);
        Funnel(page, summary.Funnel);
        Ads(page, summary.Ads, placementNames);
        Sessions(page, summary.Sessions);
        page.Append("</body>\n</html>\n");
        return page.ToString();
    }

    /// <summary>
    /// Empty when the range is null, meaning all events, since the total before it already says
    /// everything. For 7 days and 1200 events it gives ", 1,200 of them in the last 7 days".
    /// </summary>
    static string RangeNote(DashboardSummary summary) => summary.RangeDays is { } days
        ? $", {summary.RangeEvents.ToString("N0", CultureInfo.InvariantCulture)} of them in the last {days} days"
        : "";

    static void Navigation(StringBuilder page, int? rangeDays, bool loggedIn)
    {
        page.Append("<nav>Show: ");
        foreach (var (query, label, days) in Ranges)
        {
            // Two nulls compare equal here, so "all" is the bold entry when the summary has no
            // range. A range that is not on offer, such as 14 days, leaves all entries as links.
            if (days == rangeDays) page.Append("<strong>").Append(label).Append("</strong>");
            else page.Append("<a href=\"/?days=").Append(query).Append("\">").Append(label).Append("</a>");
        }
        // The CSV link repeats the range of the page, even one that is not on offer, so the
        // download covers the same days as the funnel on screen.
        var current = rangeDays is { } d ? d.ToString(CultureInfo.InvariantCulture) : "all";
        page.Append("· <a href=\"/funnel.csv?days=").Append(current).Append("\" download>the funnel as CSV</a>");
        // A form rather than a link, because the log out request is a POST.
        if (loggedIn) page.Append("<form method=\"post\" action=\"/logout\"><button type=\"submit\">log out</button></form>");
        page.Append("</nav>\n");
    }

    /// <summary>The funnel of the summary's range, one line a level, for a spreadsheet.</summary>
    public static string FunnelCsv(DashboardSummary summary)
    {
        // Unlike the page, the CSV has no MaxRows cut. Fields are written without quotes, which
        // works only while LevelName returns text with no comma, quote or line break.
        var csv = new StringBuilder("level,name,starts,completions,fails,completed_share\r\n");
        foreach (var row in summary.Funnel)
        {
            // A fraction with four decimals: 3 completions of 8 starts give 0.3750. Without starts
            // the field stays empty instead of dividing by zero, and the value is not clamped, so
            // more completions than starts give a share above 1.
            var share = row.Starts == 0 ? "" : ((double)row.Completions / row.Starts).ToString("0.0000", CultureInfo.InvariantCulture);
            csv.Append(CultureInfo.InvariantCulture, $"{row.Level},{LevelName(row.Level)},{row.Starts},{row.Completions},{row.Fails},{share}\r\n");
        }
        return csv.ToString();
    }

    /// <summary>The page that asks for the admin token.</summary>
    public static string LoginForm(string? problem, bool asksForToken) => $$"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <title>Zelvaro: log in</title>
        <style>
        body { font-family: "DejaVu Sans", Verdana, sans-serif; margin: 60px auto; max-width: 420px; color: #1f2937; background: #f9fafb; }
        form { background: #fff; border: 1px solid #e5e7eb; border-radius: 8px; padding: 16px; }
        input { width: 100%; box-sizing: border-box; font-size: 15px; padding: 6px; margin: 8px 0 12px; }
        p.problem { color: #dc2626; }
        </style>
        </head>
        <body>
        <h1>Zelvaro: players, levels and ads</h1>
        {{(problem is null ? "" : $"<p class=\"problem\">{SvgChart.Escape(problem)}</p>")}}
        {{(asksForToken
            ? "<form method=\"post\" action=\"/login\"><label for=\"token\">Admin token</label><input id=\"token\" name=\"token\" type=\"password\" autocomplete=\"current-password\" required autofocus><button type=\"submit\">Log in</button></form>"
            : "<p>This server asks for no token: <a href=\"/\">the page</a> is open.</p>")}}
        </body>
        </html>

        """;

    static void Funnel(StringBuilder page, IReadOnlyList<FunnelRow> funnel)
    {
        // Keeps the first MaxRows rows as they come, without sorting: of 45 levels 40 are drawn,
        // and More reports the other 5.
        var shown = funnel.Take(MaxRows).ToArray();
        page.Append("<section id=\"funnel\">\n<h2>Level funnel</h2>\n<p class=\"note\">Races started, completed and failed on each level.</p>\n");
        // The three values stand in the order of the three series; swapping one list alone would
        // draw numbers under the wrong name and colour.
        page.Append(SvgChart.GroupedBars("Starts, completions and fails per level", [Starts, Completions, Fails],
            shown.Select(row => (LevelName(row.Level), new[] { row.Starts, row.Completions, row.Fails })).ToArray()));
        Table(page, ["level", "starts", "completions", "fails", "completed"],
            shown.Select(row => new[] { LevelName(row.Level), Count(row.Starts), Count(row.Completions), Count(row.Fails), Share(row.Completions, row.Starts) }));
        More(page, funnel.Count - shown.Length, "levels");
        page.Append("</section>\n");
    }

    static void Ads(StringBuilder page, IReadOnlyList<AdRow> ads, IReadOnlyDictionary<string, string> names)
    {
        var shown = ads.Take(MaxRows).ToArray();
        page.Append("<section id=\"ads\">\n<h2>Ads per placement</h2>\n<p class=\"note\">Shows, rewards granted and failed shows of each ad unit, by the game's name for it.</p>\n");
        page.Append(SvgChart.GroupedBars("Shows, rewards and failed shows per placement", [Shows, Rewards, FailedShows],
            shown.Select(row => (PlacementLabel(row, names), new[] { row.Shows, row.Rewards, row.FailedShows })).ToArray()));
        // Written out here instead of through Table, which gives its cells no class, while the
        // unit id column needs the "unit" style.
        page.Append("<table>\n<tr><th>placement</th><th>unit id</th><th>type</th><th>shows</th><th>rewards</th><th>failed shows</th></tr>\n");
        foreach (var row in shown)
        {
            // The lookup uses the whole unit id, exactly as stored. The id and the ad type are
            // text from the data, so both pass through Escape before they enter the markup.
            page.Append("<tr><td>").Append(SvgChart.Escape(names.GetValueOrDefault(row.Placement, "(not in the settings)")))
                .Append("</td><td class=\"unit\">").Append(SvgChart.Escape(row.Placement)).Append("</td>");
            foreach (var cell in new[] { row.AdType, Count(row.Shows), Count(row.Rewards), Count(row.FailedShows) }) page.Append("<td>").Append(SvgChart.Escape(cell)).Append("</td>");
            page.Append("</tr>\n");
        }
        page.Append("</table>\n");
        More(page, ads.Count - shown.Length, "placements");
        page.Append("</section>\n");
    }

    static void Sessions(StringBuilder page, IReadOnlyList<DayRow> days)
    {
        page.Append($"<section id=\"sessions\">\n<h2>Sessions per day</h2>\n<p class=\"note\">Runs of the game that reported events, per UTC day, over the last {days.Count} days.</p>\n");
        // A long range draws its days without labels under every column, or they would overlap.
        var labelEvery = Math.Max(1, (int)Math.Ceiling(days.Count / 31.0));
        // Labels are counted back from the last column, so the last day has one whatever the
        // range. For 90 days labelEvery is 3 (90 / 31 rounded up), which labels columns 89, 86 and
        // so on down to 2, 30 in all; up to 31 days each column is labelled.
        page.Append(SvgChart.Columns("Sessions per day", SessionsSeries,
            days.Select((day, i) => ((days.Count - 1 - i) % labelEvery == 0 ? day.Day.ToString("MM-dd", CultureInfo.InvariantCulture) : "", day.Sessions)).ToArray()));
        // Days without sessions keep their empty column in the chart but are left out of the
        // table.
        Table(page, ["day", "sessions"],
            days.Where(day => day.Sessions > 0).Select(day => new[] { day.Day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), Count(day.Sessions) }));
        page.Append("</section>\n");
    }

    /// <summary>
    /// Escapes headings and cells itself, so callers pass plain text; text escaped beforehand would
    /// show its entities. Each row must have as many cells as there are headings, which is not
    /// checked.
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
    /// Writes nothing when no row was cut. The noun goes into the markup unescaped, so callers pass
    /// fixed words.
    /// </summary>
    static void More(StringBuilder page, int hidden, string what)
    {
        if (hidden > 0) page.Append($"<p class=\"note\">{hidden} more {what} are stored but not drawn.</p>\n");
    }

    /// <summary>
    /// Level 5 becomes "level 05" and 23 "challenge 23". The chart, the table and the CSV share
    /// these names, so a change of wording also changes the exported file.
    /// </summary>
    static string LevelName(int level) => level switch
    {
        21 => "free roam (21)",
        >= 22 and <= 24 => $"challenge {level}",
        _ => $"level {level:00}",
    };

    // The game's name for the unit when it has one; else the unit's own number after the id's long
    // publisher prefix, which tells the units apart.
    static string PlacementLabel(AdRow row, IReadOnlyDictionary<string, string> names)
    {
        if (names.TryGetValue(row.Placement, out var name)) return $"{name} {row.AdType}";
        var slash = row.Placement.LastIndexOf('/');
        // The slash stays in the label: "abc/123" becomes "…/123". An id with no slash, or with
        // nothing after its last one, is kept whole.
        var unit = slash >= 0 && slash < row.Placement.Length - 1 ? "…" + row.Placement[slash..] : row.Placement;
        // Holds the unit to 16 characters, the ellipsis and the last 15. The end is kept because
        // that is where ids differ; an ellipsis added above falls away with the cut, so only one
        // remains.
        if (unit.Length > 16) unit = "…" + unit[^15..];
        return $"{unit} {row.AdType}";
    }

    /// <summary>
    /// Groups thousands with commas, 12345 as "12,345", so it suits the tables but not the CSV,
    /// where the comma would split the field.
    /// </summary>
    static string Count(long value) => value.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>
    /// The cast to double avoids whole-number division, which would turn 1 of 4 into 0 instead of
    /// "25 %". Blank when there is nothing to divide by.
    /// </summary>
    static string Share(long part, long whole) => whole == 0 ? "" : ((double)part / whole).ToString("P0", CultureInfo.InvariantCulture);
}
