/*
 * Checks that the game survives a store it cannot write to, by running real game processes against
 * throwaway data folders. The two failing-flush checks and the full-disk check share one path:
 * StoreSomething saves known values while writing still works, PlayAndCheck starts the game again
 * under the fault, and CheckKept opens the store after that game has been told to quit and
 * compares the values. FolderFlushFailing takes its own path, because there the writes do reach
 * the file. The order matters: the known values must be stored before the fault begins. Findings
 * go to the shared RunReport under the fault's text as prefix, which CheckKept later searches for.
 */
using System.Diagnostics;
using System.Globalization;
using Zelvaro.Engine;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// The data folder refusing writes, two ways: every flush to the device failing (the game started
/// with <see cref="DurableFile.InjectedSyncErrorVariable"/> set, once with EIO as a failing disk
/// reports and once with ENOSPC as a full one does; permissions would not stop root), and a disk
/// that is really full (a small tmpfs filled to the last byte, where mounting is allowed). Each time
/// the game must keep running and playing, tell the player once, answer every write as not saved,
/// log it once, and keep what was stored before.
/// </summary>
public static class StoreFaults
{
    /// <summary>
    /// Matched against the game's log in PlayAndCheck, so it has to follow the wording the game
    /// logs; if the two drift apart the count there becomes 0 and the check fails.
    /// </summary>
    const string StoreFailureText = "cannot be written";
    /// <summary>
    /// Linux errno numbers, handed to the game as decimal text in an environment variable.
    /// </summary>
    const int EIO = 5;
    const int ENOSPC = 28;
    /// <summary>
    /// GameScore is the key PlayAndCheck reads the player's coins from, and its 4321 is repeated
    /// there as a literal, so change both together. CheckKept wants these exact values afterwards,
    /// so race coins that reached the disk would fail it too.
    /// </summary>
    static readonly (string Key, int Value)[] StoredBefore = [("FaultKept1", 11), ("FaultKept2", 22), ("GameScore", 4321)];

    /// <summary>The flushes failing as a read-only or dying disk fails them (EIO), then as a full one does (ENOSPC).</summary>
    public static void ReadOnlyFolder(RunReport report)
    {
        // The two fault texts must differ from the start of the string: CheckKept looks for
        // failures by prefix, and a shared prefix would let a failure of the first run silence the
        // second run's good news.
        FailingFlushes(report, EIO, "flushes failing with EIO (a read-only or failing disk)");
        FailingFlushes(report, ENOSPC, "flushes failing with ENOSPC (a full disk)");
    }

