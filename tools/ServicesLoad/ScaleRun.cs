/*
 * Measures read and upload latency at growing table sizes and formats the results. For each size
 * RunAsync inserts generated events through the store, times the summary and the page, then times
 * uploads twice, without and with page readers. Its running count of stored events decides how
 * much to insert next, so it must also include what the upload phases add. Each round becomes a
 * Step holding Latency figures, and Table turns the finished steps into text.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Zelvaro.Services;
using Zelvaro.Services.Collector;
using Zelvaro.Services.Storage;

namespace Zelvaro.Tools.ServicesLoad;

/// <summary>
/// How the page and the collector hold up as the table grows: a services server on the database,
/// filled straight through the store (not over HTTP, which would take hours for ten million events)
/// to each size in turn, and at each size the time /summary.json and the page take to answer, and
/// the time a batch upload takes while twenty clients read the page over and over.
/// </summary>
public static class ScaleRun
{
    /// <summary>
    /// The most events passed to one Insert call; the last chunk before a size is reached may be
    /// smaller.
    /// </summary>
    const int FillChunk = 10_000;
    const int SummaryReads = 40;
    /// <summary>
    /// Checked only between batches, so an upload begun just before the end still completes and
    /// counts.
    /// </summary>
    static readonly TimeSpan UploadPhase = TimeSpan.FromSeconds(6);

    /// <summary>
    /// Events is the size asked for, which the table holds while the reads are timed; the upload
    /// phases then add to it. All latencies are in milliseconds.
    /// </summary>
    public sealed record Step(long Events, double FillPerSecond, Latency Summary, Latency Page, Latency UploadAlone, Latency UploadWhileRead, int PageReads);

    public sealed record Latency(double Median, double P95, double Max)
    {
        /// <summary>
        /// Sorts the caller's list in place, so the order of measurement is lost. An empty list
        /// gives zeros.
        /// </summary>
        public static Latency Of(List<double> milliseconds)
        {
            milliseconds.Sort();
            if (milliseconds.Count == 0) return new Latency(0, 0, 0);
            // For 40 values the median is index 20, the upper of the two middle ones, and the 95th
            // percentile is index 38 - 1 = 37. With a single value all three figures are that
            // value.
            return new Latency(milliseconds[milliseconds.Count / 2], milliseconds[(int)Math.Min(milliseconds.Count - 1, Math.Ceiling(milliseconds.Count * 0.95) - 1)], milliseconds[^1]);
        }

        /// <summary>
        /// Three fields of 7 and two spaces make 23 characters, the width of the latency headings
        /// in Table; change them together.
        /// </summary>
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Median,7:0.0} {P95,7:0.0} {Max,7:0.0}");
    }

    /// <summary>
    /// Sizes should rise, because events are only ever added: a size already passed inserts nothing
    /// and is measured on the larger table. The count starts at 0, so it is right only if the
    /// database begins empty.
    /// </summary>
    public static async Task<IReadOnlyList<Step>> RunAsync(string database, IReadOnlyList<long> sizes, int pageReaders, TextWriter progress)
    {
        LoadRun.RequireEmpty(database);
        var connections = EventDatabase.FromOption(database);
        using var server = new ServicesServer(new ServicesOptions { Port = 0, Database = connections });
        progress.WriteLine($"services up at {server.BaseAddress}, storing into {server.Store.Description}");
        // Readers and the uploader share this client. The high connection limit keeps requests
        // from queuing inside the client, which would show up as server latency.
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = new Uri(server.BaseAddress), Timeout = TimeSpan.FromSeconds(60) };

        var steps = new List<Step>();
        long stored = 0;
        // The fixed seed repeats the levels and event kinds from run to run until the first timed
        // uploads, whose number, and so their draws, depends on speed. Ids and times differ each
        // run.
        var random = new Random(7);
        foreach (var size in sizes)
        {
            var fill = Stopwatch.StartNew();
            var filled = stored;
            // The next multiple of 500,000 above the current count: 0 gives 500,000 and 500,300
            // gives 1,000,000. Chunks are far smaller than that, so one step after each report is
            // enough.
            var nextReport = (stored / 500_000 + 1) * 500_000;
            using (var connection = server.Store.Open())
            {
                while (stored < size)
                {
                    // Trims the last chunk to land exactly on the size: 25,000 from empty goes in
                    // as 10,000, 10,000 and 5,000.
                    var count = (int)Math.Min(FillChunk, size - stored);
                    EventStore.Insert(connection, [MakeEvents(random, stored, count)]);
                    stored += count;
                    if (stored < nextReport) continue;
                    progress.WriteLine($"  {stored:N0} events stored ({(stored - filled) / Math.Max(0.001, fill.Elapsed.TotalSeconds):N0} a second)");
                    nextReport += 500_000;
                }
            }
            // The floor of a millisecond avoids dividing by zero when there was little or nothing
            // to insert.
            var fillRate = (stored - filled) / Math.Max(0.001, fill.Elapsed.TotalSeconds);
            progress.WriteLine($"at {stored:N0} events:");

            // Reads are timed before uploads, since uploads enlarge the table and would shift the
            // size the reads are reported for.
            var summary = await TimeReadsAsync(http, "/summary.json?days=all").ConfigureAwait(false);
            var page = await TimeReadsAsync(http, "/?days=30").ConfigureAwait(false);
            var alone = await TimeUploadsAsync(http, random, 0).ConfigureAwait(false);
            var whileRead = await TimeUploadsAsync(http, random, pageReaders).ConfigureAwait(false);
            // Uploaded events stay in the table, so they count towards the next size. If 3,000
            // were uploaded at 100,000, reaching 1,000,000 takes 897,000 more.
            stored += alone.Uploaded + whileRead.Uploaded;
            var step = new Step(size, fillRate, summary, page, alone.Latency, whileRead.Latency, whileRead.PageReads);
            progress.WriteLine($"  summary {summary} ms, page {page} ms, upload alone {alone.Latency} ms, upload while {pageReaders} clients read the page {whileRead.Latency} ms ({whileRead.PageReads:N0} page reads)");
            steps.Add(step);
        }
        return steps;
    }

    public static string Table(string database, int pageReaders, IReadOnlyList<Step> steps)
    {
        var table = new StringBuilder();
        table.AppendLine(CultureInfo.InvariantCulture, $"database: {database}; latencies in ms as median / 95th percentile / max");
        table.AppendLine(CultureInfo.InvariantCulture, $"{"events",12} {"fill/s",9} | {"summary.json",23} | {"page",23} | {"upload of 50, alone",23} | {$"upload, {pageReaders} reading page",23}");
        // The fill rate is left blank for size 0, where nothing was inserted.
        foreach (var step in steps)
            table.AppendLine(CultureInfo.InvariantCulture, $"{step.Events,12:N0} {(step.Events == 0 ? "" : step.FillPerSecond.ToString("N0", CultureInfo.InvariantCulture)),9} | {step.Summary} | {step.Page} | {step.UploadAlone} | {step.UploadWhileRead}");
        return table.ToString().TrimEnd();
    }

    static async Task<Latency> TimeReadsAsync(HttpClient http, string path)
    {
        // The first read warms the connection and the caches; the rest are timed.
        (await http.GetAsync(path).ConfigureAwait(false)).EnsureSuccessStatusCode();
        var times = new List<double>();
        for (var i = 0; i < SummaryReads; i++)
        {
            // The clock covers the request and the whole body, and a time is kept only for a
            // successful answer; an error status throws and ends the run.
            var clock = Stopwatch.StartNew();
            using var answer = await http.GetAsync(path).ConfigureAwait(false);
            await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            answer.EnsureSuccessStatusCode();
            times.Add(clock.Elapsed.TotalMilliseconds);
        }
        return Latency.Of(times);
    }

    /// <summary>One client uploading batches of 50, one after another, while <paramref name="readers"/> clients load the page.</summary>
    static async Task<(Latency Latency, int Uploaded, int PageReads)> TimeUploadsAsync(HttpClient http, Random random, int readers)
    {
        using var stop = new CancellationTokenSource();
        var pageReads = 0;
        // Each reader asks again as soon as it has an answer, keeping up steady pressure. A
        // cancelled request is swallowed and not counted, and the loop condition then ends the
        // reader.
        async Task ReadAsync()
        {
            while (!stop.IsCancellationRequested)
            {
                try
                {
                    using var answer = await http.GetAsync("/?days=30", stop.Token).ConfigureAwait(false);
                    await answer.Content.ReadAsByteArrayAsync(stop.Token).ConfigureAwait(false);
                    Interlocked.Increment(ref pageReads);
                }
                catch (OperationCanceledException) { }
            }
        }
        // With zero readers this is an empty array, which is how the same method measures uploads
        // alone.
        var readerTasks = Enumerable.Range(0, readers).Select(_ => Task.Run(ReadAsync)).ToArray();
        var times = new List<double>();
        var uploaded = 0;
        var phase = Stopwatch.StartNew();
        var time = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        while (phase.Elapsed < UploadPhase)
        {
            var body = new StringBuilder("[");
            for (var i = 0; i < 50; i++)
            {
                if (i > 0) body.Append(',');
                // Next(1, 25) excludes its upper bound, so levels run from 01 to 24.
                body.Append(CultureInfo.InvariantCulture, $"{{\"id\":\"{Guid.NewGuid():N}\",\"session\":\"upload-{random.Next(100)}\",\"time\":\"{time}\",\"kind\":\"progression\",\"status\":\"start\",\"name\":\"level_start_{random.Next(1, 25):00}\"}}");
            }
            using var content = new StringContent(body.Append(']').ToString(), Encoding.UTF8);
            // Replaces the header StringContent set by itself, leaving plain application/json
            // without a charset.
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            // Started once the body is built, so generating the events is not part of the latency.
            var clock = Stopwatch.StartNew();
            using var answer = await http.PostAsync("/collect", content).ConfigureAwait(false);
            await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
            answer.EnsureSuccessStatusCode();
            times.Add(clock.Elapsed.TotalMilliseconds);
            uploaded += 50;
        }
        // The readers loop until cancelled, so this must come before waiting for them. After the
        // wait the page count is final, and any other error in a reader surfaces there.
        stop.Cancel();
        await Task.WhenAll(readerTasks).ConfigureAwait(false);
        return (Latency.Of(times), uploaded, pageReads);
    }

    /// <summary>Events as the game records them, spread over the last sixty days, a new session every 200 events.</summary>
    static List<CollectedEvent> MakeEvents(Random random, long first, int count)
    {
        var events = new List<CollectedEvent>(count);
        var now = DateTime.UtcNow;
        for (var i = 0; i < count; i++)
        {
            // Numbering continues across chunks, so a session is not restarted by a chunk
            // boundary. Event 12,345 belongs to session 61.
            var number = first + i;
            var session = "bulk-" + (number / 200).ToString(CultureInfo.InvariantCulture);
            // Sessions step back a day at a time and wrap after sixty, so session 61 falls one day
            // back. The random offset of up to an hour is drawn per event, so times within a
            // session are not in order.
            var recordedAt = now.AddDays(-(number / 200 % 60)).AddSeconds(-random.Next(3600));
            var id = Guid.NewGuid().ToString("N");
            var level = random.Next(1, 25);
            var time = recordedAt.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            // Left open after a comma: each case below appends its own fields and the closing
            // brace.
            var envelope = $"{{\"id\":\"{id}\",\"session\":\"{session}\",\"time\":\"{time}\",";
            var collected = new CollectedEvent { Id = id, Kind = "progression", Session = session, RecordedAt = recordedAt, ReceivedAt = now, Json = "" };
            // Of six equally likely draws, two are level starts, one a completion, one a failure
            // and two are ads. Each case sets the fields and the JSON separately, so a change to
            // one must be made in the other.
            events.Add(random.Next(6) switch
            {
                0 or 1 => collected with { Status = "start", Name = $"level_start_{level:00}", Level = level, Json = envelope + $"\"kind\":\"progression\",\"status\":\"start\",\"name\":\"level_start_{level:00}\"}}" },
                2 => collected with { Status = "complete", Name = $"level_complete_{level:00}", Level = level, Json = envelope + $"\"kind\":\"progression\",\"status\":\"complete\",\"name\":\"level_complete_{level:00}\"}}" },
                3 => collected with { Status = "fail", Name = $"level_fail_{level:00}", Level = level, Json = envelope + $"\"kind\":\"progression\",\"status\":\"fail\",\"name\":\"level_fail_{level:00}\"}}" },
                4 => collected with
                {
                    Kind = "ad", Action = "show", AdType = "interstitial", Sdk = "admob", Placement = "ca-app-pub-5417302298846120/7735871732",
                    Json = envelope + "\"kind\":\"ad\",\"action\":\"show\",\"type\":\"interstitial\",\"sdk\":\"admob\",\"placement\":\"ca-app-pub-5417302298846120/7735871732\"}",
                },
                _ => collected with
                {
                    Kind = "ad", Action = "reward_received", AdType = "rewarded", Sdk = "admob", Placement = "ca-app-pub-5417302298846120/2675116741",
                    Json = envelope + "\"kind\":\"ad\",\"action\":\"reward_received\",\"type\":\"rewarded\",\"sdk\":\"admob\",\"placement\":\"ca-app-pub-5417302298846120/2675116741\"}",
                },
            });
        }
        return events;
    }
}
