using System.Globalization;
using Zelvaro.Engine;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// The game killed with SIGKILL at random moments while a script plays: during its start, in bursts
/// of preference writes, inside races and scene loads, while a second game is started on the same
/// folder (which must refuse to run there, in one line, with exit code 1). Some rounds run with
/// every flush failing, where only writes answered "saved": true count. After each kill the folder's
/// lock must be free at once, and the store must open (no file set aside as unreadable) and hold
/// every write the script had been told was saved.
/// </summary>
public static class KillRun
{
    const int ProbeKeys = 16;
    const string AlreadyRunningText = "already running there";
    /// <summary>Every this many rounds one runs with every flush failing (EIO).</summary>
    const int FlushFailureShare = 4;
    const int EIO = 5;

    /// <summary>What a round's script does, and when its kill comes (milliseconds after the start, from, to).</summary>
    enum Scenario { Start, Writes, Race, Mixed, SecondGame }
    const int ScenarioCount = 5;

    static (int From, int To) KillWindow(Scenario scenario) => scenario switch
    {
        Scenario.Start => (0, 500),
        Scenario.Writes => (350, 1500),
        Scenario.Race => (600, 2500),
        Scenario.SecondGame => (400, 4000),
        _ => (0, 2500),
    };

    /// <summary>What one round saw besides its replies: second games refused, writes answered as not saved, problems found on the way.</summary>
    sealed class RoundTally
    {
        public int SecondGamesRefused;
        public int UnsavedReplies;
        public List<string> Problems { get; } = new();
    }

