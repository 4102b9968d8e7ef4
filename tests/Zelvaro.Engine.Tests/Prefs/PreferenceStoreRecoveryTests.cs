/*
 * Checks that PreferenceStore never loses or half-believes a file it cannot read, and that it
 * keeps working in memory when it cannot write. The reading tests put damaged contents at the
 * store's path, open it, and expect an empty store with the bytes kept under a ".corrupt-" name.
 * The writing tests switch the disk off and on with BlockWrites and UnblockWrites, which set a
 * static error in DurableFile, so Dispose switches it back on. Opening a second store on the
 * folder shows what was really saved.
 */
using System.Text;

namespace Zelvaro.Engine.Tests.Prefs;

public sealed class PreferenceStoreRecoveryTests : IDisposable
{
    // Each test logs into an engine of its own.
    public PreferenceStoreRecoveryTests() => GameEngine.Boot();

    readonly TempFolder folder = new();

    public void Dispose()
    {
        UnblockWrites();
        folder.Dispose();
    }

    /// <summary>
    /// Writes one value of each kind, int, float and string, so that a reader failing on one kind
    /// is noticed, and returns the file's bytes for comparison.
    /// </summary>
    byte[] WriteGoodFile()
    {
        var store = PreferenceStore.Open(folder.Path);
        store.SetInt("GameScore", 500);
        store.SetFloat("Sensitivity", 1.25f);
        store.SetString("TargetHUD", "Challenges");
        return File.ReadAllBytes(folder.PrefsFile);
    }

