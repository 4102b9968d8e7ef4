using Zelvaro.Engine;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// Rounds through the driver as a player plays them: the menu, the career list, a level, the race
/// with the autopilot (odd rounds on its grip line, even rounds on its drift line, which banks drift
/// coins), then either the double-coins video and home, or (every third round) the pause panel's
/// skip-level video. Afterwards: no exception in the log, resident memory flat after the
/// first rounds, and the store (read through the driver, then from the disk after quitting) holding
/// exactly the coins, stars and unlocks the rounds earned.
/// </summary>
public static class SoakRun
{
    /// <summary>
    /// Rounds before the live heap is taken as the baseline: one pass through the career, after which
    /// every level's code and data have been met once.
    /// </summary>
    public const int SettlingRounds = 20;
    const int MemorySampleRounds = 5;

    /// <summary>
    /// The share of the run after which resident memory is taken as the baseline. Besides the heap,
    /// resident memory holds the JIT's code, which keeps growing for the first few dozen rounds while
    /// the runtime's profile-guided recompilation finds new hot methods; a leak shows as growth over
    /// the rest of the run.
    /// </summary>
    const double ResidentSettlingShare = 0.4;
    public const double AllowedMemoryGrowth = 0.10;

    /// <param name="inProcess">Host the game in this process (its live heap is then measured) instead of its own process (resident memory).</param>
    public static RunReport Run(int rounds, TextWriter output, string? dataFolder = null, bool inProcess = false)
    {
        var report = new RunReport("soak", output);
        var folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "zelvaro-soak-" + Guid.NewGuid().ToString("N"));
        var ledger = new ProgressLedger();
        var memory = new List<long>();
        using GameChannel game = inProcess ? new InProcessGame(folder) : GameProcess.Start(folder);
        var player = new PlayerScript(game);
        var log = new LogWatch(game);
        try
        {
            player.WaitForScene(0);
            if (player.ClaimWelcomeBonus()) ledger.WelcomeBonus();
            for (int round = 1; round <= rounds; round++)
            {
                var said = PlayRound(player, ledger, round);
                log.Poll();
                memory.Add(game.MemoryBytes);
                report.Say($"round {round}: {said}, {game.MemoryKind} {memory[^1] / (1024.0 * 1024):0.0} MiB");
            }
        }
        catch (Exception e) when (e is GameProcessException or InvalidOperationException)
        {
            // The game stopped answering, or a panel showed figures that do not add up.
            report.Fail(e.Message);
        }

