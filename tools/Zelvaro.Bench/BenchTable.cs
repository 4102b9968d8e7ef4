namespace Zelvaro.Bench;

/// <summary>A plain-text table with columns as wide as their widest cell, printed as Markdown so it can go into the README as it stands.</summary>
public sealed class BenchTable(params string[] headers)
{
    readonly List<string[]> rows = new();

    public void Add(params string[] cells)
    {
        if (cells.Length != headers.Length) throw new ArgumentException($"a row needs {headers.Length} cells");
        rows.Add(cells);
    }

    public void Print(TextWriter output)
    {
        var widths = headers.Select((h, i) => Math.Max(h.Length, rows.Count == 0 ? 0 : rows.Max(r => r[i].Length))).ToArray();
        output.WriteLine(Line(headers, widths));
        output.WriteLine("|" + string.Join("|", widths.Select(w => new string('-', w + 2))) + "|");
        foreach (var row in rows) output.WriteLine(Line(row, widths));
    }

    static string Line(string[] cells, int[] widths) =>
        "| " + string.Join(" | ", cells.Select((c, i) => c.PadRight(widths[i]))) + " |";
}
