/*
 * Computes chart layouts and writes them out as SVG text, holding no state between calls.
 * GroupedBars and Columns first derive the height and the largest value, because Open needs the
 * height for the opening tag, then append shapes row by row and close the element. Coordinates are
 * in the units of a drawing 760 wide, with y growing downwards. Numbers go through Invariant and
 * outside text through Escape. The class names on the text and axis elements are styled by the
 * page that embeds the chart.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Zelvaro.Services.Dashboard;

/// <summary>One coloured series of a bar chart.</summary>
public sealed record ChartSeries(string Name, string Colour);

/// <summary>
/// Bar charts drawn as plain SVG text: no script, no external file, readable in any browser and in
/// a text editor. Every label is escaped, since placements and names come from clients.
/// </summary>
public static class SvgChart
{
    /// <summary>
    /// GroupedBars splits the width into 220 for labels, 480 for bars and 60 for the number after
    /// the longest bar.
    /// </summary>
    const int Width = 760;
    const int LabelWidth = 220;
    /// <summary>
    /// The step from one bar to the next; the bar is drawn 2 shorter to leave a gap.
    /// </summary>
    const int BarHeight = 14;
    const int GroupGap = 12;
    const int LegendHeight = 28;
    const int ValueRoom = 60;

    /// <summary>Groups of horizontal bars, one group per row and one bar per series.</summary>
    public static string GroupedBars(string title, IReadOnlyList<ChartSeries> series, IReadOnlyList<(string Label, long[] Values)> rows)
    {
        // Three series make a group 3 * 14 + 12 = 54 high, so two rows give 28 + 108 + 8 = 144.
        // With no rows, the room of one group is kept for the message.
        var groupHeight = series.Count * BarHeight + GroupGap;
        var height = LegendHeight + Math.Max(1, rows.Count) * groupHeight + 8;
        // At least 1, so that rows of zeros do not lead to a division by zero; DefaultIfEmpty
        // covers a chart without rows.
        var max = Math.Max(1, rows.SelectMany(row => row.Values).DefaultIfEmpty(0).Max());
        var barRoom = Width - LabelWidth - ValueRoom;
        var svg = Open(title, height);
        Legend(svg, series);
        for (var r = 0; r < rows.Count; r++)
        {
            var top = LegendHeight + r * groupHeight;
            svg.Append(Invariant($"<text x=\"{LabelWidth - 10}\" y=\"{top + series.Count * BarHeight / 2.0 + 4:0.#}\" text-anchor=\"end\" class=\"label\">{Escape(rows[r].Label)}</text>"));
            for (var s = 0; s < series.Count; s++)
            {
                // Each row needs a value for each series, in the same order; a shorter array
                // throws here.
                var value = rows[r].Values[s];
                // Scales to the largest value: 50 of 200 gives 480 * 50 / 200 = 120. A count that
                // would shrink below one unit is still drawn 1 wide, so it stays distinct from
                // zero.
                var length = value == 0 ? 0 : Math.Max(1.0, barRoom * (double)value / max);
                var y = top + s * BarHeight;
                svg.Append(Invariant($"<rect x=\"{LabelWidth}\" y=\"{y}\" width=\"{length:0.#}\" height=\"{BarHeight - 2}\" fill=\"{series[s].Colour}\"><title>{Escape(rows[r].Label)}: {value} {Escape(series[s].Name)}</title></rect>"));
                svg.Append(Invariant($"<text x=\"{LabelWidth + length + 5:0.#}\" y=\"{y + BarHeight - 3}\" class=\"value\">{value}</text>"));
            }
        }
        if (rows.Count == 0) Empty(svg, LegendHeight + 14);
        return svg.Append("</svg>").ToString();
    }

    /// <summary>One vertical column per row, its value above and its label below.</summary>
    public static string Columns(string title, ChartSeries series, IReadOnlyList<(string Label, long Value)> rows)
    {
        const int plotHeight = 160, top = 24, labelRoom = 34;
        var height = top + plotHeight + labelRoom;
        var max = Math.Max(1, rows.Select(row => row.Value).DefaultIfEmpty(0).Max());
        // Shares 740 units among the rows: 14 days get about 52.9 each, and the column is held at
        // 36 because 70 % of the slot is about 37. Without rows the full width stands in, which
        // avoids dividing by zero.
        var slot = rows.Count == 0 ? Width : (Width - 20.0) / rows.Count;
        var columnWidth = Math.Min(36, slot * 0.7);
        var svg = Open(title, height);
        svg.Append(Invariant($"<line x1=\"10\" y1=\"{top + plotHeight}\" x2=\"{Width - 10}\" y2=\"{top + plotHeight}\" class=\"axis\"/>"));
        for (var i = 0; i < rows.Count; i++)
        {
            var (label, value) = rows[i];
            var columnHeight = value == 0 ? 0 : Math.Max(1.0, plotHeight * (double)value / max);
            var centre = 10 + slot * (i + 0.5);
            // The top edge is the baseline minus the column's height, because y grows downwards.
            svg.Append(Invariant($"<rect x=\"{centre - columnWidth / 2:0.#}\" y=\"{top + plotHeight - columnHeight:0.#}\" width=\"{columnWidth:0.#}\" height=\"{columnHeight:0.#}\" fill=\"{series.Colour}\"><title>{Escape(label)}: {value} {Escape(series.Name)}</title></rect>"));
            svg.Append(Invariant($"<text x=\"{centre:0.#}\" y=\"{top + plotHeight - columnHeight - 5:0.#}\" text-anchor=\"middle\" class=\"value\">{value}</text>"));
            svg.Append(Invariant($"<text x=\"{centre:0.#}\" y=\"{top + plotHeight + 16}\" text-anchor=\"middle\" class=\"label\">{Escape(label)}</text>"));
        }
        if (rows.Count == 0) Empty(svg, top + plotHeight / 2);
        return svg.Append("</svg>").ToString();
    }

    /// <summary>
    /// Encodes quotes as well as angle brackets and ampersands, so the result fits both element
    /// text and the double-quoted aria-label. DashboardPage uses it for its table cells too.
    /// </summary>
    public static string Escape(string text) => WebUtility.HtmlEncode(text);

    static StringBuilder Open(string title, int height) => new StringBuilder()
        .Append(Invariant($"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {Width} {height}\" width=\"{Width}\" height=\"{height}\" role=\"img\" aria-label=\"{Escape(title)}\">"))
        .Append(Invariant($"<title>{Escape(title)}</title>"));

    static void Legend(StringBuilder svg, IReadOnlyList<ChartSeries> series)
    {
        // Text cannot be measured here, so the step allows 8 units a character: "starts" moves the
        // next entry by 30 + 48 = 78.
        var x = LabelWidth;
        foreach (var entry in series)
        {
            svg.Append(Invariant($"<rect x=\"{x}\" y=\"6\" width=\"12\" height=\"12\" fill=\"{entry.Colour}\"/>"));
            svg.Append(Invariant($"<text x=\"{x + 17}\" y=\"16\" class=\"label\">{Escape(entry.Name)}</text>"));
            x += 30 + entry.Name.Length * 8;
        }
    }

    static void Empty(StringBuilder svg, int y) =>
        svg.Append(Invariant($"<text x=\"{Width / 2}\" y=\"{y}\" text-anchor=\"middle\" class=\"empty\">nothing recorded yet</text>"));

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is chosen. With a plain
    /// string parameter, a server in a comma locale would write 12,5 and spoil the coordinates.
    /// </summary>
    static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
