using System.Globalization;
using Zelvaro.Engine;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// The game killed with SIGKILL at random moments while a script plays: during its start, in bursts
/// of preference writes, inside races and scene loads. After each kill the store must open (no file
/// set aside as unreadable) and hold every write the script had been told about.
/// </summary>
public static class KillRun
{
    const int ProbeKeys = 16;

    /// <summary>What a round's script does, and when its kill comes (milliseconds after the start, from, to).</summary>
    enum Scenario { Start, Writes, Race, Mixed }

    static (int From, int To) KillWindow(Scenario scenario) => scenario switch
    {
        Scenario.Start => (0, 500),
        Scenario.Writes => (350, 1500),
        Scenario.Race => (600, 2500),
        _ => (0, 2500),
    };

    public static RunReport Run(int kills, int seed, TextWriter output, string? dataFolder = null)
    {
        var report = new RunReport("kills", output);
        var folder = dataFolder ?? Path.Combine(Path.GetTempPath(), "zelvaro-kills-" + Guid.NewGuid().ToString("N"));
        var random = new System.Random(seed);
        var writes = new AcknowledgedWrites();
        var moments = new SortedDictionary<string, int>(StringComparer.Ordinal);
        int answeredBeforeKill = 0;
        for (int kill = 1; kill <= kills && report.Failures.Count < 5; kill++)
        {
            var scenario = (Scenario)random.Next(4);
            var (from, to) = KillWindow(scenario);
            int delay = random.Next(from, to);
            var (answered, note, died) = PlayUntilKilled(folder, scenario, delay, random, writes);
            answeredBeforeKill += answered;
            moments[note] = moments.GetValueOrDefault(note) + 1;
            if (died != null) report.Fail($"kill {kill}: the game ended before it was killed, while {note}: {died}");
            var problems = CheckStore(folder, writes);
            // Each start begins a fresh log file, so this is the killed run's log.
            problems.AddRange(ExceptionLines(folder).Take(3).Select(line => "the log reports " + line));
            foreach (var problem in problems) report.Fail($"kill {kill} ({delay} ms after start, {note}): {problem}");
            if (kill % 10 == 0 || problems.Count > 0)
                report.Say($"kill {kill}: {delay} ms after start, {answered} replies before it, {note}; the store opened with every acknowledged write");
        }
        report.Say($"{kills} kills, {answeredBeforeKill} replies in all, {writes.Count} keys written and checked after every kill (seed {seed})");
        report.Say("killed while " + string.Join(", ", moments.Select(m => $"{m.Key} {m.Value}x")));
        if (dataFolder == null) SoakRun.TryDelete(folder);
        return report;
    }

    /// <summary>
    /// Starts the game, plays at random and kills it after <paramref name="delayMilliseconds"/>; returns the
    /// replies it got, what it was doing, and why it ended if it ended before the kill.
    /// </summary>
    static (int Answered, string Doing, string? Died) PlayUntilKilled(string folder, Scenario scenario, int delayMilliseconds, System.Random random, AcknowledgedWrites writes)
    {
        using var game = GameProcess.Start(folder);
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
                    _ => random.Next(5),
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
                            game.Ok(Requests.SetPrefInt(key, value));
                            writes.Answered(key, value);
                            answered++;
                        }
                        break;
                    case 2:
                        doing = "running frames";
                        game.Ok(Requests.Step(random.Next(1, 240)));
                        answered++;
                        break;
                    case 3:
                        doing = "reading the store";
                        writes.Seen(player.Prefs());
                        answered++;
                        break;
                    default:
                        doing = "playing a race";
                        PlayRace(player, writes);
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

    /// <summary>The "Exception:" lines of the game's log file from its latest run.</summary>
    static IEnumerable<string> ExceptionLines(string folder)
    {
        var path = Path.Combine(folder, Zelvaro.Desktop.Hosting.LogFileSink.FileName);
        return File.Exists(path) ? File.ReadLines(path).Where(LogWatch.IsException) : [];
    }

    /// <summary>From the menu into the highest level, the autopilot to the finish, and the store read back: the race's coins are then acknowledged.</summary>
    static void PlayRace(PlayerScript player, AcknowledgedWrites writes)
    {
        if (player.SceneIndex() != 0)
        {
            player.WaitForScene(0, 10);
            return;
        }
        player.OpenCareerLevels();
        player.StartLevel(player.HighestPlayableLevel());
        player.RaceToTheEnd(player.Int("GameUI.manage.currentLevelNumber"));
        writes.Seen(player.Prefs());
        player.Home(player.Bool("GameUI.manage.gameFailed") ? "GameFail" : "GameFinish");
    }

    static List<string> CheckStore(string folder, AcknowledgedWrites writes)
    {
        var problems = new List<string>();
        var setAsideBefore = SetAsideFiles(folder);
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