    /// <summary>
    /// Each row is a label and the file's whole text. Many rows are well-formed JSON that a general
    /// parser would accept, such as version 2 or an int of 2147483648, one past int.MaxValue. The
    /// store must reject them as firmly as garbage, since guessing at them could lose or change
    /// values at the next write.
    /// </summary>
    public static TheoryData<string, string> Unreadable => new()
    {
        { "empty", "" },
        { "garbage", "\u0001\u00ffPK not json at all" },
        { "cut off", "{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{\"A\":{\"int\":1}" },
        { "array", "[1,2,3]" },
        { "other format", "{\"format\":\"someone-else\",\"version\":1,\"entries\":{}}" },
        { "newer version", "{\"format\":\"zelvaro-preferences\",\"version\":2,\"entries\":{}}" },
        { "int too large", "{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{\"A\":{\"int\":2147483648}}}" },
        { "float as text", "{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{\"A\":{\"floatBits\":\"1\"}}}" },
        { "two values", "{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{\"A\":{\"int\":1,\"string\":\"x\"}}}" },
        { "no value", "{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{\"A\":{}}}" },
        { "duplicate key", "{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{\"A\":{\"int\":1},\"A\":{\"int\":2}}}" },
        { "bad utf16", "{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{\"A\":{\"utf16\":\"AAAA\"}}}" },
        // A lenient reader takes the last copy of a name: an empty one would erase the real entries.
        { "entries twice, the last empty", "{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{\"GameScore\":{\"int\":123456}},\"entries\":{}}" },
        { "format twice", "{\"format\":\"zelvaro-preferences\",\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{}}" },
        { "a field we never write", "{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{},\"extra\":0}" },
        { "a value field twice", "{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{\"A\":{\"int\":1,\"int\":2}}}" },
        { "two documents", "{\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{}} {\"format\":\"zelvaro-preferences\",\"version\":1,\"entries\":{}}" },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void An_unreadable_file_is_moved_aside_whole_and_the_store_starts_empty(string what, string contents)
    {
        var bytes = Encoding.UTF8.GetBytes(contents);
        File.WriteAllBytes(folder.PrefsFile, bytes);
        var logFrom = Debug.LineCount;

        var store = PreferenceStore.Open(folder.Path);

        Assert.True(store.Snapshot().Count == 0, $"{what}: the store should start empty");
        var aside = Assert.Single(folder.FileNames());
        Assert.StartsWith(PreferenceStore.DefaultFileName + ".corrupt-", aside);
        // Compared byte by byte: the file is moved, not parsed and written out again, so whatever
        // it held can still be recovered by hand.
        Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder.Path, aside)));
        var line = Assert.Single(Debug.LinesSince(logFrom));
        Assert.Contains("cannot be read", line);
        Assert.Contains(aside, line);

        // Setting a file aside must leave the name free for a new store. The folder then holds two
        // files, the new store and the copy set aside.
        store.SetInt("Fresh", 1);
        Assert.Equal(1, PreferenceStore.Open(folder.Path).GetInt("Fresh"));
        Assert.Equal(2, folder.FileNames().Length);
    }

    [Fact]
    public void A_good_file_cut_short_anywhere_is_never_half_trusted()
    {
        var good = WriteGoodFile();
        // Runs from 0 bytes to one short of the whole file. The last byte must therefore matter
        // too: a file ending in an optional newline could still parse without it and would fail
        // this test.
        for (var length = 0; length < good.Length; length++)
        {
            // A fresh folder per length, so that the single file found below is this round's copy.
            using var cut = new TempFolder();
            File.WriteAllBytes(cut.PrefsFile, good[..length]);

            var store = PreferenceStore.Open(cut.Path);

            Assert.Empty(store.Snapshot());
            var aside = Assert.Single(cut.FileNames());
            Assert.Equal(good[..length], File.ReadAllBytes(Path.Combine(cut.Path, aside)));
        }
    }

    [Fact]
    public void A_good_file_survives_being_opened_again_and_again()
    {
        var good = WriteGoodFile();
        for (var i = 0; i < 5; i++)
        {
            var store = PreferenceStore.Open(folder.Path);
            Assert.Equal(500, store.GetInt("GameScore"));
            Assert.Equal(1.25f, store.GetFloat("Sensitivity"));
            Assert.Equal("Challenges", store.GetString("TargetHUD"));
        }
        // Opening a readable file must not write to it, so even its bytes stay the same.
        Assert.Equal(good, File.ReadAllBytes(folder.PrefsFile));
        Assert.Equal([PreferenceStore.DefaultFileName], folder.FileNames());
    }

    [Fact]
    public void Two_unreadable_files_in_the_same_instant_are_both_kept()
    {
        File.WriteAllText(folder.PrefsFile, "first");
        PreferenceStore.Open(folder.Path);
        // The second bad file may be set aside within the same clock tick as the first; its name
        // must still differ, or the first copy would be overwritten.
        File.WriteAllText(folder.PrefsFile, "second");
        PreferenceStore.Open(folder.Path);

        // Sorted by content, so the check doesn't depend on the names the copies were given.
        var kept = folder.FileNames().Select(n => File.ReadAllText(Path.Combine(folder.Path, n))).Order().ToArray();
        Assert.Equal(["first", "second"], kept);
    }

    [Fact]
    public void A_temporary_file_left_by_a_killed_write_is_ignored_and_replaced()
    {
        WriteGoodFile();
        File.WriteAllText(folder.PrefsFile + ".tmp", "{\"format\":\"zelvaro-pref");

        var store = PreferenceStore.Open(folder.Path);
        Assert.Equal(500, store.GetInt("GameScore"));
        // This write must succeed despite the leftover, and afterwards no temporary file may
        // remain beside the store.
        store.SetInt("GameScore", 600);

        Assert.Equal(600, PreferenceStore.Open(folder.Path).GetInt("GameScore"));
        Assert.Equal([PreferenceStore.DefaultFileName], folder.FileNames());
    }

    // Running as root, a read-only folder still accepts writes; a device that refuses to flush
    // fails the same calls for every user.
    static void BlockWrites() => DurableFile.InjectedSyncError = 5; // EIO

    /// <summary>
    /// Zero means no injected error. Dispose calls this after every test, so a test that fails
    /// while writes are blocked doesn't affect the next.
    /// </summary>
    static void UnblockWrites() => DurableFile.InjectedSyncError = 0;

    [Fact]
    public void A_failing_write_keeps_the_value_in_memory_logs_once_and_leaves_the_file_alone()
    {
        var good = WriteGoodFile();
        var store = PreferenceStore.Open(folder.Path);
        // Blocked after the store has loaded the good file, so the changes below start from its
        // three values.
        BlockWrites();
        var logFrom = Debug.LineCount;

        store.SetInt("GameScore", 900);
        store.SetString("TargetHUD", "Menu");
        store.DeleteKey("Sensitivity");
        store.DeleteAll();
        store.SetFloat("Sensitivity", 2f);

        // Memory follows all five changes in order: DeleteAll removed GameScore, and Sensitivity
        // was set again after it. The file still holds 500 and 1.25.
        Assert.Equal(2f, store.GetFloat("Sensitivity"));
        Assert.False(store.HasKey("GameScore"));
        // Five failed writes, one line: the log reports the run of failures, not each change.
        var line = Assert.Single(Debug.LinesSince(logFrom));
        Assert.Contains("cannot be written", line);
        Assert.Equal(good, File.ReadAllBytes(folder.PrefsFile));
    }

    [Fact]
    public void Once_the_disk_takes_writes_again_the_next_change_carries_every_earlier_one()
    {
        WriteGoodFile();
        var store = PreferenceStore.Open(folder.Path);
        BlockWrites();
        store.SetInt("GameScore", 900);
        store.DeleteKey("TargetHUD");
        UnblockWrites();

        // The same value again: the store knows the disk is behind and must not skip the write.
        store.SetInt("GameScore", 900);

        var reopened = PreferenceStore.Open(folder.Path);
        // The file holds the whole state, not a list of changes: 900 and the missing TargetHUD
        // come from the blocked changes, while Sensitivity keeps the 1.25 loaded at the start.
        Assert.Equal(900, reopened.GetInt("GameScore"));
        Assert.False(reopened.HasKey("TargetHUD"));
        Assert.Equal(1.25f, reopened.GetFloat("Sensitivity"));
    }

    [Fact]
    public void A_folder_that_cannot_be_created_leaves_a_working_store_in_memory()
    {
        var logFrom = Debug.LineCount;
        // /proc takes no new folders, even from root, so creating this one fails for any user.
        // Open must still return a store instead of throwing.
        var store = PreferenceStore.Open("/proc/zelvaro-cannot-exist/data");

        store.SetInt("GameScore", 7);
        store.SetInt("GameScore", 8);

        Assert.Equal(8, store.GetInt("GameScore"));
        // Two changes fail but are logged once; the filter lets other lines pass.
        Assert.Single(Debug.LinesSince(logFrom), l => l.Contains("cannot be written"));
    }
}
