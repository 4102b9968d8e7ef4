using System.Diagnostics;
using Zelvaro.Desktop.Hosting;
using Zelvaro.Desktop.Window;

namespace Zelvaro.Bench;

/// <summary>
/// The game's start as a player's ./run makes it (the host, then the window, then frames) up to the
/// first frame drawn with the menu loaded, with the time each stage took; through the splash, or
/// straight into the menu as ./run --level 0 starts. It then quits as a player does.
/// </summary>
public static class GameStartupChild
{
    static readonly TimeSpan GiveUpAfter = TimeSpan.FromSeconds(60);

    public const string FirstFrameStage = "first-frame";

    public static int Run(BenchChildReport report, string dataFolder, int? level)
    {
        report.Add("runtimeMs", BenchChild.MillisecondsSinceProcessStart());
        var clock = Stopwatch.StartNew();
        // As the game's launcher does: the host starts on a worker while this thread opens the window.
        double hostMs = double.NaN;
        var starting = Task.Run(() =>
        {
            var started = GameHost.Start(new CommandLineOptions { DataDir = dataFolder, Level = level }, Console.Error);
            hostMs = clock.Elapsed.TotalMilliseconds;
            return started;
        });
        using var window = new WindowHost(new WindowOptions(DriverOwnsInput: true, TargetFps: 0, Vsync: false,
            DataFolder: WindowedLoop.KnownDataFolder(dataFolder)), starting);
        using var host = starting.Result;
        report.Add("hostMs", hostMs);
        report.Add("windowMs", clock.Elapsed.TotalMilliseconds);
        clock.Restart();
        var engine = host.Engine;
        for (int frame = 1; clock.Elapsed < GiveUpAfter; frame++)
        {
            engine.Step(window.BeginFrame());
            window.Draw();
            if (frame == 1)
            {
                report.Add("firstFrameMs", clock.Elapsed.TotalMilliseconds);
                report.Add("firstScene", engine.ActiveScene.name);
                BenchChildReport.MarkStage(Console.Out, FirstFrameStage);
            }
            // A player's start goes through the splash, which waits for its intro on purpose.
            if (engine.ActiveScene.buildIndex != Zelvaro.Game.GameScenes.MenuIndex) continue;
            report.Add("menuFrameMs", clock.Elapsed.TotalMilliseconds);
            report.Add("framesToMenu", frame);
            report.Add("sinceProcessStartMs", BenchChild.MillisecondsSinceProcessStart());
            // What the precompiled code did not cover: methods the JIT still compiled on the way to this frame.
            report.Add("jitMethods", System.Runtime.JitInfo.GetCompiledMethodCount());
            report.Add("jitMs", System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds);
            report.AddMemory();
            // Printed before the quit, so the parent's clock stops at the frame, not at the shutdown.
            report.Print(Console.Out);
            return 0;
        }
        Console.Error.WriteLine($"zelvaro: the menu was not drawn within {GiveUpAfter.TotalSeconds:0} s");
        return 1;
    }
}
