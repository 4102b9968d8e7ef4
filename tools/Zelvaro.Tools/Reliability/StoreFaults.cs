using System.Diagnostics;
using System.Globalization;
using Zelvaro.Engine;

namespace Zelvaro.Tools.Reliability;

/// <summary>
/// The data folder refusing writes, two ways: the store's temporary file blocked (what a read-only
/// folder does; a directory stands in its place, since permissions do not stop root), and a disk
/// that is full (a small tmpfs filled to the last byte, where mounting is allowed). Each time the
/// game must keep running and playing, say so once in its log, and keep what was stored before.
/// </summary>
public static class StoreFaults
{
    const string StoreFailureText = "cannot be written";
    static readonly (string Key, int Value)[] StoredBefore = [("FaultKept1", 11), ("FaultKept2", 22), ("GameScore", 4321)];

    public static void ReadOnlyFolder(RunReport report)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zelvaro-readonly-" + Guid.NewGuid().ToString("N"));
        try
        {
            StoreSomething(folder);
            var blocker = Directory.CreateDirectory(Path.Combine(folder, PreferenceStore.DefaultFileName + ".tmp"));
            // For a player who is not root, the folder itself refuses too.
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute);
            try
            {
                PlayAndCheck(report, "read-only data folder", folder);
            }
            finally
            {
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
                blocker.Delete();
            }
            CheckKept(report, "read-only data folder", folder);
        }
        finally
        {
            SoakRun.TryDelete(folder);
        }
    }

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
                var folder = Path.Combine(mountPoint, "zelvaro");
                StoreSomething(folder);
                Fill(mountPoint);
                PlayAndCheck(report, "full disk", folder);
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
        using var game = GameProcess.Start(folder);
        foreach (var (key, value) in StoredBefore) game.Ok(Requests.SetPrefInt(key, value));
        game.Quit(TimeSpan.FromSeconds(30));
    }

    /// <summary>Plays a menu visit, preference writes and a race with the store refusing writes.</summary>
    static void PlayAndCheck(RunReport report, string fault, string folder)
    {
        using var game = GameProcess.Start(folder);
        var player = new PlayerScript(game);
        try
        {
            player.WaitForScene(0);
            for (int i = 0; i < 5; i++) game.Ok(Requests.SetPrefInt("FaultLost" + i.ToString(CultureInfo.InvariantCulture), i));
            player.ClaimWelcomeBonus();
            player.OpenCareerLevels();
            player.StartLevel(1);
            var result = player.RaceToTheEnd(1);
            // The game's own view still has the race's coins, though the disk does not.
            var score = player.Prefs().GetProperty("GameScore").GetProperty("int").GetInt32();
            if (score < 4321 + result.TotalPrize) report.Fail($"{fault}: the game's coins fell to {score} while the disk refused writes");
            player.Home(result.Finished ? "GameFinish" : "GameFail");
            var log = new LogWatch(game);
            log.Poll();
            int said = log.Lines.Count(l => l.StartsWith("Preference file", StringComparison.Ordinal) && l.Contains(StoreFailureText, StringComparison.Ordinal));
            if (said != 1) report.Fail($"{fault}: the log says the store cannot be written {said} times (once is right)");
            foreach (var line in log.Exceptions.Take(3)) report.Fail($"{fault}: the log reports {line}");
            if (!game.Quit(TimeSpan.FromSeconds(30)) || game.ExitCode != 0) report.Fail($"{fault}: the game did not quit cleanly{SoakRun.Tail(game.Errors)}");
            if (report.Passed) report.Say($"{fault}: the game played on, said so once, and quit cleanly");
        }
        catch (GameProcessException e)
        {
            report.Fail($"{fault}: {e.Message}");
        }
    }

    static void CheckKept(RunReport report, string fault, string folder)
    {
        var store = PreferenceStore.Open(folder);
        foreach (var (key, value) in StoredBefore)
        {
            var stored = store.GetInt(key, int.MinValue);
            if (stored != value) report.Fail($"{fault}: {key} was {value} before the fault and is {stored} after it");
        }
        if (report.Passed) report.Say($"{fault}: everything stored before the fault is still there");
    }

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
