using System.Text.Json;

namespace Zelvaro.Bench;

/// <summary>
/// The figures a benchmark child process hands back: one JSON object on one line of standard
/// output, after anything else it printed, so the parent takes the last line that parses. Written
/// with the plain JSON writer: the serializer's first use costs tens of milliseconds of reflection,
/// which would land inside a start-up measurement.
/// </summary>
public sealed class BenchChildReport
{
    readonly List<(string Name, double? Number, string? Text)> values = new();

    public void Add(string name, double value) => values.Add((name, value, null));
    public void Add(string name, long value) => values.Add((name, value, null));
    public void Add(string name, string value) => values.Add((name, null, value));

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
        var report = new BenchChildReport();
        report.Add("stage", stage);
        report.Print(output);
    }

    public void Print(TextWriter output)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            foreach (var (name, number, text) in values)
            {
                if (number is { } n && double.IsFinite(n)) json.WriteNumber(name, n);
                else if (number != null) json.WriteNull(name);
                else json.WriteString(name, text);
            }
            json.WriteEndObject();
        }
        output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan));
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
