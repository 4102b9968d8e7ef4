/*
 * Measures lap verification under load and turns the outcome into an exit code. RunAsync finds and
 * probes a game build, has DriveLapAsync produce one genuine record, times three lone submissions,
 * then lets many workers post laps while CollectorAsync sends event batches to the same in-process
 * server. The workers share a lap counter, a retry counter and a bag of verdicts, from which the
 * closing table is computed. Submission builds each lap's request body from the one genuine
 * record, whose bytes must stay unchanged because the workers read them concurrently.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zelvaro.Services;
using Zelvaro.Services.Records;
using Zelvaro.Services.Storage;

namespace Zelvaro.Tools.ServicesLoad;

/// <summary>What one records load run asks for.</summary>
public sealed record RecordsRunOptions
{
    /// <summary>Lap submissions in all (half of them forged, four ways).</summary>
    public int Laps { get; init; } = 200;

    /// <summary>Players posting at once, each with an id of its own per lap.</summary>
    public int Players { get; init; } = 32;

    /// <summary>The game that drives the genuine lap and verifies every one; the build ./run makes by default.</summary>
    public string? Game { get; init; }
}

/// <summary>
/// The records under load: one genuine lap of level 1 is driven by the autopilot in the game, then
/// many players post it (and forgeries of it: a time edited by a hundredth, in the claim or in the
/// record, a damaged record, an unknown version) all at once to a server verifying with the same game,
/// while a collector client posts small event batches and times every answer. Prints the laps
/// verified per second, the replay time against the lap time, and the collector's latency meanwhile.
/// </summary>
public static class RecordsRun
{
    /// <summary>
    /// Returns 0 only if every genuine lap got 200 and every forgery got 422, otherwise 1. When
    /// there is nothing to measure, as with no game found or the genuine lap refused when posted
    /// alone, it throws instead.
    /// </summary>
    public static async Task<int> RunAsync(RecordsRunOptions options, string work, TextWriter output)
    {
        var gamePath = options.Game ?? FindGame() ?? throw new InvalidOperationException("no game found: build it with ./run --version, or name it with --game PATH");
        var game = await GameBuild.ProbeAsync(gamePath, TimeSpan.FromSeconds(60));
        output.WriteLine($"records load: the game {game.Path}, version {game.Version}");

        var lap = await DriveLapAsync(game, Path.Combine(work, "driver"));
        // The record holds the lap time as a little-endian float at byte 64, and the version as a
        // length byte at 72 with its UTF-8 text from 73. The last 32 bytes are a SHA-256 hash, so
        // the 105 in the size figure is 73 + 32. At 0.02 s a step, a 30 s lap has 1500 steps.
        float lapTime = BinaryPrimitives.ReadSingleLittleEndian(lap.AsSpan(64));
        string version = Encoding.UTF8.GetString(lap, 73, lap[72]);
        output.WriteLine($"records load: a genuine lap of level 1 in {lapTime.ToString("0.000", CultureInfo.InvariantCulture)} s, {lap.Length} bytes ({(lap.Length - 105 - lap[72]) / (double)(lapTime / 0.02f):0.00} bytes a step)");

        // The whole run posts from one address, so the allowances are raised until rate limiting
        // should not decide the answers or distort the figures.
        var limits = new RecordsLimits { PerAddressPerMinute = 1_000_000, PerAddressBurst = 100_000, PerPlayerPerMinute = 1000, PerPlayerBurst = 100 };
        var connections = new SqliteEventConnections(Path.Combine(work, "records.db"));
        using var server = new ServicesServer(new ServicesOptions { Port = 0, Database = connections, Game = game, RecordsLimits = limits });
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(120) };

        // Alone, one replay at a time: what verifying a lap costs.
        var alone = new List<double>();
        // These laps run strictly one after another, before the collector and the other players
        // start, so their average is the unloaded baseline for the table.
        for (int i = 0; i < 3; i++)
        {
            var clock = Stopwatch.StartNew();
            var (status, _) = await PostAsync(http, server.RecordsAddress + "/laps", Submission(lap, lapTime, version, "genuine"));
            if (status != 200) throw new InvalidOperationException($"the genuine lap was not verified ({status})");
            alone.Add(clock.Elapsed.TotalSeconds);
        }

        using var stop = new CancellationTokenSource();
        // The collector client uses the same server and HttpClient as the players, so its
        // latencies show what lap verification costs the other service.
        var collector = Task.Run(() => CollectorAsync(http, server.CollectorAddress, stop.Token));
        var verdicts = new System.Collections.Concurrent.ConcurrentBag<(string Kind, int Status, string Reason, double Seconds)>();
        // Starts at -1 because Interlocked.Increment returns the new value, which makes the first
        // lap number 0.
        int next = -1, busy = 0;
        var wall = Stopwatch.StartNew();
        await Task.WhenAll(Enumerable.Range(0, options.Players).Select(_ => Task.Run(async () =>
        {
            int n;
            // Each number is handed to exactly one worker, so faster workers simply take more
            // laps. With 200 laps the numbers used are 0 to 199, and a worker stops at the first
            // number beyond them.
            while ((n = Interlocked.Increment(ref next)) < options.Laps)
            {
                // Even numbers are genuine and each odd remainder has its own forgery, so 200 laps
                // give 100 genuine ones and 25 of each forged kind. Submission switches on these
                // same strings and treats one it does not know as genuine, so both places must
                // change together.
                var kind = (n % 8) switch { 1 => "time claimed 0.01 s faster", 3 => "time in the record 0.01 s faster", 5 => "damaged record", 7 => "unknown version", _ => "genuine" };
                // Started outside the retry loop, so the time recorded for a lap includes any 503
                // answers and the pauses after them.
                var clock = Stopwatch.StartNew();
                while (true)
                {
                    var (status, answer) = await PostAsync(http, server.RecordsAddress + "/laps", Submission(lap, lapTime, version, kind));
                    // A full queue is not a verdict: the lap is sent again after 200 ms, as often
                    // as it takes, and only its final answer enters the bag. The busy counter
                    // therefore counts 503 answers, not laps, and can exceed the number of laps.
                    if (status == 503)
                    {
                        Interlocked.Increment(ref busy);
                        await Task.Delay(200);
                        continue;
                    }
                    verdicts.Add((kind, status, answer?["reason"]?.GetValue<string>() ?? "", clock.Elapsed.TotalSeconds));
                    break;
                }
            }
        })));
        // Read before the collector is stopped, so that waiting for its last batch does not lower
        // the laps per second.
        var seconds = wall.Elapsed.TotalSeconds;
        // The collector loops until this token is cancelled, so awaiting it first would never
        // finish.
        stop.Cancel();
        var latencies = await collector;

        var all = verdicts.ToArray();
        int genuine = all.Count(v => v.Kind == "genuine");
        int verified = all.Count(v => v.Kind == "genuine" && v.Status == 200);
        int forged = all.Length - genuine;
        int refused = all.Count(v => v.Kind != "genuine" && v.Status == 422);
        // Damaged records and unknown versions are left out, as laps counted as refused without a
        // replay. The genuine laps and both kinds of edited time remain: 150 of 200.
        int replayed = all.Count(v => v.Kind != "unknown version" && v.Kind != "damaged record") ;
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"| figure | value |");
        text.AppendLine("|---|---|");
        text.AppendLine(CultureInfo.InvariantCulture, $"| laps posted | {all.Length} by {options.Players} players at once ({genuine} genuine, {forged} forged) |");
        text.AppendLine(CultureInfo.InvariantCulture, $"| genuine laps verified | {verified} of {genuine} |");
        text.AppendLine(CultureInfo.InvariantCulture, $"| forged laps refused | {refused} of {forged} |");
        text.AppendLine(CultureInfo.InvariantCulture, $"| laps verified per second | {verified / seconds:0.0} ({replayed / seconds:0.0} replays a second, {Environment.ProcessorCount} cores, {limits.Workers} workers) |");
        text.AppendLine(CultureInfo.InvariantCulture, $"| one replay, alone | {alone.Average():0.000} s for a {lapTime:0.00} s lap ({lapTime / alone.Average():0}x real time, the game's start included) |");
        text.AppendLine(CultureInfo.InvariantCulture, $"| submission answered, under load | median {Percentile(all.Select(v => v.Seconds), 0.5):0.000} s, p95 {Percentile(all.Select(v => v.Seconds), 0.95):0.000} s |");
        text.AppendLine(CultureInfo.InvariantCulture, $"| queue full (503, sent again) | {busy} |");
        // Max throws on an empty list, hence the check for zero batches; Percentile handles that
        // case itself.
        text.AppendLine(CultureInfo.InvariantCulture, $"| collector latency meanwhile | {latencies.Count} batches: median {Percentile(latencies, 0.5) * 1000:0.0} ms, p95 {Percentile(latencies, 0.95) * 1000:0.0} ms, max {(latencies.Count == 0 ? 0 : latencies.Max()) * 1000:0.0} ms |");
        // One row for each forged kind. The quoted reason comes from whichever answer of that kind
        // the unordered bag yields first, as a sample.
        foreach (var group in all.Where(v => v.Kind != "genuine").GroupBy(v => v.Kind))
            text.AppendLine(CultureInfo.InvariantCulture, $"| refused: {group.Key} | {group.Count(v => v.Status == 422)} of {group.Count()}: \"{group.First().Reason}\" |");
        output.Write(text.ToString());
        return verified == genuine && refused == forged ? 0 : 1;
    }

    /// <summary>
    /// Returns latencies in seconds, one for each batch answered with 200; other answers are
    /// dropped from the figures without ending the loop.
    /// </summary>
    static async Task<List<double>> CollectorAsync(HttpClient http, string address, CancellationToken stop)
    {
        var latencies = new List<double>();
        int batch = 0;
        while (!stop.IsCancellationRequested)
        {
            var session = "load-" + batch;
            var now = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
            var events = string.Join(',', Enumerable.Range(0, 10).Select(i =>
                $"{{\"id\":\"{Guid.NewGuid():N}\",\"session\":\"{session}\",\"time\":\"{now}\",\"kind\":\"progression\",\"status\":\"start\",\"name\":\"level_start_01\"}}"));
            var clock = Stopwatch.StartNew();
            // The post ignores the stop token, so a batch already on its way is finished and timed
            // rather than cut off. Stopping takes effect between batches or during the pause.
            using (var content = new StringContent("[" + events + "]", Encoding.UTF8, "application/json"))
            using (var answer = await http.PostAsync(address, content, CancellationToken.None))
                if (answer.StatusCode == HttpStatusCode.OK) latencies.Add(clock.Elapsed.TotalSeconds);
            batch++;
            try { await Task.Delay(20, stop); }
            catch (OperationCanceledException) { break; }
        }
        return latencies;
    }

    /// <summary>
    /// Builds the body for one lap of the given kind. Each call draws a new player id and secret,
    /// so even a resent lap arrives as a new player.
    /// </summary>
    static JsonObject Submission(byte[] genuine, float lapTime, string version, string kind)
    {
        var lap = genuine;
        float claimed = lapTime;
        var claimedVersion = version;
        switch (kind)
        {
            case "time claimed 0.01 s faster":
                // Only the claim changes here, so it disagrees with the time inside the untouched
                // record.
                claimed = lapTime - 0.01f;
                break;
            case "time in the record 0.01 s faster":
                // The array is shared by all workers, so an edit needs a copy of its own.
                lap = genuine.ToArray();
                claimed = lapTime - 0.01f;
                BinaryPrimitives.WriteSingleLittleEndian(lap.AsSpan(64), claimed);
                // The hash covers everything before its own 32 bytes. Computing it again after the
                // edit makes claim, record and hash agree, so neither a mismatch nor a stale hash
                // gives this forgery away.
                SHA256.HashData(lap.AsSpan(0, lap.Length - 32), lap.AsSpan(lap.Length - 32));
                break;
            case "damaged record":
                lap = genuine.ToArray();
                // Flips a single bit in the middle and leaves the hash alone, so the hash no
                // longer fits the contents.
                lap[lap.Length / 2] ^= 0x10;
                break;
            case "unknown version":
                claimedVersion = "0.9.0+0000000000000000";
                break;
        }
        Span<byte> secret = stackalloc byte[32];
        RandomNumberGenerator.Fill(secret);
        return new JsonObject
        {
            ["player"] = Guid.NewGuid().ToString("D"),
            ["secret"] = Convert.ToHexStringLower(secret),
            ["name"] = "Load " + RandomNumberGenerator.GetInt32(1000, 9999).ToString(CultureInfo.InvariantCulture),
            ["level"] = 1,
            ["car"] = 0,
            ["colour"] = "#FFCC33/#EEEEEE",
            ["version"] = claimedVersion,
            ["time"] = JsonValue.Create(claimed),
            ["lap"] = Convert.ToBase64String(lap),
        };
    }

    /// <summary>
    /// Hands back the status without throwing on an error code, since 422 and 503 are expected
    /// answers here. The JSON is null when the body is empty or does not parse.
    /// </summary>
    static async Task<(int, JsonNode?)> PostAsync(HttpClient http, string address, JsonObject body)
    {
        using var content = new StringContent(body.ToJsonString(), Encoding.UTF8, "application/json");
        using var answer = await http.PostAsync(address, content);
        var text = await answer.Content.ReadAsStringAsync();
        JsonNode? json = null;
        try { json = JsonNode.Parse(text); }
        catch (JsonException) { }
        return ((int)answer.StatusCode, json);
    }

    /// <summary>Level 1 driven by the autopilot from the start, headless; the bytes of the lap record it leaves.</summary>
    static async Task<byte[]> DriveLapAsync(GameBuild game, string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var start = new ProcessStartInfo { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        if (game.Path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase))
        {
            start.FileName = "dotnet";
            start.ArgumentList.Add(game.Path);
        }
        else start.FileName = game.Path;
        foreach (var arg in new[] { "--headless", "--drive", "--level", "1", "--data-dir", dataFolder, "--feed-url", "http://127.0.0.1:9/none.xml" }) start.ArgumentList.Add(arg);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        // Reading of the error stream starts before the output is drained, because a child that
        // fills an unread pipe would block and never exit.
        var errors = process.StandardError.ReadToEndAsync();
        // One JSON command a line: the quit is sent up front but comes after the wait for the
        // finish. The blank line at the end of the literal gives the last command its line break.
        await process.StandardInput.WriteAsync("""
            {"cmd":"autopilot","on":true}
            {"cmd":"waitfor","path":"GameUI.manage.gameFinished","equals":true,"timeout":200}
            {"cmd":"step","frames":2}
            {"cmd":"quit"}

            """);
        process.StandardInput.Close();
        await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync();
        await errors;
        // Success is judged by the record file the game leaves in its data folder.
        var file = Path.Combine(dataFolder, "laps", "level-01.lap");
        if (!File.Exists(file)) throw new InvalidOperationException("the autopilot's lap left no record");
        return await File.ReadAllBytesAsync(file);
    }

    /// <summary>
    /// Climbs from the program's own folder to the root and takes the nearest build, preferring the
    /// executable to the .dll in the same folder. Null makes RunAsync throw with a hint.
    /// </summary>
    static string? FindGame()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
        {
            var run = Path.Combine(folder.FullName, "src", "Zelvaro.Desktop", "bin", "Release", "net10.0", "run");
            foreach (var name in new[] { "Zelvaro.Desktop", "Zelvaro.Desktop.dll" })
                if (File.Exists(Path.Combine(run, name))) return Path.Combine(run, name);
        }
        return null;
    }

    /// <summary>
    /// Picks an actual value from a sorted copy, without interpolating: for ten values, 0.95 gives
    /// index 9, the largest. The index is capped at the last element, and an empty sequence gives
    /// 0.
    /// </summary>
    static double Percentile(IEnumerable<double> values, double share)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(share * sorted.Length))];
    }
}
