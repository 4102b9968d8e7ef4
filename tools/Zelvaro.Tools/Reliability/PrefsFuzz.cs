using Zelvaro.Engine;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// Damaged preference files: each must either read as what it still says, or be set aside with a
/// log line while the store starts empty; never an exception. Files that are well-formed JSON but
/// not exactly one document of the store's format (a name given twice whose last copy is empty, a
/// field the format does not have, a second document after the first) must always be set aside,
/// byte for byte. Some of them then start the whole game, which must reach its menu with the
/// first-run defaults and no exception in its log.
/// </summary>
public static class PrefsFuzz
{
    public static void Run(RunReport report, int files, int gameStarts, int seed, Func<string, GameChannel> startGame)
    {
        var random = new System.Random(seed);
        var mutator = new Mutator(random);
        var original = GoodFile();
        int setAside = 0, readable = 0, started = 0;
        var notOurs = NotOneDocument(original);
        foreach (var (bytes, how) in notOurs)
        {
            if (report.Failures.Count >= 10) break;
            var folder = Path.Combine(Path.GetTempPath(), "zelvaro-prefsfuzz-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                CheckSetAside(report, folder, bytes, how);
                File.WriteAllBytes(Path.Combine(folder, PreferenceStore.DefaultFileName), bytes);
                StartOn(report, folder, how, startGame);
            }
            finally
            {
                SoakRun.TryDelete(folder);
            }
        }
        report.Say($"preference files that are not one document of the store's format: {notOurs.Count}, each set aside byte for byte and the game started on it");
        int startEvery = Math.Max(1, files / Math.Max(1, gameStarts));
        for (int i = 0; i < files && report.Failures.Count < 10; i++)
        {
            var (bytes, how) = mutator.Mutate(original);
            var folder = Path.Combine(Path.GetTempPath(), "zelvaro-prefsfuzz-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            try
            {
                if (OpenOn(report, folder, bytes, how, out var logFrom) is not { } store) continue;
                bool movedAside = Directory.GetFiles(folder, PreferenceStore.DefaultFileName + ".corrupt-*").Length > 0;
                if (movedAside)
                {
                    setAside++;
                    if (!Debug.LinesSince(logFrom).Any(l => l.Contains("cannot be read", StringComparison.Ordinal)))
                        report.Fail($"preference file {how}: set aside without a log line saying so");
                    if (store.Snapshot().Count != 0) report.Fail($"preference file {how}: set aside, yet the store did not start empty");
                }
                else readable++;
                if (i % startEvery == 0 && started < gameStarts)
                {
                    started++;
                    // The game gets the damaged file itself, not the one the check above already set aside.
                    File.WriteAllBytes(Path.Combine(folder, PreferenceStore.DefaultFileName), bytes);
                    StartOn(report, folder, how, startGame);
                }
            }
            finally
            {
                SoakRun.TryDelete(folder);
            }
        }
        report.Say($"preference files: {files} damaged copies, {setAside} set aside with a log line, {readable} still readable, {started} game starts on them (seed {seed})");
    }

    static void StartOn(RunReport report, string folder, string how, Func<string, GameChannel> startGame)
    {
        try
        {
            using var game = startGame(folder);
            var player = new PlayerScript(game);
            player.WaitForScene(0);
            var log = new LogWatch(game);
            log.Poll();
            foreach (var line in log.Exceptions.Take(2)) report.Fail($"the game on a preference file {how}: the log reports {line}");
            var prefs = player.Prefs();
            if (!prefs.TryGetProperty("BoughtVehicle0", out var owned) || owned.GetProperty("int").GetInt32() != 1)
                report.Fail($"the game on a preference file {how}: vehicle 0 is not owned after the menu started");
            game.Quit(TimeSpan.FromSeconds(30));
        }
        catch (GameProcessException e)
        {
            report.Fail($"the game on a preference file {how}: {e.Message}");
        }
    }

    /// <summary>
    /// Documents a lenient reader would take: names given twice (the last copy empty, or the same
    /// again), a field the format does not have, a second document after the first.
    /// </summary>
    static List<(byte[] Bytes, string How)> NotOneDocument(byte[] good)
    {
        var text = System.Text.Encoding.UTF8.GetString(good).TrimEnd();
        if (!text.EndsWith('}')) throw new InvalidOperationException("the store's file does not end its document with }");
        string WithField(string field) => text[..^1].TrimEnd() + ",\n  " + field + "\n}";
        var list = new List<(string Text, string How)>
        {
            (WithField("\"entries\": {}"), "with \"entries\" twice, the last copy empty"),
            (WithField("\"entries\": {\"GameScore\": {\"int\": 0}}"), "with \"entries\" twice, the last copy all but empty"),
            (WithField("\"format\": \"\""), "with \"format\" twice, the last copy empty"),
            (WithField("\"version\": null"), "with \"version\" twice, the last copy empty"),
            (WithField("\"version\": 1"), "with \"version\" twice, the same both times"),
            (WithField("\"extra\": true"), "with a top-level field the format does not have"),
            (text + "\n" + text, "with a second whole document after the first"),
            (text + "{}", "with an empty document after the first"),
            (text + "\n{\"format\": \"zelvaro-preferences\", \"version\": 1, \"entries\": {}}", "with an empty store's document after the first"),
        };
        return list.Select(d => (System.Text.Encoding.UTF8.GetBytes(d.Text), d.How)).ToList();
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> as the store file and opens the store on it; null, with the
    /// failure reported, when opening threw. <paramref name="logFrom"/> is where the log stood before.
    /// </summary>
    static PreferenceStore? OpenOn(RunReport report, string folder, byte[] bytes, string how, out int logFrom)
    {
        File.WriteAllBytes(Path.Combine(folder, PreferenceStore.DefaultFileName), bytes);
        // The store says what it set aside in the engine's log: each file is opened under an engine of its own.
        GameEngine.Boot();
        logFrom = Debug.LineCount;
        try
        {
            return PreferenceStore.Open(folder);
        }
        catch (Exception e)
        {
            report.Fail($"preference file {how}: opening it threw {e.GetType().Name}: {e.Message}");
            return null;
        }
    }

    /// <summary>Opens the store on <paramref name="bytes"/>, which must be set aside as they are, with a log line, the store starting empty.</summary>
    static void CheckSetAside(RunReport report, string folder, byte[] bytes, string how)
    {
        if (OpenOn(report, folder, bytes, how, out var logFrom) is not { } store) return;
        var aside = Directory.GetFiles(folder, PreferenceStore.DefaultFileName + ".corrupt-*");
        if (aside.Length != 1)
        {
            report.Fail($"preference file {how}: read as a store of {store.Snapshot().Count} keys instead of being set aside");
            return;
        }
        if (!File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes)) report.Fail($"preference file {how}: the copy set aside is not the file as it was");
        if (Debug.LinesSince(logFrom).Count(l => l.Contains("cannot be read", StringComparison.Ordinal)) != 1)
            report.Fail($"preference file {how}: set aside without one log line saying so");
        if (store.Snapshot().Count != 0) report.Fail($"preference file {how}: set aside, yet the store did not start empty");
        File.Delete(aside[0]);
    }

    /// <summary>A store file as the game writes it, with every kind of value and some awkward text.</summary>
    static byte[] GoodFile()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zelvaro-prefsgood-" + Guid.NewGuid().ToString("N"));
        try
        {
            var store = PreferenceStore.Open(folder);
            store.SetInt("GameScore", 123456);
            store.SetInt("BoughtVehicle3", 1);
            store.SetInt("careerlevels_4", 1);
            store.SetFloat("Sensitivity", 1.25f);
            store.SetFloat("BestTime5", 61.333f);
            store.SetString("TargetHUD", "Missions");
            store.SetString("ControlMode", "Buttons");
            store.SetString("VehicleWheelsColor2", "AAAAgD8AAIA/AACAPwAAgD8=");
            store.SetString("Odd \"key\" é", "line\nbreak \u2605 \ud83d\ude97");
            return File.ReadAllBytes(store.FilePath!);
        }
        finally
        {
            SoakRun.TryDelete(folder);
        }
    }
}
