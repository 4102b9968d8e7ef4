using System.Text.Json;
using Zelvaro.TestServers;

namespace Zelvaro.Sdk.Tests.Support;

/// <summary>
/// An analytics collector for tests: it stores every event of every batch it is posted and counts
/// unique ids the way a real collector de-duplicates. It can also be told to store a batch and then
/// answer with an error, which leaves the sender in the state of a kill between a delivered POST and
/// the trimming of its outbox.
/// </summary>
public sealed class CountingCollector
{
    public enum Behaviour { Accept, StoreThenFail }

    readonly object gate = new();
    readonly List<string> ids = new();
    readonly List<int> batchSizes = new();
    readonly Dictionary<string, string> firstSeen = new();
    readonly List<string> uniqueInOrder = new();

    public Behaviour Mode { get; set; } = Behaviour.Accept;

    public int Received { get { lock (gate) return ids.Count; } }

    public int Unique { get { lock (gate) return firstSeen.Count; } }

    public IReadOnlyList<string> Ids { get { lock (gate) return ids.ToArray(); } }

    public IReadOnlyList<int> BatchSizes { get { lock (gate) return batchSizes.ToArray(); } }

    /// <summary>Each unique event as received, without its id, session and time, in the order first seen.</summary>
    public IReadOnlyList<string> UniqueEvents { get { lock (gate) return uniqueInOrder.Select(id => firstSeen[id]).ToArray(); } }

    public Script Script => async (context, stop) =>
    {
        if (context.Request.Method != "POST" || context.Request.ContentType is not { } type || !type.StartsWith("application/json", StringComparison.Ordinal))
        {
            await ScriptedHttpServer.Text(400, "expected a JSON POST")(context, stop);
            return;
        }
        using var batch = await JsonDocument.ParseAsync(context.Request.Body, cancellationToken: stop);
        lock (gate)
        {
            batchSizes.Add(batch.RootElement.GetArrayLength());
            foreach (var element in batch.RootElement.EnumerateArray())
            {
                var id = element.GetProperty("id").GetString()!;
                ids.Add(id);
                if (firstSeen.ContainsKey(id)) continue;
                firstSeen[id] = EventFields(element);
                uniqueInOrder.Add(id);
            }
        }
        await (Mode == Behaviour.Accept ? ScriptedHttpServer.Text(200, "stored") : ScriptedHttpServer.Text(500, "lost"))(context, stop);
    };

    static string EventFields(JsonElement element)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var property in element.EnumerateObject().Where(property => property.Name is not ("id" or "session" or "time"))) property.WriteTo(writer);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }
}