        foreach (var line in log.Exceptions.Distinct().Take(5)) report.Fail("the log reports " + line.Split('\n')[0]);
        if (report.Passed)
        {
            CheckMemory(report, memory, game.MemoryKind, inProcess ? SettlingRounds : Math.Max(SettlingRounds, (int)(rounds * ResidentSettlingShare)));
            CheckStore(report, ledger, player.Prefs(), "the driver's view of the store");
        }
        bool quit = game.Quit(TimeSpan.FromSeconds(30));
        if (!quit) report.Fail("the game did not exit after quit");
        if (report.Passed) CheckStore(report, ledger, StoreOnDisk(folder), "the store file after quitting");
        report.Say($"the rounds earned {ledger.Summary}");
        if (dataFolder == null) TryDelete(folder);
        return report;
    }

    /// <summary>One round from the menu back to the menu; returns what happened, for the log.</summary>
    static string PlayRound(PlayerScript player, ProgressLedger ledger, int round)
    {
        if (player.OpenCareerLevels()) ledger.WelcomeBonus();
        int highest = player.HighestPlayableLevel();
        // Through the career in order, then round again; a level is played only once the game offers it.
        int level = Math.Min(highest, (round - 1) % Zelvaro.Game.LevelCatalog.LastCareerLevel + 1);
        var style = StyleOfRound(round);
        player.StartLevel(level);
        if (round % 3 == 0)
        {
            player.Game.Ok(Requests.Autopilot(true, style));
            player.Game.Ok(Requests.Wait(5));
            if (!player.SkipLevelFromPause()) throw new GameProcessException($"round {round}: no skip-level video was ready", "");
            ledger.Skipped(level);
            player.WaitForScene(0);
            return $"level {level} skipped through the video";
        }
        var result = player.RaceToTheEnd(level, style);
        ledger.Race(result);
        // The drift line exists to work the drift meter: a race on it that banks nothing has lost its slides.
        if (style == PlayerScript.DriftLine && result.DriftCoins == 0)
            throw new GameProcessException($"round {round}: the drift line's race on level {level} banked no drift coins", "");
        if (!result.Finished)
        {
            player.Home("GameFail");
            return $"level {level} on the {style} line failed (time limit), {result.DriftCoins} drift coins";
        }
        bool doubled = player.DoubleCoins();
        if (doubled) ledger.DoubledCoins(result);
        player.Home("GameFinish");
        return $"level {level} on the {style} line finished with {result.Stars} stars, {result.TotalPrize} coins " +
            $"({result.RacePrize} track, {result.DriftCoins} drift){(doubled ? " doubled" : " (no video ready)")}";
    }

    /// <summary>The autopilot's line in a round: grip on odd rounds, drift on even ones, so both lines meet every part of the career.</summary>
    public static string StyleOfRound(int round) => round % 2 == 1 ? PlayerScript.GripLine : PlayerScript.DriftLine;

    static void CheckMemory(RunReport report, List<long> memory, string kind, int settlingRounds)
    {
        static string Mib(long bytes) => $"{bytes / (1024.0 * 1024):0.0}";
        if (memory.Count < settlingRounds + 2 * MemorySampleRounds)
        {
            report.Say($"{kind}: {string.Join(", ", memory.Select(Mib))} MiB (too few rounds to judge its growth)");
            return;
        }
        // Medians of a few rounds, so one round caught before a collection does not decide.
        long first = Median(memory.Take(MemorySampleRounds));
        long baseline = Median(memory.Skip(settlingRounds).Take(MemorySampleRounds));
        long last = Median(memory.TakeLast(MemorySampleRounds));
        double growth = (double)(last - baseline) / baseline;
        report.Say($"{kind}: {Mib(first)} MiB in the first rounds, {Mib(baseline)} MiB after round {settlingRounds}, {Mib(last)} MiB at the end ({growth:+0.0%;-0.0%} since round {settlingRounds})");
        if (growth > AllowedMemoryGrowth) report.Fail($"{kind} grew {growth:0.0%} after round {settlingRounds} (allowed {AllowedMemoryGrowth:0%})");
    }

    static long Median(IEnumerable<long> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }

    static void CheckStore(RunReport report, ProgressLedger ledger, System.Text.Json.JsonElement prefs, string where)
    {
        var differences = ledger.Compare(prefs);
        foreach (var difference in differences) report.Fail($"{where}: {difference}");
        if (differences.Count == 0) report.Say($"{where} holds what the rounds earned");
    }

    /// <summary>The store file read by the engine's own reader, as the next start of the game reads it.</summary>
    public static System.Text.Json.JsonElement StoreOnDisk(string folder)
    {
        using var document = System.Text.Json.JsonDocument.Parse(PreferenceStore.Open(folder).SnapshotJson());
        return document.RootElement.Clone();
    }

    /// <summary>The end of what the game wrote on standard error, led by a crash's own line when there is one.</summary>
    public static string Tail(string errors)
    {
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (lines.Length == 0) return "";
        int crash = Array.FindIndex(lines, l => l.StartsWith("Unhandled exception", StringComparison.Ordinal));
        var shown = crash >= 0 ? lines.Skip(crash).Take(3) : lines.TakeLast(4);
        return " (the game's last words: " + string.Join(" | ", shown) + ")";
    }

    public static void TryDelete(string folder)
    {
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
