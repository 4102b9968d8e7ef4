using System.Diagnostics;

namespace Zelvaro.Desktop.Bench;

// Inside Zelvaro.*, the bare name Engine would find the Zelvaro.Engine namespace first.

/// <summary>
/// Headless engine throughput: frames per second and bytes allocated per frame, for an empty scene and
/// for 1,000 objects that each do a little work every frame and every physics step. It prints figures
/// for a person to read; nothing here passes or fails. It boots its own engines, so run it on its own.
/// </summary>
public static class EngineBench
{
    const float FrameSeconds = 1f / 60f;
    const int WarmUpFrames = 600;
    static readonly TimeSpan MeasureFor = TimeSpan.FromSeconds(2);

    public static void Run(TextWriter output)
    {
        output.WriteLine($"Engine benchmark: headless frames of {FrameSeconds * 1000:0.00} ms, physics every 20 ms of game time");
        Measure(output, "empty scene", 0);
        Measure(output, "1,000 objects", 1000);
    }

    static void Measure(TextWriter output, string label, int objectCount)
    {
        var engine = GameEngine.Boot(new EngineOptions());
        for (int i = 0; i < objectCount; i++)
        {
            var go = new GameObject("Worker");
            go.transform.position = new Vector3(i % 40, 0, i / 40);
            go.AddComponent<Worker>();
        }
        for (int i = 0; i < WarmUpFrames; i++) engine.Step(FrameSeconds);

        int gen0 = GC.CollectionCount(0);
        int gen2 = GC.CollectionCount(2);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var clock = Stopwatch.StartNew();
        long frames = 0;
        while (clock.Elapsed < MeasureFor)
        {
            // Check the clock every few frames so reading it does not weigh on an empty frame.
            for (int i = 0; i < 64; i++) engine.Step(FrameSeconds);
            frames += 64;
        }
        clock.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;

        double fps = frames / clock.Elapsed.TotalSeconds;
        output.WriteLine(
            $"  {label,-14} {fps,12:N0} frames/s  {fps * FrameSeconds,10:N0}x real time  " +
            $"{(double)bytes / frames,8:0.##} bytes/frame  gen0 {GC.CollectionCount(0) - gen0}, gen2 {GC.CollectionCount(2) - gen2} collections over {frames:N0} frames");
    }

    /// <summary>A little work each frame and each physics step: spin, drift, bounce back.</summary>
    sealed class Worker : MonoBehaviour
    {
        Vector3 velocity = new(0, 0, 1);
        float spin;

        protected override void Update()
        {
            spin += 90f * Time.deltaTime;
            if (spin > 360f) spin -= 360f;
            transform.localRotation = MathUtil.Yaw(spin);
        }

        protected override void FixedUpdate()
        {
            var p = transform.localPosition + velocity * Time.deltaTime;
            if (MathF.Abs(p.Z) > 50f) velocity = -velocity;
            transform.localPosition = p;
        }
    }
}
