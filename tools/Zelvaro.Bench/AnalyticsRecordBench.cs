using System.Diagnostics;
using System.Text;
using Zelvaro.Game;
using Zelvaro.Sdk;

namespace Zelvaro.Bench;

/// <summary>
/// What recording one analytics event costs the caller (the game's frame), with a collector set and
/// nothing pending, and with 50,000 events waiting in the outbox for a collector that is down. It
/// works in a temporary data folder of its own and prints median, 99th percentile and worst times;
/// nothing here passes or fails.
/// </summary>
public static class AnalyticsRecordBench
{
    public const int PendingBacklog = 50_000;
    const int Samples = 400;
    const int WarmUp = 50;
    // Nobody listens here, so the uploader keeps everything pending; it is never started anyway.
    const string DownCollector = "http://127.0.0.1:9/collect";

    public static void Run(TextWriter output)
    {
        output.WriteLine($"Analytics: recording one event with a collector set (median / 99th percentile / worst of {Samples}, on the caller's thread)");
        Measure(output, "nothing pending", 0, AnalyticsOutbox.DefaultCapacity);
        Measure(output, $"{PendingBacklog:N0} pending, cap {2 * PendingBacklog:N0}", PendingBacklog, 2 * PendingBacklog);
        Measure(output, $"{PendingBacklog:N0} pending, at the cap (each event drops the oldest)", PendingBacklog, PendingBacklog);
    }

    static void Measure(TextWriter output, string label, int pending, int capacity)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zelvaro-analytics-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            if (pending > 0) WriteBacklog(folder, pending);
            using var uploader = new AnalyticsUploader(folder, DownCollector, new AnalyticsUploadOptions { MaxPending = capacity });
            var recorder = new AnalyticsRecorder(folder, uploader: uploader);
            for (var i = 0; i < WarmUp; i++) Record(recorder, i);
            Settle(recorder);

            var times = new double[Samples];
            for (var i = 0; i < Samples; i++)
            {
                var started = Stopwatch.GetTimestamp();
                Record(recorder, i);
                times[i] = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            }
            var settling = Stopwatch.StartNew();
            Settle(recorder);
            settling.Stop();
            Array.Sort(times);
            output.WriteLine(
                $"  {label}: median {times[Samples / 2]:0.000} ms, p99 {times[Samples * 99 / 100]:0.000} ms, worst {times[^1]:0.000} ms" +
                $" (then {settling.Elapsed.TotalMilliseconds:0} ms until all was on disk; {uploader.PendingCount:N0} pending)");
            recorder.Dispose();
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Record(IAnalytics analytics, int i) =>
        analytics.SendAdEvent(AdAction.Show, AdType.RewardedVideo, Zelvaro.Game.Analytics.AdSdkName, "ca-app-pub-0000000000000000/0000000003", 5 + i % 7 * 0.125);

    // Whatever the recorder still has to write goes to disk before the next figure is taken.
    static void Settle(AnalyticsRecorder recorder) => recorder.Flush();

    /// <summary>An outbox file as a long offline stretch leaves it: <paramref name="count"/> events, each with its id.</summary>
    static void WriteBacklog(string folder, int count)
    {
        var text = new StringBuilder();
        var line = new ProgressionEvent(ProgressionStatus.Start, "level_start_05").ToJson();
        for (var i = 0; i < count; i++)
            text.Append("{\"id\":\"").Append(Guid.NewGuid().ToString("N")).Append("\",").Append(line, 1, line.Length - 1).Append('\n');
        File.WriteAllText(Path.Combine(folder, AnalyticsOutbox.FileName), text.ToString());
    }
}
