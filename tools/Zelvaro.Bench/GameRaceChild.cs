using System.Diagnostics;
using Zelvaro.Desktop.Window;

namespace Zelvaro.Bench;

/// <summary>
/// The game's own window at 1280×720, uncapped, showing an autopilot race: each frame's real time
/// (input, the engine's step, drawing, the buffer swap) over <c>seconds</c> of racing, after a second
/// of warm-up. It also counts what a race frame draws, so the bare window can draw as much.
/// </summary>
public static class GameRaceChild
{
    const int WarmUpFrames = 60;
    const int MaxCountdownFrames = 60 * 60;

    public static int Run(BenchChildReport report, int level, double seconds)
    {
        using var race = BenchRace.Start(level, headless: false, Console.Error);
        using var window = new WindowHost(new WindowOptions(DriverOwnsInput: true, TargetFps: 0, Vsync: false));
        var engine = GameEngine.Current;

        void Frame()
        {
            engine.Step(window.BeginFrame());
            race.AfterFrame();
            window.Draw();
        }

        for (int i = 0; i < MaxCountdownFrames && !race.Racing; i++) Frame();
        if (!race.Racing)
        {
            Console.Error.WriteLine($"zelvaro: the autopilot never took the wheel on level {level}");
            return 1;
        }
        for (int i = 0; i < WarmUpFrames; i++) Frame();

        var times = new FrameTimes();
        SceneCensus? census = null;
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        long censusBytes = 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        var total = Stopwatch.StartNew();
        var frame = Stopwatch.StartNew();
        while (total.Elapsed.TotalSeconds < seconds && !race.Ended)
        {
            Frame();
            times.Add(frame.Elapsed.TotalMilliseconds);
            frame.Restart();
            // Counted mid-race, outside the frame's own time and its allocations.
            if (census == null && total.Elapsed.TotalSeconds > seconds / 2)
            {
                long censusBefore = GC.GetAllocatedBytesForCurrentThread();
                census = SceneCensus.Take(engine);
                censusBytes = GC.GetAllocatedBytesForCurrentThread() - censusBefore;
                frame.Restart();
            }
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore - censusBytes;

        times.WriteTo(report);
        report.AddCensus(census ?? SceneCensus.Take(engine));
        report.Add("bytesPerFrame", times.Count == 0 ? 0 : (double)bytes / times.Count);
        report.Add("raceGen0", GC.CollectionCount(0) - gen0);
        report.Add("raceGen1", GC.CollectionCount(1) - gen1);
        report.Add("raceGen2", GC.CollectionCount(2) - gen2);
        report.Add("outcome", race.Ended ? race.Outcome : "racing");
        report.Add("exceptions", race.ExceptionCount);
        report.Add("audio", window.AudioAvailable ? "on" : "silent");
        report.AddMemory();
        report.Print(Console.Out);
        return 0;
    }
}

/// <summary>
/// The game's window from the menu into a race, as a player goes: the level loaded the way the menu's
/// start button loads it, then the countdown and <c>seconds</c> of autopilot racing. Every frame is
/// timed, the load's included, so the slowest frame shows what a player sees as a hitch; the frames
/// from the start of the race on are summed up apart, against the 50 ms a frame may take.
/// </summary>
public static class GameRaceLoadChild
{
    const int MenuFrames = 30;
    const int MaxCountdownFrames = 60 * 60;

    public static int Run(BenchChildReport report, int level, double seconds)
    {
        using var race = BenchRace.Start(Zelvaro.Game.GameScenes.MenuIndex, headless: false, Console.Error);
        using var window = new WindowHost(new WindowOptions(DriverOwnsInput: true, TargetFps: 0, Vsync: false));
        var engine = GameEngine.Current;
        var frame = Stopwatch.StartNew();

        double Frame()
        {
            frame.Restart();
            engine.Step(window.BeginFrame());
            race.AfterFrame();
            window.Draw();
            return frame.Elapsed.TotalMilliseconds;
        }

        for (int i = 0; i < MenuFrames; i++) Frame();
        if (SceneManager.LoadSceneAsync(level) == null)
        {
            Console.Error.WriteLine($"zelvaro: there is no level {level} to load");
            return 1;
        }
        var loading = new FrameTimes();
        for (int i = 0; i < MaxCountdownFrames && !race.Racing; i++) loading.Add(Frame());
        if (!race.Racing)
        {
            Console.Error.WriteLine($"zelvaro: the autopilot never took the wheel on level {level}");
            return 1;
        }
        var racing = new FrameTimes();
        var total = Stopwatch.StartNew();
        while (total.Elapsed.TotalSeconds < seconds && !race.Ended) racing.Add(Frame());

        report.Add("loadFrames", loading.Count);
        report.Add("loadSlowestMs", loading.Max);
        report.Add("loadP95Ms", loading.P95);
        report.Add("raceFrames", racing.Count);
        report.Add("raceP95Ms", racing.P95);
        report.Add("raceSlowestMs", racing.Max);
        report.Add("raceFramesOver50Ms", racing.CountOver(50));
        var all = new FrameTimes();
        all.AddAll(loading);
        all.AddAll(racing);
        report.Add("allP95Ms", all.P95);
        report.Add("allSlowestMs", all.Max);
        report.AddMemory();
        report.Print(Console.Out);
        return 0;
    }
}