    public static RunReport Run(int kills, int seed, TextWriter output, string? dataFolder = null)
    {
        var report = new RunReport("kills", output);
        var folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "zelvaro-kills-" + Guid.NewGuid().ToString("N"));
        var random = new System.Random(seed);
        var writes = new AcknowledgedWrites();
        var moments = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int answeredBeforeKill = 0, failingRounds = 0, secondGames = 0, unsaved = 0;
        for (int kill = 1; kill <= kills && report.Failures.Count < 5; kill++)
        {
            // The first rounds go through every scenario once, so that even a short run meets them all.
            var scenario = kill <= ScenarioCount ? (Scenario)(kill - 1) : (Scenario)random.Next(ScenarioCount);
            bool flushesFail = kill % FlushFailureShare == 0;
            var (from, to) = KillWindow(scenario);
            int delay = random.Next(from, to);
            var tally = new RoundTally();
            var (answered, note, died) = PlayUntilKilled(folder, scenario, delay, flushesFail, random, writes, tally);
            answeredBeforeKill += answered;
            if (flushesFail) failingRounds++;
            secondGames += tally.SecondGamesRefused;
            unsaved += tally.UnsavedReplies;
            moments[note] = moments.GetValueOrDefault(note) + 1;
            var round = flushesFail ? $"{note}, flushes failing" : note;
            if (died != null) report.Fail($"kill {kill}: the game ended before it was killed, while {round}: {died}");
            var problems = tally.Problems;
            // The lock dies with the killed process: the next game may start at once.
            if (!LockIsFree(folder, out var holder)) problems.Add($"the folder was still locked right after the kill (by {holder})");
            problems.AddRange(CheckStore(folder, writes));
            // Each start begins a fresh log file, so this is the killed run's log.
            problems.AddRange(ExceptionLines(folder).Take(3).Select(line => "the log reports " + line));
            foreach (var problem in problems) report.Fail($"kill {kill} ({delay} ms after start, {round}): {problem}");
            if (kill % 10 == 0 || problems.Count > 0)
                report.Say($"kill {kill}: {delay} ms after start, {answered} replies before it, {round}; the lock was free and the store opened with every acknowledged write");
        }
        report.Say($"{kills} kills, {answeredBeforeKill} replies in all, {writes.Count} keys written and checked after every kill (seed {seed})");
        report.Say($"{failingRounds} rounds with every flush failing: {unsaved} writes answered \"saved\": false and not counted; " +
            $"{secondGames} second games started on the folder, each refused in one line with exit code 1");
        report.Say("killed while " + string.Join(", ", moments.Select(m => $"{m.Key} {m.Value}x")));
        if (dataFolder == null) SoakRun.TryDelete(folder);
        return report;
    }

    /// <summary>
    /// Starts the game, plays at random and kills it after <paramref name="delayMilliseconds"/>; returns the
    /// replies it got, what it was doing, and why it ended if it ended before the kill.
    /// </summary>
    static (int Answered, string Doing, string? Died) PlayUntilKilled(string folder, Scenario scenario, int delayMilliseconds, bool flushesFail,
        System.Random random, AcknowledgedWrites writes, RoundTally tally)
    {
        var environment = flushesFail ? new Dictionary<string, string?> { [DurableFile.InjectedSyncErrorVariable] = EIO.ToString(CultureInfo.InvariantCulture) } : null;
        using var game = GameProcess.Start(folder, environment: environment);
        int killed = 0;
        using var killer = new Timer(_ =>
        {
            Interlocked.Exchange(ref killed, 1);
            game.Kill();
        }, null, delayMilliseconds, Timeout.Infinite);
        var player = new PlayerScript(game);
        int answered = 0;
        string doing = "starting";
        try
        {
            while (true)
            {
                int action = scenario switch
                {
                    Scenario.Writes => random.Next(10) == 0 ? 3 : 0,
                    Scenario.Race => 4,
                    Scenario.SecondGame => random.Next(2) == 0 ? 0 : 5,
                    _ => random.Next(6),
                };
                switch (action)
                {
                    case 0 or 1:
                        doing = "writing preferences";
                        for (int i = random.Next(1, 12); i > 0; i--)
                        {
                            var key = "FaultProbe" + random.Next(ProbeKeys).ToString(CultureInfo.InvariantCulture);
                            int value = random.Next();
                            writes.Sending(key, value);
                            var reply = game.Ok(Requests.SetPrefInt(key, value));
                            answered++;
                            bool saved = reply.TryGetProperty("saved", out var said) && said.ValueKind == System.Text.Json.JsonValueKind.True;
                            if (saved) writes.Answered(key, value);
                            else
                            {
                                writes.Unsaved(key, value);
                                tally.UnsavedReplies++;
                                if (!flushesFail) tally.Problems.Add($"a write of {key} on a healthy disk was answered as not saved: {reply.GetRawText()}");
                            }
                            if (saved && flushesFail) tally.Problems.Add($"a write of {key} was answered as saved while every flush failed");
                        }
                        break;
                    case 2:
                        doing = "running frames";
                        game.Ok(Requests.Step(random.Next(1, 240)));
                        answered++;
                        break;
                    case 3:
                        doing = "reading the store";
                        var prefs = player.Prefs();
                        // What a game that cannot save holds in memory is no promise about the disk.
                        if (!flushesFail) writes.Seen(prefs);
                        answered++;
                        break;
                    case 4:
                        doing = "playing a race";
                        PlayRace(player, flushesFail ? null : writes);
                        answered++;
                        break;
                    default:
                        // The first game holds the folder once it answers; before that the two would race for it.
                        if (answered == 0)
                        {
                            game.Ok(Requests.Step(1));
                            answered++;
                        }
                        doing = "starting a second game on the folder";
                        if (SecondGameRefused(folder, () => Volatile.Read(ref killed) == 1, tally)) tally.SecondGamesRefused++;
                        answered++;
                        break;
                }
            }
        }
        catch (GameProcessException e)
        {
            // The kill: whatever was in flight may or may not have reached the disk. Anything else is the game's own end.
            killer.Change(Timeout.Infinite, Timeout.Infinite);
            if (answered == 0) doing = "starting (before its first reply)";
            if (Volatile.Read(ref killed) == 0) return (answered, doing, e.Message);
        }
        return (answered, doing, null);
    }

    /// <summary>
    /// Starts a second game on the folder while the first runs: it must say in one line that the game
    /// is already running there and exit with code 1, touching nothing. True when it did; a refusal
    /// that the kill of the first game overtook counts for nothing.
    /// </summary>
    /// <exception cref="GameProcessException">The first game was killed meanwhile (the round is over).</exception>
    static bool SecondGameRefused(string folder, Func<bool> firstKilled, RoundTally tally)
    {
        using var second = GameProcess.Start(folder);
        bool exited = false;
        // Once the first game is gone, the second may rightly have taken the folder: it is not judged then.
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); !exited && !firstKilled() && waited.Elapsed < TimeSpan.FromSeconds(30);)
            exited = second.WaitForExit(TimeSpan.FromMilliseconds(50));
        if (firstKilled()) throw new GameProcessException("the first game was killed while a second one started", "");
        if (!exited)
        {
            tally.Problems.Add("a second game on the folder kept running beside the first (30 s)");
            return false;
        }
        var lines = second.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (second.ExitCode != 1 || lines.Length != 1 || !lines[0].Contains(AlreadyRunningText, StringComparison.Ordinal))
        {
            tally.Problems.Add($"a second game on the folder exited with code {second.ExitCode}, saying: {GameChannel.Shorten(string.Join(" | ", lines))}");
            return false;
        }
        return true;
    }

    static bool LockIsFree(string folder, out string holder)
    {
        holder = "";
        int? id;
        DataFolderLock? taken;
        try
        {
            taken = DataFolderLock.TryAcquire(folder, out id);
        }
        catch (IOException e)
        {
            holder = e.Message;
            return false;
        }
        if (taken == null)
        {
            holder = id is { } pid ? $"process {pid}" : "an unknown process";
            return false;
        }
        taken.Dispose();
        return true;
    }

    /// <summary>The "Exception:" lines of the game's log file from its latest run.</summary>
    static IEnumerable<string> ExceptionLines(string folder)
    {
        var path = Path.Combine(folder, Zelvaro.Desktop.Hosting.LogFileSink.FileName);
        return File.Exists(path) ? File.ReadLines(path).Where(LogWatch.IsException) : [];
    }

    /// <summary>
    /// From the menu into the highest level, the autopilot to the finish, and the store read back: the
    /// race's coins are then acknowledged (unless <paramref name="writes"/> is null: a game that cannot save).
    /// </summary>
    static void PlayRace(PlayerScript player, AcknowledgedWrites? writes)
    {
        if (player.SceneIndex() != 0)
        {
            player.WaitForScene(0, 10);
            return;
        }
        player.OpenCareerLevels();
        player.StartLevel(player.HighestPlayableLevel());
        player.RaceToTheEnd(player.Int("GameUI.manage.currentLevelNumber"));
        writes?.Seen(player.Prefs());
        player.Home(player.Bool("GameUI.manage.gameFailed") ? "GameFail" : "GameFinish");
    }

    static List<string> CheckStore(string folder, AcknowledgedWrites writes)
    {
        var problems = new List<string>();
        var setAsideBefore = SetAsideFiles(folder);
        // The store says what it could not read in the engine's log: the check opens it under an engine of its own.
        GameEngine.Boot();
        int logFrom = Debug.LineCount;
        var store = PreferenceStore.Open(folder);
        if (SetAsideFiles(folder) > setAsideBefore || !store.WritesToDisk)
            problems.Add("the store file could not be read after the kill: " + string.Join(" | ", Debug.LinesSince(logFrom)));
        problems.AddRange(writes.CheckAndSettle(store));
        return problems;
    }

    static int SetAsideFiles(string folder) =>
        Directory.Exists(folder) ? Directory.GetFiles(folder, PreferenceStore.DefaultFileName + ".corrupt-*").Length : 0;
}
