using System.Text.Json;

namespace Zelvaro.Desktop.Bench;

/// <summary>
/// The figures a benchmark child process hands back: one JSON object on one line of standard
/// output, after anything else it printed, so the parent takes the last line that parses.
/// </summary>
public sealed class BenchChildReport
{
    readonly Dictionary<string, object> values = new(StringComparer.Ordinal);

    public void Add(string name, double value) => values[name] = value;
    public void Add(string name, long value) => values[name] = value;
    public void Add(string name, string value) => values[name] = value;

    public void AddCensus(SceneCensus census)
    {
        Add("cameras", census.Cameras);
        Add("shapes", census.Shapes);
        Add("shapeTriangles", census.ShapeTriangles);
        Add("meshTriangles", census.MeshTriangles);
        Add("images", census.Images);
        Add("texts", census.Texts);
        Add("textCharacters", census.TextCharacters);
    }

    public void AddMemory()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        Add("peakWorkingSetBytes", self.PeakWorkingSet64);
        Add("gcHeapBytes", GC.GetGCMemoryInfo().HeapSizeBytes);
        Add("gen0", GC.CollectionCount(0));
        Add("gen1", GC.CollectionCount(1));
        Add("gen2", GC.CollectionCount(2));
    }

    /// <summary>Tells the parent, at once, that a stage was reached; its clock marks the moment the line arrives.</summary>
    public static void MarkStage(TextWriter output, string stage)
    {
        output.WriteLine(JsonSerializer.Serialize(new Dictionary<string, string> { ["stage"] = stage }));
        output.Flush();
    }

    public void Print(TextWriter output)
    {
        output.WriteLine(JsonSerializer.Serialize(values));
        output.Flush();
    }

    /// <summary>The census a parent passed on from a report (the game's) to another child (the bare window).</summary>
    public static SceneCensus CensusFrom(JsonElement report) => new(
        report.GetProperty("cameras").GetInt32(),
        report.GetProperty("shapes").GetInt32(),
        report.GetProperty("shapeTriangles").GetInt32(),
        report.GetProperty("meshTriangles").GetInt32(),
        report.GetProperty("images").GetInt32(),
        report.GetProperty("texts").GetInt32(),
        report.GetProperty("textCharacters").GetInt32());
}
