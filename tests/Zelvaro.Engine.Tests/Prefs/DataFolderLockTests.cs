/*
 * Checks that a data folder can be held by one DataFolderLock at a time and that taking the lock
 * does no harm to whatever already sits under its file name. TryAcquire gives a lock object or
 * null, and disposing the object frees the folder, so the using scopes decide when it is held.
 */
namespace Zelvaro.Engine.Tests.Prefs;

public sealed class DataFolderLockTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Fact]
    public void One_holder_at_a_time_and_the_folder_is_free_again_once_it_lets_go()
    {
        using (var first = DataFolderLock.TryAcquire(folder.Path, out _))
        {
            Assert.NotNull(first);
            // The second attempt comes from the same process and is still turned down; the holder
            // it reports is then this process's own id.
            Assert.Null(DataFolderLock.TryAcquire(folder.Path, out var holder));
            Assert.Equal(Environment.ProcessId, holder);
        }

        // The block above has disposed the first lock, so this attempt must succeed although the
        // same process held it before.
        using var again = DataFolderLock.TryAcquire(folder.Path, out _);
        Assert.NotNull(again);
    }

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a link to /dev/zero")]
    public void Something_else_under_the_lock_name_is_moved_aside_not_written_through(string what)
    {
        var path = Path.Combine(folder.Path, DataFolderLock.FileName);
        NonRegularFiles.Make(what, path);

        using var taken = NonRegularFiles.WithinSeconds(10, () => DataFolderLock.TryAcquire(folder.Path, out _));

        Assert.NotNull(taken);
        Assert.Equal(EntryKind.Regular, DataFile.KindOf(path));
        // The odd entry is renamed with an .aside- suffix, and a regular file now stands in its
        // place.
        Assert.Single(folder.FileNames(), n => n.StartsWith(DataFolderLock.FileName + ".aside-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_planted_at_the_lock_name_leaves_its_target_alone()
    {
        using var elsewhere = new TempFolder();
        var victim = Path.Combine(elsewhere.Path, "precious");
        File.WriteAllText(victim, "keep me");
        File.CreateSymbolicLink(Path.Combine(folder.Path, DataFolderLock.FileName), victim);

        // Here the link leads to an ordinary file, so a plain open for writing would succeed and
        // overwrite it.
        using var taken = DataFolderLock.TryAcquire(folder.Path, out _);

        Assert.NotNull(taken);
        Assert.Equal("keep me", File.ReadAllText(victim));
    }
}
