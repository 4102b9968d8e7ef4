/*
 * Checks how DataFile reads a path that may hold something other than a plain file, and how it
 * tells kinds of entries apart. Each test builds its entries in its own temporary folder, calls
 * Read or KindOf, and looks at the status, the problem text and the bytes. Read follows links to
 * what they point at, while KindOf names the link itself.
 */
using System.Text;

namespace Zelvaro.Engine.Tests.Prefs;

public sealed class DataFileTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    string Name(string name) => Path.Combine(folder.Path, name);

    /// <summary>
    /// Pairs what to make with a word the refusal must contain. For links that word names the
    /// target's kind, not the link.
    /// </summary>
    public static TheoryData<string, string> NotRegular => new()
    {
        { "a FIFO", "FIFO" },
        { "a link to /dev/zero", "device" },
        { "a link to a FIFO", "FIFO" },
        { "a directory", "directory" },
    };

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void Only_regular_files_are_read_and_nothing_else_blocks_or_floods(string what, string named)
    {
        var path = Name("settings.json");
        NonRegularFiles.Make(what, path);

        // Opening a FIFO without a writer can block, and /dev/zero has no end, so the read runs
        // under a time limit.
        var read = NonRegularFiles.WithinSeconds(10, () => DataFile.Read(path));

        Assert.Equal(DataFileStatus.Refused, read.Status);
        Assert.Contains(named, read.Problem);
        Assert.Empty(read.Bytes);
    }

    [Fact]
    public void Reading_stops_at_the_cap_whatever_size_the_file_claims()
    {
        var big = Name("big");
        // One byte over the cap of 100 is refused; exactly 100, below, is read whole.
        File.WriteAllBytes(big, new byte[101]);
        var exact = Name("exact");
        File.WriteAllBytes(exact, Encoding.ASCII.GetBytes(new string('x', 100)));
        // Files under /proc say they are empty; what they hold is read all the same.
        var claimsNothing = Name("status");
        File.CreateSymbolicLink(claimsNothing, "/proc/self/status");

        Assert.Contains("larger than 100 bytes", DataFile.Read(big, 100).Problem);
        Assert.Equal(100, DataFile.Read(exact, 100).Bytes.Length);
        var status = DataFile.Read(claimsNothing);
        Assert.True(status.Succeeded, status.Problem);
        Assert.Contains("Pid:", Encoding.ASCII.GetString(status.Bytes));
    }

    [Fact]
    public void Nothing_there_and_a_link_to_nothing_are_both_missing()
    {
        File.CreateSymbolicLink(Name("dangling"), Name("gone"));

        Assert.Equal(DataFileStatus.Missing, DataFile.Read(Name("never-made")).Status);
        Assert.Equal(DataFileStatus.Missing, DataFile.Read(Name("dangling")).Status);
        // The same dangling link is missing to Read but a link to KindOf, so a caller can tell it
        // from an empty place.
        Assert.Equal(EntryKind.Link, DataFile.KindOf(Name("dangling")));
        Assert.Equal(EntryKind.Missing, DataFile.KindOf(Name("never-made")));
    }
}
