/*
 * Drives PreferenceStore through failing flushes, refused values, links and leftover files, and
 * checks both its state in memory and what is on disk. Disk errors are injected through static
 * fields of DurableFile, which Dispose must clear. The usual path is to write a good file, open a
 * store on it, disturb something, make a change, and then open a second store on the same folder
 * to see what really reached the file.
 */
namespace Zelvaro.Engine.Tests.Prefs;

/// <summary>The store against a disk that fails and a folder that holds what it should not.</summary>
public sealed class PreferenceStoreDiskTests : IDisposable
{
    // Each test logs into an engine of its own.
    public PreferenceStoreDiskTests() => GameEngine.Boot();

    /// <summary>
    /// Linux error numbers; the system's texts for them are the "Input/output error" and "No space
    /// left on device" expected below.
    /// </summary>
    const int EIO = 5;
    const int ENOSPC = 28;

    readonly TempFolder folder = new();

    /// <summary>
    /// The injected errors are static and outlive this instance, so a value left set would make
    /// writes in later tests fail.
    /// </summary>
    public void Dispose()
    {
        DurableFile.InjectedSyncError = 0;
        DurableFile.InjectedFolderSyncError = 0;
        folder.Dispose();
    }

    /// <summary>
    /// Stands for the next start of the game: the new store knows just what the file holds, not
    /// what an earlier store kept in memory.
    /// </summary>
    PreferenceStore Reopen() => PreferenceStore.Open(folder.Path);

    /// <summary>
    /// Leaves GameScore 3000 and HighestLevel 2 on disk and returns the file's bytes for later
    /// comparison. No Flush is needed, because a change is written before its Set call returns.
    /// </summary>
    byte[] WriteGoodFile()
    {
        var store = Reopen();
        store.SetInt("GameScore", 3000);
        store.SetInt("HighestLevel", 2);
        return File.ReadAllBytes(folder.PrefsFile);
    }

    [Fact]
    public void A_flush_the_device_refuses_fails_the_write_and_the_good_file_is_never_replaced()
    {
        var good = WriteGoodFile();
        var store = Reopen();
        var told = new List<string>();
        store.SaveFailed += told.Add;

        // Set after the good file is written and the store opened; any earlier and there would be
        // no good file to protect.
        DurableFile.InjectedSyncError = EIO;
        store.SetInt("GameScore", 3100);
        store.SetFloat("BestTime2", 41.5f);

        Assert.False(store.Saved);
        Assert.Equal("Input/output error", store.SaveProblem);
        // Two changes failed but one notice came: a run of failures is announced at its first one.
        Assert.Equal(["Input/output error"], told);
        Assert.Equal(good, File.ReadAllBytes(folder.PrefsFile));
        // A failed write must also clean up its temporary file, so the store's file is alone in
        // the folder.
        Assert.Equal([PreferenceStore.DefaultFileName], folder.FileNames());
        Assert.Equal(3100, store.GetInt("GameScore"));

        // The disk is back: the quit's flush carries both changes.
        DurableFile.InjectedSyncError = 0;
        Assert.True(store.Flush());
        Assert.True(store.Saved);
        Assert.Null(store.SaveProblem);
        var reopened = Reopen();
        Assert.Equal(3100, reopened.GetInt("GameScore"));
        Assert.Equal(41.5f, reopened.GetFloat("BestTime2"));

        // A new run of failures is news again.
        DurableFile.InjectedSyncError = ENOSPC;
        store.SetInt("GameScore", 3200);
        Assert.Equal(["Input/output error", "No space left on device"], told);
        Assert.False(store.Flush());
    }

    [Fact]
    public void A_folder_flush_that_fails_after_the_rename_says_the_change_is_in_the_file_and_is_made_again()
    {
        WriteGoodFile();
        var store = Reopen();
        var told = new List<string>();
        store.SaveFailed += told.Add;
        var logFrom = Debug.LineCount;

        // The file's own flush still works, so the write gets past the rename and fails at the
        // folder's flush.
        DurableFile.InjectedFolderSyncError = EIO;
        store.SetInt("GameScore", 3300);
        store.SetInt("HighestLevel", 3);

        // The file holds the change: saved, though not yet safe from a power cut; no player notice.
        Assert.True(store.Saved);
        Assert.False(store.Durable);
        Assert.Equal("Input/output error", store.DurabilityProblem);
        Assert.Empty(told);
        Assert.Equal(3300, Reopen().GetInt("GameScore"));
        Assert.Single(Debug.LinesSince(logFrom), l => l.Contains("flushing its folder failed", StringComparison.Ordinal));

        // The quit's flush makes the folder's flush again, with nothing else to write.
        Assert.True(store.Flush());
        // Flush returned true although the folder's flush failed again: its result tells whether
        // the file holds the changes, and Durable tells the rest.
        Assert.False(store.Durable);
        DurableFile.InjectedFolderSyncError = 0;
        Assert.True(store.Flush());
        Assert.True(store.Durable);
        Assert.Null(store.DurabilityProblem);
        Assert.Equal(3, Reopen().GetInt("HighestLevel"));
    }

    [Theory]
    [InlineData("", 1, "an empty key")]
    [InlineData("Huge", 9 * 1024 * 1024, "past the")]
    public void A_change_the_store_could_not_give_back_at_the_next_start_is_refused_and_changes_nothing(string key, int length, string reason)
    {
        var good = WriteGoodFile();
        var store = Reopen();

        // TrySet returns the reason for a refusal, or null when the value was taken.
        var refusal = store.TrySet(key, PreferenceValue.OfString(new string('x', length)));

        Assert.Contains(reason, refusal);
        Assert.False(store.HasKey(key));
        Assert.True(store.Saved);
        Assert.Equal(good, File.ReadAllBytes(folder.PrefsFile));
    }