    /// <summary>
    /// One fault from start to end in a fresh folder. PlayAndCheck turns a GameProcessException
    /// into a failure instead of throwing it on, so the kept values and leftovers are still
    /// examined after a broken session.
    /// </summary>
    static void FailingFlushes(RunReport report, int errno, string fault)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zelvaro-readonly-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Runs without the injected error, since these values have to reach the disk before
            // the flushes start to fail.
            StoreSomething(folder);
            var environment = new Dictionary<string, string?> { [DurableFile.InjectedSyncErrorVariable] = errno.ToString(CultureInfo.InvariantCulture) };
            PlayAndCheck(report, fault, folder, environment);
            CheckKept(report, fault, folder);
            // Looks for ".tmp" anywhere in the name, not just at its end, so a temporary file with
            // a further suffix is found as well.
            var leftovers = Directory.GetFileSystemEntries(folder).Where(e => Path.GetFileName(e).Contains(".tmp", StringComparison.Ordinal)).ToList();
            if (leftovers.Count > 0) report.Fail($"{fault}: the failed writes left {string.Join(", ", leftovers.Select(Path.GetFileName))} behind");
        }
        finally
        {
            SoakRun.TryDelete(folder);
        }
    }

    /// <summary>
    /// Only the folder's flush after each rename failing: every write is in the file, so each reply
    /// says "saved": true with "durable": false and its reason, no player notice comes, the quit
    /// exits 0, and the next start has every change; once the flushes work again, the replies are plain.
    /// </summary>
    public static void FolderFlushFailing(RunReport report, int writes = 20)
    {
        // The session under this fault only sets its own keys and plays no race: writes are kept
        // here, so earned coins would move GameScore away from the 4321 that CheckKept expects.
        const string fault = "the folder's flush failing after the rename";
        var folder = Path.Combine(Path.GetTempPath(), "zelvaro-folderflush-" + Guid.NewGuid().ToString("N"));
        var failuresBefore = report.Failures.Count;
        try
        {
            StoreSomething(folder);
            var environment = new Dictionary<string, string?> { [DurableFile.InjectedFolderSyncErrorVariable] = EIO.ToString(CultureInfo.InvariantCulture) };
            using (var game = GameProcess.Start(folder, environment: environment))
            {
                var player = new PlayerScript(game);
                player.WaitForScene(0);
                var misreported = 0;
                for (var i = 0; i < writes; i++)
                {
                    // The writes rotate over five keys, so each is overwritten: with 20 writes
                    // FolderFlush0 gets 0, 5, 10 and 15, and must end as 15.
                    var reply = game.Ok(Requests.SetPrefInt("FolderFlush" + (i % 5).ToString(CultureInfo.InvariantCulture), i));
                    // A missing "saved" is read as not saved and a missing "durable" as durable,
                    // so a reply that leaves either out counts as misreported.
                    var saved = reply.TryGetProperty("saved", out var s) && s.GetBoolean();
                    var durable = !reply.TryGetProperty("durable", out var d) || d.GetBoolean();
                    if (!saved || durable || !reply.TryGetProperty("warning", out _)) misreported++;
                }
                if (misreported > 0) report.Fail($"{fault}: {misreported} of {writes} replies did not say saved but not yet durable");
                game.Ok(Requests.Step(2));
                if (player.Widgets().Any(w => (w.GetProperty("text").GetString() ?? "").StartsWith(Zelvaro.Sdk.SaveProblemNotice.Prefix, StringComparison.Ordinal)))
                    report.Fail($"{fault}: the player was told progress cannot be saved, though it was");
                if (!game.Quit(TimeSpan.FromSeconds(30)) || game.ExitCode != 0) report.Fail($"{fault}: the game did not quit with code 0{SoakRun.Tail(game.Errors)}");
                // Compares raw text, so it relies on the reply having no space after the colon.
                if (game.QuitReply is not { } quit || !quit.Contains("\"saved\":true", StringComparison.Ordinal) || !quit.Contains("\"durable\":false", StringComparison.Ordinal))
                    report.Fail($"{fault}: the quit's reply was {game.QuitReply}");
            }
            // Opened only after the using block has ended the game, so this reads what the session
            // left on disk.
            var store = PreferenceStore.Open(folder);
            for (var k = 0; k < 5; k++)
            {
                // Finds the last i written to this key, 15 to 19 for 20 writes. Last throws when
                // nothing matches, so writes must be at least 5. The default of -1 below is never
                // written by the loop, so a missing key shows as a mismatch.
                var last = Enumerable.Range(0, writes).Last(i => i % 5 == k);
                if (store.GetInt("FolderFlush" + k.ToString(CultureInfo.InvariantCulture), -1) != last) report.Fail($"{fault}: FolderFlush{k} is not {last} at the next start");
            }
            using (var game = GameProcess.Start(folder))
            {
                new PlayerScript(game).WaitForScene(0);
                // Overwrites FolderFlush0, which is why the values are compared before this second
                // start. A plain reply has no "durable" at all; even "durable": true would fail
                // here.
                var reply = game.Ok(Requests.SetPrefInt("FolderFlush0", -1));
                if (reply.TryGetProperty("durable", out _)) report.Fail($"{fault}: with the flushes working again the reply still warns: {reply.GetRawText()}");
                game.Quit(TimeSpan.FromSeconds(30));
            }
            CheckKept(report, fault, folder);
            if (report.Failures.Count == failuresBefore)
                report.Say($"{fault}: {writes} writes each answered saved, not yet durable, with the reason; no notice; the quit said so and exited 0; every change there at the next start");
        }
        catch (GameProcessException e)
        {
            report.Fail($"{fault}: {e.Message}");
        }
        finally
        {
            SoakRun.TryDelete(folder);
        }
    }

    /// <summary>
    /// Needs the right to mount; without it the check reports that it was not run and adds no
    /// failure. The nested try blocks keep the order of the cleanup: unmount first, then delete the
    /// folder, which cannot be removed while something is mounted on it.
    /// </summary>
    public static void FullDisk(RunReport report)
    {
        var mountPoint = Path.Combine(Path.GetTempPath(), "zelvaro-fulldisk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(mountPoint);
        try
        {
            if (!Run("mount", "-t", "tmpfs", "-o", "size=512k", "tmpfs", mountPoint))
            {
                report.Say("full disk: not run (mounting a small tmpfs needs root; the blocked-folder check covers failing writes)");
                return;
            }
            try
            {
                // A folder below the mount point, so that the filler file shares the disk with the
                // store but stays out of the data folder.
                var folder = Path.Combine(mountPoint, "zelvaro");
                StoreSomething(folder);
                Fill(mountPoint);
                PlayAndCheck(report, "full disk", folder, null);
                // Gives the space back before the store is opened again for the comparison.
                File.Delete(Path.Combine(mountPoint, "filler"));
                CheckKept(report, "full disk", folder);
            }
            finally
            {
                Run("umount", mountPoint);
            }
        }
        finally
        {
            SoakRun.TryDelete(mountPoint);
        }
    }

    /// <summary>A first session that stores a few keys and quits normally.</summary>
    static void StoreSomething(string folder)
    {
        // The session is told to quit before the method returns, so the next game or reader starts
        // from a finished store.
        using var game = GameProcess.Start(folder);
        foreach (var (key, value) in StoredBefore) game.Ok(Requests.SetPrefInt(key, value));
        game.Quit(TimeSpan.FromSeconds(30));
    }

    /// <summary>Plays a menu visit, preference writes and a race with the store refusing writes.</summary>
    static void PlayAndCheck(RunReport report, string fault, string folder, IReadOnlyDictionary<string, string?>? environment)
    {
        int failuresBefore = report.Failures.Count;
        using var game = GameProcess.Start(folder, environment: environment);
        var player = new PlayerScript(game);
        try
        {
            player.WaitForScene(0);
            int savedReplies = 0;
            for (int i = 0; i < 5; i++)
            {
                var reply = game.Ok(Requests.SetPrefInt("FaultLost" + i.ToString(CultureInfo.InvariantCulture), i));
                // Only a literal false passes; a reply without "saved" counts as a wrong claim of
                // success.
                if (!reply.TryGetProperty("saved", out var saved) || saved.ValueKind != System.Text.Json.JsonValueKind.False) savedReplies++;
            }
            if (savedReplies > 0) report.Fail($"{fault}: {savedReplies} of 5 writes the disk refused were answered as saved");
            game.Ok(Requests.Step(2));
            var notice = player.Widgets().Select(w => w.GetProperty("text").GetString() ?? "")
                .FirstOrDefault(t => t.StartsWith(Zelvaro.Sdk.SaveProblemNotice.Prefix, StringComparison.Ordinal));
            if (notice == null) report.Fail($"{fault}: the player was not told that progress cannot be saved");
            player.ClaimWelcomeBonus();
            player.OpenCareerLevels();
            player.StartLevel(1);
            var result = player.RaceToTheEnd(1);
            // The game's own view still has the race's coins, though the disk does not.
            var score = player.Prefs().GetProperty("GameScore").GetProperty("int").GetInt32();
            // A lower bound, because other income such as the welcome bonus may add to the coins.
            // A race worth 300 needs at least 4621.
            if (score < 4321 + result.TotalPrize) report.Fail($"{fault}: the game's coins fell to {score} while the disk refused writes");
            player.Home(result.Finished ? "GameFinish" : "GameFail");
            var log = new LogWatch(game);
            log.Poll();
            // Counted before the quit, so a message logged during the quit is not included. Five
            // preference writes and a race have failed by now, yet one line is expected.
            int said = log.Lines.Count(l => l.StartsWith("Preference file", StringComparison.Ordinal) && l.Contains(StoreFailureText, StringComparison.Ordinal));
            if (said != 1) report.Fail($"{fault}: the log says the store cannot be written {said} times (once is right)");
            foreach (var line in log.Exceptions.Take(3)) report.Fail($"{fault}: the log reports {line}");
            // The quit cannot save either, and must say so: in its reply and in its exit code.
            if (!game.Quit(TimeSpan.FromSeconds(30))) report.Fail($"{fault}: the game did not quit{SoakRun.Tail(game.Errors)}");
            else if (game.ExitCode != Zelvaro.Desktop.Hosting.ExitCodes.NotSaved)
                report.Fail($"{fault}: the game quit with exit code {game.ExitCode}, not {Zelvaro.Desktop.Hosting.ExitCodes.NotSaved} (not saved){SoakRun.Tail(game.Errors)}");
            if (game.QuitReply is not { } quitReply || !quitReply.Contains("\"saved\":false", StringComparison.Ordinal))
                report.Fail($"{fault}: the quit's reply does not say the changes were not saved: {game.QuitReply}");
            if (report.Failures.Count == failuresBefore)
                report.Say($"{fault}: the game played on, answered every write as not saved, told the player \"{notice}\", logged it once, and its quit said \"saved\": false with exit code {Zelvaro.Desktop.Hosting.ExitCodes.NotSaved}");
        }
        catch (GameProcessException e)
        {
            report.Fail($"{fault}: {e.Message}");
        }
    }

    /// <summary>
    /// Reads through the engine's store in this process. int.MinValue stands for a missing key, as
    /// no stored value above equals it.
    /// </summary>
    static void CheckKept(RunReport report, string fault, string folder)
    {
        var store = PreferenceStore.Open(folder);
        foreach (var (key, value) in StoredBefore)
        {
            var stored = store.GetInt(key, int.MinValue);
            if (stored != value) report.Fail($"{fault}: {key} was {value} before the fault and is {stored} after it");
        }
        if (report.Failures.All(f => !f.StartsWith(fault, StringComparison.Ordinal))) report.Say($"{fault}: everything stored before the fault is still there");
    }

    /// <summary>
    /// Writes blocks until the disk refuses one; that IOException is the normal way out of the
    /// loop. The file stays behind to hold the space until the caller deletes it.
    /// </summary>
    static void Fill(string mountPoint)
    {
        using var filler = new FileStream(Path.Combine(mountPoint, "filler"), FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) filler.Write(block);
        }
        catch (IOException) { }
    }

    /// <summary>
    /// True only when the program ran and exited with 0. A program that cannot be started, for
    /// example because it is not installed, gives false like a refusal, so FullDisk treats both as
    /// unable to mount.
    /// </summary>
    static bool Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var arg in args) start.ArgumentList.Add(arg);
        try
        {
            using var process = Process.Start(start)!;
            process.WaitForExit();
            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
