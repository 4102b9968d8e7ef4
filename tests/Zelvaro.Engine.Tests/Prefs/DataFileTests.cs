/*
 * Checks how DataFile reads, classifies and guards paths that may hold something other than plain
 * data, using real entries in a temporary folder. A test makes its entry under the TempFolder,
 * calls DataFile and checks the status, message or bytes that come back. The kinds in NotRegular
 * feed both the read test and the append test, and reads of special or huge entries run under a
 * time limit. xUnit builds a new instance for each test case, so cases share no folder.
 */
using System.Text;

namespace Zelvaro.Engine.Tests.Prefs;

public sealed class DataFileTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    string Name(string name) => Path.Combine(folder.Path, name);

    /// <summary>
    /// The first text selects what NonRegularFiles.Make creates, which throws on a kind it doesn't
    /// know; the second is a word the refusal must contain. Reading follows links, so a link is
    /// named by what it leads to: the one to /dev/zero expects "device".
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

        // Opening a FIFO without a writer can block, and /dev/zero never ends, so the time limit
        // turns a hang into a failed test.
        var read = NonRegularFiles.WithinSeconds(10, () => DataFile.Read(path));

        Assert.Equal(DataFileStatus.Refused, read.Status);
        Assert.Contains(named, read.Problem);
        Assert.Empty(read.Bytes);
    }

    [Fact]
    public void Reading_stops_at_the_cap_whatever_size_the_file_claims()
    {
        var big = Name("big");
        // One byte over the cap of 100 is refused, while exactly 100 bytes come back whole: the
        // cap itself is allowed.
        File.WriteAllBytes(big, new byte[101]);
        var exact = Name("exact");
        File.WriteAllBytes(exact, Encoding.ASCII.GetBytes(new string('x', 100)));
        // Files under /proc say they are empty; what they hold is read all the same.
        var claimsNothing = Name("status");
        File.CreateSymbolicLink(claimsNothing, "/proc/self/status");

        Assert.Contains("larger than 100 bytes", DataFile.Read(big, 100).Problem);
        Assert.Equal(100, DataFile.Read(exact, 100).Bytes.Length);
        // A read sized by the reported length would return nothing here and miss "Pid:".
        var status = DataFile.Read(claimsNothing);
        Assert.True(status.Succeeded, status.Problem);
        Assert.Contains("Pid:", Encoding.ASCII.GetString(status.Bytes));
    }

    [Fact]
    public void Nothing_there_and_a_link_to_nothing_are_both_missing()
    {
        // The target is never made. Read follows the link and finds nothing, while KindOf looks at
        // the link itself, so the same path gives Missing from one and Link from the other.
        File.CreateSymbolicLink(Name("dangling"), Name("gone"));

        Assert.Equal(DataFileStatus.Missing, DataFile.Read(Name("never-made")).Status);
        Assert.Equal(DataFileStatus.Missing, DataFile.Read(Name("dangling")).Status);
        Assert.Equal(EntryKind.Link, DataFile.KindOf(Name("dangling")));
        Assert.Equal(EntryKind.Missing, DataFile.KindOf(Name("never-made")));
    }

    [Fact]
    public void A_tail_read_takes_the_end_of_a_file_past_the_cap_and_says_how_much_came_before()
    {
        var grown = Name("grown");
        File.WriteAllBytes(grown, Encoding.ASCII.GetBytes("0123456789abcdef"));
        var small = Name("small");
        File.WriteAllBytes(small, Encoding.ASCII.GetBytes("abc"));
        // A sparse file of a terabyte: only its last bytes are ever touched.
        var huge = Name("huge");
        using (var file = File.Create(huge)) file.SetLength(1L << 40);

        // Of 16 bytes the last 6 are kept, so 16 - 6 = 10 are skipped; the 3-byte file fits and
        // skips 0.
        var tail = DataFile.ReadTail(grown, 6);
        Assert.Equal("abcdef", Encoding.ASCII.GetString(tail.Bytes));
        Assert.Equal(10, tail.SkippedBytes);
        Assert.Equal(0, DataFile.ReadTail(small, 6).SkippedBytes);
        Assert.Equal("abc", Encoding.ASCII.GetString(DataFile.ReadTail(small, 6).Bytes));
        var hugeTail = NonRegularFiles.WithinSeconds(10, () => DataFile.ReadTail(huge, 1024));
        Assert.Equal(1024, hugeTail.Bytes.Length);
        Assert.Equal((1L << 40) - 1024, hugeTail.SkippedBytes);
        Assert.Equal(DataFileStatus.Refused, NonRegularFiles.WithinSeconds(10, () => DataFile.Read(huge, 1024)).Status);
    }

    [Theory]
    [MemberData(nameof(NotRegular))]
    public void Nothing_is_appended_to_what_is_not_a_regular_file(string what, string named)
    {
        var path = Name("analytics.jsonl");
        NonRegularFiles.Make(what, path);

        var refusal = Assert.Throws<IOException>(() => DataFile.EnsureWritable(path));

        // A link is refused as a link, whatever it leads to.
        Assert.Contains(what.StartsWith("a link", StringComparison.Ordinal) ? "symbolic link" : named, refusal.Message);
        // A path with nothing at it must pass; an exception here would fail the test.
        DataFile.EnsureWritable(Name("not-there-yet"));
    }

    [Theory]
    [InlineData("prefs.json", true)]
    [InlineData("settings.json", true)]
    [InlineData("ghosts/level-07.ghost", true)]
    [InlineData("cache/font-0123abcd.atlas", true)]
    [InlineData("ghosts/level-7.ghost", false)]
    [InlineData("ghosts/deeper/level-07.ghost", false)]
    [InlineData("zelvaro.log", false)]
    [InlineData("prefs.json.corrupt-20270101T000000.000Z", false)]
    public void The_list_of_files_read_names_each_one_and_nothing_else(string relative, bool listed)
    {
        Assert.Equal(listed, DataFolderFiles.IsListed(relative));
    }
}
