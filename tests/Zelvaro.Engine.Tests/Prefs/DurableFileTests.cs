/*
 * Checks what DurableFile.Replace agrees to overwrite and what it leaves behind. It refuses FIFOs,
 * directories and devices, and refuses links unless followLink is set, in which case the link's
 * target gets the new contents. The tests compare the entry's kind before and after, and list the
 * folder to find stray temporary files.
 */
namespace Zelvaro.Engine.Tests.Prefs;

public sealed class DurableFileTests : IDisposable
{
    readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("a FIFO")]
    [InlineData("a directory")]
    [InlineData("a link to /dev/zero")]
    public void Only_nothing_or_a_regular_file_is_replaced(string what)
    {
        var path = Path.Combine(folder.Path, "shot.png");
        NonRegularFiles.Make(what, path);
        // Noted before the attempt, so that a refusal which had already removed or swapped the
        // entry would show.
        var kindBefore = DataFile.KindOf(path);

        var refused = Assert.Throws<DurableWriteException>(() => DurableFile.Replace(path, [1, 2, 3]));

        Assert.Contains(path, refused.Message);
        Assert.NotEmpty(refused.Reason);
        Assert.Equal(kindBefore, DataFile.KindOf(path));
        Assert.DoesNotContain(folder.FileNames(), n => n.Contains(".tmp", StringComparison.Ordinal));
    }

    [Fact]
    public void A_link_is_refused_unless_asked_to_follow_and_then_its_target_is_replaced_in_place()
    {
        using var elsewhere = new TempFolder();
        var target = Path.Combine(elsewhere.Path, "real.json");
        File.WriteAllText(target, "old");
        var link = Path.Combine(folder.Path, "linked.json");
        File.CreateSymbolicLink(link, target);

        // Without followLink neither the link nor its target changes, even though the target is a
        // regular file.
        Assert.Throws<DurableWriteException>(() => DurableFile.Replace(link, "new"u8));
        Assert.Equal("old", File.ReadAllText(target));

        DurableFile.Replace(link, "new"u8, followLink: true);
        Assert.Equal("new", File.ReadAllText(target));
        Assert.Equal(EntryKind.Link, DataFile.KindOf(link));
        // The target's folder holds just the target: no temporary file of the replacement is left
        // next to it.
        Assert.Equal(["real.json"], elsewhere.FileNames());
    }

    [Fact]
    public void The_system_names_devices_as_devices()
    {
        // What keeps a screenshot off /dev/null; replacing the real one is not something to try.
        Assert.Equal(EntryKind.Device, DataFile.KindOf("/dev/null"));
    }
}