    [Fact]
    public void Values_written_up_to_the_read_cap_all_come_back_at_the_next_start()
    {
        var store = Reopen();
        store.SetInt("GameScore", 500);
        // Strings of ever more escaping, until the store refuses: each escaped character takes six bytes.
        var kept = new Dictionary<string, string>();
        // The loop ends by refusal alone. Even rounds use a plain character and odd ones an
        // escaped one: round 0 adds about 700,000 bytes, round 1 about 700,001 * 6 = 4,200,006. A
        // store that counted characters instead of bytes would accept more than it can read back.
        for (var n = 0; ; n++)
        {
            var value = new string((char)(n % 2 == 0 ? 'a' : 0x1F), 700_000 + n);
            if (store.TrySet("Blob" + n, PreferenceValue.OfString(value)) is { } refusal)
            {
                Assert.Contains("past the", refusal);
                break;
            }
            Assert.True(store.Saved);
            kept["Blob" + n] = value;
        }
        // Three kept values mean that both plain and escaped strings went in; a store that refused
        // at once would otherwise pass with nothing tested.
        Assert.True(kept.Count >= 3);
        Assert.True(new FileInfo(folder.PrefsFile).Length <= PreferenceStore.MaxFileBytes);

        var reopened = Reopen();
        Assert.Equal(500, reopened.GetInt("GameScore"));
        Assert.All(kept, pair => Assert.Equal(pair.Value, reopened.GetString(pair.Key)));
        Assert.DoesNotContain(folder.FileNames(), n => n.Contains(".corrupt-", StringComparison.Ordinal));
    }

    public static TheoryData<string> InPlaceOfTheStore => new() { "a FIFO", "a link to /dev/zero", "a link to a FIFO", "a directory" };

    [Theory]
    [MemberData(nameof(InPlaceOfTheStore))]
    public void Something_other_than_a_file_in_place_of_the_store_is_set_aside_at_once(string what)
    {
        NonRegularFiles.Make(what, folder.PrefsFile);
        var logFrom = Debug.LineCount;

        // Opening must recognise the entry without reading it to the end, or the FIFO and
        // /dev/zero cases would run into the limit.
        var store = NonRegularFiles.WithinSeconds(10, Reopen);

        Assert.Empty(store.Snapshot());
        var line = Assert.Single(Debug.LinesSince(logFrom));
        Assert.Contains("moved it aside", line);
        // Filtered by prefix because the link to a FIFO leaves its ".fifo" target in the folder as
        // well.
        Assert.Single(folder.FileNames(), n => n.StartsWith(PreferenceStore.DefaultFileName + ".corrupt-", StringComparison.Ordinal));
        store.SetInt("GameScore", 10);
        Assert.True(store.Saved);
        Assert.Equal(EntryKind.Regular, DataFile.KindOf(folder.PrefsFile));
        Assert.Equal(10, Reopen().GetInt("GameScore"));
    }

    [Fact]
    public void A_link_at_the_old_temporary_name_never_has_its_target_written()
    {
        WriteGoodFile();
        using var elsewhere = new TempFolder();
        var victim = Path.Combine(elsewhere.Path, "precious");
        File.WriteAllText(victim, "keep me");
        // A writer that opened this fixed name would follow the link and overwrite the file it
        // leads to.
        File.CreateSymbolicLink(folder.PrefsFile + ".tmp", victim);

        var store = Reopen();
        store.SetInt("GameScore", 1);

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(1, Reopen().GetInt("GameScore"));
    }

    [Fact]
    public void A_store_that_links_to_a_save_elsewhere_is_written_there_and_stays_a_link()
    {
        using var elsewhere = new TempFolder();
        var save = Path.Combine(elsewhere.Path, "zelvaro-save.json");
        var first = PreferenceStore.Open(elsewhere.Path, "zelvaro-save.json");
        first.SetInt("GameScore", 3000);
        File.CreateSymbolicLink(folder.PrefsFile, save);

        var store = Reopen();
        Assert.Equal(3000, store.GetInt("GameScore"));
        store.SetInt("GameScore", 3500);

        Assert.True(store.Saved);
        // A rename onto the link's own path would replace the link with a regular file and leave
        // the save elsewhere at 3000, so the write has to go to the link's target.
        Assert.Equal(EntryKind.Link, DataFile.KindOf(folder.PrefsFile));
        Assert.Equal(3500, PreferenceStore.Open(elsewhere.Path, "zelvaro-save.json").GetInt("GameScore"));
        Assert.Equal([PreferenceStore.DefaultFileName], folder.FileNames());
        Assert.Equal(["zelvaro-save.json"], elsewhere.FileNames());
    }

    [Fact]
    public void Temporary_files_of_killed_writers_are_cleared_and_a_live_writers_is_not()
    {
        WriteGoodFile();
        // Far above any process id the system hands out, so surely no longer running.
        var dead = folder.PrefsFile + ".tmp-999999999-3";
        // Carries the id of this test process, which is running, so the file has to be taken for
        // one still in use.
        var live = folder.PrefsFile + $".tmp-{Environment.ProcessId}-999999";
        var legacy = folder.PrefsFile + ".tmp";
        foreach (var path in new[] { dead, live, legacy }) File.WriteAllText(path, "{\"format\":\"zelvaro-pref");

        // Nothing is written after the leftovers are made, so opening alone must clear them, and
        // 3000 shows that their cut-off text was not taken for the store.
        Assert.Equal(3000, Reopen().GetInt("GameScore"));

        Assert.Equal([PreferenceStore.DefaultFileName, Path.GetFileName(live)], folder.FileNames());
    }
}
